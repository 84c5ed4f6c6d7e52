using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Shows the level-complete panel's Next button only when the scene holds the next level, and
/// tells the player otherwise that more levels are on the way.
/// </summary>
public sealed class NextLevelButton : Component
{
    public SceneObject? Next;

    public Text? Hint;

    protected override void OnEnable()
    {
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        if (controller == null)
        {
            return;
        }

        bool more = controller.currentLevel < controller.Levels.Length && controller.currentLevel < controller.PlayableLevels;
        Next?.SetActive(more);
        if (Hint != null)
        {
            Hint.Value = more ? "Level " + (controller.currentLevel + 1) + " is open." : "More missions are on the way. Replay any level from the menu.";
        }
    }
}

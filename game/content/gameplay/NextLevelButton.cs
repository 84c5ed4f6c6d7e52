using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Shows the level-complete panel's Next button only when the scene holds the next level, and
/// tells the player what is next (and, after a timed level, the time to spare) and the coins earned.
/// </summary>
public sealed class NextLevelButton : Component
{
    public SceneObject? Next;

    public Text? Hint;

    /// <summary>Coins earned in the level and the player's total.</summary>
    public Text? Coins;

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
            string next = more ? "Next up: level " + (controller.currentLevel + 1) + "." : "More missions are on the way.";
            Hint.Value = controller.isTimerEnabled ? "Finished with " + controller.time + " to spare.  " + next : next;
        }

        if (Coins != null)
        {
            int earned = controller.CoinsEarned;
            Coins.Value = (earned > 0 ? "+" + earned + " coins   " : string.Empty) + "Coins: " + SaveData.Instance.Coins;
        }
    }
}

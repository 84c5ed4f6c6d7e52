using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Puts "LEVEL n - name" of the level being played on the briefing panel when it first shows.</summary>
public sealed class BriefingTitle : Component
{
    public Text? Title;

    public string[] LevelNames = [];

    protected override void Start()
    {
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        if (Title == null || controller == null)
        {
            return;
        }

        int n = controller.currentLevel;
        string name = n >= 1 && n <= LevelNames.Length ? LevelNames[n - 1] : string.Empty;
        Title.Value = name.Length > 0 ? "LEVEL " + n + "  -  " + name.ToUpperInvariant() : "LEVEL " + n;
    }
}

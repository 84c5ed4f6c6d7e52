using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;

namespace Vorn.Game.Autopilot;

/// <summary>
/// The main menu's attract mode: after <see cref="IdleSeconds"/> without any input the autopilot
/// plays one of the open levels as a demo; any key, click, touch or stick hands the game back to
/// the menu. A demo changes no progress: nothing is saved while it runs and the coins it earns are
/// taken back when it ends.
/// </summary>
public sealed class AttractMode : Component
{

    /// <summary>Seconds of no input on the menu before the demo starts.</summary>
    public float IdleSeconds = 60f;

    private double lastInput;

    /// <summary>Seconds the menu has been left alone.</summary>
    public double IdleFor => Time.UnscaledTime - lastInput;

    protected override void Start() => lastInput = Time.UnscaledTime;

    protected override void Update()
    {
        if (Autopilot.Current != null)
        {
            lastInput = Time.UnscaledTime; // a bot is already at the controls
            return;
        }

        if (Autopilot.AnyDeviceInput(Input.State))
        {
            lastInput = Time.UnscaledTime;
            return;
        }

        if (IdleFor >= IdleSeconds)
        {
            StartDemo();
        }
    }

    /// <summary>Starts the demo of the next open level (the levels take turns).</summary>
    public void StartDemo()
    {
        int levels = LevelCatalog.LoadAll().Count;
        if (levels < 1)
        {
            return;
        }

        int open = Math.Clamp(SaveData.Instance.Level, 1, levels);
        int level = (Vorn.Game.Session.GameSession.Current.Part<DemoState>().Count++ % open) + 1;
        lastInput = Time.UnscaledTime;
        Log.Message("Attract mode: the autopilot plays level " + level + " as a demo; any input returns to the menu.");
        var bot = Autopilot.Start(Loop, AutopilotMode.Attract);
        bot.QuitWhenDone = false;
        bot.BeginDemo(level);
        SceneManager.LoadScene(GameplayScene.SceneName);
    }

    /// <summary>How many demos the game session has played (each plays the next open level).</summary>
    private sealed class DemoState
    {
        internal int Count;
    }
}

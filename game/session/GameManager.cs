using Vorn.Engine;
using Vorn.Game.Session;

namespace Vorn.Game.Session;

/// <summary>
/// The game-state record: one per game session (<see cref="GameSession"/>), created on first use.
/// It carries the chosen level and player into the gameplay scene and is the single door through
/// which completed objectives and lost levels reach the gameplay controller.
/// </summary>
public sealed class GameManager
{
    /// <summary>The only text ever stored in <see cref="GameStatus"/>.</summary>
    public const string LooseStatus = "Loose";

    /// <summary>The record of the session of the loop running on this thread.</summary>
    public static GameManager Instance => GameSession.Current.Part<GameManager>();

    public bool Initialized;

    /// <summary>The chosen level: the session's <see cref="GameSession.ChosenLevel"/>, which says who sets it.</summary>
    public int CurrentLevel
    {
        get => GameSession.Current.ChosenLevel;
        set => GameSession.Current.ChosenLevel = value;
    }

    /// <summary>The chosen player: the session's <see cref="GameSession.ChosenPlayer"/>.</summary>
    public int CurrentPlayer
    {
        get => GameSession.Current.ChosenPlayer;
        set => GameSession.Current.ChosenPlayer = value;
    }
    public string? GameStatus;
    public int Objectives;
    public int SessionStatus;
    public bool SessionAd;
    public bool InitializeEnvironment;

    /// <summary>The autopilot plays a demo (attract mode): progress is not saved meanwhile.</summary>
    public bool DemoPlay;

    /// <summary>
    /// The level the gameplay scene was last asked for and could not play (not configured, or its
    /// file has errors), with why; 0 and null once a level plays.
    /// </summary>
    public int RefusedLevel;

    /// <summary>Why <see cref="RefusedLevel"/> could not be played.</summary>
    public string? RefusedBecause;

    /// <summary>How many times the gameplay scene has refused a level in this session.</summary>
    public int Refusals;

    /// <summary>One objective of the running level is done.</summary>
    public void TaskComplete()
    {
        if (Objectives >= 1)
        {
            Objectives--;
        }

        Controller(nameof(TaskComplete))?.OnLevelCheck(0);
    }

    /// <summary>The running level is lost; <paramref name="reasonIndex"/> picks the reason shown.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == LooseStatus)
        {
            Log.Warning("Game loose being called multiple times !");
            return;
        }

        var controller = Controller(nameof(GameLoose));
        if (controller is { OutcomeDecided: true })
        {
            // A level already won stays won: a late blow does not turn it into a loss.
            Log.Message("Game loose with reason " + reasonIndex + " after the level was decided; ignored.");
            return;
        }

        GameStatus = LooseStatus;
        controller?.OnLevelCheck(reasonIndex);
    }

    public void SwitchPlayer(int index, bool active) => Controller(nameof(SwitchPlayer))?.SwitchPlayer(index, active);

    public void PauseTimer()
    {
        var c = Controller(nameof(PauseTimer));
        if (c != null)
        {
            c.TimerPaused = true;
        }
    }

    public void ResumeTimer()
    {
        var c = Controller(nameof(ResumeTimer));
        if (c != null)
        {
            c.TimerPaused = false;
        }
    }

    /// <summary>Kept for the scene bindings; the inventory has nothing to refresh.</summary>
    public void UpdateInventory()
    {
    }

    /// <summary>Looks the gameplay controller up afresh: first object tagged "GameController".</summary>
    private static ILevelController? Controller(string caller)
    {
        var holder = SceneObject.FindWithTag(ILevelController.ControllerTag);
        var controller = holder?.GetComponent<ILevelController>();
        if (controller == null)
        {
            Log.Warning(caller + " needs the gameplay controller, but no object tagged \"" + ILevelController.ControllerTag + "\" carries one; ignored.");
        }

        return controller;
    }

    /// <summary>Starts a fresh game-state record (tests only).</summary>
    internal static void ResetForTests()
    {
        var session = GameSession.Current;
        session.SetPart(new GameManager());
        session.ChosenLevel = 0;
        session.ChosenPlayer = 0;
    }
}

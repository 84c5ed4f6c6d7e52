namespace Vorn.Game.Flow;

/// <summary>The game-state record: one per process, created on first use, never reset.</summary>
public sealed class GameManager
{
    private static GameManager? instance;

    public static GameManager Instance => instance ??= new GameManager();

    public bool Initialized;
    public int CurrentLevel;
    public int CurrentPlayer;
    public string? GameStatus;
    public int Objectives;
    public int SessionStatus;
    public bool SessionAd;
    public bool InitializeEnvironment;

    /// <summary>Starts a fresh process state (tests only).</summary>
    internal static void ResetForTests() => instance = null;
}

using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A fresh headless loop, a fresh game-state record, freshly seeded random streams and a temporary data folder per test.</summary>
public abstract class GameplayFixture : IDisposable
{
    private GameLoop.Scope loopScope;

    private readonly string folder;

    protected GameplayFixture()
    {
        Log.ToConsole = false;
        Host = new HeadlessHost();
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Vorn.Game.Session.GameControls.Install(Loop);

        // The random streams start as in a game started with --seed 1.
        GameRandom.Reseed(1);
        folder = Path.Combine(Path.GetTempPath(), "vorn-gameplay-" + Guid.NewGuid().ToString("N"));
        Loop.DataFolder.Use(folder);
        Vorn_AdsManager.Backend = Adverts;
        AnalyticsEvents.Sink = Events.Add;
        Loop.Registry.Register("MainMenu", 1, static () => { });
        Loop.Registry.Register("GamePlay", 4, static () => { });
    }

    protected HeadlessHost Host { get; }

    protected FakeAdvertBackend Adverts { get; } = new();

    /// <summary>Texts handed to the analytics wrapper, in order.</summary>
    protected List<string> Events { get; } = new();

    protected GameLoop Loop { get; }

    protected static GameManager Game => GameManager.Instance;

    protected string SavePath => Path.Combine(folder, Vorn_SaveLoad.FileName);

    /// <summary>Chooses level and player as the menus do and marks the process as started up.</summary>
    protected static void ChooseFromMenus(int level, int player)
    {
        Game.Initialized = true;
        Game.CurrentLevel = level;
        Game.CurrentPlayer = player;
        Game.SessionStatus = 1;
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    /// <summary>Runs frames covering the given seconds of game time at time scale 1.</summary>
    protected void Seconds(float s) => Frames((int)MathF.Ceiling((s / Host.FrameTime) - 1e-3f));

    protected static int LogCount(string text) => Log.Count(text);

    public void Dispose()
    {
        Loop.Reset();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}

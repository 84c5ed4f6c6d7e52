using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Flow;

/// <summary>
/// A fresh process as far as the game can tell: a headless loop of the game's own (its session,
/// scenes and controls, its log) on an empty data folder.
/// </summary>
public abstract class FlowFixture : IDisposable
{
    private GameLoop.Scope loopScope;

    protected FlowFixture()
    {
        Log.ToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "vorn-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost();
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Loop.DataFolder.Use(DataDir);
        Loop.Device.LaunchBrowser = false;
        GameEntry.Prepare(Loop);
    }

    protected string DataDir { get; }

    protected HeadlessHost Host { get; }

    protected GameLoop Loop { get; }

    protected string SavePath => Path.Combine(DataDir, Vorn_SaveLoad.FileName);

    /// <summary>Forgets everything held in memory, as a new start of the application would.</summary>
    protected static void NewProcess()
    {
        GameManager.ResetForTests();
        GameRandom.Reseed(1);
        Vorn_CrossPromotion.ResetForTests();
        SaveData.Instance = new SaveData();
        SettingsStore.Reload();
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    protected void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }

        Assert.True(condition(), "condition not met within " + maxFrames + " frames");
    }

    public void Dispose()
    {
        Loop.Reset();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}

using Vorn.Engine;

namespace Vorn.Engine.Tests;

/// <summary>A fresh headless loop per test; frames advance a fixed 1/60 s.</summary>
public abstract class EngineFixture : IDisposable
{
    private GameLoop.Scope loopScope;

    protected EngineFixture()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        Host = new HeadlessHost();
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Loop.GetSystem<Vorn.Engine.Kits.InputKitSystem>().UseBindings(Vorn.Engine.Tests.Input.TestBindings.Standard());
    }

    protected HeadlessHost Host { get; }

    protected GameLoop Loop { get; }

    /// <summary>Runs frames until the condition holds, failing after the cap.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Loop.RunFrame(Host.FrameTime);
        }

        Assert.True(condition(), "condition not met within " + maxFrames + " frames");
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    /// <summary>Runs frames covering the given seconds of unscaled time.</summary>
    protected void Seconds(float s) => Frames((int)MathF.Ceiling((s * 60f) - 1e-3f));

    public void Dispose()
    {
        Loop.Reset();
        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}

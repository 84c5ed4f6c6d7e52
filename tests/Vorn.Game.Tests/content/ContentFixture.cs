/*
 * Gives each test its own headless loop, entered as the current one, which derived tests advance
 * with Seconds until Dispose resets it and leaves its scope.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Content;

/// <summary>A headless loop with 1/60 s frames and a clean log capture.</summary>
public abstract class ContentFixture : IDisposable
{
    private GameLoop.Scope loopScope;

    protected ContentFixture()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        Host = new HeadlessHost();
        Loop = new GameLoop(Host) { RethrowExceptions = true };
        loopScope = Loop.Enter();
        Vorn.Game.Session.GameControls.Install(Loop);
    }

    protected HeadlessHost Host { get; }

    protected GameLoop Loop { get; }

    protected void Seconds(float s)
    {
        // Rounds up to whole frames; the small subtraction absorbs float error, so 0.05 s gives 3
        // frames and not 4, and zero gives none.
        int n = (int)MathF.Ceiling((s * 60f) - 1e-3f);
        for (int i = 0; i < n; i++)
        {
            Loop.RunFrame(Host.FrameTime);
        }
    }

    protected static IEnumerable<LogEntry> Warnings() => Log.Captured.Where(e => e.Level != LogLevel.Message);

    public void Dispose()
    {
        Loop.Reset();
        loopScope.Dispose();
        GC.SuppressFinalize(this);
    }
}

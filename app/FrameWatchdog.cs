using System.Diagnostics;
using System.Globalization;

namespace Vorn.App;

/// <summary>
/// Ends a headless soak or autopilot run whose frames stop: a background thread looks at the
/// loop's frame count once a second, and when no frame has finished for <see cref="StallSeconds"/>
/// of wall time (something hangs inside a frame or a scene load) it prints the run's summary line
/// with the reason and ends the process with exit code 1. A run that ends on its own stops it.
/// The decision itself (<see cref="Check"/>) takes the time as an argument, so it is tested
/// without waiting.
/// </summary>
public sealed class FrameWatchdog : IDisposable
{
    private readonly Func<int> frames;
    private readonly Func<string, string> summary;
    private readonly Action<string> end;
    private volatile bool stopped;
    private int lastFrames = int.MinValue;
    private double lastChange;
    private bool fired;

    /// <param name="frames">The loop's frame count (read from the watchdog's thread).</param>
    /// <param name="summary">The run's summary line for a reason ("no frame finished for 120 s").</param>
    /// <param name="end">What ends the run, given that line (by default: print it, exit 1).</param>
    public FrameWatchdog(Func<int> frames, Func<string, string> summary, Action<string>? end = null)
    {
        this.frames = frames;
        this.summary = summary;
        this.end = end ?? EndProcess;
    }

    /// <summary>The loop watched: the line that ends the run goes to its log (its file) as well.</summary>
    public Vorn.Engine.GameLoop? Loop { get; init; }

    /// <summary>Wall seconds without a finished frame after which the run is ended.</summary>
    public double StallSeconds { get; init; } = 120;

    /// <summary>Whether it has ended the run.</summary>
    public bool Fired => fired;

    /// <summary>Looks at the frame count at wall time <paramref name="now"/> (seconds); true (once) when the run is to end.</summary>
    public bool Check(double now)
    {
        if (fired)
        {
            return false;
        }

        int count = frames();
        if (count != lastFrames)
        {
            lastFrames = count;
            lastChange = now;
            return false;
        }

        if (now - lastChange < StallSeconds)
        {
            return false;
        }

        fired = true;
        end(summary("no frame finished for " + StallSeconds.ToString("0", CultureInfo.InvariantCulture) + " s (the run hangs at frame " + count.ToString(CultureInfo.InvariantCulture) + ")"));
        return true;
    }

    /// <summary>Starts watching on a background thread.</summary>
    public FrameWatchdog Start()
    {
        var clock = Stopwatch.StartNew();
        Check(0);
        var thread = new Thread(() =>
        {
            while (!stopped)
            {
                Thread.Sleep(1000);
                if (!stopped && Check(clock.Elapsed.TotalSeconds))
                {
                    return;
                }
            }
        })
        {
            IsBackground = true,
            Name = "Vorn frame watchdog",
        };
        thread.Start();
        return this;
    }

    public void Dispose() => stopped = true;

    private void EndProcess(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
        if (Loop != null)
        {
            // This thread runs no loop: the line is written to the watched loop's log by name.
            Vorn.Engine.Log.Write(Loop, Vorn.Engine.LogLevel.Message, line);
        }
        else
        {
            Vorn.Engine.Log.Message(line);
        }

        Environment.Exit(1);
    }
}

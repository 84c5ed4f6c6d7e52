using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Bench;

/// <summary>Runs a named scene headless for N frames after a warm-up; prints median frame time and allocation.</summary>
public static class FrameHarness
{
    public sealed record Result(string Scene, int Frames, double MedianMs, double P95Ms, double MeanBytesPerFrame, long MaxBytesInAFrame, int Gen0Collections);

    public static int RunCommandLine(string[] args)
    {
        string scene = "SplashScreen";
        int frames = 600;
        int warmup = 300;
        int? level = null;
        int? player = null;
        for (int i = 0; i < args.Length - 1; i += 2)
        {
            switch (args[i])
            {
                case "--scene": scene = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--warmup" or "--warmup-frames": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--player": player = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--list-allocating": ListAllocatingFrames = args[i + 1] != "off"; break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        var r = Run(scene, frames, warmup, level, player, null);
        if (r == null)
        {
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene {r.Scene}: {r.Frames} frames, median {r.MedianMs:0.000} ms, p95 {r.P95Ms:0.000} ms, {r.MeanBytesPerFrame:0.0} B/frame (max {r.MaxBytesInAFrame} B in one frame), gen0 collections {r.Gen0Collections}"));
        return 0;
    }

    /// <summary>Print the first frames that allocated (frame index, game time, bytes).</summary>
    public static bool ListAllocatingFrames { get; set; }

    /// <summary>Least wall time of warm-up before frames are measured.</summary>
    public static double WarmupSeconds { get; set; } = 2.0;

    /// <summary>
    /// Bytes allocated within the current frame by a driver that is not part of the game (a bot
    /// feeding input adds what it allocated here); they are left out of the frame's figure.
    /// </summary>
    public static long ExcludedBytes { get; set; }

    /// <summary>Index of the first measured frame of the last run (the warm-up frames come before it).</summary>
    public static int MeasuredFrom { get; private set; }

    /// <summary>
    /// The main menu starts a demo after a minute without input; the warm-up (seconds of wall time
    /// at a fraction of a millisecond a frame) would pass that minute of game time, and the bench
    /// would measure the demo instead of the menu. The benches measure the menu, so the demo is off.
    /// </summary>
    public static void NoIdleDemo(GameLoop loop)
    {
        if (loop.Scenes.FindFirstOfType<Vorn.Game.Autopilot.AttractMode>() is { } attract)
        {
            attract.IdleSeconds = float.PositiveInfinity;
        }
    }

    /// <summary>Runs the scene; <paramref name="perFrame"/> may drive input or spawn work each frame.</summary>
    public static Result? Run(string scene, int frames, int warmup, int? level, int? player, Action<GameLoop, int>? perFrame, Action<SceneRegistry>? register = null)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        var loop = new GameLoop(host);
        using var loopScope = loop.Enter();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-bench-" + Environment.ProcessId));
        register?.Invoke(loop.Registry);
        var first = GameEntry.Start(loop, new GameStartOptions { Scene = scene, Level = level, Player = player, Headless = true, NoAds = true });
        if (first == null)
        {
            Console.Error.WriteLine("scene " + scene + " is not registered");
            return null;
        }

        loop.LoadSceneNow(first);
        NoIdleDemo(loop);
        // Warm up by frames and by wall time: the runtime keeps hot code at its first, unoptimised
        // tier for a while, and frames measured too early mostly measure that.
        var warm = Stopwatch.StartNew();
        int done = 0;
        while (done < warmup || warm.Elapsed.TotalSeconds < WarmupSeconds)
        {
            perFrame?.Invoke(loop, done);
            done++;
            loop.RunFrame(host.FrameTime);
        }

        MeasuredFrom = done;

        var times = new double[frames];
        long total = 0;
        long max = 0;
        int gen0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        int listed = 0;
        for (int i = 0; i < frames; i++)
        {
            perFrame?.Invoke(loop, done + i);
            ExcludedBytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            loop.RunFrame(host.FrameTime);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - ExcludedBytes;
            if (bytes > 0 && ListAllocatingFrames && listed++ < 20)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {done + i} (game time {loop.Time.UnscaledTime:0.00} s, scene {loop.Scenes.Active.Name}): {bytes} B"));
            }

            total += bytes;
            max = Math.Max(max, bytes);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        gen0 = GC.CollectionCount(0) - gen0;
        if (loop.Scenes.Active.Name != first)
        {
            Console.Error.WriteLine("warning: the measured frames ended in scene " + loop.Scenes.Active.Name + ", not " + first);
        }

        Array.Sort(times);
        var result = new Result(scene, frames, times[frames / 2], times[(int)(frames * 0.95)], (double)total / frames, max, gen0);
        loop.Reset();
        return result;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Bench.Player;

/// <summary>
/// The level-4 frame headless with the elephant at work: 30 loose crates and barrels round it,
/// an attack every 1.25 s that throws them again (so they are always in flight), and the guns
/// firing. Then a second run switches robot → elephant → robot in level 1 and measures the frames
/// inside the morph. Reports median and p95 frame time and bytes per frame.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- elephant [--frames N] [--morph-frames N (3600)]
/// </summary>
public static class ElephantFrames
{
    private const int PropCount = 30;
    private const int AttackEvery = 75;

    public sealed record Stats(int Frames, double MedianMs, double P95Ms, long MedianBytes, double MeanBytes, long MaxBytes, int FramesWithGarbage, int Gen0);

    public static int RunCommandLine(string[] args)
    {
        int frames = 900;
        int morphFrames = 3600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--morph-frames")
            {
                morphFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        var (fight, inFlight) = Fight(frames);
        Console.WriteLine(Line("level 4, elephant attacking, " + PropCount + " loose props (most airborne at once: " + inFlight + ")", fight));
        var morph = Morph(morphFrames);
        Console.WriteLine(Line("level 1, switching robot/elephant every 7 s, all frames", morph.All));
        Console.WriteLine(Line("level 1, frames inside the robot/elephant morph", morph.Inside));
        Console.WriteLine(Line("level 1, frames outside the morph", morph.Outside));
        return 0;
    }

    private static string Line(string what, Stats s) => string.Create(CultureInfo.InvariantCulture,
        $"{what}: {s.Frames} frames, median {s.MedianMs:0.000} ms, p95 {s.P95Ms:0.000} ms, median {s.MedianBytes} B/frame, mean {s.MeanBytes:0.0} B/frame, max {s.MaxBytes} B, frames with garbage {s.FramesWithGarbage}, gen0 {s.Gen0}");

    /// <summary>Level 4 with the elephant attacking and firing among 30 loose props.</summary>
    public static (Stats Stats, int MostInFlight) Fight(int frames)
    {
        var (loop, host) = Start(4);
        // The drive between frames reads the game's objects: the loop is the one running here.
        using var scope = loop.Enter();
        var bodies = new List<Rigidbody>();
        var kit = loop.GetSystem<InputKitSystem>();
        int most = 0;
        void Drive(int frame)
        {
            if (frame == 5)
            {
                Controller()?.OkPresssed();
            }

            if (frame == 10)
            {
                var elephant = SceneObject.FindFirstObjectOfType<ElephantAIController>()!;
                Vector3 c = elephant.Transform.Position;
                for (int i = 0; i < PropCount; i++)
                {
                    float a = i * (MathF.Tau / PropCount);
                    float r = 5f + (i % 3 * 2f);
                    var o = BlastProps.Create(loop, i % 4 == 0 ? "barrel" : "crate", "Bench prop " + i, i);
                    o.Transform.Position = c + new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
                    bodies.Add(o.GetComponent<Rigidbody>()!);
                }
            }

            if (frame > 20 && frame % AttackEvery == 0)
            {
                kit.TapScriptedButton(FormControls.AttackAction);
            }

            // The guns fire in bursts (one second on, one off); the pool does not run dry.
            kit.SetScriptedButton(InputKit.Fire, frame > 20 && frame / 60 % 2 == 0);
            if (frame % 10 == 0)
            {
                int up = 0;
                foreach (var b in bodies)
                {
                    if (b.Position.Y > 0.8f)
                    {
                        up++;
                    }
                }

                most = Math.Max(most, up);
            }

            // The elephant stays alive for the measurement.
            if (PlayerHealthManager.Instance is { } pool && pool.playerHealthAmount < 50f)
            {
                pool.playerHealthAmount = 100f;
            }
        }

        var stats = Measure(loop, host, 600, frames, Drive, null);
        loop.Reset();
        return (stats, most);
    }

    /// <summary>
    /// Level 1: switches forms back and forth (a press every 420 frames, so the measured frames hold
    /// switches both ways); all frames with the collections counted over them, and the frames split
    /// into those inside a morph and the rest.
    /// </summary>
    public static (Stats All, Stats Inside, Stats Outside) Morph(int frames)
    {
        var (loop, host) = Start(1);
        using var scope = loop.Enter();
        var kit = loop.GetSystem<InputKitSystem>();
        TransformManager? forms = null;
        void Drive(int frame)
        {
            if (frame == 5)
            {
                Controller()?.OkPresssed();
            }

            forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
            if (frame > 20 && frame % 420 == 0)
            {
                kit.TapScriptedButton(FormControls.TransformAction);
            }
        }

        var inside = new List<(double, long)>();
        var outside = new List<(double, long)>();
        void Sort(double ms, long bytes)
        {
            // The frame of the press and the frame a form comes back carry the switch itself.
            (forms != null && forms.IsSwitching ? inside : outside).Add((ms, bytes));
        }

        var all = Measure(loop, host, 900, frames, Drive, Sort);
        loop.Reset();
        return (all, Summarise(inside, 0), Summarise(outside, 0));
    }

    private static (GameLoop Loop, HeadlessHost Host) Start(int level)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        var loop = new GameLoop(host);
        using var loopScope = loop.Enter();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-bench-elephant-" + Environment.ProcessId));
        var first = GameEntry.Start(loop, new GameStartOptions { Scene = "GamePlay", Level = level, Player = 0, Headless = true, NoAds = true });
        loop.LoadSceneNow(first!);
        return (loop, host);
    }

    /// <summary>
    /// Gives null when no object has the tag or the object lacks the component; callers then skip
    /// the press.
    /// </summary>
    private static Vorn_GameController? Controller() =>
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();

    private static Stats Measure(GameLoop loop, HeadlessHost host, int warmup, int frames, Action<int> drive, Action<double, long>? sort)
    {
        var warm = Stopwatch.StartNew();
        int done = 0;
        // Both limits must be met, the frame count so that the scripted start-up is over and the
        // wall time from FrameHarness. The number of warm-up frames therefore varies with the
        // speed of the machine.
        while (done < warmup || warm.Elapsed.TotalSeconds < FrameHarness.WarmupSeconds)
        {
            drive(done++);
            loop.RunFrame(host.FrameTime);
        }

        var samples = new List<(double, long)>(frames);
        int gen0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            drive(done + i);
            // Read after the scripted input, so the byte count and the time cover RunFrame alone.
            // Only allocations of the calling thread are seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            loop.RunFrame(host.FrameTime);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add((sw.Elapsed.TotalMilliseconds, bytes));
            if (bytes > 0 && Environment.GetEnvironmentVariable("VORN_BENCH_GARBAGE") == "1")
            {
                Console.WriteLine("frame " + (done + i) + ": " + bytes + " B");
            }
            sort?.Invoke(sw.Elapsed.TotalMilliseconds, bytes);
        }

        // Unlike the byte counts, this difference covers the whole process, including what Drive
        // and Sort allocate between frames.
        return Summarise(samples, GC.CollectionCount(0) - gen0);
    }

    private static Stats Summarise(List<(double Ms, long Bytes)> samples, int gen0)
    {
        // An empty group, such as a run without a morph, reports zeros; the indexing and the
        // average below would throw on it.
        if (samples.Count == 0)
        {
            return new Stats(0, 0, 0, 0, 0, 0, 0, gen0);
        }

        var times = samples.Select(s => s.Ms).Order().ToArray();
        var bytes = samples.Select(s => s.Bytes).Order().ToArray();
        // Both picks index the sorted arrays directly: with 10 samples the median is entry 5, the
        // upper of the two middle ones, and p95 is entry 9, the largest. Truncation keeps the
        // index below the length.
        return new Stats(samples.Count, times[times.Length / 2], times[(int)(times.Length * 0.95)], bytes[bytes.Length / 2],
            bytes.Average(), bytes[^1], bytes.Count(b => b > 0), gen0);
    }
}


using System.Globalization;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Bench.Gameplay;

/// <summary>
/// The level-1 frame, headless: the briefing is closed, the robot aims and fires every few frames
/// so bullets are always in flight, and the frame harness measures median CPU time and bytes per frame.
/// With --autopilot the bot plays the level instead (it walks to the objectives and fights), and
/// what the bot itself allocates is left out of the figures.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- gameplay [--level N] [--frames N] [--warmup-frames N] [--warmup-seconds S] [--autopilot [human]]
/// </summary>
public static class GameplayFrames
{
    private const int FireEvery = 10;

    public static int RunCommandLine(string[] args)
    {
        int level = 1;
        int frames = 600;
        int warmup = 300;
        bool bot = args.Contains("--autopilot");
        var kind = args.Contains("human") ? Vorn.Game.Autopilot.PilotKind.Human : Vorn.Game.Autopilot.PilotKind.Expert;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--level")
            {
                level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--warmup-frames")
            {
                warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--list-allocating")
            {
                FrameHarness.ListAllocatingFrames = args[i + 1] != "off";
            }
            else if (args[i] == "--warmup-seconds")
            {
                // 0 measures a bot's whole level from the given frame on (allocation, not speed).
                FrameHarness.WarmupSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Vorn.Game.Autopilot.Autopilot? pilot = null;
        Uncounted? counted = null;
        var r = FrameHarness.Run("GamePlay", frames, warmup, level, 0, bot ? (loop, frame) => Fly(loop, frame, kind, ref pilot, ref counted) : Drive);
        if (r == null)
        {
            return 1;
        }

        string played = pilot == null ? string.Empty : " (autopilot " + kind.ToString().ToLowerInvariant() + ": " + string.Join("; ", pilot.Results)
            + string.Create(CultureInfo.InvariantCulture, $"; the bot itself {counted!.Bytes / (double)Math.Max(1, counted.Frames):0.0} B/frame over {counted.Frames} frames") + ")";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"GamePlay level {level}{played}: {r.Frames} frames, median {r.MedianMs:0.000} ms, p95 {r.P95Ms:0.000} ms, {r.MeanBytesPerFrame:0.0} B/frame (max {r.MaxBytesInAFrame} B in one frame), gen0 collections {r.Gen0Collections}, most bullets in flight {InFlight()}"));
        return 0;
    }

    /// <summary>Closes the briefing, holds the aim button and taps fire.</summary>
    public static void Drive(GameLoop loop, int frame)
    {
        if (frame == 5)
        {
            SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>()?.OkPresssed();
        }

        if (frame % 50 == 0)
        {
            // Counted outside the measured frame.
            maxInFlight = Math.Max(maxInFlight, SceneObject.FindAllWithTag("PlayerBullet").Length);
        }

        var input = loop.Input;

        // Where a captured mouse sits while aiming: the middle of the view.
        input.MousePosition = new System.Numerics.Vector2(loop.Host.Width * 0.5f, loop.Host.Height * 0.5f);
        bool fire = Environment.GetEnvironmentVariable("VORN_BENCH_NOFIRE") == null;
        input.SetMouseButton(1, fire && frame > 10);
        input.SetMouseButton(0, fire && frame > 30 && frame % FireEvery == 0);
    }

    private static int maxInFlight;

    /// <summary>Starts the bot on the first frame, feeding input through a wrapper that counts its own allocation out.</summary>
    private static void Fly(GameLoop loop, int frame, Vorn.Game.Autopilot.PilotKind kind, ref Vorn.Game.Autopilot.Autopilot? pilot, ref Uncounted? counted)
    {
        if (pilot != null)
        {
            return;
        }

        pilot = Vorn.Game.Autopilot.Autopilot.Start(loop, Vorn.Game.Autopilot.AutopilotMode.Level, kind);
        pilot.QuitWhenDone = false;
        loop.RemoveInputFeeder(pilot);
        counted = new Uncounted(pilot);
        loop.AddInputFeeder(counted);
    }

    /// <summary>Feeds the bot's input and counts what the bot allocates apart from the frame's figures.</summary>
    private sealed class Uncounted(IInputFeeder inner) : IInputFeeder
    {
        public long Bytes { get; private set; }

        public int Frames { get; private set; }

        public void Apply(GameLoop loop, InputState input)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Apply(loop, input);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            FrameHarness.ExcludedBytes += spent;
            Bytes += spent;
            Frames++;
        }
    }

    private static int InFlight() => maxInFlight;
}

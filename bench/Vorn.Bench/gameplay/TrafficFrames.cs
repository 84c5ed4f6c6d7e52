using System.Globalization;
using Vorn.Engine;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Bench.Gameplay;

/// <summary>
/// A level's frame with the city traffic at its cap, headless: the briefing is closed, the level's
/// enemies run, cars are put out, ride and are taken back; median CPU time and bytes per frame.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- traffic [--level N] [--frames N]
/// </summary>
public static class TrafficFrames
{
    public static int RunCommandLine(string[] args)
    {
        int level = 1;
        int frames = 1200;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--level")
            {
                level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        const int warmup = 2400;
        TrafficSpawner? spawner = null;
        int minLive = int.MaxValue, maxLive = 0, enemies = 0;
        void Drive(GameLoop loop, int frame)
        {
            if (frame == 5)
            {
                SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>()?.OkPresssed();
                spawner = SceneObject.FindFirstObjectOfType<TrafficSpawner>();
                enemies = CountEnemies();
                if (Environment.GetEnvironmentVariable("VORN_BENCH_NOTRAFFIC") != null && spawner != null)
                {
                    // For comparison: the same level without traffic.
                    spawner.Enabled = false;
                }
            }

            if (frame >= warmup && spawner != null)
            {
                minLive = Math.Min(minLive, spawner.LiveCount);
                maxLive = Math.Max(maxLive, spawner.LiveCount);
            }
        }

        var r = FrameHarness.Run("GamePlay", frames, warmup, level, 0, Drive);
        if (r == null)
        {
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Traffic, level {level}: {r.Frames} frames, median {r.MedianMs:0.000} ms, p95 {r.P95Ms:0.000} ms, {r.MeanBytesPerFrame:0.0} B/frame (max {r.MaxBytesInAFrame} B in one frame), gen0 collections {r.Gen0Collections}; live cars {minLive}..{maxLive} of {spawner?.Cap ?? 0}, enemies {enemies}"));
        return 0;
    }

    private static int CountEnemies()
    {
        int n = 0;
        foreach (var o in GameLoop.Running.Scenes.AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<BaseBehaviour>() != null)
            {
                n++;
            }
        }

        return n;
    }
}

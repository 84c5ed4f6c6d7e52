using System.Globalization;
using Vorn.Engine;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Enemies;

namespace Vorn.Bench.Enemies;

/// <summary>
/// Thirty enemies (ten of each kind) patrolling the practice yard and fighting its training robot,
/// headless: median frame CPU time, bytes allocated per frame, and the view searches per second.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- enemies [--frames N]
/// </summary>
public static class EnemyHordeFrames
{
    public static int RunCommandLine(string[] args)
    {
        int frames = 1200;
        bool fight = !args.Contains("--no-fight");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        int searchesBefore = 0;
        int searches = 0;
        int enemies = 0;
        var r = FrameHarness.Run("EnemyHorde", frames, 600, null, null, (loop, frame) =>
        {
            if (frame == 600)
            {
                searchesBefore = TotalSearches(out enemies);
            }
            else if (frame == 600 + frames - 1)
            {
                searches = TotalSearches(out _) - searchesBefore;
            }
        }, registry => registry.Register("EnemyHorde", 30, () => EnemyArenaScene.BuildYard(10, fight)));
        if (r == null)
        {
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"EnemyHorde ({enemies} enemies): {r.Frames} frames, median {r.MedianMs:0.000} ms, p95 {r.P95Ms:0.000} ms, {r.MeanBytesPerFrame:0.0} B/frame (max {r.MaxBytesInAFrame} B in one frame), gen0 collections {r.Gen0Collections}, view searches {searches} in {r.Frames / 60.0:0.0} s"));
        return 0;
    }

    private static int TotalSearches(out int count)
    {
        int total = 0;
        count = 0;
        var all = new List<FieldOfView>();
        foreach (var o in GameLoop.Current.Scenes.AllObjects())
        {
            all.Clear();
            o.GetComponents(all);
            foreach (var v in all)
            {
                total += v.SearchCount;
                count++;
            }
        }

        return total;
    }
}

/*
 * Measures how frame cost grows with the number of enemies or of bullets in flight. RunCommandLine
 * picks one size or both tables, and Enemies and Bullets each hand FrameHarness a per-frame
 * callback and a scene registration, then print one table row. The enemy callback reads view
 * search counters through TotalSearches at both ends of the measured span, while the bullet
 * callback tops up the flying bullets. A null result from the harness becomes false, and in the
 * end exit code 1.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Bench.Enemies;

/// <summary>
/// Enemies of the three kinds patrolling the practice yard and fighting its training robot, and
/// bullets in flight over it, headless: median frame CPU time and bytes allocated per frame after a
/// warm-up of at least two seconds of wall time and at least --warmup-frames frames (600 unless given).
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- enemies [--count N | --bullets N] [--frames N] [--warmup-frames N] [--no-fight]
/// Without --count or --bullets it prints both scaling tables (10, 30, 50, 100, 200 enemies; 250 … 2,000 bullets).
/// </summary>
public static class EnemyHordeFrames
{
    public static int RunCommandLine(string[] args)
    {
        int frames = 1200;
        int? count = null;
        int? bullets = null;
        int warmupFrames = 600;
        bool fight = !args.Contains("--no-fight");
        // Moving one argument at a time lets the valueless --no-fight stand anywhere between the
        // pairs. The bound keeps args[i + 1] valid, so an option in last place without a value is
        // ignored.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--count": count = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--bullets": bullets = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--warmup-frames": warmupFrames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
            }
        }

        // A given --count wins over --bullets; with either, one row is printed and the tables are
        // skipped.
        if (count is int n)
        {
            return Enemies(n, frames, warmupFrames, fight, header: true) ? 0 : 1;
        }

        if (bullets is int b)
        {
            return Bullets(b, frames, header: true) ? 0 : 1;
        }

        bool ok = true;
        bool first = true;
        foreach (int e in new[] { 10, 30, 50, 100, 200 })
        {
            // The &= operator still calls the method when ok is already false, so one failed size
            // does not stop the later ones.
            ok &= Enemies(e, frames, warmupFrames, fight, first);
            first = false;
        }

        first = true;
        foreach (int k in new[] { 250, 500, 1000, 2000 })
        {
            ok &= Bullets(k, frames, first);
            first = false;
        }

        return ok ? 0 : 1;
    }

    private static bool Enemies(int count, int frames, int warmupFrames, bool fight, bool header)
    {
        // Rounds up to an equal number of each kind, at least one: 10 gives 4 per kind, so 12
        // enemies, and 200 gives 67, so 201. The row therefore prints the number counted in the
        // scene, not the number asked for.
        int perKind = Math.Max(1, (count + 2) / 3);
        int searchesBefore = 0;
        int searches = 0;
        int enemies = 0;
        var r = FrameHarness.Run("EnemyHorde", frames, warmupFrames, null, null, (loop, frame) =>
        {
            // The counters run from the start of the scene, so the total at the first measured
            // frame is subtracted from the total at the last.
            if (frame == FrameHarness.MeasuredFrom && frame > 0)
            {
                searchesBefore = TotalSearches(out enemies);
            }
            else if (frame == FrameHarness.MeasuredFrom + frames - 1)
            {
                searches = TotalSearches(out _) - searchesBefore;
            }
        }, registry => registry.Register("EnemyHorde", 30, loop => EnemyArenaScene.BuildYard(loop, perKind, fight)));
        if (r == null)
        {
            return false;
        }

        if (header)
        {
            Console.WriteLine("enemies | median ms | p95 ms | B/frame | max B in a frame | gen0 | view searches/s");
        }

        // Searches per second are in game time at 60 frames a second: 400 searches over 1200
        // frames are 20 s, so 20.0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{enemies,7} | {r.MedianMs,9:0.000} | {r.P95Ms,6:0.000} | {r.MeanBytesPerFrame,7:0.0} | {r.MaxBytesInAFrame,16} | {r.Gen0Collections,4} | {searches / (r.Frames / 60.0),6:0.0}"));
        return true;
    }

    /// <summary>N of the robot's bullets kept in flight over the empty yard (each ended one is fired again).</summary>
    private static bool Bullets(int count, int frames, bool header)
    {
        var flying = new List<Bullet>(count);
        // The fixed seed gives the same sequence of random numbers in each run, which keeps runs
        // comparable.
        var random = new Random(7);
        // The warm-up here is 300 frames; the --warmup-frames value goes to the enemy runs.
        var r = FrameHarness.Run("BulletYard", frames, 300, null, null, (loop, frame) =>
        {
            // Going backwards keeps RemoveAt from shifting entries that are still to be checked.
            for (int i = flying.Count - 1; i >= 0; i--)
            {
                if (flying[i].Parked || flying[i].IsDestroyed)
                {
                    flying.RemoveAt(i);
                }
            }

            var rack = BulletRack.Instance;
            while (flying.Count < count)
            {
                // The angle picks a level direction, to which the force adds a slight downward
                // part. Start points lie within 30 units of the centre on both axes, at a height
                // of 4 to 5.
                float a = (float)(random.NextDouble() * Math.PI * 2);
                var from = new Vector3((float)(random.NextDouble() * 60 - 30), 4f + (float)random.NextDouble(), (float)(random.NextDouble() * 60 - 30));
                var copy = rack.Spawn(PlayerPrefabs.Bullet, from);
                var b = copy.GetComponent<Bullet>()!;
                b.TargetLayer = 1 << GameLayers.Enemy;
                b.DamageAmount = 20f;
                b.AddForce(new Vector3(MathF.Cos(a), -0.01f, MathF.Sin(a)) * 1000f);
                flying.Add(b);
            }
        }, registry => registry.Register("BulletYard", 31, loop =>
        {
            EnemyArenaScene.BuildYard(loop, 0, withTarget: false);
            // Prepares a quarter more bullets than fly at once, so 1000 in flight ask for 1250.
            BulletRack.Instance.Prewarm(PlayerPrefabs.Bullet, count + (count / 4));
        }));
        if (r == null)
        {
            return false;
        }

        if (header)
        {
            Console.WriteLine("bullets | median ms | p95 ms | B/frame | max B in a frame | gen0");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count,7} | {r.MedianMs,9:0.000} | {r.P95Ms,6:0.000} | {r.MeanBytesPerFrame,7:0.0} | {r.MaxBytesInAFrame,16} | {r.Gen0Collections,4}"));
        return true;
    }

    /// <summary>
    /// Sums SearchCount over the FieldOfView components in the running loop's scenes and returns
    /// how many there are through count, which serves as the number of enemies.
    /// </summary>
    private static int TotalSearches(out int count)
    {
        int total = 0;
        count = 0;
        var all = new List<FieldOfView>();
        foreach (var o in GameLoop.Running.Scenes.AllObjects())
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

/*
 * Times repeated loads of the gameplay scene within one process. Each pass makes a new host and
 * loop, starts the game, sets up the shared GameManager, then times the load and the two frames
 * after it before resetting the loop. CountBelow measures the tree under "Levels" before and after
 * those frames, which shows how many objects the set-up removes or adds. The recorded times are
 * sorted at the end for the median, minimum and maximum.
 */
using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Game;
using Vorn.Game.Flow;

namespace Vorn.Bench.Gameplay;

/// <summary>
/// Start-up of the gameplay scene, headless: wall time from the scene load until the controller has
/// set the level up (two frames), over several runs in one process, and the number of scene objects
/// left under "Levels" and in the scene after the set-up.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- startup [--level N] [--runs N]
/// </summary>
public static class GameplayStartup
{
    public static int RunCommandLine(string[] args)
    {
        int level = 1;
        int runs = 12;
        // Arguments are read strictly as name and value pairs, so a stray single argument shifts
        // the pairs after it.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--level")
            {
                level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--runs")
            {
                runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        Log.ToConsole = false;
        // The process id in the folder name keeps processes running at the same time apart.
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-bench-startup-" + Environment.ProcessId));
        var times = new double[runs];
        var builds = new double[runs];
        int levelObjects = 0;
        int levelObjectsBuilt = 0;
        int sceneObjects = 0;
        // Passes -2 and -1 warm up the process and are not recorded, so 12 runs mean 14 loads.
        for (int run = -2; run < runs; run++)
        {
            var host = new HeadlessHost();
            var loop = new GameLoop(host);
            using var loopScope = loop.Enter();
            var first = GameEntry.Start(loop, new GameStartOptions { Scene = "GamePlay", Level = level, Headless = true, NoAds = true });
            if (first == null)
            {
                Console.Error.WriteLine("the gameplay scene is not registered");
                return 1;
            }

            // The manager is shared between passes, so it is reset first; the level must be set
            // before the load that uses it.
            GameManager.ResetForTests();
            GameManager.Instance.Initialized = true;
            GameManager.Instance.CurrentLevel = level;
            var sw = Stopwatch.StartNew();
            loop.LoadSceneNow(first);
            double built = sw.Elapsed.TotalMilliseconds;
            levelObjectsBuilt = CountBelow(SceneObject.Find("Levels"));
            loop.RunFrame(host.FrameTime);
            loop.RunFrame(host.FrameTime);
            sw.Stop();
            if (run >= 0)
            {
                times[run] = sw.Elapsed.TotalMilliseconds;
                builds[run] = built;
            }

            levelObjects = CountBelow(SceneObject.Find("Levels"));
            sceneObjects = 0;
            foreach (var o in loop.Scenes.AllObjects())
            {
                _ = o;
                sceneObjects++;
            }

            loop.Reset();
        }

        // The arrays are sorted separately, so the two medians can come from different passes.
        // With 12 runs, index 6 is the seventh smallest time.
        Array.Sort(times);
        Array.Sort(builds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"GamePlay start-up, level {level}: median {times[runs / 2]:0.0} ms to a set-up level (scene build {builds[runs / 2]:0.0} ms), min {times[0]:0.0} ms, max {times[runs - 1]:0.0} ms over {runs} runs; {levelObjectsBuilt} objects built under Levels, {levelObjects} left after the set-up, {sceneObjects} in the scene"));
        return 0;
    }

    /// <summary>
    /// Counts descendants without the root itself: a root with two children, one of which has a
    /// child, gives 3. A missing root gives 0.
    /// </summary>
    private static int CountBelow(SceneObject? root)
    {
        if (root == null)
        {
            return 0;
        }

        int n = 0;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += 1 + CountBelow(t.GetChild(i).SceneObject);
        }

        return n;
    }
}

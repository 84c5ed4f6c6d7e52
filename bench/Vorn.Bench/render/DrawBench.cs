using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game;
using Vorn.Host;
using Vorn.Host.Fx;
using Vorn.Host.Render;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Vorn.Bench.Render;

/// <summary>
/// Draw cost in a real window (run under xvfb-run): whole frames of a scene (a level with its
/// briefing closed) against a bare loop drawing the same counts. Blocks of both alternate so
/// machine load hits both alike.
/// Usage: "draw [--scene NAME [--level N]] [--quality low|medium|high|auto|all] [--frames 300] [--warmup-seconds 2]
/// [--aa off|2x|4x|preset|all] [--no-sort] [--no-shadows] [--no-ui] [--no-fx] [--without PAINTER,...] [--batches] [--list-allocating] [--blocks 12] [--ab PAINTER|sky|compare,...] [--ab-quality PART=VALUE,...] [--width 1280 --height 720]" (--batches lists what one case drew).
/// Without a scene it measures the main menu, level 1 and the busiest level for each preset: the
/// whole frame as a player gets it (world, effects, UI, buffer swap) against <see cref="ReferenceLoop"/>,
/// a bare raylib + Jitter2 loop drawing the same meshes and stepping the same bodies, in one run.
/// </summary>
public static class DrawBench
{
    public static int Run(string[] args)
    {
        string? scene = null;
        int? level = null;
        int frames = 300;
        double warmupSeconds = 2.0;
        bool quiet = false;
        bool staticCache = true;
        bool sort = true;
        bool shadows = true;
        int width = 1280;
        int height = 720;
        var presets = new List<QualityPreset>();
        var antiAliasing = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup-seconds": warmupSeconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--fx": break; // kept for old command lines: the effects are always in the frame
                case "--quiet": quiet = true; break;
                case "--no-static-cache": staticCache = false; break;
                case "--no-sort": sort = false; break;
                case "--no-shadows": shadows = false; break;
                case "--batches": ListBatches = true; break;
                case "--list-allocating": ListAllocating = true; break;
                case "--no-ui": NoUi = true; break;
                case "--no-fx": NoFx = true; break;
                case "--blocks": Blocks = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--ab": Ab.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                case "--ab-quality": AbQuality.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                case "--without": Without.AddRange(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
                case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--aa":
                    string aa = args[++i];
                    if (aa == "all")
                    {
                        antiAliasing.AddRange(new[] { "off", "2x", "4x" });
                    }
                    else if (Graphics.TryParseAntiAliasing(aa, out _))
                    {
                        antiAliasing.Add(aa);
                    }
                    else
                    {
                        Console.Error.WriteLine("--aa needs off, 2x, 4x, preset or all");
                        return 2;
                    }

                    break;
                case "--quality":
                    string q = args[++i];
                    if (q == "all")
                    {
                        presets.AddRange(new[] { QualityPreset.Low, QualityPreset.Medium, QualityPreset.High });
                    }
                    else if (Graphics.TryParse(q, out var preset))
                    {
                        presets.Add(preset);
                    }
                    else
                    {
                        Console.Error.WriteLine("--quality needs low, medium, high, auto or all");
                        return 2;
                    }

                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        if (presets.Count == 0)
        {
            presets.AddRange(new[] { QualityPreset.Low, QualityPreset.Medium, QualityPreset.High });
        }

        // Without a scene: the suite (main menu, level 1 and the busiest level, each preset).
        var cases = new List<(string Scene, int? Level)>();
        if (scene != null)
        {
            cases.Add((scene, level));
        }
        else
        {
            cases.Add(("MainMenu", null));
            cases.Add(("GamePlay", 1));
            int busiest;
            using (new GameLoop().Enter())
            {
                busiest = BusiestLevel();
            }

            if (busiest != 1)
            {
                cases.Add(("GamePlay", busiest));
            }
        }

        if (antiAliasing.Count == 0)
        {
            antiAliasing.Add("preset");
        }

        if (cases.Count > 1 || presets.Count > 1 || antiAliasing.Count > 1)
        {
            // One process per case: opening many windows in one process can bring the software GL driver down.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width}x{height}, warm-up {warmupSeconds:0.0} s of wall time, {frames} measured frames per case, one process per case"));
            int worst = 0;
            foreach (var preset in presets)
            {
                foreach (var (sc, lv) in cases)
                    foreach (var aa in antiAliasing)
                    {
                        var child = new List<string> { "draw", "--scene", sc, "--quality", Graphics.Name(preset), "--aa", aa, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                        "--warmup-seconds", warmupSeconds.ToString(CultureInfo.InvariantCulture), "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), "--quiet" };
                        if (lv is int l)
                        {
                            child.Add("--level");
                            child.Add(l.ToString(CultureInfo.InvariantCulture));
                        }

                        if (!sort) child.Add("--no-sort");
                        if (!shadows) child.Add("--no-shadows");
                        if (!staticCache) child.Add("--no-static-cache");
                        if (NoUi) child.Add("--no-ui");
                        if (NoFx) child.Add("--no-fx");
                        if (ListAllocating) child.Add("--list-allocating");
                        child.Add("--blocks");
                        child.Add(Blocks.ToString(CultureInfo.InvariantCulture));
                        if (Ab.Count > 0)
                        {
                            child.Add("--ab");
                            child.Add(string.Join(',', Ab));
                        }

                        if (AbQuality.Count > 0)
                        {
                            child.Add("--ab-quality");
                            child.Add(string.Join(',', AbQuality));
                        }

                        if (Without.Count > 0)
                        {
                            child.Add("--without");
                            child.Add(string.Join(',', Without));
                        }
                        worst = Math.Max(worst, RunChild(child));
                    }
            }

            return worst;
        }

        Log.ToConsole = false;
        Graphics.TryParseAntiAliasing(antiAliasing[0], out var chosenAa);
        AntiAliasing = chosenAa;
        if (quiet)
        {
            StaticCache = staticCache;
            return RunCase(cases[0].Scene, cases[0].Level, presets[0], frames, warmupSeconds, sort, shadows, width, height);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width}x{height}, warm-up {warmupSeconds:0.0} s of wall time, {frames} measured frames per case"));
        int code = 0;
        foreach (var preset in presets)
        {
            foreach (var (sc, lv) in cases)
            {
                int r = RunCase(sc, lv, preset, frames, warmupSeconds, sort, shadows, width, height);
                code = Math.Max(code, r);
            }
        }

        return code;
    }

    private static bool StaticCache { get; set; } = true;

    /// <summary>Leave the UI out of the game's frame (to see what it costs).</summary>
    private static bool NoUi { get; set; }

    /// <summary>Leave the effects (particles, billboards) out of the game's frame.</summary>
    private static bool NoFx { get; set; }

    /// <summary>Painters left out of the game's frame, by class name (--without MiniMapPainter,ScreenMarkerPainter).</summary>
    private static List<string> Without { get; } = new();

    /// <summary>Blocks of each kind of frame, alternating (the figures are the medians of the blocks').</summary>
    private static int Blocks { get; set; } = 12;

    /// <summary>
    /// Painters (by class name, "sky" for the world's sky, "compare" for the shadow map read through
    /// its depth comparison, read tap by tap instead) left out of a third kind of block that
    /// alternates with the whole frame and the bare loop: what they cost, measured in one run.
    /// </summary>
    private static List<string> Ab { get; } = new();

    /// <summary>
    /// Parts of the preset changed in the third kind of block ("taps=1", "map=512", "distance=260",
    /// "lod=1", "vertexlight=0", "casterradius=0.8", "casterdistance=30", "particles=0.75", "scale=0.8"):
    /// what they cost, measured in one run with the whole frame and the bare loop.
    /// </summary>
    private static List<string> AbQuality { get; } = new();

    private static GraphicsQuality Adjusted(GraphicsQuality q)
    {
        foreach (var kv in AbQuality)
        {
            var parts = kv.Split('=');
            float v = float.Parse(parts[1], CultureInfo.InvariantCulture);
            q = parts[0] switch
            {
                "taps" => q with { ShadowTaps = (int)v },
                "map" => q with { ShadowMapSize = (int)v },
                "distance" => q with { DrawDistance = v },
                "lod" => q with { LodDistanceScale = v },
                "vertexlight" => q with { SimpleLighting = v != 0 },
                "casterradius" => q with { SmallCasterRadius = v },
                "casterdistance" => q with { SmallCasterDistance = v },
                "particles" => q with { ParticleDensity = v },
                "scale" => q with { RenderScale = v },
                "msaa" => q with { Msaa = (int)v },
                _ => throw new ArgumentException("unknown part " + parts[0]),
            };
        }

        return q;
    }

    /// <summary>Print every batch of the measured frame (mesh, material, placements, triangles, vertices).</summary>
    private static bool ListBatches { get; set; }

    /// <summary>
    /// Print the measured frames that allocated, with what each painter allocated (the rest went to
    /// the loop's update, physics and late update).
    /// </summary>
    private static bool ListAllocating { get; set; }

    /// <summary>Anti-aliasing under test (null: the preset's).</summary>
    private static int? AntiAliasing { get; set; }

    private static int RunChild(List<string> args)
    {
        // Starts the running executable again. Both streams are redirected so that the child's log
        // output can be filtered.
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        // Drained in the background and thrown away: a child that filled the error pipe would
        // block, and the read of its standard output below would then never end.
        _ = p.StandardError.ReadToEndAsync();
        // Read to the end before waiting for the exit, because a child blocked on a full output
        // pipe would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            // Picks the result line by the word fps with a space on each side, so the format
            // string in RunCase must keep it that way or results vanish from multi-case runs.
            if (line.Contains(" fps ", StringComparison.Ordinal) || line.Contains("window could not", StringComparison.Ordinal))
            {
                Console.WriteLine(line.TrimEnd());
            }
        }

        return p.ExitCode;
    }

    /// <summary>The level whose file lists the most enemies and items.</summary>
    private static int BusiestLevel()
    {
        // Level 1 is the answer when the catalogue is empty.
        int best = 1;
        int most = -1;
        var levels = Vorn.Game.Content.Gameplay.LevelCatalog.LoadAll();
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // An enemy weighs four times as much as a prop or a hazard: 5 enemies, 10 props and 3
            // hazards give 20 + 10 + 3 = 33.
            int n = (l.Of<Vorn.Game.Content.Gameplay.EnemyEntity>().Count * 4) + l.Of<Vorn.Game.Content.Gameplay.PropEntity>().Count + l.Of<Vorn.Game.Content.Gameplay.HazardEntity>().Count;
            // The strict comparison keeps the earlier level on a tie. Levels are numbered from 1,
            // hence the i + 1 below.
            if (n > most)
            {
                most = n;
                best = i + 1;
            }
        }

        return best;
    }

    private static int RunCase(string scene, int? level, QualityPreset preset, int frames, double warmupSeconds, bool sort, bool shadows, int width, int height)
    {
        // The loop comes first: the data folder and the graphics settings are the loop's.
        var loop = new GameLoop();
        using var loopScope = loop.Enter();
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-drawbench-" + Environment.ProcessId));
        Graphics.Preset = preset;
        Graphics.AntiAliasing = AntiAliasing;
        var host = RaylibHost.TryOpen("Vorn draw bench", width, height, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        loop.AttachHost(host);
        try
        {
            // The painters of the game's window (world, effects, mini-map, markers, UI, window modes,
            // sound output), as the game installs them; --no-ui and --no-fx leave theirs out.
            host.InstallPainters(p => !(NoUi && p is Vorn.Host.UI.UiPainter or Vorn.Host.Kits.MiniMapPainter or Vorn.Host.Kits.ScreenMarkerPainter) && !(NoFx && p is EffectsPainter) &&
                                      !Without.Contains(p.GetType().Name));
            var painter = host.Painters.OfType<WorldPainter>().Single();
            string? first = GameEntry.Start(loop, new GameStartOptions { Scene = scene, Level = level, Headless = false, NoAds = true });
            if (first == null)
            {
                return 1;
            }

            // The options file of the bench folder must not override the preset under test.
            Graphics.Preset = preset;
            Graphics.AntiAliasing = AntiAliasing;
            loop.LoadSceneNow(first);
            FrameHarness.NoIdleDemo(loop);
            loop.GetSystem<RenderSystem>().SortFrontToBack = sort;
            loop.GetSystem<RenderSystem>().CacheStaticShadows = StaticCache;
            loop.Time.VSync = false;
            loop.Time.TargetFrameRate = -1;
            // A level opens with its briefing panel over a paused world: it is closed as a player
            // would, so the frames measured are those of play.
            var ui = loop.GetSystem<Vorn.Engine.UI.UISystem>();
            bool briefing = scene == Vorn.Game.Content.Gameplay.GameplayScene.SceneName;
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < warmupSeconds || briefing)
            {
                loop.RunFrame(host.BeginFrame());
                if (briefing && ui.FindElement("OkButton")?.GetComponent<Vorn.Engine.UI.Selectable>() is { } ok && ok.IsInteractableInHierarchy())
                {
                    briefing = !ui.Click("OkButton");
                }

                if (warm.Elapsed.TotalSeconds > 30)
                {
                    Console.Error.WriteLine("the level's briefing panel never offered its OK button");
                    return 1;
                }
            }

            var rs = loop.GetSystem<RenderSystem>();
            if (!shadows && rs.Sun != null)
            {
                rs.Sun.Shadows = false;
                loop.RunFrame(host.BeginFrame());
            }

            using var reference = rs.HasView ? new ReferenceLoop(painter.Upload, rs, loop.FindSystem<Vorn.Engine.Physics.PhysicsSystem>()) : null;
            if (reference != null)
            {
                warm.Restart();
                while (warm.Elapsed.TotalSeconds < 0.5)
                {
                    reference.Frame();
                }
            }

            // Blocks of the game's frames and the reference's alternate, so the load of a shared
            // machine falls on both alike.
            var game = new Tally();
            var bare = new Tally();
            var without = new Tally();
            long bytes = 0;
            int allocatingFrames = 0;
            int gen0 = GC.CollectionCount(0);
            var self = Process.GetCurrentProcess();
            var sw = new Stopwatch();
            int blocks = Blocks;
            int per = Math.Max(frames / blocks, 1);
            var painterBytes = new List<(string Name, long At)>(64);
            int listed = 0;
            if (ListAllocating)
            {
                foreach (var p in host.Painters)
                {
                    _ = p.GetType().Name;
                }

                host.PaintFilter = p =>
                {
                    painterBytes.Add((p.GetType().Name, GC.GetAllocatedBytesForCurrentThread()));
                    return true;
                };
            }

            for (int b = 0; b < blocks; b++)
            {
                game.Begin(self);
                for (int i = 0; i < per; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    loop.RunFrame(host.BeginFrame());
                    sw.Stop();
                    long after = GC.GetAllocatedBytesForCurrentThread();
                    bytes += after - before;
                    allocatingFrames += after > before ? 1 : 0;
                    game.Times.Add(sw.Elapsed.TotalMilliseconds);
                    if (ListAllocating)
                    {
                        ListFrame(loop, before, after, painterBytes, ref listed);
                    }
                }

                game.End(self, per);
                if (Ab.Count > 0 || AbQuality.Count > 0)
                {
                    host.PaintFilter = static p => !Ab.Contains(p.GetType().Name);
                    painter.DrawSkyEnabled = !Ab.Contains("sky");
                    painter.CompareShadowsEnabled = !Ab.Contains("compare");
                    if (AbQuality.Count > 0)
                    {
                        loop.Graphics.Adjust = Adjusted;
                        // The first frames with the change compile shaders and make maps: not measured.
                        for (int i = 0; i < 20; i++)
                        {
                            loop.RunFrame(host.BeginFrame());
                        }
                    }

                    without.Begin(self);
                    for (int i = 0; i < per; i++)
                    {
                        sw.Restart();
                        loop.RunFrame(host.BeginFrame());
                        sw.Stop();
                        without.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }

                    without.End(self, per);
                    host.PaintFilter = null;
                    painter.CompareShadowsEnabled = true;
                    if (AbQuality.Count > 0)
                    {
                        loop.Graphics.Adjust = null;
                        for (int i = 0; i < 20; i++)
                        {
                            loop.RunFrame(host.BeginFrame());
                        }
                    }

                    if (ListAllocating)
                    {
                        host.PaintFilter = p =>
                        {
                            painterBytes.Add((p.GetType().Name, GC.GetAllocatedBytesForCurrentThread()));
                            return true;
                        };
                    }

                    painter.DrawSkyEnabled = true;
                }

                if (reference == null)
                {
                    continue;
                }

                bare.Begin(self);
                for (int i = 0; i < per; i++)
                {
                    sw.Restart();
                    reference.Frame();
                    sw.Stop();
                    bare.Times.Add(sw.Elapsed.TotalMilliseconds);
                }

                bare.End(self, per);
            }

            gen0 = GC.CollectionCount(0) - gen0;
            var s = rs.Stats;
            string name = scene + (level is int lv ? " level " + lv.ToString(CultureInfo.InvariantCulture) : string.Empty);
            string line = string.Create(CultureInfo.InvariantCulture,
                $"{Graphics.Name(preset),-6} {(Graphics.Current.Msaa > 0 ? Graphics.Current.Msaa + "x AA" : "AA off"),-6} {name,-16} {game.Fps,6:0.0} fps (median frame {Median(game.Times):0.00} ms, {game.CpuPerFrame:0.0} ms CPU on all threads, {game.MainPerFrame:0.00} ms on the main thread), {s.DrawCalls} draws, {s.ShadowDrawCalls}+{s.StaticShadowDrawCalls} moving+still shadow draws, {s.Triangles} tris, {s.Vertices} verts ({s.LodInstances} placements simplified), {(double)bytes / game.Times.Count:0.0} B/frame ({allocatingFrames} of {game.Times.Count} frames allocated), {gen0} gen-0 GCs");
            if (reference != null)
            {
                line += string.Create(CultureInfo.InvariantCulture,
                    $"; bare raylib+Jitter2 ({reference.Draws} draws, {reference.Triangles} tris, {reference.Bodies} bodies) {bare.Fps:0.0} fps, {bare.CpuPerFrame:0.0} ms CPU, {bare.MainPerFrame:0.00} ms main; CPU ratio {game.CpuPerFrame / bare.CpuPerFrame:0.00}, fps ratio {game.Fps / bare.Fps:0.00}");
            }

            if (Ab.Count > 0 || AbQuality.Count > 0)
            {
                line += string.Create(CultureInfo.InvariantCulture,
                    $"; without {string.Join('+', Ab.Concat(AbQuality))}: {without.Fps:0.0} fps, {without.CpuPerFrame:0.0} ms CPU, {without.MainPerFrame:0.00} ms main (they cost {game.CpuPerFrame - without.CpuPerFrame:0.00} ms CPU, {game.MainPerFrame - without.MainPerFrame:0.00} ms main)");
            }

            Console.WriteLine(line);
            if (ListBatches)
            {
                foreach (var b in rs.Batches)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {b.Mesh.Name,-28} {b.Material.Name,-16} x{b.Count,-4} shadow {b.ShadowCount}+{b.StaticShadowCount,-4} {b.Mesh.TriangleCount,6} tris {b.Mesh.VertexCount,6} verts r {b.Mesh.BoundsRadius:0.0}"));
                }
            }

            return 0;
        }
        finally
        {
            loop.Reset();
            host.Shutdown();
        }
    }

    /// <summary>Prints a frame that allocated: the bytes before the first painter (the loop) and in each painter.</summary>
    private static void ListFrame(GameLoop loop, long before, long after, List<(string Name, long At)> painters, ref int listed)
    {
        if (after > before && listed++ < 40)
        {
            var sb = new System.Text.StringBuilder();
            long at = before;
            string name = "loop";
            foreach (var (n, a) in painters)
            {
                if (a > at)
                {
                    sb.Append(' ').Append(name).Append(' ').Append(a - at).Append(" B;");
                }

                at = a;
                name = n;
            }

            if (after > at)
            {
                sb.Append(' ').Append(name).Append(' ').Append(after - at).Append(" B;");
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {loop.Time.FrameCount} (game time {loop.Time.UnscaledTime:0.00} s): {after - before} B:{sb}"));
        }

        painters.Clear();
    }

    /// <summary>
    /// CPU time of the process's first thread, the one that runs the frames and submits the GL work
    /// (the software rasteriser sets up vertices and triangles there); less hit by a busy machine
    /// than wall time. Zero where the system does not tell.
    /// </summary>
    private static TimeSpan MainThreadCpu(Process self)
    {
        try
        {
            self.Refresh();
            foreach (ProcessThread t in self.Threads)
            {
                // On Linux the first thread has the same id as the process. Where no thread
                // matches, the result is zero and the printed figure reads 0.00.
                if (t.Id == self.Id)
                {
                    return t.TotalProcessorTime;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
        }

        return TimeSpan.Zero;
    }

    private static double Median(List<double> v)
    {
        // Sorts the caller's list in place, so the order of the frames is lost. The list must not
        // be empty; with an even count the upper of the two middle values is taken.
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>Wall time, CPU time of the whole process and of the main thread over blocks of frames.</summary>
    private sealed class Tally
    {
        private TimeSpan cpu;
        private TimeSpan main;
        private long start;
        private int frames;
        private double wall;
        private double cpuMs;
        private double mainMs;

        public List<double> Times { get; } = new(8192);

        private readonly List<double> blockFps = new(256);
        private readonly List<double> blockCpu = new(256);
        private readonly List<double> blockMain = new(256);

        /// <summary>Frames per second: the median of the blocks' (a burst of load on the machine hits one block).</summary>
        public double Fps => MedianOf(blockFps, frames / Math.Max(wall, 1e-9));

        /// <summary>CPU time on all threads per frame: the median of the blocks'.</summary>
        public double CpuPerFrame => MedianOf(blockCpu, cpuMs / Math.Max(frames, 1));

        public double MainPerFrame => MedianOf(blockMain, mainMs / Math.Max(frames, 1));

        private static double MedianOf(List<double> v, double fallback)
        {
            if (v.Count == 0)
            {
                return fallback;
            }

            var sorted = new List<double>(v);
            sorted.Sort();
            int n = sorted.Count;
            return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[(n / 2) - 1] + sorted[n / 2]);
        }

        public void Begin(Process self)
        {
            self.Refresh();
            cpu = self.TotalProcessorTime;
            main = MainThreadCpu(self);
            start = Stopwatch.GetTimestamp();
        }

        public void End(Process self, int count)
        {
            double w = Stopwatch.GetElapsedTime(start).TotalSeconds;
            self.Refresh();
            double c = (self.TotalProcessorTime - cpu).TotalMilliseconds;
            double m = (MainThreadCpu(self) - main).TotalMilliseconds;
            wall += w;
            cpuMs += c;
            mainMs += m;
            frames += count;
            blockFps.Add(count / Math.Max(w, 1e-9));
            blockCpu.Add(c / count);
            blockMain.Add(m / count);
        }
    }
}

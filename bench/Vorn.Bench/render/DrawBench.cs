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
/// Draw cost in a real window (run under xvfb-run): whole engine frames of a scene against a bare
/// raylib loop that draws the very same meshes, instances, shaders and shadow pass from lists
/// captured once. Blocks of both alternate so machine load hits both alike.
/// Usage: frames are "draw [--scene Showroom] [--frames 300] [--warmup 120] [--fx] [--no-sort] [--no-shadows] [--width 1280 --height 720]".
/// </summary>
public static class DrawBench
{
    public static int Run(string[] args)
    {
        string scene = "Showroom";
        int frames = 300;
        int warmup = 120;
        bool fx = false;
        bool sort = true;
        bool shadows = true;
        int width = 1280;
        int height = 720;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene": scene = args[++i]; break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--fx": fx = true; break;
                case "--no-sort": sort = false; break;
                case "--no-shadows": shadows = false; break;
                case "--width": width = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--height": height = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        Log.ToConsole = false;
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "vorn-drawbench-" + Environment.ProcessId));
        var host = RaylibHost.TryOpen("Vorn draw bench", width, height, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine(error);
            return 3;
        }

        var loop = new GameLoop(host);
        try
        {
            var painter = new WorldPainter();
            host.AddPainter(painter);
            if (fx)
            {
                host.AddPainter(new EffectsPainter());
            }

            string? first = GameEntry.Start(loop, new GameStartOptions { Scene = scene, Headless = false, NoAds = true });
            if (first == null)
            {
                return 1;
            }

            loop.LoadSceneNow(first);
            loop.GetSystem<RenderSystem>().SortFrontToBack = sort;
            loop.Time.VSync = false;
            loop.Time.TargetFrameRate = -1;
            for (int i = 0; i < warmup; i++)
            {
                loop.RunFrame(host.BeginFrame());
            }

            var rs = loop.GetSystem<RenderSystem>();
            if (!shadows && rs.Sun != null)
            {
                rs.Sun.Shadows = false;
                loop.RunFrame(host.BeginFrame());
            }

            var bare = new BareLoop(painter, rs);
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            long bytes = 0;
            int allocatingFrames = 0;
            var sw = new Stopwatch();
            const int blocks = 6;
            int per = Math.Max(frames / blocks, 1);
            for (int b = 0; b < blocks; b++)
            {
                for (int i = 0; i < per; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    loop.RunFrame(host.BeginFrame());
                    sw.Stop();
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    bytes += used;
                    allocatingFrames += used > 0 ? 1 : 0;
                    engineTimes.Add(sw.Elapsed.TotalMilliseconds);
                }

                for (int i = 0; i < per; i++)
                {
                    sw.Restart();
                    bare.Frame();
                    sw.Stop();
                    bareTimes.Add(sw.Elapsed.TotalMilliseconds);
                }
            }

            double e = Median(engineTimes);
            double r = Median(bareTimes);
            var s = rs.Stats;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene {scene}{(fx ? " +fx" : string.Empty)}: {s.DrawCalls} draw calls, {s.Instances} instances, {s.Triangles} triangles, {s.ShadowDrawCalls} shadow calls"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"engine frame median {e:0.00} ms ({1000 / e:0} fps), bare raylib median {r:0.00} ms, ratio {e / r:0.000}, {(double)bytes / engineTimes.Count:0.0} B/frame ({allocatingFrames} of {engineTimes.Count} frames allocated)"));
            return 0;
        }
        finally
        {
            loop.Reset();
            host.Shutdown();
        }
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// <summary>The same picture drawn straight through raylib from lists captured once.</summary>
    private sealed class BareLoop
    {
        private readonly WorldPainter painter;
        private readonly RenderSystem rs;
        private readonly List<(RlMesh Mesh, Vorn.Engine.Render.Material Material, Matrix4x4[] Main, Matrix4x4[] Shadow)> batches = new();
        private readonly Matrix4x4 view;
        private readonly Matrix4x4 proj;
        private readonly Matrix4x4 lightView;
        private readonly Matrix4x4 lightProj;
        private readonly bool shadows;

        public BareLoop(WorldPainter painter, RenderSystem rs)
        {
            this.painter = painter;
            this.rs = rs;
            foreach (var b in rs.Batches)
            {
                var main = new Matrix4x4[b.Count];
                var shadow = new Matrix4x4[b.ShadowCount];
                for (int i = 0; i < main.Length; i++)
                {
                    main[i] = Matrix4x4.Transpose(b.Transforms[i]);
                }

                for (int i = 0; i < shadow.Length; i++)
                {
                    shadow[i] = Matrix4x4.Transpose(b.ShadowTransforms[i]);
                }

                batches.Add((painter.Gpu.Get(b.Mesh), b.Material, main, shadow));
            }

            view = Matrix4x4.Transpose(rs.View);
            proj = Matrix4x4.Transpose(rs.Projection);
            lightView = Matrix4x4.Transpose(rs.LightView);
            lightProj = Matrix4x4.Transpose(rs.LightProjection);
            shadows = rs.ShadowsOn && painter.ShadowReady;
        }

        public void Frame()
        {
            int threshold = rs.InstancingThreshold;
            BeginDrawing();
            ClearBackground(new Color(18, 20, 26, 255));
            if (shadows)
            {
                BeginTextureMode(painter.ShadowTarget);
                ClearBackground(Color.White);
                Rlgl.SetMatrixModelView(lightView);
                Rlgl.SetMatrixProjection(lightProj);
                Rlgl.EnableDepthTest();
                foreach (var (mesh, _, _, shadow) in batches)
                {
                    if (shadow.Length >= threshold)
                    {
                        DrawMeshInstanced(mesh, painter.Depth(true), shadow, shadow.Length);
                    }
                    else
                    {
                        foreach (var m in shadow)
                        {
                            DrawMesh(mesh, painter.Depth(false), m);
                        }
                    }
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
                EndTextureMode();
            }

            Rlgl.DrawRenderBatchActive();
            var savedView = Rlgl.GetMatrixModelview();
            var savedProj = Rlgl.GetMatrixProjection();
            Rlgl.SetMatrixModelView(view);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.EnableDepthTest();
            painter.SetFrameUniforms(rs, shadows);
            if (shadows)
            {
                Rlgl.ActiveTextureSlot(10);
                Rlgl.EnableTexture(painter.ShadowTarget.Depth.Id);
                Rlgl.ActiveTextureSlot(0);
            }

            foreach (var (mesh, material, main, _) in batches)
            {
                if (main.Length == 0)
                {
                    continue;
                }

                bool instanced = main.Length >= threshold;
                painter.ApplyMaterial(material, instanced);
                if (instanced)
                {
                    DrawMeshInstanced(mesh, painter.Lit(true), main, main.Length);
                }
                else
                {
                    foreach (var m in main)
                    {
                        DrawMesh(mesh, painter.Lit(false), m);
                    }
                }
            }

            Rlgl.DrawRenderBatchActive();
            painter.DrawSkyOnly(rs);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixModelView(savedView);
            Rlgl.SetMatrixProjection(savedProj);
            EndDrawing();
        }
    }
}

/*
 * Builds one headless scene in Setup and then times two parts of its frame separately, so neither
 * measurement includes a whole frame. Setup fills the loop with a camera, a light, 2,000 renderers
 * and 10 particle effects, runs frames to warm it up and keeps the render and particle systems.
 * GatherAndBatch moves a quarter of the renderers and calls the render system directly, while
 * StepParticles calls only the particle system.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;

namespace Vorn.Bench.Render;

/// <summary>
/// The CPU side of drawing: gathering, culling and batching 2,000 renderers (40 meshes ×
/// 5 materials, a quarter moving each frame), and stepping 1,000 live particles.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private RenderSystem render = null!;
    private FxSystem fx = null!;
    private readonly List<Transform> movers = new();
    private float t;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        var cam = new SceneObject(loop, "Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 12, 40);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50, 30, 0);
        sun.AddComponent<Light>();

        var meshes = new Mesh[40];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = MeshBuilder.CreateRoundedBox(new Vector3(1, 1 + (i * 0.05f), 1), 0.1f);
        }

        var materials = new Material[5];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Material.Lit("m" + i, new Rgba(i * 0.2f, 0.5f, 0.5f));
        }

        // Places a grid of 50 columns (x from -25 to 24) by 40 rows (z from -20 to 19). As 5
        // divides 40, a mesh is always paired with the same material, giving 40 distinct pairs: r7
        // and r47 both get mesh 7 and material 2.
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject(loop, "r" + i);
            o.Transform.Position = new Vector3((i % 50) - 25, 0, (i / 50) - 20);
            o.AddComponent<MeshRenderer>().Set(meshes[i % meshes.Length], materials[i % materials.Length]);
            if (i % 4 == 0)
            {
                movers.Add(o.Transform);
            }
        }

        // Ten effects capped at 100 particles each give the limit of 1,000.
        for (int i = 0; i < 10; i++)
        {
            var e = new SceneObject(loop, "fx" + i).AddComponent<ParticleEffect>();
            var s = ParticlePresets.FireThrow();
            s.MaxParticles = 100;
            s.Rate = 400;
            e.Settings = s;
            e.Play();
        }

        loop.RunFrame(1f / 60f);
        render = loop.GetSystem<RenderSystem>();
        fx = loop.GetSystem<FxSystem>();
        // Two simulated seconds let the effects emit before anything is measured.
        for (int i = 0; i < 120; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public int GatherAndBatch()
    {
        // Advancing the phase on each call gives the movers new heights, within 0.5 of zero, so
        // their transforms really change.
        t += 0.016f;
        for (int i = 0; i < movers.Count; i++)
        {
            var p = movers[i].Position;
            p.Y = MathF.Sin(t + i) * 0.5f;
            movers[i].Position = p;
        }

        render.PreDraw(0f);
        return render.Stats.DrawCalls;
    }

    [Benchmark]
    public int StepParticles()
    {
        fx.LateUpdate();
        return fx.LiveParticles;
    }
}

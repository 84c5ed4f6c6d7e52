/*
 * Measures gathering when visibility flips on a large scale. Setup rings the camera with 1,000
 * renderers, each with a listener, and runs one frame at the camera's starting rotation. Each
 * benchmark call then turns the camera to the opposite side and calls the render system directly,
 * and the listeners add their callbacks to one shared counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Bench.Render;

/// <summary>
/// Visibility reports: 1,000 renderers with a listener each, and a camera that turns half a
/// circle per frame, so about half of them change between seen and unseen every frame.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private RenderSystem render = null!;
    private Transform camera = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        var cam = new SceneObject(loop, "Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        camera = cam.Transform;
        var mesh = MeshBuilder.CreateBox(Vector3.One);
        var material = Material.Lit("Box", Rgba.White);
        for (int i = 0; i < 1000; i++)
        {
            // Steps of 0.37 radians wind about 59 times round a circle of radius 30, spreading the
            // objects over all directions.
            float a = i * 0.37f;
            var o = new SceneObject(loop, "Thing " + i);
            o.Transform.Position = new Vector3(MathF.Cos(a) * 30f, 0f, MathF.Sin(a) * 30f);
            o.AddComponent<MeshRenderer>().Set(mesh, material);
            o.AddComponent<CountingListener>();
        }

        loop.RunFrame(1f / 60f);
        render = loop.GetSystem<RenderSystem>();
    }

    [Benchmark]
    public int GatherWithVisibilityChanges()
    {
        frame++;
        // The lowest bit alternates the yaw: odd frames face half a turn away, even ones face the
        // start. The first call has frame 1, so it already turns.
        camera.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (frame & 1) * MathF.PI);
        render.PreDraw(0f);
        return CountingListener.Changes;
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    private sealed class CountingListener : Component, IVisibilityListener
    {
        /// <summary>
        /// Static, so all listeners share it; it is a running total over all calls, not a count per
        /// frame.
        /// </summary>
        public static int Changes;

        public void OnBecameVisible() => Changes++;

        public void OnBecameInvisible() => Changes++;
    }
}

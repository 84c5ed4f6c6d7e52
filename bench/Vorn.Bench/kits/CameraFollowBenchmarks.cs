using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Bench.Kits;

/// <summary>
/// One frame of a scene that holds only a turning target and the follow camera: in the open
/// (one sphere cast a frame) and pressed into a corner of two walls (pulled in, turned out of the
/// way, the target faded), so the cost of the wall handling shows.
/// </summary>
[MemoryDiagnoser]
public class CameraFollowBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private Transform target = null!;
    private int frame;

    [Params(false, true)]
    public bool Cornered { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        target = new SceneObject(loop, "Robot").Transform;
        var part = new SceneObject(loop, "Body");
        part.Transform.SetParent(target, false);
        part.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(new Vector3(0.6f, 1.8f, 0.4f)), new Material("Robot", Rgba.White));
        var cam = new SceneObject(loop, "Main Camera").AddComponent<CameraFollow>();
        cam.MinDistance = 0.6f;
        cam.FadeDistance = 1.4f;
        cam.Follow(target);
        if (Cornered)
        {
            Wall(new Vector3(0f, 2f, 0.9f), new Vector3(20f, 6f, 0.5f));
            Wall(new Vector3(0.9f, 2f, 0f), new Vector3(0.5f, 6f, 20f));
        }

        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    [Benchmark]
    public void FollowFrame() => Frame();

    private void Frame()
    {
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (frame++ % 600) * 0.0105f);
        loop.RunFrame(1f / 60f);
    }

    private void Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject(loop, "Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}

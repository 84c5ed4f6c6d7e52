/*
 * Times a bake of the walkable grid from the box colliders of a scene that Setup builds once.
 * Setup enters the loop's scope, places the ground and blocks, and runs a few frames before the
 * first bake; every measured bake then reads the same unchanged scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Bench.Navigation;

/// <summary>Baking the walkable grid from physics for a level-sized map: a 128 x 128 ground with 80 buildings and crates.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class BakeBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        var ground = new SceneObject(loop, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(128, 1, 128);
        // The fixed seed gives the same blocks on every run, which keeps results comparable.
        var rng = new Random(3);
        for (int i = 0; i < 80; i++)
        {
            var o = new SceneObject(loop, "Block" + i);
            var size = new Vector3(rng.Next(1, 8), rng.Next(1, 6), rng.Next(1, 8));
            // Half the height puts the block's base on the ground's top at y = 0: a block 5 high
            // gets its centre at 2.5. Blocks may overlap, as nothing checks their spacing.
            o.Transform.Position = new Vector3(rng.Next(-60, 60), size.Y * 0.5f, rng.Next(-60, 60));
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble());
            o.AddComponent<BoxCollider>().Size = size;
        }

        for (int i = 0; i < 3; i++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    /// <summary>
    /// A null bake result counts as 0.
    /// </summary>
    [Benchmark]
    public int BakeLevel() => NavigationSystem.Instance.BakeFromPhysics()?.WalkableCount ?? 0;
}

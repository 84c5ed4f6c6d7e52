/*
 * Compares a physics step through the engine with a step of a bare Jitter2 world holding the same
 * stacks, and times batches of ray casts, sphere casts and overlap queries on the engine's scene.
 * Setup builds both worlds from StackPosition and advances them by the same number of steps, so
 * they start measuring at the same age. A change to the bodies or settings of one world has to be
 * made in the other, or the comparison no longer holds.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Bench.Physics;

/// <summary>
/// 500 boxes in 100 stacks of 5 on a static ground, kept awake: one step through the engine's
/// physics layer (transform hand-off, trigger pass, contact reports) against the same scene in
/// bare Jitter2; and 1,000 ray casts / 1,000 overlap spheres over that scene.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PhysicsBenchmarks
{
    private GameLoop.Scope loopScope;

    private const float Dt = 1f / 50f;
    private GameLoop loop = null!;
    private PhysicsSystem system = null!;
    private World bare = null!;
    private readonly Vector3[] rayOrigins = new Vector3[1000];
    private readonly Vector3[] sphereCentres = new Vector3[1000];
    /// <summary>
    /// Reused by every overlap query, so the benchmark itself allocates no result array; each query
    /// overwrites the last one's colliders.
    /// </summary>
    private readonly Collider[] overlapBuffer = new Collider[32];

    /// <summary>Box i: stack i / 5 of a 10 × 10 grid 2.5 m apart, level i % 5.</summary>
    public static Vector3 StackPosition(int i) => new((i / 5 % 10 * 2.5f) - 11.25f, 0.5f + (i % 5), (i / 50 * 2.5f) - 11.25f);

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        system = PhysicsSystem.Of(loop);
        var ground = new SceneObject(loop, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject(loop, "Box" + i);
            // Box 137 is in stack 27 at level 2: x = 7 * 2.5 - 11.25 = 6.25, y = 2.5, z = 2 * 2.5
            // - 11.25 = -6.25.
            o.Transform.Position = StackPosition(i);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>();
        }

        // Settled stacks would otherwise go to sleep and the steps would measure almost nothing;
        // the bare world is set the same way.
        system.World.AllowDeactivation = false;

        bare = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        var g = bare.CreateRigidBody();
        g.Position = new JVector(0, -0.5f, 0);
        g.AddShape(new BoxShape(100, 1, 100));
        g.MotionType = MotionType.Static;
        for (int i = 0; i < 500; i++)
        {
            var b = bare.CreateRigidBody();
            b.Position = StackPosition(i);
            b.AddShape(new BoxShape(1));
            // No linear damping; the angular value turns a rate of 0.05 per second into the share
            // for one step: 0.001 / 1.001, about 0.000999. It depends on Dt.
            b.Damping = (0f, 0.05f * Dt / (1f + (0.05f * Dt)));
            b.Friction = 0.5f;
        }

        var rnd = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            // Origins lie at y = 12, above the stack tops at about 5, and within 12.5 of the
            // centre on X and Z. Some fall between stacks, so the casts meet both boxes and bare
            // ground.
            rayOrigins[i] = new Vector3((float)((rnd.NextDouble() * 25) - 12.5), 12f, (float)((rnd.NextDouble() * 25) - 12.5));
            sphereCentres[i] = new Vector3((float)((rnd.NextDouble() * 25) - 12.5), (float)(rnd.NextDouble() * 5), (float)((rnd.NextDouble() * 25) - 12.5));
        }

        // 100 steps are 2 s of simulated time, which lets the stacks settle before timing.
        for (int i = 0; i < 100; i++)
        {
            system.FixedStep(Dt);
            bare.Step(Dt, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Reset();
        // The bare world does not belong to the loop, so Reset does not cover it and it is
        // disposed separately.
        bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepBareJitter() => bare.Step(Dt, false);

    [Benchmark]
    public void StepThroughEngine() => system.FixedStep(Dt);

    [Benchmark]
    public void StepThroughEngineMultithreaded()
    {
        // Switched on for this one step and off again, so that other steps stay single-threaded
        // like the bare world's, which passes false.
        system.Multithreaded = true;
        system.FixedStep(Dt);
        system.Multithreaded = false;
    }

    [Benchmark]
    public int Raycasts1000()
    {
        int hits = 0;
        for (int i = 0; i < rayOrigins.Length; i++)
        {
            // A length of 30 from y = 12 reaches well past the ground's top at 0.
            if (system.Raycast(rayOrigins[i], -Vector3.UnitY, out _, 30f))
            {
                hits++;
            }
        }

        return hits;
    }

    [Benchmark]
    public int OverlapSpheres1000()
    {
        int found = 0;
        for (int i = 0; i < sphereCentres.Length; i++)
        {
            found += system.OverlapSphere(sphereCentres[i], 1.5f, overlapBuffer);
        }

        return found;
    }

    [Benchmark]
    public int SphereCasts1000()
    {
        int hits = 0;
        for (int i = 0; i < rayOrigins.Length; i++)
        {
            // Same origins as the ray casts, but the 0.3 radius can catch a box edge that a ray
            // would pass.
            if (system.SphereCast(rayOrigins[i], 0.3f, -Vector3.UnitY, out _, 30f))
            {
                hits++;
            }
        }

        return hits;
    }
}

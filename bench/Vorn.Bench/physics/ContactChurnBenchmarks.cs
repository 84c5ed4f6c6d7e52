/*
 * Measures whole frames of bouncing balls, where Frame first relaunches the balls that have
 * settled and then runs the loop. Setup builds the ground, the trigger zone and the balls, and
 * runs frames until the motion is well under way. The balls carry their state from one invocation
 * to the next, and the relaunch scan is part of the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Bench.Physics;

/// <summary>
/// Whole frames of a scene whose contacts keep changing: 60 balls relaunched whenever they come
/// to rest bounce on the ground and through a trigger volume, so collision and trigger enters and
/// exits are reported all the time. Shows the allocation of contact reporting in steady state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 2048)]
public class ContactChurnBenchmarks
{
    private GameLoop.Scope loopScope;

    private GameLoop loop = null!;
    private readonly Rigidbody[] balls = new Rigidbody[60];
    private Counter counter = null!;

    /// <summary>
    /// Sits on the ground, the zone and each ball, so there are handlers on both sides of a
    /// contact; enters and exits all add to the same total.
    /// </summary>
    public sealed class Counter : Component, ITriggerHandler, ICollisionHandler
    {
        public int Events;

        public void OnTriggerEnter(Collider other) => Events++;

        public void OnTriggerExit(Collider other) => Events++;

        public void OnCollisionEnter(Collision collision) => Events++;

        public void OnCollisionExit(Collision collision) => Events++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        var ground = new SceneObject(loop, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        counter = ground.AddComponent<Counter>();
        var zone = new SceneObject(loop, "Zone");
        // With a height of 1 the zone spans y = 0 to 1, just above the ground, so balls cross its
        // top as they bounce.
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var z = zone.AddComponent<BoxCollider>();
        z.Size = new Vector3(30, 1f, 30);
        z.IsTrigger = true;
        zone.AddComponent<Counter>();
        for (int i = 0; i < balls.Length; i++)
        {
            var o = new SceneObject(loop, "Ball" + i);
            // Ten balls to a row, each row 1 higher than the last so that they do not all land
            // together: ball 37 starts at (5, 4, 1).
            o.Transform.Position = new Vector3((i % 10 * 2f) - 9f, 1f + (i / 10), (i / 10 * 2f) - 5f);
            var s = o.AddComponent<SphereCollider>();
            s.Radius = 0.3f;
            s.Bounciness = 0.6f;
            balls[i] = o.AddComponent<Rigidbody>();
            o.AddComponent<Counter>();
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    [Benchmark]
    public void FrameWithChangingContacts() => Frame();

    private void Frame()
    {
        for (int i = 0; i < balls.Length; i++)
        {
            var b = balls[i];
            // A ball of radius 0.3 rests with its centre near y = 0.3. The height test keeps a
            // ball that is slow only because it is at the top of its bounce from being launched
            // again in mid-air.
            if (b.IsSleeping || (b.Velocity.LengthSquared() < 0.01f && b.Position.Y < 0.4f))
            {
                b.Velocity = new Vector3(0, 6f, 0);
            }
        }

        loop.RunFrame(1f / 60f);
    }
}

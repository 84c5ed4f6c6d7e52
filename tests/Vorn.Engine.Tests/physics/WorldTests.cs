/*
 * Covers how bodies and colliders behave as the loop advances: ownership of child colliders,
 * switching off and on, bad values, time scale, blending between steps, repeatability, copying and
 * reuse. Tests build a scene, advance it with Frames or Seconds, then read transforms, query
 * through Q or inspect a Recorder. Follower and LiftDriver are small components that act from
 * inside the loop, in its late and fixed calls, where a test method can't reach. Several limits
 * depend on 60 frames and 50 simulation steps per second.
 */
using System.Numerics;
using Vorn.Engine.Physics;
using Q = Vorn.Engine.Physics.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class WorldTests : PhysicsFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildCollider_BelongsToTheAncestorBody_WhateverTheOrderTheyAppear(bool bodyFirst)
    {
        Ground();
        var root = new SceneObject(Loop, "Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        // With bodyFirst the body exists before the child collider appears; otherwise this stays
        // null and the ??= below adds the body once the hull is in place. Both orders must end in
        // the same ownership.
        Rigidbody? rb = bodyFirst ? root.AddComponent<Rigidbody>() : null;
        var child = new SceneObject(Loop, "Hull");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var hull = child.AddComponent<BoxCollider>();
        rb ??= root.AddComponent<Rigidbody>();
        Seconds(3f);

        Assert.Same(rb, hull.AttachedRigidbody);
        Assert.InRange(root.Transform.Position.Y, 0.95f, 1.02f); // the hull rests on the ground, the root 0.5 above it
        Assert.True(Q.Raycast(new Vector3(0.1f, 5, 0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(hull, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);

        // Removes just the body component, so the cart and its hull stay. The hull's top is at y =
        // 1, and a ray from y = 5 must still meet it after about 4 m, now with no body attached.
        SceneObject.Destroy(rb);
        Frames(2);
        Assert.Null(hull.AttachedRigidbody);
        Assert.True(Q.Raycast(new Vector3(0.1f, 5, 0.1f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(hull, hit.Collider);
        Assert.InRange(hit.Distance, 3.98f, 4.03f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchedOffCollider_CollidesWithNothing(bool wholeObject)
    {
        var ground = Ground();
        var box = Box(new Vector3(0, 2, 0));
        if (wholeObject)
        {
            ground.SetActive(false);
        }
        else
        {
            ground.GetComponent<BoxCollider>()!.Enabled = false;
        }

        Seconds(1.5f);
        // The slab's underside is at y = -1, so a centre below -2 means the box has fallen right
        // through.
        Assert.True(box.Transform.Position.Y < -2f);
        // Cast at x 5.1, well away from the falling box, so the slab is the one thing it could
        // hit. The sphere check below sits at the slab's mid-height for the same reason.
        Assert.False(Q.Raycast(new Vector3(5.1f, 5, 0.1f), -Vector3.UnitY, out _, 20f));
        Assert.False(Q.CheckSphere(new Vector3(5, -0.5f, 0), 0.2f));

        // Switched on again it holds bodies and answers queries as before.
        if (wholeObject)
        {
            ground.SetActive(true);
        }
        else
        {
            ground.GetComponent<BoxCollider>()!.Enabled = true;
        }

        // Dropped at x 5 because the first box is already below the slab. The following ray uses x
        // 8.1 to miss this box and reach the ground.
        var second = Box(new Vector3(5, 2, 0));
        Seconds(2f);
        Assert.InRange(second.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(Q.Raycast(new Vector3(8.1f, 5, 0.1f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Ground", hit.SceneObject.Name);
    }

    [Fact]
    public void BadValues_WarnAndKeepTheWorldFinite()
    {
        var rb = Box(new Vector3(0, 5, 0));
        rb.Mass = 0f;
        rb.Mass = -3f;
        // Both rejected masses leave the value that Box set, 1.
        Assert.Equal(1f, rb.Mass);
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, float.NaN, 0));
        rb.Transform.Position = new Vector3(float.NaN, 1, 1);
        rb.GetComponent<BoxCollider>()!.Size = new Vector3(-1, 1, 1);
        Frames(10);

        var p = rb.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(float.IsFinite(rb.Velocity.Length()) && float.IsFinite(rb.AngularVelocity.Length()));
        // Seven bad values go in above: two masses, a velocity, a force, a torque, a position and
        // a size. At least six must have logged a warning.
        Assert.True(Log.Captured.Count(l => l.Level == LogLevel.Warning) >= 6);
    }

    [Fact]
    public void TimeScaleZero_StopsTheSimulation()
    {
        var rb = Box(new Vector3(0, 5, 0));
        Frames(5);
        Loop.Time.TimeScale = 0f;
        // Taken after time is stopped, so any movement in the next 30 frames would break the exact
        // comparison.
        var p = rb.Transform.Position;
        Frames(30);
        Assert.Equal(p, rb.Transform.Position);
        Loop.Time.TimeScale = 1f;
        Frames(5);
        Assert.True(rb.Transform.Position.Y < p.Y);
    }

    [Fact]
    public void Interpolation_MovesTheDrawnTransformEveryFrame_BetweenSteps()
    {
        var rb = Box(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        Frames(3);
        float last = rb.Transform.Position.X;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            float x = rb.Transform.Position.X;
            Assert.InRange(x - last, 0.02f, 0.08f); // 3 m/s at 60 frames/s is 0.05 per frame; steps run at 50/s
            last = x;
        }

        rb.Interpolation = RigidbodyInterpolation.None;
        int still = 0;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            // Thirty frames last 0.5 s and hold about 25 steps, so about five frames run no step
            // and leave the position exactly as it was. The limit of four allows for where the
            // steps fall.
            still += rb.Transform.Position.X == last ? 1 : 0;
            last = rb.Transform.Position.X;
        }

        Assert.True(still >= 4, "without blending some frames run no step");
    }

    [Fact]
    public void ConstantForce_PushesWhileEnabled()
    {
        var rb = Box(new Vector3(0, 5, 0), mass: 4f);
        rb.UseGravity = false;
        var cf = rb.SceneObject.AddComponent<ConstantForce>();
        cf.Force = new Vector3(0, 0, 8f); // 2 m/s² on 4 kg
        Seconds(1f);
        Assert.Equal(2f, rb.Velocity.Z, 1);

        cf.Enabled = false;
        float v = rb.Velocity.Z;
        Seconds(1f);
        // With the force off and no gravity nothing changes the speed, so it must stay at the
        // value read just after disabling.
        Assert.Equal(v, rb.Velocity.Z, 2);
    }

    [Fact]
    public void Simulation_IsRepeatable_ForTheSameScene_WithOrWithoutWorkerThreads()
    {
        (float[] Poses, string[] Reports) Run(bool multithreaded)
        {
            // Set before the scene is built, as each run starts from a loop that the previous run
            // has reset.
            World.Multithreaded = multithreaded;
            Ground().AddComponent<Recorder>();
            var boxes = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                // Columns 0.7 m apart are narrower than the 1 m boxes, so the boxes land
                // off-centre on each other and topple. The 1.1 m rise per box keeps them 0.1 m
                // apart vertically at the start.
                boxes.Add(Box(new Vector3((i % 3 * 0.7f) - 0.7f, 1 + (i * 1.1f), (i % 2 * 0.3f) - 0.15f), name: "B" + i));
            }

            Seconds(3f);
            // Poses and reports are copied into arrays before Loop.Reset empties the scene they
            // come from.
            var poses = boxes.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.W }).ToArray();
            var reports = SceneObject.Find("Ground")!.GetComponent<Recorder>()!.Calls.ToArray();
            Loop.Reset();
            return (poses, reports);
        }

        var first = Run(false);
        Assert.False(World.HasWorld); // the emptied world was released
        // Without any reports the comparisons of the report lists below would pass without proving
        // anything.
        Assert.NotEmpty(first.Reports);
        var again = Run(false);
        Assert.Equal(first.Poses, again.Poses);
        Assert.Equal(first.Reports, again.Reports);
        var threaded = Run(true);
        // The threaded run is held to the single-threaded result with no tolerance, so work spread
        // over threads must not alter even rounding.
        Assert.Equal(first.Poses, threaded.Poses);
        Assert.Equal(first.Reports, threaded.Reports);
    }

    [Fact]
    public void CopiedObject_GetsItsOwnBodyAndCollider()
    {
        Ground();
        var original = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        Frames(2);
        var copy = SceneObject.Instantiate(original.SceneObject, new Vector3(3, 2, 0), Quaternion.Identity);
        var rb = copy.GetComponent<Rigidbody>()!;
        Seconds(2f);

        Assert.NotSame(original, rb);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(3f, copy.Transform.Position.X, 1);
        Assert.Equal(0f, original.Transform.Position.X, 2);
        Assert.True(Q.Raycast(new Vector3(3.1f, 5, 0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb, hit.Rigidbody);
        // Destroying the original shows that the copy doesn't depend on its body or collider: the
        // same ray must still find the copy's own body.
        SceneObject.Destroy(original.SceneObject);
        Frames(2);
        Assert.True(Q.Raycast(new Vector3(3.1f, 5, 0.1f), -Vector3.UnitY, out hit, 10f));
        Assert.Same(rb, hit.Rigidbody);
    }

    private sealed class Follower : Component
    {
        public Transform? Target;
        public Vector3 Seen;

        /// <summary>
        /// Records what the target's transform shows at the late stage of the frame. Target must be
        /// set before the first frame runs, since it is used without a null check.
        /// </summary>
        protected internal override void LateUpdate() => Seen = Target!.Position;
    }

    [Fact]
    public void BlendedPose_IsInPlaceBeforeTheLateCalls()
    {
        var rb = Box(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(4, 0, 0);
        var cam = new SceneObject(Loop, "Camera").AddComponent<Follower>();
        cam.Target = rb.Transform;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            Assert.Equal(rb.Transform.Position, cam.Seen); // what a camera follows is what gets drawn
        }
    }

    [Fact]
    public void PooledObject_ComesBackWhereItIsPut_AndTriggersAgain()
    {
        Ground();
        var zone = StaticBox(new Vector3(0, 1, -6), new Vector3(4, 4, 1), trigger: true, name: "Zone");
        var zoneLog = zone.AddComponent<Recorder>();
        var shot = new SceneObject(Loop, "Shot");
        var rb = shot.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var s = shot.AddComponent<SphereCollider>();
        s.Radius = 0.2f;
        s.IsTrigger = true;
        // Each round flies the shot 20 × 0.6 = 12 m, from z 0 through the zone between -5.5 and
        // -6.5 and out behind it. A step covers 20 / 50 = 0.4 m, less than the zone's 1 m depth,
        // so the shot can't jump across it.
        for (int round = 0; round < 3; round++)
        {
            // The shot is moved back while switched off, so the return trip must not be reported
            // as another pass through the zone. Its velocity is set again after it is switched on.
            shot.SetActive(false);
            shot.Transform.Position = new Vector3(0, 1, 0);
            shot.SetActive(true);
            rb.Velocity = new Vector3(0, 0, -20f);
            Seconds(0.6f);
        }

        Assert.Equal(Enumerable.Repeat(new[] { "TriggerEnter:Shot", "TriggerExit:Shot" }, 3).SelectMany(x => x), zoneLog.Calls);
    }

    [Fact]
    public void KinematicMovedByTarget_IsBlendedBetweenSteps()
    {
        var o = StaticBox(new Vector3(0, 5, 0), Vector3.One, name: "Lift");
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var driver = o.AddComponent<LiftDriver>();
        driver.Body = rb;
        Frames(3);
        float last = o.Transform.Position.X;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            float x = o.Transform.Position.X;
            // The driver moves the body 0.06 m per step, which is 0.05 m per frame when blended. A
            // frame without a step would otherwise show no movement and fall below 0.02.
            Assert.InRange(x - last, 0.02f, 0.08f);
            last = x;
        }
    }

    private sealed class LiftDriver : Component
    {
        public Rigidbody? Body;

        /// <summary>
        /// Advances 3 m/s × 0.02 s = 0.06 m per fixed step. The target is built on the body's
        /// position and not on the transform, which blending moves between steps.
        /// </summary>
        protected internal override void FixedUpdate() => Body!.MovePosition(Body.Position + new Vector3(3f * 0.02f, 0, 0));
    }
}

/*
 * Drives rigid bodies through small scenes and checks where they end up and how fast they move:
 * resting, pushed, frozen, teleported, asleep, kinematic, or standing on a mesh. Each test places
 * its objects with the fixture's helpers, lets the loop run by frames, seconds or until a
 * condition holds, then reads the transform, the body or a ray hit. Values read straight after a
 * push test its immediate effect, and values read after more frames test what the simulation makes
 * of it. Positional checks carry a margin for the solver, while exact formulas are compared to a
 * number of decimals.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    [Fact]
    public void Box_ComesToRest_OnGround()
    {
        Ground();
        var box = Box(new Vector3(0.3f, 3f, -0.2f));
        Seconds(4f);

        // A unit box on ground at height 0 has its centre at 0.5; the range lets it sink 0.05 or
        // hover 0.02. The X check below does the same for sideways drift from 0.3.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(box.IsSleeping || box.Velocity.Length() < 0.05f);
        Assert.InRange(box.Transform.Position.X, 0.25f, 0.35f);
    }

    /// <summary>
    /// The impulse is mass times v, so dividing by the mass must give v back: 0.5 kg gets 15 and
    /// 2000 kg gets 60000, and both end at 30 m/s. Turned a quarter about Z, local (0, 1, 0) points
    /// along world (−1, 0, 0), hence the negative X speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(80f)]
    [InlineData(2000f)]
    public void Impulse_AlongOwnUp_ChangesSpeedByV_WhateverTheMass(float mass)
    {
        var rb = Box(new Vector3(0, 10, 0), mass);
        rb.UseGravity = false;
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // own up is world −X
        Frames(1);
        const float v = 30f;

        rb.AddRelativeForce(new Vector3(0, 1, 0) * rb.Mass * v, ForceMode.Impulse);

        // Read before another frame runs, so the impulse has to show in Velocity at once and not
        // wait for a step.
        Assert.Equal(-v, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        Frames(1);
        Assert.Equal(-v, rb.Velocity.X, 1);
    }

    [Fact]
    public void Force_ActsDuringTheNextStep_AndIsNotKept()
    {
        var rb = Box(new Vector3(0, 10, 0), 2f);
        rb.UseGravity = false;
        rb.Drag = 0;
        Frames(1);
        rb.AddForce(new Vector3(10, 0, 0));
        // A frame need not contain a physics step, so this waits for the speed to appear instead
        // of counting frames.
        RunUntil(() => Loop.Time.FixedStepCount >= 2 && rb.Velocity.X > 0, 10);
        float after = rb.Velocity.X;
        // One step of force adds F / m × dt, here 5 × dt. With gravity and drag off nothing else
        // alters the speed, so a force kept for later steps would raise it during the six frames
        // below.
        Assert.Equal(10f / 2f * Loop.Time.FixedDeltaTime, after, 4);
        Frames(6);
        Assert.Equal(after, rb.Velocity.X, 4);
    }

    [Fact]
    public void FrozenRotation_StaysFrozen_UnderOffCentreHits()
    {
        Ground();
        var o = new SceneObject(Loop, "Player");
        o.Transform.Position = new Vector3(0, 1.0f, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Height = 2f;
        cap.Radius = 0.4f;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 80;
        rb.FreezeRotation = true;
        var hitter = Box(new Vector3(-3, 1.7f, 0.3f), 20f, 0.3f, "Hitter");
        hitter.UseGravity = false;
        Frames(2);
        hitter.Velocity = new Vector3(25, 0, 0);
        // Applied 0.4 aside and 0.9 above the origin, this impulse would give a free body a strong
        // spin (about 3600 on X and −1600 on Y), while 4000 on 80 kg still adds 50 m/s along Z.
        rb.AddForceAtPosition(new Vector3(0, 0, 4000), o.Transform.Position + new Vector3(0.4f, 0.9f, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(500, 200, 100), ForceMode.Impulse);
        Seconds(1.5f);

        // The dot product with identity is the cosine of half the angle, so this limit allows a
        // turn of about half a degree.
        Assert.True(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity) > 0.99999f, "rotation changed: " + o.Transform.Rotation);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        Assert.NotEqual(0f, o.Transform.Position.Z); // the push itself still moved it
    }

    [Fact]
    public void PerAxisFreeze_LetsOnlyTheFreeAxisTurn()
    {
        var rb = Box(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        Frames(1);
        // VelocityChange leaves inertia out, so a free body would gain 1 rad/s on each axis. The
        // result is read before the next frame, so the frozen axes must already be filtered when
        // the torque is applied.
        rb.AddTorque(new Vector3(1, 1, 1), ForceMode.VelocityChange);

        Assert.Equal(0f, rb.AngularVelocity.X, 5);
        Assert.Equal(1f, rb.AngularVelocity.Y, 4);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
    }

    [Fact]
    public void Kinematic_FollowsItsTransform_AndPushesDynamicBodies()
    {
        Ground();
        var pusherObj = StaticBox(new Vector3(-2, 0.5f, 0), Vector3.One, name: "Pusher");
        var pusher = pusherObj.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var box = Box(new Vector3(0, 0.5f, 0));
        Frames(2);

        // Sixty moves of 0.05 carry the pusher 3 m, from −2 to 1. Its front face ends at 1.5, so a
        // unit box pushed ahead has its centre near 2; the 1.8 below leaves room for some overlap.
        for (int i = 0; i < 60; i++)
        {
            pusherObj.Transform.Position += new Vector3(0.05f, 0, 0);
            Frames(1);
        }

        Assert.Equal(1f, pusherObj.Transform.Position.X, 2);
        Assert.True(box.Transform.Position.X > 1.8f, "box at " + box.Transform.Position);
    }

    [Fact]
    public void StaticCollider_FollowsItsTransform()
    {
        var wall = StaticBox(new Vector3(0, 0, -5), new Vector3(4, 4, 0.5f));
        Frames(1);
        Assert.True(Vorn.Engine.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 20f));
        // The wall is 0.5 thick, so its near face lies 0.25 before its centre: 5 − 0.25 = 4.75,
        // and after the move 8 − 0.25 = 7.75.
        Assert.Equal(4.75f, hit.Distance, 3);

        wall.Transform.Position = new Vector3(0, 0, -8);
        Frames(1);
        Assert.True(Vorn.Engine.Physics.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 20f));
        Assert.Equal(7.75f, hit.Distance, 3);
    }

    [Fact]
    public void TeleportedBody_ContinuesFromTheNewPlace()
    {
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        Seconds(1f);
        box.Transform.Position = new Vector3(5, 4, 0);
        Frames(1);
        // Checked after a single frame, when gravity has hardly acted: a body that wrote its old
        // pose back over the transform would be near (0, 0.5, 0) again.
        Assert.True(box.Transform.Position.X > 4.9f && box.Transform.Position.Y > 3.5f);
        Seconds(3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(5f, box.Transform.Position.X, 1);
    }

    [Fact]
    public void Sleeping_BodyWakesWhenPushed()
    {
        Ground();
        var box = Box(new Vector3(0, 0.5f, 0));
        RunUntil(() => box.IsSleeping, 400);
        box.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Frames(2);
        Assert.False(box.IsSleeping);
        // At 5 m/s the box needs about a hundredth of a second to rise 0.05, so two frames are
        // ample if it really woke.
        Assert.True(box.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void Body_SetMovingInTheStepItFallsAsleep_StillMoves()
    {
        // Boxes put down a frame apart fall asleep a frame apart: when the first sleeps, the next
        // ones are about to, and an impulse given them now lands in the step that puts them to sleep.
        Ground();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Spaced 4 m apart, the boxes never touch while at rest, so each falls asleep on its
            // own count.
            boxes.Add(Box(new Vector3(i * 4f, 0.5f, 0)));
            Frames(1);
        }

        RunUntil(() => boxes[0].IsSleeping, 600);
        // Starts at 1 because box 0 is already asleep; the others are the ones caught on the verge
        // of it.
        for (int i = 1; i < boxes.Count; i++)
        {
            boxes[i].AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        }

        // Long enough for a throw at 5 m/s to lift a box past 1 m, and too short for it to fall
        // back to the ground.
        Frames(15);
        for (int i = 1; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].Transform.Position.Y > 1f, "box " + i + " was thrown and stayed at " + boxes[i].Transform.Position);
        }
    }

    /// <summary>
    /// Winding alone decides which side is solid. For 0, 2, 1 the cross product of the edges points
    /// to +Y, so the box lands; swapping the last two indices turns the normal down, and the box
    /// drops through with nothing below to catch it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshGround_HoldsBodiesFromItsFrontSideOnly(bool flipped)
    {
        var ground = new SceneObject(Loop, "Terrain");
        var mesh = ground.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) };
        int[] up = { 0, 2, 1, 0, 3, 2 }; // counter-clockwise seen from above
        mesh.SetMesh(v, flipped ? new[] { 0, 1, 2, 0, 2, 3 } : up);
        var box = Box(new Vector3(1.3f, 2, 0.7f));
        Seconds(3f);

        if (flipped)
        {
            Assert.True(box.Transform.Position.Y < -1f);
        }
        else
        {
            Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
            // Cast from height 3 away from the box, so the mesh at height 0 is what it meets, at
            // distance 3.
            Assert.True(Vorn.Engine.Physics.Physics.Raycast(new Vector3(4.3f, 3, -2.1f), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(mesh, hit.Collider);
            Assert.Equal(3f, hit.Distance, 3);
        }
    }

    [Fact]
    public void Kinematic_LeftAloneForAWhile_StillFollowsItsTransform()
    {
        var o = StaticBox(new Vector3(0, 1, 0), Vector3.One, name: "Door");
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        Seconds(4f);
        // The case only means something if the body really sleeps before its transform is moved.
        Assert.True(rb.IsSleeping);

        o.Transform.Position = new Vector3(2, 1, 0);
        Frames(3);
        Assert.Equal(2f, o.Transform.Position.X, 3);
        Assert.Equal(2f, rb.Position.X, 3);
        // The door at its old place reached only to X 0.5, so a ray at 2.1 hits it only if the
        // collider moved along with the transform.
        Assert.True(Vorn.Engine.Physics.Physics.Raycast(new Vector3(2.1f, 5, 0.1f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb, hit.Rigidbody);
    }
}

/*
 * Checks which trigger and collision messages reach the two sides of a contact, and in what order.
 * A Recorder on an object logs each message as text such as "TriggerEnter:Walker", naming the
 * other object, and the tests compare whole lists, so a repeated or missing message fails as
 * surely as a wrong one. Scenes are built from the fixture's boxes plus the Zone and Walker
 * helpers, then run by frames or seconds while bodies are moved, resized, switched off or put on
 * another layer.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// A trigger cube 2 m wide reaches 1 m from its centre each way: placed at Z 5 it covers 4 to
    /// 6.
    /// </summary>
    private (SceneObject Zone, Recorder ZoneLog) Zone(Vector3 at, int layer = 0)
    {
        var zone = StaticBox(at, new Vector3(2, 2, 2), layer, trigger: true, name: "Zone");
        return (zone, zone.AddComponent<Recorder>());
    }

    /// <summary>
    /// With gravity off and rotation frozen, a walker stays upright at the height it is given and
    /// moves only when a test drives it or something pushes it.
    /// </summary>
    private (Rigidbody Body, Recorder Log) Walker(Vector3 at, bool kinematic = false, int layer = 0)
    {
        var o = new SceneObject(Loop, "Walker") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<CapsuleCollider>().Height = 1.8f;
        var log = o.AddComponent<Recorder>();
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.IsKinematic = kinematic;
        return (rb, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_ReportsOneEnterAndOneExit_ToBothSides(bool kinematic)
    {
        var (_, zoneLog) = Zone(new Vector3(0, 1, 5));
        var (rb, log) = Walker(new Vector3(0, 1, 0), kinematic);
        Frames(1);
        for (int i = 0; i < 240; i++)
        {
            // A kinematic walker is moved through its transform and a dynamic one by its velocity,
            // set again each frame. Both cover about 12 m in 240 frames, which takes them in one
            // side of the zone and out of the other.
            if (kinematic)
            {
                rb.Transform.Position += new Vector3(0, 0, 3f / 60f);
            }
            else
            {
                rb.Velocity = new Vector3(0, 0, 3f);
            }

            Frames(1);
        }

        // Shows the walker is well past the far face at Z 6, so the exit was due.
        Assert.True(rb.Transform.Position.Z > 9f, "walker at " + rb.Transform.Position);
        Assert.Equal(new[] { "TriggerEnter:Walker", "TriggerExit:Walker" }, zoneLog.Calls);
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone" }, log.Calls);
        Assert.Equal(0f, rb.Transform.Position.X, 3); // no push from the volume
    }

    /// <summary>
    /// A body that falls asleep inside a trigger must not count as having left. An exit is due only
    /// when one side goes: first the crate is switched off, then, after it has entered again, the
    /// zone is destroyed.
    /// </summary>
    [Fact]
    public void Trigger_KeepsASleepingBodyInside_AndReportsExitWhenEitherSideGoes()
    {
        Ground();
        var (zone, zoneLog) = Zone(new Vector3(0, 1, 0));
        var box = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        var boxLog = box.SceneObject.AddComponent<Recorder>();
        RunUntil(() => box.IsSleeping, 400);
        Seconds(1f);
        Assert.Equal(new[] { "TriggerEnter:Crate" }, zoneLog.Calls);

        box.SceneObject.SetActive(false);
        Frames(3);
        Assert.Equal(new[] { "TriggerEnter:Crate", "TriggerExit:Crate" }, zoneLog.Calls);

        box.SceneObject.SetActive(true);
        Frames(3);
        // Two earlier messages plus a second enter: switching the crate back on inside the zone
        // counts as a fresh arrival.
        Assert.Equal(3, zoneLog.Calls.Count);
        SceneObject.Destroy(zone);
        Frames(3);
        // The crate also logs its collisions with the ground, so only the trigger messages are
        // kept for comparison.
        Assert.Equal(new[] { "TriggerEnter:Zone", "TriggerExit:Zone", "TriggerEnter:Zone", "TriggerExit:Zone" }, boxLog.Calls.Where(c => c.StartsWith("Trigger", StringComparison.Ordinal)));
    }

    [Fact]
    public void Trigger_IgnoresLayersTheMatrixSeparates()
    {
        World.IgnoreLayerCollision(3, 4);
        var (_, zoneLog) = Zone(new Vector3(0, 1, 0), layer: 3);
        Walker(new Vector3(0, 1, 0), layer: 4);
        // On layer 5, which the matrix does not separate from 3, this walker shows that the zone
        // does report. It is renamed before any frame runs, so the log carries the new name.
        Walker(new Vector3(0.2f, 1, 0), layer: 5).Body.SceneObject.Name = "Other";
        Frames(3);
        Assert.Equal(new[] { "TriggerEnter:Other" }, zoneLog.Calls);
    }

    [Fact]
    public void Collision_ReportsEnterOnce_WithPointNormalAndSpeed_ThenExit()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<Recorder>();
        var box = Box(new Vector3(0, 2f, 0), name: "Crate");
        var boxLog = box.SceneObject.AddComponent<Recorder>();
        Seconds(2f);

        Assert.Equal(new[] { "CollisionEnter:Ground" }, boxLog.Calls);
        Assert.Equal(new[] { "CollisionEnter:Crate" }, groundLog.Calls);
        var c = boxLog.Collisions[0];
        // The normal is given from the receiver's side: up for the crate, down for the ground it
        // landed on.
        Assert.True(c.Normal.Y > 0.99f, "normal " + c.Normal);
        // The crate's underside falls 1.5 m, which gives about √(2 × 9.81 × 1.5) ≈ 5.4 m/s, so the
        // message must carry the speed before the impact was resolved.
        Assert.True(c.RelativeVelocity.Y < -4f, "relative velocity " + c.RelativeVelocity);
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        Assert.True(groundLog.Collisions[0].Normal.Y < -0.99f);

        box.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        // Thrown up at 8 m/s, the crate stays in the air for about 1.6 s, so half a second shows
        // the exit without a second enter.
        Seconds(0.5f);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, boxLog.Calls);
    }

    [Fact]
    public void LayerChange_DropsAnExistingContact()
    {
        World.IgnoreLayerCollision(0, 6);
        var ground = Ground();
        var box = Box(new Vector3(0, 0.5f, 0), name: "Crate");
        var log = box.SceneObject.AddComponent<Recorder>();
        RunUntil(() => box.IsSleeping, 400);

        // The box is asleep on the ground here. The change of layer has to end the contact and
        // also wake the box, or it would hang where it was.
        box.SceneObject.Layer = 6;
        Seconds(1f);

        Assert.True(box.Transform.Position.Y < -1f, "box still at " + box.Transform.Position);
        Assert.Equal(new[] { "CollisionEnter:Ground", "CollisionExit:Ground" }, log.Calls);
        Assert.NotNull(ground);
    }

    [Fact]
    public void ResizedCapsule_CollidesWithItsNewShape()
    {
        Ground();
        var o = new SceneObject(Loop, "Robot");
        o.Transform.Position = new Vector3(0, 0, 0);
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Height = 2f;
        cap.Radius = 0.3f;
        cap.Center = new Vector3(0, 1f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        var log = o.AddComponent<Recorder>();
        // A low beam at 1.2–1.6 m above the ground, 2 m ahead.
        StaticBox(new Vector3(0, 1.4f, -2f), new Vector3(3, 0.4f, 0.5f), name: "Beam");
        Seconds(0.5f);

        for (int i = 0; i < 90; i++)
        {
            // Only Z is driven; the vertical speed is passed through so that gravity and the
            // ground keep their say.
            rb.Velocity = new Vector3(0, rb.Velocity.Y, -2f);
            Frames(1);
        }

        // The beam's near face is at −1.75 and the capsule's radius is 0.3, so a standing robot
        // stops near −1.45; unhindered it would reach about −3.
        Assert.True(o.Transform.Position.Z > -1.8f, "a standing robot should stop at the beam: " + o.Transform.Position);

        // Height and centre change together so that the foot stays at 0 (1 − 1 before, 0.5 − 0.5
        // after) while the top drops from 2 to 1, below the beam's underside at 1.2.
        cap.Height = 1f;
        cap.Center = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 120; i++)
        {
            rb.Velocity = new Vector3(0, rb.Velocity.Y, -2f);
            Frames(1);
        }

        Assert.True(o.Transform.Position.Z < -3f, "a crouched robot should pass under the beam: " + o.Transform.Position);
        Assert.InRange(o.Transform.Position.Y, -0.05f, 0.05f);
        // Swapping the shape must not break the standing contact: one enter for the whole run and
        // no exit.
        Assert.Equal(1, log.Count("CollisionEnter:Ground"));
        Assert.Equal(0, log.Count("CollisionExit:Ground"));
    }

    [Fact]
    public void TurningCharacter_KeepsItsGroundContact()
    {
        Ground();
        var (rb, log) = Walker(new Vector3(0, 0.95f, 0));
        rb.UseGravity = true;
        Seconds(1f);
        for (int i = 0; i < 120; i++)
        {
            // FreezeRotation holds against the simulation, not against a rotation set directly,
            // and setting one every frame must not restart the contact.
            rb.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            Frames(1);
        }

        Assert.Equal(new[] { "CollisionEnter:Ground" }, log.Calls);
        Assert.InRange(rb.Transform.Position.Y, 0.88f, 0.92f);
        // W is the cosine of half the angle, so twice its arc cosine gives the turn back for
        // angles from 0 to 2π. The last one set is 119 × 0.05 = 5.95, just inside that range.
        Assert.Equal(119 * 0.05f, 2f * MathF.Acos(rb.Transform.Rotation.W), 2);
    }

    [Fact]
    public void MovingTrigger_OnABody_ReportsWhatItFliesInto()
    {
        StaticBox(new Vector3(0, 1, -10), new Vector3(4, 4, 1), name: "Wall");
        var bullet = new SceneObject(Loop, "Bullet");
        bullet.Transform.Position = new Vector3(0, 1, 0);
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        var log = bullet.AddComponent<Recorder>();
        var rb = bullet.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, -20f);
        // Stops at the first message, so the position checked below is that of the moment of
        // contact.
        RunUntil(() => log.Calls.Count > 0, 60);

        Assert.Equal(new[] { "TriggerEnter:Wall" }, log.Calls);
        Assert.Same(rb, sphere.AttachedRigidbody);
        // The wall spans −10.5 to −9.5; widened by the bullet's radius of 0.1 at both ends, that
        // is the stretch where the two overlap.
        Assert.InRange(rb.Position.Z, -10.6f, -9.4f);
        Assert.Equal(-20f, rb.Velocity.Z, 3); // a trigger does not stop it
    }

    [Fact]
    public void HitBoxSwitchedOffAndOn_ReportsExitThenEnterAgain()
    {
        var (rb, log) = Walker(new Vector3(0, 1, 0));
        var fist = new SceneObject(Loop, "Fist");
        fist.Transform.Position = new Vector3(0.3f, 1.2f, 0);
        var box = fist.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f);
        Frames(3);
        box.Enabled = false;
        Frames(3);
        // Size and place change while the collider is off. Switched on 3 m away it must report
        // nothing, and the second enter comes only once it is moved back onto the walker.
        box.Size = new Vector3(0.2f);
        fist.Transform.Position = new Vector3(3f, 1.2f, 0);
        box.Enabled = true;
        Frames(3);
        fist.Transform.Position = new Vector3(0.2f, 1.2f, 0);
        Frames(3);

        Assert.Equal(new[] { "TriggerEnter:Fist", "TriggerExit:Fist", "TriggerEnter:Fist" }, log.Calls);
        // Confirms that the size set while the collider was off is the one in use.
        Assert.Equal(new Vector3(0.2f), box.Bounds.Size, new Vector3EqualityComparer(1e-3f));
        Assert.NotNull(rb);
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

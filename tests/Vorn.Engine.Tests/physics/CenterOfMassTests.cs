using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

/// <summary>A body whose origin is at its foot and whose mass is in its middle (a crate standing on its origin).</summary>
public sealed class CenterOfMassTests : PhysicsFixture
{
    private Rigidbody Crate(Vector3 at, Quaternion rotation, bool massInTheMiddle)
    {
        var o = new SceneObject(Loop, "Crate");
        o.Transform.SetPositionAndRotation(at, rotation);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.2f, 0.8f);
        box.Center = new Vector3(0, 0.6f, 0);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 40f;
        if (massInTheMiddle)
        {
            body.CenterOfMass = box.Center;
        }

        return body;
    }

    /// <summary>
    /// Knocked over (thrown up spinning, as a blast does), a crate with its mass at its foot rocks
    /// back upright as it lands (the fault players saw: "a knocked-over crate stands up again a
    /// second later"); with its mass in the middle it stays down where it fell.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void KnockedOverCrate_StaysDown_OnlyWithItsMassInTheMiddle(bool massInTheMiddle, bool standsUp)
    {
        Ground();
        var crate = Crate(new Vector3(0, 0.01f, 0), Quaternion.Identity, massInTheMiddle);
        Frames(2);
        crate.AngularVelocity = new Vector3(0, 0, 6f);
        crate.Velocity = new Vector3(0, 3f, 0);
        Seconds(4f);

        float up = Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation).Y;
        Assert.True(crate.IsSleeping || crate.Velocity.Length() < 0.05f, "still moving at " + crate.Velocity);
        if (standsUp)
        {
            Assert.True(up > 0.9f, "up " + up);
        }
        else
        {
            Assert.True(up < 0.5f, "up " + up);
        }
    }

    [Fact]
    public void BodyWithItsMassInTheMiddle_KeepsItsOriginWhereItIsPutAndTurned()
    {
        var crate = Crate(new Vector3(1, 2, 3), Quaternion.Identity, true);
        crate.UseGravity = false;
        Frames(1);
        Assert.True(Q(crate.Position, new Vector3(1, 2, 3)));
        Assert.True(Q(crate.WorldCenterOfMass, new Vector3(1, 2.6f, 3)));

        // Turned on the spot about its origin: the origin stays, the middle swings round it.
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        crate.Rotation = side;
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), crate.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0.4f, 2, 3), crate.WorldCenterOfMass) < 1e-4f);
        Frames(2);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), crate.Transform.Position) < 1e-3f);

        // Moved through its transform, as game code does: the body follows.
        crate.Transform.Position = new Vector3(5, 2, 3);
        Frames(1);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 3), crate.Position) < 1e-3f);
        Assert.True(Q(crate.WorldCenterOfMass, new Vector3(4.4f, 2, 3)));

        // A ray finds the box where it is drawn.
        Assert.True(Vorn.Engine.Physics.Physics.Raycast(new Vector3(4.4f, 10, 3), -Vector3.UnitY, out var hit, 20f));
        Assert.InRange(hit.Point.Y, 2.35f, 2.45f);
    }

    private static bool Q(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
}

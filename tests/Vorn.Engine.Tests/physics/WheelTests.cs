/*
 * Tests wheel colliders on a four-wheeled box car that Vehicle assembles, with the spring strength
 * as the varied input. One test lets the car settle, throws it onto its roof and follows the
 * grounded state through flight and landing. The other changes the ground masks to show which
 * surfaces a wheel accepts.
 */
using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

public sealed class WheelTests : PhysicsFixture
{
    private (Rigidbody Body, WheelCollider[] Wheels) Vehicle(float spring)
    {
        var car = new SceneObject(Loop, "Car");
        car.Transform.Position = new Vector3(0, 0.6f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.6f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 800f;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(Loop, "Wheel" + i);
            w.Transform.SetParent(car.Transform, false);
            // Even indices go left and odd ones right, while the first two sit at z -1.5 and the
            // last two at 1.5, giving one wheel near each corner.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, -0.1f, i < 2 ? -1.5f : 1.5f);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.4f;
            wheels[i].SuspensionDistance = 0.3f;
            wheels[i].Spring = spring;
            wheels[i].Damper = spring / 10f;
        }

        return (rb, wheels);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40000f)]
    public void Wheels_ReportGround_AndLoseItWhenTheVehicleIsThrownOver(float spring)
    {
        Ground();
        var (rb, wheels) = Vehicle(spring);
        Seconds(2f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        if (spring > 0)
        {
            // Lying on its own 0.6 m high box, the body would rest at y = 0.3, so a height above
            // 0.35 shows the springs carry it.
            Assert.True(rb.Transform.Position.Y > 0.35f, "springs should hold the body up: " + rb.Transform.Position);
        }

        // A blast: the same speed change for any mass, up and about the vehicle's long axis.
        rb.AddRelativeForce(new Vector3(0, 1, 0) * rb.Mass * 7f, ForceMode.Impulse);
        rb.AddRelativeTorque(new Vector3(0, 0, 1) * 2.8f, ForceMode.VelocityChange);
        // Short enough to catch the car still in the air; the check after five more seconds covers
        // it lying still.
        Frames(12);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        Seconds(5f);

        Assert.True(rb.Transform.Up.Y < -0.5f, "vehicle should lie on its roof: up " + rb.Transform.Up);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));
        Assert.False(wheels[0].GetGroundHit(out _));
    }

    [Fact]
    public void Wheel_IgnoresItsOwnBody_AndGroundOutsideItsMask()
    {
        Ground(layer: 7);
        var (_, wheels) = Vehicle(0f);
        foreach (var w in wheels)
        {
            // Leaves in each layer except the ground's, so a wheel that took its own car's box for
            // ground would report itself grounded below.
            w.GroundMask = ~(1 << 7);
        }

        Seconds(1f);
        Assert.All(wheels, w => Assert.False(w.IsGrounded));

        wheels[0].GroundMask = LayerMask.AllLayers;
        Frames(3);
        Assert.True(wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
    }
}

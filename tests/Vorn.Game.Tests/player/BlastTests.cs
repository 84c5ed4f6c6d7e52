/*
 * Sets off Helper.DestructionBlast among three loose crates and a static wall, then reads the
 * crates' velocities and the log to see which bodies the radius and the layer mask let through.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class BlastTests : PlayerFixture
{
    [Fact]
    public void DestructionBlast_ThrowsBodiesInRangeOnTheMask_ByTheRadius()
    {
        Ground();
        Rigidbody Crate(string name, Vector3 at, int layer)
        {
            var o = new SceneObject(Loop, name) { Layer = layer };
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 30f;
            return rb;
        }

        var near = Crate("Near", new Vector3(2, 0.5f, 0), GameLayers.Props);
        var far = Crate("Far", new Vector3(9, 0.5f, 0), GameLayers.Props);
        var other = Crate("Other", new Vector3(-2, 0.5f, 0), GameLayers.Enemy);
        StaticBox("Wall", new Vector3(0, 1, 3), new Vector3(2, 2, 0.5f), GameLayers.Props);
        // Lets the crates settle on the ground first, so the vertical speeds read below stem from
        // the blast and not from falling.
        Frames(30);
        bool ended = false;

        // No frame runs before the asserts, so the push and the callback must both happen inside
        // this call. Near lies 2 m off and Far 9 m.
        Helper.DestructionBlast(Vector3.Zero, 4f, LayerMask.Of(GameLayers.Props), () => ended = true);

        Assert.True(ended);
        Assert.Equal(4f, near.Velocity.Y, 1); // the same speed whatever the mass
        Assert.True(near.AngularVelocity.Length() > 0.1f);
        Assert.Equal(0f, far.Velocity.Y, 2);
        Assert.Equal(0f, other.Velocity.Y, 2);
        Assert.True(Log.Contains("game object name is Near"));
        Assert.True(Log.Contains("game object name is Wall")); // found, logged, skipped: no body
    }
}

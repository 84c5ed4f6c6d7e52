using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Kits;

public sealed class CameraFollowTests : EngineFixture
{
    private static (Transform Target, CameraFollow Follow) MakeRig()
    {
        var target = new SceneObject("Robot").Transform;
        var cam = new SceneObject("MainCamera").AddComponent<CameraFollow>();
        cam.ShoulderOffset = Vector2.Zero;
        cam.Pitch = 0f;
        cam.Distance = 5f;
        cam.PivotHeight = 1f;
        cam.Follow(target);
        return (target, cam);
    }

    [Fact]
    public void CameraFollow_SitsBehindTarget_TurnsWithIt_AndEasesAfterMoves()
    {
        var (target, cam) = MakeRig();
        Frames(1);
        AssertNear(new Vector3(0, 1, 5), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        // Target turns to face +X: the camera ends up on its -X side, looking along +X.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        Frames(1);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(-5, 1, 0)) > 0.5f, "the camera jumped instead of easing");
        Seconds(2f);
        AssertNear(new Vector3(-5, 1, 0), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void CameraFollow_WallBehindTarget_PullsCameraInFrontOfIt()
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);   // front face at z = 2.75
        var (_, cam) = MakeRig();
        Frames(3);
        float z = cam.Transform.Position.Z;
        Assert.InRange(z, 1.5f, 2.75f - cam.CollisionRadius + 0.01f);
    }

    [Fact]
    public void CameraFollow_SwitchedOff_LeavesCameraWhereItIs_AndEasesBackWhenOn()
    {
        var (target, cam) = MakeRig();
        Frames(1);
        cam.Enabled = false;
        var held = cam.Transform.Position;
        target.Position = new Vector3(10, 0, 0);
        Frames(30);
        Assert.Equal(held, cam.Transform.Position);

        // Back on, it glides over rather than cutting.
        cam.Enabled = true;
        Frames(1);
        Assert.InRange(cam.Transform.Position.X, held.X + 0.1f, 9.5f);
        Seconds(2f);
        AssertNear(new Vector3(10, 1, 5), cam.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, "expected " + expected + " but was " + actual);

    [Fact]
    public void CameraFollow_LookInput_OrbitsAndClampsPitch()
    {
        var (_, cam) = MakeRig();
        cam.UseLookInput = true;
        cam.PositionSharpness = 0f;
        Frames(1);
        var kit = Loop.GetSystem<InputKitSystem>();

        // Looking right swings the camera round to the target's left, looking along +X-ish.
        kit.SetScriptedAxis(InputKit.LookX, 1f);
        Frames(10);
        kit.SetScriptedAxis(InputKit.LookX, 0f);
        Frames(1);
        Assert.True(cam.Yaw < -5f, "yaw " + cam.Yaw);
        Assert.True(cam.Transform.Forward.X > 0.1f, "forward " + cam.Transform.Forward);

        // Pulling the look axis down for long tilts the view down to the pitch limit, never past it.
        kit.SetScriptedAxis(InputKit.LookY, -1f);
        Frames(200);
        Assert.Equal(cam.MaxPitch, cam.Pitch, 3);
        Assert.True(cam.Transform.Position.Y > 1f + 3f, "camera should be high above the pivot");
    }
}

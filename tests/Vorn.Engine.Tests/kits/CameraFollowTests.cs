/*
 * Drives the follow camera through a headless loop and checks where it ends up. MakeRig builds a
 * target and a camera with simple settings, tests then move the target, add box walls or script
 * the look axes, and step frames of 1/60 s before reading the camera's transform. The cases cover
 * easing, being held in by walls, fading the target at close range, look input and its limits,
 * non-finite values and per-frame allocation. The wall tests check every frame, because a camera
 * that is right at the end may still have passed through a wall.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Kits;

public sealed class CameraFollowTests : EngineFixture
{
    /// <summary>
    /// Without shoulder offset or pitch the orbit is easy to work out: the pivot is 1 m above the
    /// target and the camera 5 m behind it. A target at the origin facing -Z thus puts the camera
    /// at (0, 1, 5), the base for the positions expected below.
    /// </summary>
    private (Transform Target, CameraFollow Follow) MakeRig()
    {
        var target = new SceneObject(Loop, "Robot").Transform;
        var cam = new SceneObject(Loop, "MainCamera").AddComponent<CameraFollow>();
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
        // From (0, 1, 5) to (-5, 1, 0) is about 7 m. After one frame the camera must still be more
        // than 0.5 m short of that, and after two more seconds within 2 cm.
        Frames(1);
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(-5, 1, 0)) > 0.5f, "the camera jumped instead of easing");
        Seconds(2f);
        AssertNear(new Vector3(-5, 1, 0), cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void CameraFollow_WallBehindTarget_PullsCameraInFrontOfIt()
    {
        var wall = new SceneObject(Loop, "Wall");
        wall.Transform.Position = new Vector3(0, 1, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);   // front face at z = 2.75
        var (_, cam) = MakeRig();
        Frames(3);
        float z = cam.Transform.Position.Z;
        // Unblocked, the camera would sit at z = 5. The upper bound keeps its clear sphere in
        // front of the wall face, and the lower one rules out being pulled in much further than
        // needed.
        Assert.InRange(z, 1.5f, 2.75f - cam.CollisionRadius + 0.01f);
    }

    [Fact]
    public void CameraFollow_SwitchedOff_LeavesCameraWhereItIs_AndEasesBackWhenOn()
    {
        var (target, cam) = MakeRig();
        Frames(1);
        cam.Enabled = false;
        // Vector3 is a struct, so this is a copy that later camera moves cannot change.
        var held = cam.Transform.Position;
        target.Position = new Vector3(10, 0, 0);
        Frames(30);
        Assert.Equal(held, cam.Transform.Position);

        // Back on, it glides over rather than cutting.
        cam.Enabled = true;
        Frames(1);
        // After one frame the camera must have left its old place but not arrived: its goal is x =
        // 10, so 9.5 or less shows a glide.
        Assert.InRange(cam.Transform.Position.X, held.X + 0.1f, 9.5f);
        Seconds(2f);
        AssertNear(new Vector3(10, 1, 5), cam.Transform.Position);
    }

    /// <summary>
    /// A NaN position fails as well, since a comparison with NaN is false.
    /// </summary>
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
        // A scripted axis keeps its value until it is set again, so it has to go back to zero or
        // the camera would go on turning.
        kit.SetScriptedAxis(InputKit.LookX, 0f);
        Frames(1);
        Assert.True(cam.Yaw < -5f, "yaw " + cam.Yaw);
        Assert.True(cam.Transform.Forward.X > 0.1f, "forward " + cam.Transform.Forward);

        // Pulling the look axis down for long tilts the view down to the pitch limit, never past it.
        kit.SetScriptedAxis(InputKit.LookY, -1f);
        // About 3.3 s of steady input, enough to run into the pitch limit and then keep pushing
        // against it.
        Frames(200);
        Assert.Equal(cam.MaxPitch, cam.Pitch, 3);
        // With the pivot at 1 m and a distance of 5 m, a height above 4 m needs a sine of pitch
        // over 0.6, a tilt of about 37 degrees.
        Assert.True(cam.Transform.Position.Y > 1f + 3f, "camera should be high above the pivot");
    }

    /// <summary>
    /// Times the look scale of 3, float.MaxValue overflows to infinity while 1e30 stays finite, so
    /// both kinds of absurd input are tried.
    /// </summary>
    public static TheoryData<string, float> HugeLooks => new()
    {
        { "Mouse X", float.MaxValue },
        { "Mouse X", -float.MaxValue },
        { "Mouse Y", float.MaxValue },
        { "Mouse X", 1e30f },
    };

    [Theory]
    [MemberData(nameof(HugeLooks))]
    public void CameraFollow_HugeLookAxis_IsCutToWhatAMouseCanGive_AndTheViewStaysFinite(string axis, float value)
    {
        var (_, cam) = MakeRig();
        cam.UseLookInput = true;
        Frames(1);
        var kit = Loop.GetSystem<InputKitSystem>();
        kit.LookScale = 3f;

        kit.SetScriptedAxis(axis, value);
        for (int i = 0; i < 120; i++)
        {
            // The on-screen amount is added anew each frame on top of the scripted value that
            // persists, so two huge inputs meet on one axis.
            kit.AddOnScreenAxis(axis, value);
            Frames(1);
            // The limit applies before the look scale, so the largest reading allowed is the limit
            // times 3.
            Assert.InRange(MathF.Abs(kit.GetAxis(axis)), 0f, InputKitSystem.LookAxisLimit * 3f);
            Assert.True(float.IsFinite(cam.Yaw) && float.IsFinite(cam.Pitch), "yaw " + cam.Yaw + ", pitch " + cam.Pitch);
            var p = cam.Transform.Position;
            var q = cam.Transform.Rotation;
            // One NaN or infinite component makes the whole sum non-finite, so a single test
            // covers the vector.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W), "camera at " + p + ", rotation " + q);
        }
    }

    /// <summary>
    /// Takes the centre and the full size. A 0.5 m thick wall has its faces 0.25 m either side of
    /// its centre.
    /// </summary>
    private void Wall(string name, Vector3 at, Vector3 size)
    {
        var wall = new SceneObject(Loop, name);
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Works for unrotated boxes, as built by Wall. The margin widens the box on every side, so a
    /// point just outside the surface also counts as inside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 at, Vector3 size, float margin) =>
        MathF.Abs(p.X - at.X) < (size.X / 2f) + margin && MathF.Abs(p.Y - at.Y) < (size.Y / 2f) + margin && MathF.Abs(p.Z - at.Z) < (size.Z / 2f) + margin;

    /// <summary>Walls round the target at various distances: behind, behind and to the side, a corner, a box round it but above.</summary>
    public static TheoryData<string, float, float> Enclosures => new()
    {
        { "wall just behind", 0.35f, 99f },
        { "wall inside the near size", 0.2f, 99f },
        { "corner behind and right", 0.35f, 0.4f },
        { "corner behind and left", 0.3f, -0.4f },
        { "wall at the near size", 0.7f, 99f },
    };

    [Theory]
    [MemberData(nameof(Enclosures))]
    public void CameraFollow_PressedIntoWalls_NeverThrows_StaysOutOfThem_AndKeepsThePivotInSight(string place, float behind, float side)
    {
        _ = place;
        var (target, cam) = MakeRig();
        cam.MinDistance = 0.6f;
        cam.ShoulderOffset = new Vector2(0.5f, 0.3f);
        var backSize = new Vector3(20f, 8f, 0.5f);
        // Adding half the thickness puts the wall's near face at z = behind: 0.35 gives a centre
        // of 0.6.
        var backAt = new Vector3(0f, 1f, behind + 0.25f);
        Wall("Back", backAt, backSize);
        var sideSize = new Vector3(0.5f, 8f, 20f);
        // The half thickness follows the sign of side, so the face towards the target lies at x =
        // side: -0.4 gives a centre of -0.65.
        var sideAt = new Vector3(side + (MathF.Sign(side) * 0.25f), 1f, 0f);
        // A side value of 99 stands for no side wall. The check on the camera further down uses
        // the same limit of 10.
        if (MathF.Abs(side) < 10f)
        {
            Wall("Side", sideAt, sideSize);
        }

        // 240 frames at 0.03 rad come to about 7.2 rad, a little more than a full turn.
        for (int frame = 0; frame < 240; frame++)
        {
            // The target turns slowly on the spot, so every heading against the walls is met.
            target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.03f);
            Frames(1);
            var p = cam.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "camera at " + p);
            Assert.False(Inside(p, backAt, backSize, 0.09f), "frame " + frame + ": camera inside the back wall at " + p);
            Assert.False(MathF.Abs(side) < 10f && Inside(p, sideAt, sideSize, 0.09f), "frame " + frame + ": camera inside the side wall at " + p);
            Assert.True(Vector3.Distance(p, cam.Pivot) >= cam.MinDistance - 0.01f, "frame " + frame + ": camera " + Vector3.Distance(p, cam.Pivot) + " m from the pivot");
            var toPivot = cam.Pivot - p;
            // The ray is as long as the gap to the pivot, so colliders beyond the pivot do not
            // count as hiding it.
            Assert.False(Vorn.Engine.Physics.Physics.Raycast(p, Vector3.Normalize(toPivot), out _, toPivot.Length()), "frame " + frame + ": a wall hides the pivot from " + p);
            // The inverse rotation takes the pivot into camera space, where the view runs along
            // -Z. A negative Z means in front, and a ratio below 0.5 keeps it within about 27
            // degrees of the view's centre on either axis.
            var local = Vector3.Transform(toPivot, Quaternion.Inverse(cam.Transform.Rotation));
            Assert.True(local.Z < 0f && MathF.Abs(local.X / local.Z) < 0.5f && MathF.Abs(local.Y / local.Z) < 0.5f, "frame " + frame + ": pivot off the view at " + local);
        }
    }

    [Fact]
    public void CameraFollow_AwayFromWalls_ComesBackOnTheOrbit()
    {
        var (target, cam) = MakeRig();
        cam.MinDistance = 0.6f;
        Wall("Back", new Vector3(0f, 1f, 0.6f), new Vector3(20f, 8f, 0.5f));
        Frames(30);
        // The wall's face is 0.35 m behind the pivot, so the full orbit is blocked. The camera may
        // answer by coming closer or by swinging aside, and either will do.
        Assert.True(cam.CurrentDistance < 5f || cam.Detour != Vector2.Zero);

        target.Position = new Vector3(0f, 0f, -12f);
        Seconds(3f);
        // The detour has to end at exactly zero, not just fade towards it. The wall is then far
        // behind the camera, whose free place is z = -12 + 5 = -7.
        Assert.Equal(Vector2.Zero, cam.Detour);
        AssertNear(new Vector3(0, 1, -7), cam.Transform.Position);
    }

    [Fact]
    public void CameraFollow_VeryClose_FadesTheTargetsMeshes_AndRestoresThemAfter()
    {
        var (target, cam) = MakeRig();
        cam.MinDistance = 0.6f;
        cam.FadeDistance = 2.5f;
        var look = new Material("Robot", Rgba.White);
        var part = new SceneObject(Loop, "Part");
        part.Transform.SetParent(target, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Set(MeshBuilder.CreateBox(Vector3.One), look);
        Frames(2);
        Assert.Same(look, renderer.Material);

        var wall = new SceneObject(Loop, "Wall");
        // The wall's face is at z = 1.2, which forces the camera well inside the fade distance of
        // 2.5 m.
        wall.Transform.Position = new Vector3(0f, 1f, 1.45f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 8f, 0.5f);
        Frames(3);
        Assert.NotSame(look, renderer.Material);
        Assert.True(renderer.Material!.Color.A < 0.6f, "alpha " + renderer.Material.Color.A);
        // The fade must work on another material, because the original may be shared by other
        // meshes. The original stays opaque and is put back as the same instance once the camera
        // has room again.
        Assert.Equal(1f, look.Color.A);

        SceneObject.Destroy(wall);
        Seconds(2f);
        Assert.Same(look, renderer.Material);
    }

    [Fact]
    public void CameraFollow_AnOffsetAddedAfterFollowing_DoesNotBuildUp()
    {
        var (target, cam) = MakeRig();
        Frames(2);
        var placed = cam.Transform.Position;
        // If the camera eased from its own transform, the shake would feed back into it: 60 frames
        // of 0.3 m add up to 18 m sideways. The extra frame after the loop lets the camera
        // overwrite the last shake before the check.
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            cam.Transform.Position += new Vector3(0.3f, 0.2f, 0f); // a shake laid on top each frame
        }

        Frames(1);
        AssertNear(placed, cam.Transform.Position);
        AssertNear(placed, cam.PlacedPosition);
        _ = target;
    }

    [Fact]
    public void CameraFollow_CountsTimeSinceTheLastLook()
    {
        var (_, cam) = MakeRig();
        cam.UseLookInput = true;
        var kit = Loop.GetSystem<InputKitSystem>();
        kit.SetScriptedAxis(InputKit.LookX, 0.5f);
        Frames(5);
        Assert.Equal(0f, cam.SecondsSinceLook);
        kit.SetScriptedAxis(InputKit.LookX, 0f);
        Seconds(1f);
        // The tolerance of 0.05 s is three frames either way.
        Assert.InRange(cam.SecondsSinceLook, 0.95f, 1.05f);
    }

    [Fact]
    public void CameraFollow_AgainstWallsWithFadingAndLook_AllocatesNothingPerFrame()
    {
        var (target, cam) = MakeRig();
        cam.MinDistance = 0.6f;
        cam.FadeDistance = 2f;
        cam.UseLookInput = true;
        var part = new SceneObject(Loop, "Part");
        part.Transform.SetParent(target, false);
        part.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(Vector3.One), new Material("Robot", Rgba.White));
        Wall("Back", new Vector3(0f, 1f, 1.2f), new Vector3(20f, 8f, 0.5f));
        Wall("Side", new Vector3(1.1f, 1f, 0f), new Vector3(0.5f, 8f, 20f));
        var kit = Loop.GetSystem<InputKitSystem>();

        // Called directly and not turned into a delegate, so its captured variables need no heap
        // object that would spoil the count.
        void Frame(int i)
        {
            target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.02f);
            kit.SetScriptedAxis(InputKit.LookX, (i / 60) % 2 == 0 ? 0.5f : 0f);
            Frames(1);
        }

        // Warm-up, so that one-time allocations fall before the measurement. 400 frames at 0.02
        // rad make 8 rad, more than a full turn, and the look input switches on and off several
        // times, so the measured frames repeat situations already met.
        for (int i = 0; i < 400; i++)
        {
            Frame(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 400; i < 1000; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CameraFollow_NonFiniteTargetOrAngles_KeepsTheLastGoodPlacement()
    {
        var (target, cam) = MakeRig();
        Frames(2);
        var good = cam.Transform.Position;
        target.Position = new Vector3(float.NaN, 0f, 0f);
        Frames(3);
        AssertNear(good, cam.Transform.Position);

        target.Position = Vector3.Zero;
        cam.Yaw = float.PositiveInfinity;
        cam.Pitch = float.NaN;
        // No particular place is expected here. With unusable angles the camera just has to stay
        // at a finite position.
        Frames(3);
        var p = cam.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "camera at " + p);
    }
    /// <summary>
    /// A target on the move, so the easing pivot trails it: walking in under an overhang with the
    /// camera looking steeply down, backing towards a camera a wall holds in, running sideways past it.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Approaches => new()
    {
        // name, pitch, start z, end z, metres a second along Z (negative: forwards) and along X
        { "walking in under an overhang", 65f, 2f, -3f, -6f, 0f },
        { "backing towards a wall behind", 0f, -3f, 0.4f, 5f, 0f },
        { "running sideways past a camera a wall holds in", 0f, 0f, 0f, 0f, -6f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void CameraFollow_MovingTarget_SeesTheCameraFromItsOwnPivot_KeepsItsNearSize_AndKeepsItInView(string move, float pitch, float fromZ, float toZ, float speed, float sideways)
    {
        // Overhang: everything over z < 0 from 1.4 m up. Wall: its face at z = 1.
        if (pitch > 0f)
        {
            Wall("Overhang", new Vector3(0f, 4.7f, -5f), new Vector3(20f, 6.6f, 10f));
        }
        else
        {
            // The wall reaches 30 m to either side, so the sideways run of 6 m/s for 2 s, 12 m in
            // all, does not come to its end.
            Wall("Back", new Vector3(0f, 1f, 1.25f), new Vector3(60f, 8f, 0.5f));
        }

        var (target, cam) = MakeRig();
        cam.Pitch = pitch;
        cam.MinDistance = 0.5f;
        target.Position = new Vector3(0f, 0f, fromZ);
        Frames(1);
        float z = fromZ;
        for (int frame = 0; frame < 120; frame++)
        {
            // Steps towards toZ and stops there, whichever way the speed points. At -6 m/s the
            // step is 0.1 m, so going from 2 to -3 takes 50 frames and the others let the camera
            // settle.
            z = speed > 0f ? MathF.Min(z + (speed / 60f), toZ) : MathF.Max(z + (speed / 60f), toZ);
            target.Position = new Vector3(target.Position.X + (sideways / 60f), 0f, z);
            Frames(1);
            // Worked out from the target itself and not read from cam.Pivot, which trails a moving
            // target and could make a bad view look right.
            var own = target.Position + new Vector3(0f, cam.PivotHeight, 0f);
            var toCamera = cam.Transform.Position - own;
            float length = toCamera.Length();
            Assert.True(length >= cam.MinDistance - 0.02f, move + ", frame " + frame + ": camera " + length + " m from the target's pivot");
            // What touches the camera's own clear sphere is not in front of the target.
            bool hidden = Vorn.Engine.Physics.Physics.Raycast(own, toCamera / length, out var hit, length) && hit.Distance < length - cam.CollisionRadius;
            Assert.False(hidden, move + ", frame " + frame + ": " + (hidden ? hit.SceneObject.Name : string.Empty) + " between the target at z " + z + " and the camera at " + cam.Transform.Position);
            // Reversing the vector gives the way from the camera to the pivot, which is then
            // judged in camera space with -Z as forwards.
            var local = Vector3.Transform(-toCamera, Quaternion.Inverse(cam.Transform.Rotation));
            Assert.True(local.Z < 0f && MathF.Abs(local.X / local.Z) < 0.5f && MathF.Abs(local.Y / local.Z) < 0.5f, move + ", frame " + frame + ": the target's pivot off the view at " + local);
        }
    }
}

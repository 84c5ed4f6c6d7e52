using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// The robot walked into the side of a building through the controls (W held, the camera behind):
/// at a slant it slides along the wall; head-on it stops, and its legs stop with it instead of
/// running in place.
/// </summary>
public sealed class WallSlideTests : GameplayFixture
{
    /// <summary>The south face of the building on the block north-east of the plaza, found by a ray along x = 19.</summary>
    private float wallZ;

    [Theory]
    [InlineData(0f, 0f, 0.4f)]      // head-on: no way on
    [InlineData(35f, 2.5f, 99f)]    // at a slant: along the wall, westwards
    [InlineData(-55f, 4.3f, 99f)]   // more across the wall: faster along it, eastwards
    public void Robot_WalkingIntoAWall_SlidesAlongAtASlant_AndStopsHeadOn(float yaw, float minAlong, float maxAlong)
    {
        var (rig, anim) = RobotBeforeTheWall(yaw);
        var hands = new Vorn.Game.Tests.Play.PlayerHands();
        Loop.AddInputFeeder(hands);
        hands.Hold(Key.W);
        var start = rig.Transform.Position;
        Seconds(4f);
        var mid = rig.Transform.Position;
        Seconds(1f);
        var end = rig.Transform.Position;

        // Up against the wall, never through it.
        Assert.InRange(end.Z, wallZ, wallZ + 1.2f);
        float along = MathF.Abs(end.X - start.X);
        Assert.InRange(along, minAlong, maxAlong);
        if (minAlong > 0f)
        {
            // Still moving along it at the end, in the direction it leaned.
            Assert.True(MathF.Abs(end.X - mid.X) > 0.3f, "the robot stopped sliding: " + mid + " -> " + end);
            Assert.Equal(MathF.Sign(-MathF.Sin(yaw * MathF.PI / 180f)), MathF.Sign(end.X - start.X));
        }
        else
        {
            // Head-on: it stands, and the legs stand too.
            Assert.True(Vector3.Distance(mid, end) < 0.1f, "the robot still moves: " + mid + " -> " + end);
            Assert.InRange(anim.GetFloat(RobotAnimator.Forward), -0.1f, 0.1f);
        }
    }

    /// <summary>
    /// Sprinting along the building at a slant and past its corner with W held and the mouse left
    /// alone: the camera turns out of the corner's way for a moment, but the robot runs on the way
    /// the player pointed it and the view comes back to it (it used to turn with the camera's
    /// detour and the orbit after it, for good).
    /// </summary>
    [Theory]
    [InlineData(35f)]
    [InlineData(-55f)]
    public void Robot_RunningPastACorner_KeepsTheHeadingThePlayerGaveIt(float yaw)
    {
        var (rig, _) = RobotBeforeTheWall(yaw);
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        var hands = new Vorn.Game.Tests.Play.PlayerHands();
        Loop.AddInputFeeder(hands);
        hands.Hold(Key.W);
        hands.Hold(Key.LeftShift);
        bool detoured = false;
        for (int i = 0; i < 600; i++)
        {
            Frames(1);
            detoured |= MathF.Abs(follow.Detour.X) > 5f;
        }

        float robot = Heading(rig.Transform.Forward);
        Assert.True(detoured, "the run never brought the camera up against the corner");
        Assert.True(MathF.Abs(Wrap(robot - yaw)) < 3f, $"pointed at {yaw}°, the robot ran on at {robot:F1}°");
        Assert.True(MathF.Abs(Wrap(follow.OrbitHeading - yaw)) < 3f, $"pointed at {yaw}°, the view ended at {follow.OrbitHeading:F1}°");
    }

    private static float Heading(Vector3 f) => MathF.Atan2(-f.X, -f.Z) * (180f / MathF.PI);

    private static float Wrap(float d)
    {
        d %= 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Fact]
    public void Robot_InTheOpen_WalksAtItsFullPace()
    {
        var (rig, anim) = RobotBeforeTheWall(180f);
        var hands = new Vorn.Game.Tests.Play.PlayerHands();
        Loop.AddInputFeeder(hands);
        hands.Hold(Key.W);
        Seconds(1.5f);
        Assert.True(anim.GetFloat(RobotAnimator.Forward) > 0.45f, "forward " + anim.GetFloat(RobotAnimator.Forward)); // walking pace (sprint doubles it)
        Assert.Equal(1f, rig.GetComponent<TPCharacter>()!.m_FreeShare);

    }

    /// <summary>Level 1 with the robot 2 m south of the building's face, heading <paramref name="yaw"/> degrees (0 north), the camera behind it.</summary>
    private (SceneObject Rig, Animator Anim) RobotBeforeTheWall(float yaw)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        Assert.True(Physics.Raycast(new Vector3(19f, 1f, -1f), -Vector3.UnitZ, out var face, 40f, Vorn.Game.Content.Player.GameLayers.GroundMask, QueryTriggers.Ignore));
        Assert.True(face.Distance > 4f, "the face is " + face.Distance + " m from the avenue");
        wallZ = face.Point.Z;
        var rig = c.PlayerMain!;
        var body = rig.GetComponent<Rigidbody>()!;
        var at = new Vector3(19f, 0.05f, wallZ + 2f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        rig.Transform.SetPositionAndRotation(at, facing);
        body.Position = at;
        body.Rotation = facing;
        body.Velocity = Vector3.Zero;
        SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!.Yaw = yaw;
        Frames(5);
        return (rig, rig.GetComponent<Animator>() ?? rig.GetComponentInChildren<Animator>()!);
    }
}

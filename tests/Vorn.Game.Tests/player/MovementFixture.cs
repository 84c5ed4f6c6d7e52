/*
 * Builds the walking character that the movement tests drive with real key presses. Walker has to
 * be called first, because it fills the properties the tests read; it lays the ground, creates
 * camera and character, wires them and runs some frames so that the body is settled. The
 * controller it assigns is made in code: its walk clip carries root motion, and its states follow
 * the same parameters that the character writes. Tests then hold keys through Key and advance the
 * loop with the inherited Frames.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// A walking rig on flat ground: capsule body, an animator whose "Grounded" state blends idle and a
/// 2 m/s walk by "Forward" (root motion), an "Airborne" state while "OnGround" is off, and a main
/// camera behind it looking along −Z.
/// </summary>
public abstract class MovementFixture : PlayerFixture
{
    protected const float WalkSpeed = 2f;

    protected TPCharacter Character { get; private set; } = null!;

    protected Rigidbody Body { get; private set; } = null!;

    protected Animator Anim { get; private set; } = null!;

    protected SceneObject Camera { get; private set; } = null!;

    protected CapsuleCollider Capsule { get; private set; } = null!;

    /// <summary>
    /// Creates the whole rig at the given place. Sprint is off unless asked for, and without
    /// followCamera the camera stays where it is put, so a test can turn it by hand. All properties
    /// are null until this has run.
    /// </summary>
    protected void Walker(Vector3 at, bool sprint = false, int frames = 20, bool followCamera = false)
    {
        Ground();
        Loop.BeginBuild();
        Camera = new SceneObject(Loop, "Main Camera") { Tag = "MainCamera" };
        // Forward is −Z, so 5 m along +Z is behind the character.
        Camera.Transform.Position = at + new Vector3(0, 2, 5);

        var root = new SceneObject(Loop, "Walker") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = at;
        Body = root.AddComponent<Rigidbody>();
        Body.Mass = RobotRig.Mass;
        Capsule = root.AddComponent<CapsuleCollider>();
        Capsule.Radius = RobotRig.CapsuleRadius;
        Capsule.Height = RobotRig.CapsuleHeight;
        // Half the height up, which puts the capsule's lower end at the root's origin: a height of
        // 1.8 gives a centre at 0.9. A body position of y = 0 therefore means standing on the
        // slab.
        Capsule.Center = new Vector3(0, RobotRig.CapsuleHeight / 2f, 0);
        Capsule.Friction = 0f;
        Anim = root.AddComponent<Animator>();
        Anim.Controller = TestController();
        Character = root.AddComponent<TPCharacter>();
        Character.Mask = GameLayers.GroundMask;
        Character.m_GroundCheckDistance = RobotRig.GroundCheckDistance;
        Character.m_JumpPower = RobotRig.JumpPower;
        Character.CanUseSprint = sprint;
        root.AddComponent<TPUserControl>();
        if (followCamera)
        {
            Camera.AddComponent<CameraFollow>().Target = root.Transform;
            root.AddComponent<FollowCameraSteer>();
        }

        Loop.EndBuild();
        // Lets the character find the ground and the animator settle before the test takes its
        // first reading.
        Frames(frames);
    }

    private static AnimatorController TestController()
    {
        var c = new AnimatorController("Walker");
        foreach (var f in new[] { RobotAnimator.Forward, RobotAnimator.Turn, RobotAnimator.Jump, RobotAnimator.JumpLeg, RobotAnimator.StrafeForward, RobotAnimator.StrafeTurn })
        {
            c.AddFloat(f);
        }

        // OnGround starts true so that the animator does not leave the grounded state before the
        // first ground check.
        c.AddBool(RobotAnimator.Crouch).AddBool(RobotAnimator.OnGround, true).AddBool(RobotAnimator.Aim).AddBool(RobotAnimator.Shoot);
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip("Idle", 1f);
        // Negative because forward is −Z; a positive value would walk the character backwards.
        var walk = new AnimationClip("Walk", 1f).SetSteadyRootMotion(new Vector3(0, 0, -WalkSpeed));
        var blend = new BlendTree("Locomotion", BlendTreeType.Simple1D, RobotAnimator.Forward).Add(idle, 0f).Add(walk, 1f);
        var grounded = layer.AddState(RobotAnimator.GroundedState, blend);
        var airborne = layer.AddState(RobotAnimator.AirborneState, new AnimationClip("Fall", 1f));
        layer.DefaultState = grounded;
        // The pair of transitions tests the same flag in opposite senses, so one value can never
        // satisfy both and the states cannot flicker.
        grounded.AddTransition(airborne).IfNot(RobotAnimator.OnGround).Fade(0.1f);
        airborne.AddTransition(grounded).If(RobotAnimator.OnGround).Fade(0.1f);
        return c;
    }

    /// <summary>Holds or releases a key from the next frame on.</summary>
    protected void Key(Key key, bool down) => Loop.Input.SetKey(key, down);
}

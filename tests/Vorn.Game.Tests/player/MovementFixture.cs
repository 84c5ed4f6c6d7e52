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

    protected void Walker(Vector3 at, bool sprint = false, int frames = 20, bool followCamera = false)
    {
        Ground();
        Loop.BeginBuild();
        Camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera.Transform.Position = at + new Vector3(0, 2, 5);

        var root = new SceneObject("Walker") { Tag = "Player", Layer = GameLayers.Player };
        root.Transform.Position = at;
        Body = root.AddComponent<Rigidbody>();
        Body.Mass = 80f;
        Capsule = root.AddComponent<CapsuleCollider>();
        Capsule.Radius = 0.3f;
        Capsule.Height = 1.8f;
        Capsule.Center = new Vector3(0, 0.9f, 0);
        Capsule.Friction = 0f;
        Anim = root.AddComponent<Animator>();
        Anim.Controller = TestController();
        Character = root.AddComponent<TPCharacter>();
        Character.Mask = GameLayers.GroundMask;
        Character.m_GroundCheckDistance = 0.45f;
        Character.m_JumpPower = 7.5f;
        Character.CanUseSprint = sprint;
        root.AddComponent<TPUserControl>();
        if (followCamera)
        {
            Camera.AddComponent<CameraFollow>().Target = root.Transform;
            root.AddComponent<FollowCameraSteer>();
        }

        Loop.EndBuild();
        Frames(frames);
    }

    private static AnimatorController TestController()
    {
        var c = new AnimatorController("Walker");
        foreach (var f in new[] { "Forward", "Turn", "Jump", "JumpLeg", "StrafeForward", "StrafeTurn" })
        {
            c.AddFloat(f);
        }

        c.AddBool("Crouch").AddBool("OnGround", true).AddBool("Aim").AddBool("Shoot");
        var layer = c.AddLayer("Base");
        var idle = new AnimationClip("Idle", 1f);
        var walk = new AnimationClip("Walk", 1f).SetSteadyRootMotion(new Vector3(0, 0, -WalkSpeed));
        var blend = new BlendTree("Locomotion", BlendTreeType.Simple1D, "Forward").Add(idle, 0f).Add(walk, 1f);
        var grounded = layer.AddState("Grounded", blend);
        var airborne = layer.AddState("Airborne", new AnimationClip("Fall", 1f));
        layer.DefaultState = grounded;
        grounded.AddTransition(airborne).IfNot("OnGround").Fade(0.1f);
        airborne.AddTransition(grounded).If("OnGround").Fade(0.1f);
        return c;
    }

    /// <summary>Holds or releases a key from the next frame on.</summary>
    protected void Key(Key key, bool down) => Loop.Input.SetKey(key, down);
}

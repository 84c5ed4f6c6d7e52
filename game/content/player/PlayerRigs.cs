using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Builds the four selectable player rigs: the robot model in the look of the player index, its
/// capsule body, its animator, the movement, aiming, shooting and damage components with their
/// scene values, and the anchors the cameras use.
/// </summary>
public static class PlayerRigs
{
    /// <summary>How many players can be chosen.</summary>
    public const int Count = 4;

    /// <summary>A level starts with at least this much ammunition in the "Bullets" key (on Normal; the difficulty's ammunition assist changes it).</summary>
    public const int StartingBullets = 100;

    public const float CapsuleRadius = RobotRig.CapsuleRadius;
    public const float CapsuleHeight = RobotRig.CapsuleHeight;

    /// <summary>The tag (and name) of the child enemies look and aim at.</summary>
    public const string LookAtTag = "LookAt";

    /// <summary>Height of that child above the rig's feet: the chest.</summary>
    public const float LookAtHeight = 1.35f;

    /// <summary>Builds rig <paramref name="index"/> (0 to 3) at the origin, active, tagged "Player".</summary>
    public static SceneObject Create(GameLoop loop, int index, PlayerHud hud)
    {
        GameLayers.Configure();
        if (index is < 0 or >= Count)
        {
            Log.Warning("Player rig " + index + " does not exist; building rig 0 instead.");
            index = 0;
        }

        var root = ModelKit.Robot(loop, (RobotLook)index);
        root.Name = "Robot " + (index + 1);
        root.Tag = "Player";
        root.Layer = GameLayers.Player;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = RobotRig.Mass;
        body.FreezeRotation = true;
        body.Drag = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        capsule.Friction = 0f;

        // Enemies walking up keep out of the robot's capsule.
        root.AddComponent<NavKeepOut>().Radius = CapsuleRadius;

        // What enemies look and aim at: the chest, a direct child of the object their view finds.
        var lookAt = new SceneObject(loop, LookAtTag) { Tag = LookAtTag };
        lookAt.Transform.SetParent(root.Transform, false);
        lookAt.Transform.LocalPosition = new Vector3(0f, LookAtHeight, 0f);

        var animator = root.AddComponent<Animator>();
        animator.Controller = RobotAnimation.CreateController();
        animator.ApplyRootMotion = true;

        var character = root.AddComponent<TPCharacter>();
        character.Mask = GameLayers.GroundMask;
        character.CanUseSprint = true;
        character.m_JumpPower = RobotRig.JumpPower;
        character.m_GroundCheckDistance = RobotRig.GroundCheckDistance;
        character.m_MoveSpeedMultiplier = 1.25f;
        character.m_AnimSpeedMultiplier = 1.15f;
        root.AddComponent<TPUserControl>();
        root.AddComponent<FollowCameraSteer>();

        // Free-mode framing: the pivot at the chest, a shoulder view that keeps the path ahead in
        // sight, and a near size that keeps the camera out of the shoulders.
        var frame = root.AddComponent<FollowFrame>();
        frame.PivotHeight = 1.45f;
        frame.Distance = 4.2f;
        frame.ShoulderOffset = new Vector2(0.55f, 0.45f);
        frame.NearSize = CapsuleRadius + 0.3f;
        frame.FadeDistance = 1.4f;

        // The aim assist works out this frame's look slowing before the input reader applies it.
        var assist = root.AddComponent<AimAssist>();
        assist.On = Vorn.Game.Session.ChallengeRules.InForce.AimAssist;
        assist.OcclusionMask = GameLayers.ObstacleMask;

        // The input reader goes first so the aiming component sees this frame's presses.
        root.AddComponent<aimNshootInput>();
        var aim = root.AddComponent<aimNshoot>();
        SetUpAiming(root, aim, hud);

        var ik = root.AddComponent<IKControl>();
        var grip = Find(root, "LeftGrip");
        ik.LeftHandIK = new IK { PositionWeight = 1f, RotationWeight = 0.6f, Target = grip };
        ik.RightHandIK = new IK { PositionWeight = 0f, RotationWeight = 0f, Target = null };

        // Landing shock wave: loose bodies close by hop up (the radius is also the push).
        var nova = root.AddComponent<NovaEffect>();
        var ring = root.AddComponent<ParticleEffect>();
        ring.Settings = ParticlePresets.NovaShockWave();
        nova.NovaBlast = ring;
        nova.blastRadius = 4f;
        nova.layerMask = GameLayers.BlastMask;

        var steps = root.AddComponent<FootStep>();
        steps.volume = 0.45f;
        steps.LeftFootClip = GameSounds.FootstepLeft;
        steps.RightFootClip = GameSounds.FootstepRight;

        root.AddComponent<RobotHealthManager>();
        root.AddComponent<BulletsTracker>().BulletAmount = hud.BulletAmount;

        int start = Vorn.Game.Session.ChallengeRules.InForce.StartingBullets;
        if (SettingsStore.GetInt(aimNshoot.BulletsKey, 0) < start)
        {
            SettingsStore.SetInt(aimNshoot.BulletsKey, start);
        }

        return root;
    }

    /// <summary>The scene values of the main camera's follow component for a player rig.</summary>
    public static void SetUpFollowCamera(CameraFollow follow)
    {
        follow.CollisionMask = GameLayers.GroundMask;
        follow.CollisionRadius = 0.25f;
        follow.LookSensitivity = 3f;
        follow.MinPitch = -25f;
        follow.MaxPitch = 65f;

        // Mouse look needs the pointer captured; on a touch device the mouse stays a pointer.
        follow.CaptureMouse = Device.Platform != RuntimePlatform.Android;
    }

    private static void SetUpAiming(SceneObject root, aimNshoot aim, PlayerHud hud)
    {
        var chest = Find(root, "Chest");
        var anchor = Find(root, "CameraAnchor") ?? NewChild(chest ?? root.Transform, "CameraAnchor");

        // Over the right shoulder, a little behind: the aiming view, kept out of walls.
        var rest = new Vector3(0.75f, 0.5f, 2.5f);
        anchor.LocalPosition = rest;
        anchor.LocalRotation = Quaternion.Identity;
        var guard = anchor.SceneObject.AddComponent<AimCameraGuard>();
        guard.RestPosition = rest;
        guard.Pivot = chest;
        // Walls and props only: an enemy close behind must not pull the view into the robot's back.
        guard.Mask = GameLayers.GroundMask;
        guard.Robot = root;
        // An enemy fought close by hidden behind the robot's body moves the view to the other shoulder.
        guard.EnemyMask = LayerMask.Of(GameLayers.Enemy);

        // The aiming ray starts on the axis of the view (placed there each step by the aiming
        // component); until a camera has been seen it rides the anchor.
        var ray = NewChild(anchor, "AimRay");

        var gun = Find(root, "Gun");
        var muzzle = Find(root, "Muzzle");
        AudioSource? shot = null;
        if (muzzle != null)
        {
            var flash = muzzle.SceneObject.AddComponent<ParticleEffect>();
            flash.Settings = ParticlePresets.MuzzleFlash();
            aim._shoot.MuzzleFlash = flash;
            shot = muzzle.SceneObject.AddComponent<AudioSource>();
            shot.Clip = GameSounds.RobotShot;
            shot.PlayOnAwake = false;
            shot.Volume = 0.8f;
        }

        aim._TPS = hud.FreeGroup;
        aim._aim = new AimInfo { CameraPosition = anchor, Gun = gun?.SceneObject };
        aim._shoot = new ShootInfo
        {
            FPS = hud.AimGroup,
            RaycastPoint = ray,
            RaycastDistance = 120f,
            Mask = GameLayers.AimMask,
            AssistMask = LayerMask.Of(GameLayers.Enemy),
            AssistRadius = 0.25f,
            Crosshair = hud.Crosshair,
            InfiniteBullets = false,
            MuzzleFlash = aim._shoot.MuzzleFlash,
            Bullet = PlayerPrefabs.Bullet,
            BulletShootForce = 1000f,
            SpawnPosition = muzzle,
            DamageAmount = 20f,
            ShotSound = shot,
            EmptySound = Sounds.FightSounds.EmptyGun,
            PointBlankFrom = chest,
            PointBlankImpact = PlayerPrefabs.Impact,
        };

        // Mouse right turns right: a positive yaw turns left here, so the speed is negative.
        aim._sidewayLook = new SidewayLook { _axis = SidewayLook.RotationAxis.Y, rotationSpeed = -4f, LerpSpeed = 30f };
        aim._updownLook = new UpDownLook
        {
            _axisSpine = SidewayLook.RotationAxis.X,
            MiddleSpine = Find(root, "Spine"),
            AimVector = Vector3.Zero,
            rotationSpeed = 2f,
            LerpSpeed = 30f,
            _axisCam = SidewayLook.RotationAxis.X,
            CameraOffset = Vector3.Zero,
            ClampY = new Vector2(-15f, 22f),
            useInverseCamRotation = false,
        };
        // The follow camera orbits a pivot over the followed origin, so it follows the rig itself.
        aim._tpsCamera = new TPSCamera { TPSCameraPosition = root.Transform };

        if (gun != null && Find(root, "LeftGrip") == null)
        {
            var grip = NewChild(gun, "LeftGrip");
            grip.LocalPosition = new Vector3(0f, 0.02f, -0.28f);
        }
    }

    private static Transform? Find(SceneObject root, string name) => root.Transform.Find(name);

    private static Transform NewChild(Transform parent, string name)
    {
        var o = new SceneObject(parent.SceneObject.Loop, name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }
}

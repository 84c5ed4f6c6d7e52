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
/// Builds the elephant form of a player: the armoured elephant model on a kinematic body that
/// enemies see and shoot, its animator, the tank-steering controller with its blasts, the two
/// "minigun" launchers on the gun mounts, the damage receiver, and the anchors for the follow
/// camera and for enemies' aim.
/// </summary>
public static class ElephantRigs
{
    /// <summary>Radius and push of the elephant's blasts: 12 throws a crate or a car up at 12 m/s (about 7 m high).</summary>
    public const float BlastRadius = 12f;

    /// <summary>How much the corners of the body's footprint are rounded off for enemies walking up, units.</summary>
    public const float BodyRounding = 0.6f;

    /// <summary>Damage of one gun shot (enemies lose a fixed 20 per hit whatever it says).</summary>
    public const int GunDamage = 20;

    /// <summary>Where the guns' shots meet, in the elephant's own space (ahead, near the ground).</summary>
    public static readonly Vector3 GunConvergence = new(0f, 1.1f, -18f);

    /// <summary>Builds the elephant of player <paramref name="index"/> at the origin, inactive, tagged "Player".</summary>
    public static SceneObject Create(GameLoop loop, int index, CameraFollow? follow = null)
    {
        GameLayers.Configure();
        var root = ModelKit.Elephant(loop);
        root.Name = "Elephant " + (index + 1);
        root.Tag = "Player";
        root.Layer = GameLayers.Player;

        var body = root.AddComponent<Rigidbody>();
        body.Mass = 6000f;
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Interpolation = RigidbodyInterpolation.None;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.7f, 3.9f, 4.6f);
        box.Center = new Vector3(0f, 2.35f, -0.3f);

        // Enemies walking up keep out of the body's footprint: the box's plan with its corners
        // rounded off. Their reach is measured to the core of that outline (the nearest point of
        // the body's long middle), so a brute stops at arm's length from the flank, the head or
        // the rump alike.
        var keepOut = root.AddComponent<NavKeepOut>();
        keepOut.Radius = BodyRounding;
        keepOut.HalfExtents = new Vector2((box.Size.X / 2f) - BodyRounding, (box.Size.Z / 2f) - BodyRounding);
        keepOut.Offset = new Vector2(box.Center.X, box.Center.Z);

        var animator = root.AddComponent<Animator>();
        animator.Controller = ElephantAnimation.CreateController();
        animator.ApplyRootMotion = false;

        var voice = root.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Volume = 0.9f;

        var ring = root.AddComponent<ParticleEffect>();
        ring.Settings = ParticlePresets.NovaShockWave();

        // The camera orbits the middle of the animal, far enough back and high enough to frame all
        // of it with the view passing over its back towards where the guns' shots meet; it never
        // comes closer than the animal's bulk (and fades it when a wall pushes the camera that close).
        var cameraTarget = NewChild(root.Transform, "CameraTarget", new Vector3(0f, 0f, -0.3f));
        var frame = cameraTarget.SceneObject.AddComponent<FollowFrame>();
        frame.PivotHeight = 2.4f;
        frame.Distance = 8f;
        frame.ShoulderOffset = new Vector2(0.6f, 2.1f);
        frame.NearSize = 2.8f;
        frame.FadeDistance = 4f;
        frame.FadeRoot = root;

        // Enemies aim at the chest.
        var aimPoint = NewChild(root.Transform, "LookAt", new Vector3(0f, 2.4f, -0.6f));
        aimPoint.SceneObject.Tag = "LookAt";

        var controller = root.AddComponent<ElephantAIController>();
        controller.lookAt = cameraTarget;
        controller.NovaBlast = ring;
        controller.layerMask = GameLayers.BlastMask;
        controller.blastRadius = BlastRadius;
        controller.leftFootStepClip = GameSounds.ElephantStepLeft;
        controller.rightFootStep = GameSounds.ElephantStepRight;
        controller.SpecialAttackHit = GameSounds.SpecialAttackHit;
        controller.audioSource = voice;
        controller.obstacleMask = GameLayers.ObstacleMask;
        controller.groundMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Ground);
        controller.cameraFollow = follow;

        foreach (string side in new[] { "GunMount.L", "GunMount.R" })
        {
            var mount = root.Transform.Find(side);
            if (mount != null)
            {
                AddGun(root, mount);
            }
        }

        // The mouse orbits the camera and the guns follow the view, within their arc.
        var aim = root.AddComponent<ElephantGunAim>();
        var muzzles = new List<Transform>();
        foreach (string side in new[] { "GunMount.L", "GunMount.R" })
        {
            var mount = root.Transform.Find(side);
            if (mount != null)
            {
                muzzles.Add(mount.Find("Muzzle") ?? mount);
            }
        }

        aim.Muzzles = muzzles.ToArray();
        aim.Mask = GameLayers.AimMask | GameLayers.BlastMask;
        aim.TargetMask = LayerMask.Of(GameLayers.Enemy);
        aim.Follow = follow;

        root.AddComponent<ElephantHealthManager>();
        root.SetActive(false);
        return root;
    }

    private static void AddGun(SceneObject root, Transform mount)
    {
        mount.SceneObject.Tag = UIController.MiniGunTag;
        var muzzle = mount.Find("Muzzle") ?? mount;

        // Turn the muzzle towards the meeting point ahead, so the shots come down to the enemies' height.
        Vector3 local = GunConvergence - LocalPositionIn(root.Transform, muzzle);
        Quaternion toRoot = Transform.LookRotation(local, Vector3.UnitY);
        muzzle.Rotation = root.Transform.Rotation * toRoot;

        var gun = mount.SceneObject.AddComponent<WeaponLauncher>();
        gun.Muzzle = muzzle;
        gun.Damage = GunDamage;
        gun.ProjectileSpeed = 110f;
        gun.ProjectileLifetime = 0.6f;
        gun.FireInterval = 0.12f;
        gun.Spread = 0.8f;
        gun.HitMask = GameLayers.AimMask | GameLayers.BlastMask;
        gun.Owner = root;
        gun.PoolName = "ElephantGunShot";

        var flash = muzzle.SceneObject.AddComponent<ParticleEffect>();
        flash.Settings = ParticlePresets.MuzzleFlash();
        gun.MuzzleEffect = flash;
        var sound = muzzle.SceneObject.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.Volume = 0.6f;
        gun.FireSource = sound;
        gun.FireClip = GameSounds.ElephantGunShot;
    }

    private static Vector3 LocalPositionIn(Transform root, Transform t)
    {
        var inverse = Matrix4x4.Invert(root.WorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        return Vector3.Transform(t.Position, inverse);
    }

    private static Transform NewChild(Transform parent, string name, Vector3 local)
    {
        var o = new SceneObject(parent.SceneObject.Loop, name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }
}

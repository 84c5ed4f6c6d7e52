using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Enemies;
using Vorn.Game.Player;
using static Vorn.Game.Enemies.BaseBehaviour;
using Color = Vorn.Engine.UI.Color;

namespace Vorn.Game.Content.Enemies;

/// <summary>
/// Builds ready enemies: the model, an animation state machine with hooks on its attack states,
/// the agent, the route tracker over a closed route, the view, a body capsule, hit boxes on fists
/// and feet (melee) or two muzzles (gunner), an overhead health bar, and coin rewards.
/// </summary>
public static class EnemyPrefabs
{
    /// <summary>
    /// HealthBar searches the scene for this name before it makes a canvas, so another object with
    /// the same name would be taken for the bar canvas.
    /// </summary>
    public const string BarCanvasName = "EnemyBars";

    // A unit-long trail from the bullet backwards (+Z), stretched by the tracer to the distance flown.
    private static readonly Mesh BulletMesh = MeshBuilder.CreateCapsule(0.06f, 1f, Rgba.White)
        .Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f), "EnemyBulletStreak");
    private static readonly Material BulletMaterial = Material.Glow("EnemyBulletGlow", new Rgba(1f, 0.3f, 0.2f));
    private static readonly Mesh PistolMesh = new MeshBuilder()
        .Box(new Vector3(0, 0, -0.12f), new Vector3(0.07f, 0.1f, 0.34f), Rgba.FromBytes(48, 50, 46))
        .Box(new Vector3(0, -0.08f, -0.02f), new Vector3(0.05f, 0.12f, 0.06f), Rgba.FromBytes(36, 36, 34))
        .Build("EnemyPistol");

    // A template made on first use and never changed, shared by every loop like the meshes.
    private static Prefab? bullet;

    /// <summary>The enemies' bullet, taken from the pool "VBullet": heavy, gravity-free, flying by its own ray casts.</summary>
    public static Prefab EnemyBullet => bullet ??= new Prefab("EnemyBullet", BuildBullet);

    /// <summary>
    /// Builds an enemy of the kind in the loop at a point (under <paramref name="parent"/> when
    /// given, which must be of that loop), facing <paramref name="yaw"/> degrees, patrolling the
    /// closed route. With <paramref name="rules"/> the enemy takes its place on the level's curve
    /// (<paramref name="tuning"/>, or the kind's own values) under those rules before it wakes.
    /// </summary>
    public static BaseBehaviour Create(GameLoop loop, EnemyKind kind, Vector3 position, float yaw, IReadOnlyList<Vector3> route, Transform? parent = null, EnemyTuning? tuning = null, Vorn.Game.Session.ChallengeRules? rules = null)
    {
        using var scope = loop.Enter();
        loop.BeginBuild();
        try
        {
            var e = Build(loop, kind, position, yaw, route, parent);
            if (rules != null)
            {
                EnemyTuning.Apply(e, kind, tuning, rules);
            }

            return e;
        }
        finally
        {
            loop.EndBuild();
        }
    }

    /// <summary>How far (m) a gunner on a perch sees and fires: from a roof it covers the street below.</summary>
    public const float PerchRange = 36f;

    /// <summary>
    /// Puts a gunner on a perch (a roof, a gantry): it keeps the place it was built at, never walks
    /// (its walking agent and route are switched off), turns to the player and fires from there, out
    /// to <see cref="PerchRange"/>, watching all round.
    /// </summary>
    public static void Perch(BaseBehaviour enemy)
    {
        enemy.Perched = true;
        enemy.AttackRange = MathF.Max(enemy.AttackRange, PerchRange);
        enemy.DetectionRange = MathF.Max(enemy.DetectionRange, PerchRange + 8f);
        if (enemy.GetComponent<FieldOfView>() is { } view)
        {
            // A lookout up high watches all round: it turns to whoever comes into the street below.
            view.viewRadius = enemy.DetectionRange;
            view.viewAngle = 360f;
        }

        if (enemy.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        if (enemy.GetComponent<RouteTracker>() is { } tracker)
        {
            tracker.Enabled = false;
        }
    }

    private static BaseBehaviour Build(GameLoop loop, EnemyKind kind, Vector3 position, float yaw, IReadOnlyList<Vector3> route, Transform? parent)
    {
        var root = new SceneObject(loop, kind.ToString()) { Layer = GameLayers.Enemy };
        if (parent != null)
        {
            root.Transform.SetParent(parent, false);
        }

        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var model = kind switch
        {
            EnemyKind.Boss => ModelKit.Boss(loop),
            EnemyKind.Gunner => ModelKit.Soldier(loop),
            _ => ModelKit.Brute(loop),
        };
        model.Transform.SetParent(root.Transform, false);
        float scale = kind switch { EnemyKind.Boss => 1.75f, EnemyKind.Brute => 1.3f, _ => 1f };

        var controller = EnemyAnimation.CreateController(kind switch
        {
            EnemyKind.Boss => EnemyStyle.Boss,
            EnemyKind.Gunner => EnemyStyle.Soldier,
            _ => EnemyStyle.Brute,
        });
        foreach (var layer in controller.Layers)
        {
            foreach (var name in EnemyAnimator.AttackStates)
            {
                layer.FindState(name)?.AddBehaviour(new AIAttackBehaviour());
            }

            layer.FindState(EnemyAnimator.SpecialState)?.AddBehaviour(new FireThrowExit());
            for (int n = 0; n < EnemyAnimator.WindUpStates.Length; n++)
            {
                layer.FindState(EnemyAnimator.WindUpStates[n])?.AddBehaviour(new WindUpCue { AttackNumber = n + 1 });
            }
        }

        root.AddComponent<Animator>().Controller = controller;

        var agent = root.AddComponent<NavAgent>();
        agent.AngularSpeed = 300f;
        agent.StoppingDistance = 0.3f;
        var tracker = root.AddComponent<RouteTracker>();
        tracker.Points = route.Count > 0 ? route.ToArray() : new[] { position };
        tracker.LookAheadDistance = 3f;

        var view = root.AddComponent<FieldOfView>();
        view.viewAngle = kind == EnemyKind.Gunner ? 120f : 110f;
        view.targetMask = LayerMask.Of(GameLayers.Player);
        view.obstacleMask = LayerMask.Of(GameLayers.Props) | LayerMask.Of(GameLayers.Default);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f * scale;
        agent.Radius = capsule.Radius; // keeps the body's width from other agents and from the player
        // It walks as a kinematic body: parked cars and other heavy loose bodies stop it (paths go
        // round them) instead of being bulldozed along. Crates and barrels it kicks aside; a boss,
        // many tonnes of it, shoves a car but not a truck.
        agent.GuardMask = LayerMask.Of(GameLayers.Blast);
        agent.PushableMass = kind == EnemyKind.Boss ? 1500f : 200f;
        capsule.Height = 1.9f * scale;
        capsule.Center = new Vector3(0, 0.95f * scale, 0);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        root.AddComponent<HitFlash>();

        // On the mini-map once the player has seen it: a red arrow that shows where it faces.
        var radar = root.AddComponent<MiniMapItem>();
        radar.Icon = UiIcon.ArrowUp;
        radar.ShowHeading = true;
        radar.Color = new Color(0.95f, 0.25f, 0.2f, 1f);
        radar.Size = kind == EnemyKind.Boss ? 20f : 16f;
        radar.RequireSeen = true;
        var sight = root.AddComponent<SightedByPlayer>();
        sight.Height = 1.3f * scale;
        sight.OcclusionMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Ground);

        BaseBehaviour e;
        if (kind == EnemyKind.Gunner)
        {
            var s = root.AddComponent<ShootingBehaviour>();
            s.shoot = true;
            var muzzle = model.Transform.Find("Muzzle");
            s.LookObject = muzzle?.SceneObject;
            s.LookObject1 = SecondGun(model);
            s.Bullet = EnemyBullet;
            s.BulletForce = 1000f;
            s.ShootDamage = 6f;
            s.accuracy = 0.7f;
            s.AccuracyRange = 4f;
            var shotSource = new SceneObject(loop, "ShotSound");
            shotSource.Transform.SetParent(root.Transform, false);
            s.Source = shotSource.AddComponent<AudioSource>();
            s.Source.PlayOnAwake = false;
            // Heard from where the gunner stands; captioned when the gunner is out of sight.
            s.Source.SpatialBlend = 1f;
            s.Source.MinDistance = 6f;
            s.Source.MaxDistance = 80f;
            s.Source.Caption = "Gunfire";
            s.Source.CaptionOffScreenOnly = true;
            s.Clip = GameSounds.EnemyShot;
            s.AttackRange = 14f;
            s.CoverMask = LayerMask.Of(GameLayers.Props) | LayerMask.Of(GameLayers.Default);
            s.KeepDistance = 11f;
            s.Speed = 2.6f;
            s.Health = 60f;
            s.DetectionRange = 32f;
            s.AttackDelay = 2.5f;
            e = s;
        }
        else
        {
            e = root.AddComponent<BaseBehaviour>();
            AddWindUpTell(root, model, scale, kind == EnemyKind.Boss ? "Boss winding up a blow" : "Brute winding up a blow");
            AddHitBox(model, "Hand.R", AIHitBoxDamage.ColliderType.RightHand, 0.28f * scale);
            AddHitBox(model, "Hand.L", AIHitBoxDamage.ColliderType.LeftHand, 0.28f * scale);
            AddHitBox(model, "Foot.R", AIHitBoxDamage.ColliderType.RightKick, 0.25f * scale);
            AddHitBox(model, "Foot.L", AIHitBoxDamage.ColliderType.LeftKick, 0.25f * scale);
            bool boss = kind == EnemyKind.Boss;
            e.BaseAttackAnimationOverrideController = new[]
            {
                new AnimationOverrideBaseAttack { ClipName = AnimationNameAttack.Attack1, Type = AIHitBoxDamage.ColliderType.RightHand, Damage = boss ? 18f : 10f },
                new AnimationOverrideBaseAttack { ClipName = AnimationNameAttack.Attack2, Type = AIHitBoxDamage.ColliderType.LeftHand, Damage = boss ? 18f : 10f },
                new AnimationOverrideBaseAttack { ClipName = AnimationNameAttack.Attack3, Type = AIHitBoxDamage.ColliderType.RightKick, Damage = boss ? 25f : 14f },
            };
            e.AttackRange = boss ? 3.2f : 2.3f;
            e.Speed = boss ? 2.2f : 3f;
            e.Health = boss ? 200f : 100f;
            e.DetectionRange = boss ? 30f : 26f;
            e.AttackDelay = 2.2f;
            if (boss)
            {
                e.useSpecial = true;
                e.SpecialDamage = 30f;
                e.SpecialAttackDelay = 2f;
                var head = model.Transform.Find("Head") ?? root.Transform;
                var fire = new SceneObject(loop, "FireThrow");
                fire.Transform.SetParent(head, false);
                fire.Transform.LocalPosition = new Vector3(0, -0.1f, -0.35f);
                var fx = fire.AddComponent<ParticleEffect>();
                fx.Settings = ParticlePresets.FireThrow();
                e.SpecialParticle = fx;
            }
        }

        AddVoice(root, kind, scale);
        e.EnemyLayer = LayerMask.Of(GameLayers.Player);
        e.UpdateDelay = 0.25f;
        e.useAnimation = true;
        e.DelayTime = 2f;
        e.DeadReward = new OnDeadReward
        {
            GiveReward = true,
            RewardAmount = kind switch { EnemyKind.Boss => 50, EnemyKind.Gunner => 15, _ => 10 },
            Clip = GameSounds.Coin,
        };
        e.EventDead.AddListener(e.AddAmount);
        var coins = new SceneObject(loop, "Coins");
        coins.Transform.SetParent(root.Transform, false);
        coins.Transform.LocalPosition = new Vector3(0, 1.2f * scale, 0);
        var coinFx = coins.AddComponent<ParticleEffect>();
        coinFx.Settings = CoinBurst();
        e.EventDead.AddListener(coinFx.Play);

        e.FG = HealthBar(root, kind == EnemyKind.Boss ? 2.6f * scale / 1.75f + 1.2f : 2.2f * scale);
        return e;
    }

    private static readonly Mesh GlowMesh = MeshBuilder.CreateSphere(0.5f, Rgba.White);
    private static readonly Material WindUpGlow = Material.Glow("WindUpGlow", new Rgba(1f, 0.45f, 0.1f));

    /// <summary>The wind-up's tell: a glow on the fist or foot of each attack (right fist, left fist, right foot) and the whine.</summary>
    private static void AddWindUpTell(SceneObject root, SceneObject model, float scale, string caption)
    {
        var tell = root.AddComponent<WindUpTell>();
        tell.StrikeReach = 1.4f * scale / 1.3f;
        tell.ObstacleMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Props) | LayerMask.Of(GameLayers.Player);
        string[] limbs = ["Hand.R", "Hand.L", "Foot.R"];
        for (int i = 0; i < limbs.Length; i++)
        {
            var at = model.Transform.Find(limbs[i]);
            if (at == null)
            {
                continue;
            }

            var glow = new SceneObject(root.Loop, "WindUpGlow");
            glow.Transform.SetParent(at, false);
            glow.Transform.LocalScale = new Vector3(0.6f * scale);
            glow.AddComponent<MeshRenderer>().Set(GlowMesh, WindUpGlow, false);
            glow.SetActive(false);
            tell.Glows[i] = glow;
        }

        var voice = new SceneObject(root.Loop, "WindUpSound");
        voice.Transform.SetParent(root.Transform, false);
        voice.Transform.LocalPosition = new Vector3(0, 1.5f * scale, 0);
        tell.Source = voice.AddComponent<AudioSource>();
        tell.Source.PlayOnAwake = false;
        tell.Source.SpatialBlend = 1f;
        tell.Source.MinDistance = 4f;
        tell.Source.MaxDistance = 40f;
        tell.Source.Caption = caption;
        tell.Clip = FightSounds.WindUp;
    }

    /// <summary>The enemy's steps and its bark on spotting the player, from where it stands.</summary>
    private static void AddVoice(SceneObject root, EnemyKind kind, float scale)
    {
        var o = new SceneObject(root.Loop, "Voice");
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = new Vector3(0, 1.2f * scale, 0);
        var source = o.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 45f;
        var voice = root.AddComponent<EnemyVoice>();
        voice.Source = source;
        voice.AlertClip = FightSounds.Alert;
        voice.StepClip = kind == EnemyKind.Gunner ? GameSounds.FootstepRight : FightSounds.HeavyStep;
        voice.StepInterval = kind switch { EnemyKind.Boss => 0.6f, EnemyKind.Brute => 0.375f, _ => 0.33f };
        voice.StepVolume = kind == EnemyKind.Gunner ? 0.45f : 0.8f;
    }

    /// <summary>A pistol in the left hand with the second muzzle.</summary>
    private static SceneObject? SecondGun(SceneObject model)
    {
        var hand = model.Transform.Find("Hand.L");
        if (hand == null)
        {
            return null;
        }

        var gun = new SceneObject(model.Loop, "Gun.L");
        gun.Transform.SetParent(hand, false);
        gun.Transform.LocalPosition = new Vector3(0, -0.08f, -0.02f);
        gun.AddComponent<MeshRenderer>().Set(PistolMesh, KitMaterials.Metal);
        var muzzle = new SceneObject(model.Loop, "Muzzle1");
        muzzle.Transform.SetParent(gun.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, -0.32f);
        return muzzle;
    }

    private static void AddHitBox(SceneObject model, string joint, AIHitBoxDamage.ColliderType type, float size)
    {
        var at = model.Transform.Find(joint);
        if (at == null)
        {
            Log.Warning("Enemy model " + model.Name + " has no joint " + joint + " for a hit box.");
            return;
        }

        var box = new SceneObject(model.Loop, "HitBox." + joint) { Layer = GameLayers.EnemyBullet };
        box.Transform.SetParent(at, false);
        var c = box.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, size, size);
        c.IsTrigger = true;
        box.AddComponent<Rigidbody>().IsKinematic = true;
        box.AddComponent<AIHitBoxDamage>().Type = type;
    }

    /// <summary>The overhead bar: root → background → fill (the fill image is two levels below the root).</summary>
    private static Image HealthBar(SceneObject enemy, float height)
    {
        var canvasObject = SceneObject.Find(BarCanvasName);
        if (canvasObject == null || canvasObject.IsDestroyed)
        {
            var canvas = Ui.Canvas(enemy.Loop, BarCanvasName, sortOrder: -10);
            canvasObject = canvas.SceneObject;
        }

        var root = Ui.Element(canvasObject, enemy.Name + ".Bar", Ui.TopLeft, Vector2.Zero, new Vector2(74, 11));
        root.Pivot = new Vector2(0.5f, 0.5f);
        Ui.Group(root.SceneObject, 0f);
        var follow = root.SceneObject.AddComponent<EnemyHealthBar>();
        follow.Follow = enemy.Transform;
        follow.Offset = new Vector3(0, height, 0);
        follow.OcclusionMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Ground) | LayerMask.Of(GameLayers.Props);
        var back = Ui.Box(root.SceneObject, "Back", Ui.Center, Vector2.Zero, new Vector2(74, 11), new Color(0.08f, 0.08f, 0.1f, 0.85f), 4f);
        var fill = Ui.Box(back.SceneObject, "Fill", Ui.Center, Vector2.Zero, new Vector2(70, 7), new Color(0.92f, 0.22f, 0.2f, 1f), 3f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;

        // The bar only shows; clicks over it are shots, not UI presses.
        back.RaycastTarget = false;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Returns a new settings object per call, so tuning one enemy's burst leaves the others alone.
    /// The burst of 24 must fit within MaxParticles, 32.
    /// </summary>
    private static ParticleSettings CoinBurst() => new()
    {
        Name = "CoinBurst",
        Burst = 24,
        Duration = 0.1f,
        MaxParticles = 32,
        LifetimeMin = 0.8f,
        LifetimeMax = 1.3f,
        SpeedMin = 2.5f,
        SpeedMax = 5f,
        Shape = EmitterShape.Cone,
        Spread = 50f,
        SizeStart = 0.2f,
        SizeEnd = 0.12f,
        Gravity = 7f,
        Drag = 0.5f,
        Additive = false,
        ColorStart = new Rgba(1f, 0.84f, 0.2f),
        ColorEnd = new Rgba(1f, 0.7f, 0.1f, 0f),
    };

    private static SceneObject BuildBullet(GameLoop loop)
    {
        var root = new SceneObject(loop, "EnemyBullet") { Tag = "EnemyBullet", Layer = GameLayers.EnemyBullet };
        var streak = new SceneObject(loop, "Streak");
        streak.Transform.SetParent(root.Transform, false);
        streak.AddComponent<MeshRenderer>().Set(BulletMesh, BulletMaterial, false);
        var b = root.AddComponent<Bullet>();
        b.Mass = 25f; // an impulse of 1000 gives 40 m/s
        b.ImpactEffect = PlayerPrefabs.Impact;
        var tracer = root.AddComponent<Tracer>();
        tracer.Streak = streak.Transform;
        tracer.MaxLength = 1.6f;
        root.AddComponent<Destroy>().Time = 3f;
        return root;
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Player;

/// <summary>The short-lived templates of the robot's gun: its bullet and the impact it leaves.</summary>
public static class PlayerPrefabs
{
    /// <summary>The robot bullet's mass: with the default shot force and step it leaves at 50 m/s.</summary>
    public const float BulletMass = 0.4f;

    /// <summary>Seconds a bullet that hits nothing flies before it goes back to the pool.</summary>
    public const float BulletLifetime = 3f;

    /// <summary>Length of the glowing trail a bullet draws behind it once it has flown that far.</summary>
    public const float StreakLength = 2.4f;

    // A unit-long trail from the bullet backwards (+Z), stretched by the tracer to the distance flown.
    private static readonly Mesh StreakMesh = MeshBuilder.CreateCapsule(0.05f, 1f, Rgba.White)
        .Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.5f), "BulletStreak");
    private static readonly Mesh HeadMesh = MeshBuilder.CreateSphere(0.09f, Rgba.White, 6, 8);
    private static readonly Material StreakMaterial = Material.Glow("BulletGlow", new Rgba(1f, 0.78f, 0.3f));
    private static readonly Material HeadMaterial = Material.Glow("BulletHead", new Rgba(1f, 0.95f, 0.7f));

    // Templates made on first use and never changed, shared by every loop like the meshes.
    private static Prefab? bullet;
    private static Prefab? impact;

    /// <summary>The robot's bullet: tag "PlayerBullet", light, without gravity, flying by its own ray casts.</summary>
    public static Prefab Bullet => bullet ??= new Prefab("PlayerBullet", BuildBullet);

    /// <summary>Sparks where a bullet ends; it goes back to its pool after a second.</summary>
    public static Prefab Impact => impact ??= new Prefab("BulletImpact", BuildImpact);

    private static SceneObject BuildBullet(GameLoop loop)
    {
        var root = new SceneObject(loop, "PlayerBullet") { Tag = "PlayerBullet", Layer = GameLayers.PlayerBullet };

        var streak = new SceneObject(loop, "Streak");
        streak.Transform.SetParent(root.Transform, false);
        streak.AddComponent<MeshRenderer>().Set(StreakMesh, StreakMaterial, false);
        var head = new SceneObject(loop, "Head");
        head.Transform.SetParent(root.Transform, false);
        head.AddComponent<MeshRenderer>().Set(HeadMesh, HeadMaterial, false);

        var b = root.AddComponent<Bullet>();
        b.Mass = BulletMass;
        b.ImpactEffect = Impact;
        var tracer = root.AddComponent<Tracer>();
        tracer.Streak = streak.Transform;
        tracer.MaxLength = StreakLength;
        root.AddComponent<Destroy>().Time = BulletLifetime;
        return root;
    }

    private static SceneObject BuildImpact(GameLoop loop)
    {
        var root = new SceneObject(loop, "BulletImpact");
        var sparks = root.AddComponent<ParticleEffect>();
        sparks.Settings = ParticlePresets.ImpactSparks();
        sparks.PlayOnEnable = true;
        root.AddComponent<Destroy>().Time = 1f;
        return root;
    }
}

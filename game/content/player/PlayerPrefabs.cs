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

    private static readonly Mesh StreakMesh = MeshBuilder.CreateCapsule(0.035f, 0.9f, Rgba.White).Transformed(Matrix4x4.CreateRotationX(MathF.PI / 2f), "BulletStreak");
    private static readonly Material StreakMaterial = Material.Glow("BulletGlow", new Rgba(1f, 0.78f, 0.3f));

    private static Prefab? bullet;
    private static Prefab? impact;

    /// <summary>The robot's bullet: tag "PlayerBullet", a light body without gravity, a small trigger sphere.</summary>
    public static Prefab Bullet => bullet ??= new Prefab("PlayerBullet", BuildBullet);

    /// <summary>Sparks where a bullet ends; it goes back to its pool after a second.</summary>
    public static Prefab Impact => impact ??= new Prefab("BulletImpact", BuildImpact);

    private static SceneObject BuildBullet()
    {
        var root = new SceneObject("PlayerBullet") { Tag = "PlayerBullet", Layer = GameLayers.PlayerBullet };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = BulletMass;
        body.UseGravity = false;
        body.FreezeRotation = true;
        body.Drag = 0f;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.08f;
        sphere.IsTrigger = true;

        var streak = new SceneObject("Streak");
        streak.Transform.SetParent(root.Transform, false);
        streak.AddComponent<MeshRenderer>().Set(StreakMesh, StreakMaterial, false);

        var b = root.AddComponent<Bullet>();
        b.ImpactEffect = Impact;
        root.AddComponent<Tracer>().Streak = streak.Transform;
        root.AddComponent<Destroy>().Time = BulletLifetime;
        return root;
    }

    private static SceneObject BuildImpact()
    {
        var root = new SceneObject("BulletImpact");
        var sparks = root.AddComponent<ParticleEffect>();
        sparks.Settings = ParticlePresets.ImpactSparks();
        sparks.PlayOnEnable = true;
        root.AddComponent<Destroy>().Time = 1f;
        return root;
    }
}

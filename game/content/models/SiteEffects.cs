using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The particle effects of the level's places: a fire pit's flames and an electric field's sparks.</summary>
public static class SiteEffects
{
    /// <summary>Flames rising off a pit of <paramref name="size"/> (width, depth); more of them for a larger pit.</summary>
    public static ParticleSettings PitFire(Vector2 size) => new()
    {
        Name = "PitFire",
        Rate = 40f * MathF.Min(4f, size.X * size.Y / 8f),
        Looping = true,
        MaxParticles = 200,
        LifetimeMin = 0.5f,
        LifetimeMax = 1.0f,
        SpeedMin = 1.2f,
        SpeedMax = 2.8f,
        Spread = 18f,
        StartRadius = MathF.Min(size.X, size.Y) * 0.42f,
        SizeStart = 1.1f,
        SizeEnd = 0.3f,
        Gravity = -2.5f,
        ColorStart = new Rgba(1f, 0.78f, 0.3f),
        ColorEnd = new Rgba(0.75f, 0.12f, 0.02f, 0f),
    };

    /// <summary>Short blue sparks off the wires of a field of <paramref name="size"/>.</summary>
    public static ParticleSettings FieldSparks(Vector2 size) => new()
    {
        Name = "FieldSparks",
        Rate = 30f,
        Looping = true,
        MaxParticles = 80,
        LifetimeMin = 0.15f,
        LifetimeMax = 0.35f,
        SpeedMin = 3f,
        SpeedMax = 6f,
        Spread = 80f,
        StartRadius = MathF.Max(size.X, size.Y) * 0.45f,
        SizeStart = 0.18f,
        SizeEnd = 0.02f,
        Gravity = 6f,
        ColorStart = new Rgba(0.8f, 0.9f, 1f),
        ColorEnd = new Rgba(0.3f, 0.5f, 1f, 0f),
    };

    /// <summary>Grey smoke drifting up and away from a chimney's top.</summary>
    public static ParticleSettings ChimneySmoke(float radius) => new()
    {
        Name = "ChimneySmoke",
        Rate = 7f,
        Looping = true,
        MaxParticles = 60,
        LifetimeMin = 4f,
        LifetimeMax = 6f,
        SpeedMin = 1.2f,
        SpeedMax = 2.2f,
        Spread = 14f,
        StartRadius = radius * 0.6f,
        SizeStart = radius * 1.4f,
        SizeEnd = radius * 5f,
        Gravity = -0.25f,
        Additive = false,
        ColorStart = new Rgba(0.42f, 0.4f, 0.38f, 0.55f),
        ColorEnd = new Rgba(0.5f, 0.5f, 0.5f, 0f),
    };

    /// <summary>An effect object under <paramref name="parent"/> at <paramref name="at"/>, emitting upwards, playing while it is shown.</summary>
    public static ParticleEffect Add(SceneObject parent, string name, ParticleSettings settings, Vector3 at)
    {
        var fx = new SceneObject(parent.Loop, name);
        fx.Transform.SetParent(parent.Transform, false);
        fx.Transform.LocalPosition = at;
        fx.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var effect = fx.AddComponent<ParticleEffect>();
        effect.Settings = settings;
        effect.PlayOnEnable = true;
        return effect;
    }
}

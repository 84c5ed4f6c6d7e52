using Vorn.Engine.Render;

namespace Vorn.Engine.Fx;

/// <summary>The game's effects, each a fresh settings object to tweak.</summary>
public static class ParticlePresets
{
    /// <summary>A short bright flash along the barrel (forward axis).</summary>
    public static ParticleSettings MuzzleFlash() => new()
    {
        Name = "MuzzleFlash",
        Burst = 10,
        Duration = 0.05f,
        MaxParticles = 24,
        LifetimeMin = 0.04f,
        LifetimeMax = 0.09f,
        SpeedMin = 2f,
        SpeedMax = 7f,
        Spread = 14f,
        SizeStart = 0.28f,
        SizeEnd = 0.08f,
        ColorStart = new Rgba(1f, 0.92f, 0.55f),
        ColorEnd = new Rgba(1f, 0.45f, 0.1f, 0f),
    };

    /// <summary>Sparks thrown back from a bullet hit (point the forward axis away from the surface).</summary>
    public static ParticleSettings ImpactSparks() => new()
    {
        Name = "ImpactSparks",
        Burst = 18,
        Duration = 0.1f,
        MaxParticles = 32,
        LifetimeMin = 0.2f,
        LifetimeMax = 0.45f,
        SpeedMin = 3f,
        SpeedMax = 8f,
        Spread = 60f,
        SizeStart = 0.09f,
        SizeEnd = 0.02f,
        Gravity = 9f,
        Drag = 1.5f,
        Stretch = 0.04f,
        ColorStart = new Rgba(1f, 0.85f, 0.4f),
        ColorEnd = new Rgba(1f, 0.3f, 0.05f, 0f),
    };

    /// <summary>A flat ring racing outward along the ground (an area blast).</summary>
    public static ParticleSettings BlastRing() => new()
    {
        Name = "BlastRing",
        Burst = 90,
        Duration = 0.1f,
        MaxParticles = 100,
        LifetimeMin = 0.45f,
        LifetimeMax = 0.6f,
        SpeedMin = 11f,
        SpeedMax = 13f,
        Shape = EmitterShape.Ring,
        Spread = 3f,
        SizeStart = 0.6f,
        SizeEnd = 1.1f,
        Drag = 1.2f,
        ColorStart = new Rgba(1f, 0.8f, 0.45f, 0.9f),
        ColorEnd = new Rgba(0.9f, 0.4f, 0.15f, 0f),
    };

    /// <summary>A wide blue-white shock wave (the elephant's special blast).</summary>
    public static ParticleSettings NovaShockWave() => new()
    {
        Name = "NovaShockWave",
        Burst = 160,
        Duration = 0.1f,
        MaxParticles = 200,
        LifetimeMin = 0.7f,
        LifetimeMax = 0.9f,
        SpeedMin = 16f,
        SpeedMax = 19f,
        Shape = EmitterShape.Ring,
        Spread = 8f,
        SizeStart = 0.9f,
        SizeEnd = 1.8f,
        Drag = 1.6f,
        ColorStart = new Rgba(0.6f, 0.85f, 1f, 0.9f),
        ColorEnd = new Rgba(0.3f, 0.4f, 1f, 0f),
    };

    /// <summary>A fireball with flying debris and smoke (a destroyed container).</summary>
    public static ParticleSettings ContainerExplosion() => new()
    {
        Name = "ContainerExplosion",
        Burst = 120,
        Rate = 40f,
        Duration = 0.5f,
        MaxParticles = 180,
        LifetimeMin = 0.6f,
        LifetimeMax = 1.4f,
        SpeedMin = 2f,
        SpeedMax = 9f,
        Shape = EmitterShape.Hemisphere,
        StartRadius = 0.8f,
        SizeStart = 1.3f,
        SizeEnd = 2.4f,
        Gravity = -1.5f,
        Drag = 2.2f,
        ColorStart = new Rgba(1f, 0.75f, 0.3f),
        ColorEnd = new Rgba(0.35f, 0.12f, 0.05f, 0f),
    };

    /// <summary>A continuous jet of flame along the forward axis.</summary>
    public static ParticleSettings FireThrow() => new()
    {
        Name = "FireThrow",
        Rate = 90f,
        Duration = 1f,
        Looping = true,
        MaxParticles = 120,
        LifetimeMin = 0.35f,
        LifetimeMax = 0.6f,
        SpeedMin = 8f,
        SpeedMax = 11f,
        Spread = 9f,
        SizeStart = 0.25f,
        SizeEnd = 1.1f,
        Gravity = -2f,
        Drag = 0.8f,
        ColorStart = new Rgba(1f, 0.85f, 0.35f),
        ColorEnd = new Rgba(0.8f, 0.15f, 0.02f, 0f),
    };

    /// <summary>Soft brown puffs from the ground (footsteps, landings, stomps).</summary>
    public static ParticleSettings Dust() => new()
    {
        Name = "Dust",
        Burst = 14,
        Duration = 0.1f,
        MaxParticles = 24,
        LifetimeMin = 0.6f,
        LifetimeMax = 1.1f,
        SpeedMin = 0.6f,
        SpeedMax = 1.8f,
        Shape = EmitterShape.Hemisphere,
        StartRadius = 0.3f,
        SizeStart = 0.35f,
        SizeEnd = 0.9f,
        Gravity = -0.3f,
        Drag = 2f,
        Additive = false,
        ColorStart = new Rgba(0.62f, 0.55f, 0.45f, 0.55f),
        ColorEnd = new Rgba(0.62f, 0.55f, 0.45f, 0f),
    };
}

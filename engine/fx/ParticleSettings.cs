using Vorn.Engine.Render;

namespace Vorn.Engine.Fx;

/// <summary>How a <see cref="ParticleEffect"/> emits, moves and draws its particles.</summary>
public sealed class ParticleSettings
{
    public string Name { get; set; } = "Effect";

    /// <summary>Particles emitted at once when the effect starts (and each loop).</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while the effect runs.</summary>
    public float Rate { get; set; }

    /// <summary>How long one run emits, in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts again after each run until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Upper bound of live particles; the pool is this size.</summary>
    public int MaxParticles { get; set; } = 64;

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Spread { get; set; } = 20f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float StartRadius { get; set; }

    public float SizeStart { get; set; } = 0.3f;

    public float SizeEnd { get; set; } = 0.05f;

    public Rgba ColorStart { get; set; } = Rgba.White;

    public Rgba ColorEnd { get; set; } = Rgba.White.WithAlpha(0f);

    /// <summary>Downward acceleration in m/s² (negative rises, like smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Adds light (fire, sparks, flashes) instead of covering what is behind.</summary>
    public bool Additive { get; set; } = true;

    /// <summary>Particles stretched along their motion (sparks).</summary>
    public float Stretch { get; set; }

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}

namespace Vorn.Engine.Fx;

/// <summary>Where particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>Within <see cref="ParticleSettings.Spread"/> degrees of the emitter's forward axis.</summary>
    Cone,

    /// <summary>Every direction.</summary>
    Sphere,

    /// <summary>Outward in the emitter's horizontal plane (shock waves, rings).</summary>
    Ring,

    /// <summary>Upward from a disc on the ground (dust, smoke).</summary>
    Hemisphere,
}

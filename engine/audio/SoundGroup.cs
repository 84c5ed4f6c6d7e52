namespace Vorn.Engine.Audio;

/// <summary>The volume group a sound belongs to; each has its own slider under the master volume.</summary>
public enum SoundGroup
{
    /// <summary>Everything that happens in the world: shots, steps, blasts, voices.</summary>
    Effects,

    Music,

    /// <summary>Interface sounds: button clicks.</summary>
    Interface,
}

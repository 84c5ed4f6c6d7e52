namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class HazardEntry
{
    /// <summary>"fire" or "electric".</summary>
    public string? Kind { get; set; }

    public float[]? Position { get; set; }

    /// <summary>Width and depth in metres.</summary>
    public float[]? Size { get; set; }

    public float DamagePerSecond { get; set; } = 20f;
}

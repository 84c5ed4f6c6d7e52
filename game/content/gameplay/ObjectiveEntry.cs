namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class ObjectiveEntry
{
    public string? Instruction { get; set; }

    /// <summary>"reach": walk into the marked place. Other kinds come with the enemies and mission objects.</summary>
    public string? Kind { get; set; }

    /// <summary>The marked place; absent for an objective without a marker.</summary>
    public float[]? Position { get; set; }

    public float Radius { get; set; } = 2.5f;
}

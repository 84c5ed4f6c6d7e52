namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class PropEntry
{
    public string? Model { get; set; }

    public float[]? Position { get; set; }

    public float Yaw { get; set; }
}

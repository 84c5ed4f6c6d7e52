namespace Vorn.Game.Content.Gameplay;

/// <summary>Part of a level file.</summary>
public sealed class SpawnEntry
{
    public int PlayerIndex { get; set; }

    public float[]? Position { get; set; }

    public float Yaw { get; set; }
}

namespace Vorn.Game.Content.Gameplay;

/// <summary>An area that loses the level at once with the given game-over reason (a furnace, a drop).</summary>
public sealed class KillZoneEntry
{
    public float[]? Position { get; set; }

    /// <summary>Width and depth in metres.</summary>
    public float[]? Size { get; set; }

    /// <summary>Index of the game-over reason shown.</summary>
    public int Reason { get; set; }
}

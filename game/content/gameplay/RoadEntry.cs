namespace Vorn.Game.Content.Gameplay;

/// <summary>A straight street from one ground point to another.</summary>
public sealed class RoadEntry
{
    public float[]? From { get; set; }

    public float[]? To { get; set; }

    public float Width { get; set; } = 8f;
}

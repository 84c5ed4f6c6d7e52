namespace Vorn.Game.Content.Models;

/// <summary>Ground tiles (10 m squares).</summary>
public enum GroundKind
{
    Grass,
    Road,
    Sand,
    Concrete,
}

namespace Vorn.Game.Content.Models;

/// <summary>Small street and yard objects.</summary>
public enum PropKind
{
    Barrel,
    Crate,
    Fence,
    LampPost,
    Rock,
    TrafficCone,
    Bench,
    DropOffPad,
}

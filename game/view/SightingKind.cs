namespace Vorn.Game.View;

/// <summary>What kind of thing a player sees in the world.</summary>
public enum SightingKind
{
    /// <summary>A living enemy (a brute, a gunner, a boss).</summary>
    Enemy = 0,

    /// <summary>A person waiting to be rescued.</summary>
    Person = 1,

    /// <summary>A lit drop-off pad for a rescued passenger.</summary>
    DropOff = 2,

    /// <summary>A mission container that still stands.</summary>
    Container = 3,

    /// <summary>A mission vehicle (marked on the mini-map) to throw over.</summary>
    Vehicle = 4,

    /// <summary>A patch of fire, a live fence or a furnace: ground that hurts or ends the level.</summary>
    Hazard = 5,

    /// <summary>A car of the city traffic.</summary>
    Traffic = 6,

    /// <summary>A getaway vehicle to stop with gunfire (it flees along the streets; its speed is read as a car's).</summary>
    Getaway = 7,
}

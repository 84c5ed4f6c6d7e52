namespace Vorn.Game.View;

/// <summary>What a mini-map mark stands for (its icon and colour say so).</summary>
public enum RadarMark
{
    /// <summary>The current objective's flag.</summary>
    Objective = 0,

    /// <summary>A rescued passenger's drop-off pad.</summary>
    DropOff = 1,

    /// <summary>A person waiting to be rescued.</summary>
    Person = 2,

    /// <summary>A mission vehicle.</summary>
    Vehicle = 3,

    /// <summary>A mission container.</summary>
    Container = 4,

    /// <summary>An enemy.</summary>
    Enemy = 5,

    /// <summary>Anything else the map marks.</summary>
    Other = 6,

    /// <summary>An ammunition crate that holds bullets (its bullet mark goes while it is empty).</summary>
    Ammo = 7,
}

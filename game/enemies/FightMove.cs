namespace Vorn.Game.Enemies;

/// <summary>A shooter's moves between bursts.</summary>
public enum FightMove
{
    None,

    /// <summary>The target came too close: back to the distance it keeps.</summary>
    BackOff,

    /// <summary>A few metres to one side, keeping its distance.</summary>
    Strafe,

    /// <summary>To the edge of a prop near it, the prop between it and the target.</summary>
    Cover,
}

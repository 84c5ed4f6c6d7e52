using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>One hand's goal: how strongly it is pulled and where to.</summary>
public sealed class IK
{
    public float PositionWeight;

    public float RotationWeight;

    public Transform? Target;
}

using System.Numerics;

namespace Vorn.Game.Player;

/// <summary>Sideways look while aiming: the robot turns about an axis with the look input.</summary>
public sealed class SidewayLook
{
    public RotationAxis _axis = RotationAxis.Y;

    public float rotationSpeed = 1f;

    public float LerpSpeed = 0.5f;

    /// <summary>An axis named by letter: right, up or forward.</summary>
    public enum RotationAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>The unit vector the axis stands for: (1,0,0), (0,1,0) or (0,0,1).</summary>
    public static Vector3 Vector(RotationAxis axis) => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}

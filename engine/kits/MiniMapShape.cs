using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// One shape of the mini-map's ground plan, in world metres on the ground (x, z): a rectangle
/// turned by <see cref="Angle"/> round its centre, or a disc of radius <see cref="HalfSize"/>.X.
/// </summary>
public readonly record struct MiniMapShape(MiniMapAreaKind Kind, Vector2 Centre, Vector2 HalfSize, float Angle, bool Round)
{
    /// <summary>
    /// The rectangle's corner at (±1, ±1) of its half sizes, on the ground (x, z). The rectangle's
    /// own x axis is turned by <see cref="Angle"/> radians from the world's +X towards +Z.
    /// </summary>
    public Vector2 Corner(float sx, float sz)
    {
        float c = MathF.Cos(Angle);
        float s = MathF.Sin(Angle);
        float x = HalfSize.X * sx;
        float z = HalfSize.Y * sz;
        return Centre + new Vector2((x * c) - (z * s), (x * s) + (z * c));
    }
}

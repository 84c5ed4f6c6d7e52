using System.Numerics;

namespace Vorn.Game.Autopilot;

/// <summary>Small ground and angle helpers the pilot's parts share.</summary>
internal static class Geometry
{
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Degrees to turn from <paramref name="from"/> to <paramref name="to"/> about +Y (positive turns left).</summary>
    public static float SignedYaw(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var b = Flat(to);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        float cross = (a.Z * b.X) - (a.X * b.Z);
        float dot = (a.X * b.X) + (a.Z * b.Z);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    /// <summary>Degrees above the horizon.</summary>
    public static float Pitch(Vector3 d) => MathF.Asin(Math.Clamp(d.Y / MathF.Max(1e-6f, d.Length()), -1f, 1f)) * (180f / MathF.PI);

    /// <summary>A direction turned about +Y by degrees (positive turns left, as <see cref="SignedYaw"/>).</summary>
    public static Vector3 Turned(Vector3 d, float degrees) => Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
}

using System.Numerics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// Room that navigation agents leave around a moving object that is not an agent itself (the
/// player), on the ground plane. The room is a rounded rectangle: a core rectangle of
/// <see cref="HalfExtents"/> (along the object's own x and z, centred at <see cref="Offset"/>,
/// turning with the object) grown by <see cref="Radius"/>; with no half extents it is a circle of
/// that radius. No agent's centre comes closer to the core than the agent's radius plus
/// <see cref="Radius"/>. Agents give way entirely; the object is never pushed.
/// </summary>
public sealed class NavKeepOut : Component
{
    /// <summary>The object's own radius (the rounding around the core rectangle), units.</summary>
    public float Radius = 0.3f;

    /// <summary>Half the width (x) and half the length (z) of the core rectangle, in the object's own space.</summary>
    public Vector2 HalfExtents;

    /// <summary>The core rectangle's centre in the object's own space (x, z).</summary>
    public Vector2 Offset;

    /// <summary>
    /// The point of the core rectangle nearest to <paramref name="point"/> on the ground plane, at
    /// the object's height (the object's centre when the room is a circle).
    /// </summary>
    public Vector3 ClosestCorePoint(Vector3 point)
    {
        var local = ToLocal(point);
        var q = new Vector2(Math.Clamp(local.X, -HalfExtents.X, HalfExtents.X), Math.Clamp(local.Y, -HalfExtents.Y, HalfExtents.Y));
        return ToWorld(q);
    }

    /// <summary>Flat distance from <paramref name="point"/> to the core rectangle (zero inside it).</summary>
    public float DistanceToCore(Vector3 point)
    {
        var c = ClosestCorePoint(point);
        float dx = point.X - c.X;
        float dz = point.Z - c.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// Where a point less than <paramref name="clearance"/> from the core steps to: straight out to
    /// that distance, away from the nearest side when it stands on the core itself; false when it
    /// is far enough already. The height is the point's own. <paramref name="fallback"/> is the flat
    /// way out when the room is a circle and the point is on its centre.
    /// </summary>
    public bool PushOut(Vector3 point, float clearance, Vector3 fallback, out Vector3 to)
    {
        to = point;
        var local = ToLocal(point);
        var q = new Vector2(Math.Clamp(local.X, -HalfExtents.X, HalfExtents.X), Math.Clamp(local.Y, -HalfExtents.Y, HalfExtents.Y));
        var delta = local - q;
        float d2 = delta.LengthSquared();
        if (d2 >= clearance * clearance)
        {
            return false;
        }

        Vector2 outLocal;
        if (d2 > 1e-8f)
        {
            outLocal = q + (delta * (clearance / MathF.Sqrt(d2)));
        }
        else if (HalfExtents.X > 0f || HalfExtents.Y > 0f)
        {
            // On the core: out through the nearer side.
            float roomX = HalfExtents.X - MathF.Abs(local.X);
            float roomZ = HalfExtents.Y - MathF.Abs(local.Y);
            outLocal = roomX <= roomZ
                ? new Vector2(SignOf(local.X) * (HalfExtents.X + clearance), local.Y)
                : new Vector2(local.X, SignOf(local.Y) * (HalfExtents.Y + clearance));
        }
        else
        {
            var c0 = ToWorld(Vector2.Zero);
            to = new Vector3(c0.X + (fallback.X * clearance), point.Y, c0.Z + (fallback.Z * clearance));
            return true;
        }

        var w = ToWorld(outLocal);
        to = new Vector3(w.X, point.Y, w.Z);
        return true;
    }

    protected internal override void OnEnable() => Loop.GetSystem<NavigationSystem>().AddKeepOut(this);

    protected internal override void OnDisable() => Loop.GetSystem<NavigationSystem>().RemoveKeepOut(this);

    private static float SignOf(float v) => v < 0f ? -1f : 1f;

    /// <summary>The point in the core's own flat frame (x, z), relative to the core's centre.</summary>
    private Vector2 ToLocal(Vector3 point)
    {
        var t = Transform;
        var d = Vector3.Transform(point - t.Position, Quaternion.Conjugate(t.Rotation));
        return new Vector2(d.X - Offset.X, d.Z - Offset.Y);
    }

    private Vector3 ToWorld(Vector2 local)
    {
        var t = Transform;
        var w = t.Position + Vector3.Transform(new Vector3(local.X + Offset.X, 0f, local.Y + Offset.Y), t.Rotation);
        return new Vector3(w.X, t.Position.Y, w.Z);
    }
}

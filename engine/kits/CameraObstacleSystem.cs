using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// The camera obstacles of the scene (see <see cref="CameraObstacle"/>) and the casts against them.
/// A camera first gathers the obstacles near where it looks from (<see cref="Gather"/>, once a
/// frame), then casts against those: a sphere swept along a line stops at the first shape it
/// meets, and shapes that already hold the line's start are passed over (as physics casts do).
/// Nothing here allocates once the lists have grown.
/// </summary>
public sealed class CameraObstacleSystem : EngineSystem
{
    private readonly List<CameraObstacle> obstacles = new();
    private readonly List<CameraObstacle> near = new();

    public IReadOnlyList<CameraObstacle> Obstacles => obstacles;

    /// <summary>Keeps the obstacles within <paramref name="reach"/> of <paramref name="centre"/> for the casts that follow.</summary>
    public void Gather(Vector3 centre, float reach)
    {
        near.Clear();
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            var (c, r) = o.Bounds;
            float d = reach + r;
            if (Vector3.DistanceSquared(c, centre) <= d * d)
            {
                near.Add(o);
            }
        }
    }

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> moves from <paramref name="from"/> along the unit
    /// <paramref name="direction"/> before it meets a gathered shape, up to <paramref name="distance"/>
    /// (that distance when it meets none).
    /// </summary>
    public float Cast(Vector3 from, Vector3 direction, float distance, float radius)
    {
        float best = distance;
        for (int i = 0; i < near.Count; i++)
        {
            var shapes = near[i].WorldShapes;
            for (int s = 0; s < shapes.Length; s++)
            {
                float t = shapes[s].IsCone ? CastCone(shapes[s], from, direction, radius) : CastSphere(shapes[s], from, direction, radius);
                if (t < best)
                {
                    best = t;
                }
            }
        }

        return MathF.Max(best, 0f);
    }

    /// <summary>The gathered obstacle with a shape holding <paramref name="point"/> (grown by <paramref name="radius"/>), or null.</summary>
    public CameraObstacle? Holding(Vector3 point, float radius = 0f)
    {
        for (int i = 0; i < near.Count; i++)
        {
            var shapes = near[i].WorldShapes;
            for (int s = 0; s < shapes.Length; s++)
            {
                if (Inside(shapes[s], point, radius))
                {
                    return near[i];
                }
            }
        }

        return null;
    }

    /// <summary>Whether a point lies in a shape grown by <paramref name="radius"/>.</summary>
    public static bool Inside(in CameraObstacleShape shape, Vector3 p, float radius)
    {
        if (!shape.IsCone)
        {
            float r = shape.Radius + radius;
            return Vector3.DistanceSquared(p, shape.Centre) < r * r;
        }

        float y0 = shape.Centre.Y - radius;
        float h = shape.Height + (2f * radius);
        float y = p.Y - y0;
        if (y < 0f || y > h)
        {
            return false;
        }

        float rb = shape.Radius + radius;
        float at = rb * (1f - (y / h));
        float dx = p.X - shape.Centre.X;
        float dz = p.Z - shape.Centre.Z;
        return (dx * dx) + (dz * dz) < at * at;
    }

    private static float CastSphere(in CameraObstacleShape shape, Vector3 from, Vector3 dir, float radius)
    {
        float r = shape.Radius + radius;
        var m = from - shape.Centre;
        float c = Vector3.Dot(m, m) - (r * r);
        if (c <= 0f)
        {
            return float.PositiveInfinity; // the cast starts inside: passed over
        }

        float b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return float.PositiveInfinity;
        }

        float disc = (b * b) - c;
        return disc < 0f ? float.PositiveInfinity : -b - MathF.Sqrt(disc);
    }

    /// <summary>The first point along the ray in the cone grown by the radius (its slanted side or its base).</summary>
    private static float CastCone(in CameraObstacleShape shape, Vector3 from, Vector3 dir, float radius)
    {
        if (Inside(shape, from, radius))
        {
            return float.PositiveInfinity;
        }

        float y0 = shape.Centre.Y - radius;
        float h = shape.Height + (2f * radius);
        float rb = shape.Radius + radius;
        float apex = y0 + h;
        float k = rb / h;
        float k2 = k * k;
        float ox = from.X - shape.Centre.X;
        float oz = from.Z - shape.Centre.Z;
        float oy = apex - from.Y;
        float a = (dir.X * dir.X) + (dir.Z * dir.Z) - (k2 * dir.Y * dir.Y);
        float b = 2f * ((ox * dir.X) + (oz * dir.Z) + (k2 * oy * dir.Y));
        float c = (ox * ox) + (oz * oz) - (k2 * oy * oy);
        float best = float.PositiveInfinity;

        // The slanted side: both roots, kept where they fall between the base and the tip.
        if (MathF.Abs(a) > 1e-8f)
        {
            float disc = (b * b) - (4f * a * c);
            if (disc >= 0f)
            {
                float sq = MathF.Sqrt(disc);
                Side((-b - sq) / (2f * a));
                Side((-b + sq) / (2f * a));
            }
        }
        else if (MathF.Abs(b) > 1e-8f)
        {
            Side(-c / b);
        }

        // The base, a disc.
        if (MathF.Abs(dir.Y) > 1e-8f)
        {
            float t = (y0 - from.Y) / dir.Y;
            if (t >= 0f && t < best)
            {
                float px = ox + (t * dir.X);
                float pz = oz + (t * dir.Z);
                if ((px * px) + (pz * pz) <= rb * rb)
                {
                    best = t;
                }
            }
        }

        return best;

        void Side(float t)
        {
            if (t < 0f || t >= best)
            {
                return;
            }

            float y = from.Y + (t * dir.Y);
            if (y >= y0 && y <= apex)
            {
                best = t;
            }
        }
    }

    internal void Add(CameraObstacle o)
    {
        if (!obstacles.Contains(o))
        {
            obstacles.Add(o);
        }
    }

    internal void Remove(CameraObstacle o)
    {
        obstacles.Remove(o);
        near.Remove(o);
    }

    public override void SceneUnloaded() => near.Clear();
}

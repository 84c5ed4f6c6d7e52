using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// A static collider as the grid bake sees it: its world box, the box grown by the agent radius,
/// and whether the box is exact (a box collider standing square to the axes, whose top is the
/// walkable surface) or only a bound that a ray has to probe.
/// </summary>
internal readonly record struct BakeSolid(Bounds Box, Bounds Grown, bool Exact)
{
    public static BakeSolid Of(Collider col, Bounds bounds)
    {
        if (col is BoxCollider box)
        {
            var t = col.Transform;
            Vector3 up = t.Up;
            Vector3 right = t.Right;
            bool square = up.Y > 0.9999f && (MathF.Abs(right.X) > 0.9999f || MathF.Abs(right.Z) > 0.9999f);
            if (square)
            {
                Vector3 c = t.TransformPoint(box.Center);
                Vector3 half = box.Size * t.LossyScale * 0.5f;
                half = new Vector3(MathF.Abs(half.X), MathF.Abs(half.Y), MathF.Abs(half.Z));
                if (MathF.Abs(right.Z) > 0.9999f)
                {
                    half = new Vector3(half.Z, half.Y, half.X);
                }

                var exact = new Bounds(c - half, c + half);
                return new BakeSolid(exact, exact, true);
            }
        }

        return new BakeSolid(bounds, bounds, false);
    }
}

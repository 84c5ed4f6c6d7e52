/*
 * Keeps a box size and turns it, with a scale, into one Jitter box shape; building and resizing
 * both go through Extent, so they agree on the dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vorn.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is the full extent on each local axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            var v = PhysicsSystem.Finite(value, size, "box size");
            v = new Vector3(Positive(v.X), Positive(v.Y), Positive(v.Z));
            // Compares the corrected value, so setting -1 on an axis already at 0.001 reports no
            // shape change.
            if (v != size)
            {
                size = v;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale) =>
        into.Add(new BoxShape(Extent(scale)));

    internal override bool ResizeShapes(Vector3 scale)
    {
        // With no built shape there is nothing to resize in place, which false tells the caller.
        if (Built.Count == 0)
        {
            return false;
        }

        ((BoxShape)Built[0]).Size = Extent(scale);
        return true;
    }

    /// <summary>
    /// A mirrored or zero scale still gives a positive extent: size 2 becomes 1 at scale -0.5 and
    /// 0.001 at scale 0.
    /// </summary>
    private Vector3 Extent(Vector3 scale) =>
        new(MathF.Max(1e-3f, size.X * Abs(scale.X)), MathF.Max(1e-3f, size.Y * Abs(scale.Y)), MathF.Max(1e-3f, size.Z * Abs(scale.Z)));

    private float Positive(float v)
    {
        if (v > 0)
        {
            return v;
        }

        Log.Warning("Box size " + v + " of " + SceneObject?.Name + " is not positive; using 0.001.");
        return 1e-3f;
    }
}

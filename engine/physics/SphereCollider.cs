/*
 * Gives a collider one sphere shape, which BuildShapes creates and ResizeShapes alters in place,
 * both taking its size from Scaled.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vorn.Engine.Physics;

/// <summary>A sphere collider; the radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            float v = PhysicsSystem.PositiveOr(value, radius, "sphere radius");
            if (v != radius)
            {
                radius = v;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale) => into.Add(new SphereShape(Scaled(scale)));

    internal override bool ResizeShapes(Vector3 scale)
    {
        // With no shape built yet there is nothing to resize, which false reports.
        if (Built.Count == 0)
        {
            return false;
        }

        ((SphereShape)Built[0]).Radius = Scaled(scale);
        return true;
    }

    /// <summary>
    /// Negative scales count by magnitude, and the floor keeps a zero scale from giving a zero
    /// radius: 0.5 at scale (1, -3, 2) gives 1.5.
    /// </summary>
    private float Scaled(Vector3 s) => MathF.Max(1e-3f, radius * MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z))));
}

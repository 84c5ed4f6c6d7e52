using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Vorn.Engine.Physics;

/// <summary>
/// An upright capsule along the local Y axis. <see cref="Height"/> is the full height including
/// both caps (at least twice the radius). Height, radius and centre may change at run time.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            float v = PhysicsSystem.PositiveOr(value, radius, "capsule radius");
            if (v != radius)
            {
                radius = v;
                ShapeChanged();
            }
        }
    }

    public float Height
    {
        get => height;
        set
        {
            float v = PhysicsSystem.PositiveOr(value, height, "capsule height");
            if (v != height)
            {
                height = v;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Dimensions(scale, out float r, out float len);
        into.Add(new CapsuleShape(r, len));
    }

    internal override bool ResizeShapes(Vector3 scale)
    {
        if (Built.Count == 0)
        {
            return false;
        }

        Dimensions(scale, out float r, out float len);
        var c = (CapsuleShape)Built[0];
        c.Radius = r;
        c.Length = len;
        return true;
    }

    private void Dimensions(Vector3 scale, out float r, out float length)
    {
        r = MathF.Max(1e-3f, radius * MathF.Max(Abs(scale.X), Abs(scale.Z)));
        float h = height * Abs(scale.Y);
        length = MathF.Max(0f, h - (2f * r));
    }
}

using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// Parts of an object the follow camera treats as solid although nothing else collides with them:
/// a tree's crown, a street lamp's head. The shapes are given in the object's own space (its scale
/// and turn apply); a camera pulled in by one stops short of it, and one it still ends up inside
/// (the player stands in the branches) fades the object.
/// </summary>
public sealed class CameraObstacle : Component
{
    /// <summary>The shapes in the object's own space.</summary>
    public CameraObstacleShape[] Shapes = [];

    private CameraObstacleShape[] world = [];
    private CameraObstacleShape[]? worldOf;
    private int worldVersion = int.MinValue;
    private Vector3 boundCentre;
    private float boundRadius;
    private CameraObstacleSystem? system;

    /// <summary>The shapes in the world, worked out again whenever the object has moved.</summary>
    public ReadOnlySpan<CameraObstacleShape> WorldShapes
    {
        get
        {
            Recompute();
            return world;
        }
    }

    /// <summary>A sphere holding every shape (for a quick look whether any is near).</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            Recompute();
            return (boundCentre, boundRadius);
        }
    }

    protected internal override void OnEnable()
    {
        system = Loop.GetSystem<CameraObstacleSystem>();
        system.Add(this);
    }

    protected internal override void OnDisable() => system?.Remove(this);

    private void Recompute()
    {
        var t = Transform;
        if (t.Version == worldVersion && ReferenceEquals(worldOf, Shapes))
        {
            return;
        }

        worldVersion = t.Version;
        worldOf = Shapes;
        if (world.Length != Shapes.Length)
        {
            world = new CameraObstacleShape[Shapes.Length];
        }

        var scale = t.LossyScale;
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < Shapes.Length; i++)
        {
            var local = Shapes[i];
            var centre = t.TransformPoint(local.Centre);
            var shape = new CameraObstacleShape(centre, local.Radius * s, local.Height * s);
            world[i] = shape;
            var reach = new Vector3(shape.Radius, 0f, shape.Radius);
            var top = shape.IsCone ? new Vector3(0f, shape.Height, 0f) : new Vector3(0f, shape.Radius, 0f);
            var bottom = shape.IsCone ? Vector3.Zero : new Vector3(0f, shape.Radius, 0f);
            min = Vector3.Min(min, centre - reach - bottom);
            max = Vector3.Max(max, centre + reach + top);
        }

        boundCentre = Shapes.Length > 0 ? (min + max) * 0.5f : t.Position;
        boundRadius = Shapes.Length > 0 ? (max - min).Length() * 0.5f : 0f;
    }
}

using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// The ground plan a mini-map draws under its markers: streets, blocks, parks, yards and the like
/// as world-space shapes. It is made once when a map is built; the painter turns it into a picture
/// when <see cref="Version"/> changes and only turns and moves that picture per frame, so the plan
/// costs nothing per frame however many shapes it has.
/// </summary>
public sealed class MiniMapLayer
{
    private readonly List<MiniMapShape> shapes = new();
    private Vector2 shapesMin = new(float.PositiveInfinity);
    private Vector2 shapesMax = new(float.NegativeInfinity);
    private bool extentSet;
    private Vector2 extentMin;
    private Vector2 extentMax;

    /// <summary>The shapes in the order they were added (the painter draws them by kind, then in this order).</summary>
    public IReadOnlyList<MiniMapShape> Shapes => shapes;

    /// <summary>Counts every change, so a painter knows when to draw its picture again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The corner (x, z) with the smallest coordinates of the area the plan covers: the map's own
    /// square when set, otherwise the shapes' bounds. Outside it the painter shows plain ground.
    /// </summary>
    public Vector2 ExtentMin => extentSet ? extentMin : shapes.Count > 0 ? shapesMin : Vector2.Zero;

    /// <summary>The opposite corner of <see cref="ExtentMin"/>.</summary>
    public Vector2 ExtentMax => extentSet ? extentMax : shapes.Count > 0 ? shapesMax : Vector2.Zero;

    /// <summary>Sets the area the plan covers (the map's square), whatever the shapes reach.</summary>
    public void SetExtent(Vector2 from, Vector2 to)
    {
        extentMin = Vector2.Min(from, to);
        extentMax = Vector2.Max(from, to);
        extentSet = true;
        Version++;
    }

    public void Clear()
    {
        shapes.Clear();
        shapesMin = new Vector2(float.PositiveInfinity);
        shapesMax = new Vector2(float.NegativeInfinity);
        extentSet = false;
        Version++;
    }

    /// <summary>A rectangle of the given half sizes turned by <paramref name="angle"/> radians (from +X towards +Z).</summary>
    public void AddRect(MiniMapAreaKind kind, Vector2 centre, Vector2 halfSize, float angle = 0f) =>
        Add(new MiniMapShape(kind, centre, Vector2.Abs(halfSize), angle, false));

    /// <summary>A rectangle between two corners on the ground.</summary>
    public void AddBox(MiniMapAreaKind kind, Vector2 from, Vector2 to) =>
        AddRect(kind, (from + to) * 0.5f, Vector2.Abs(to - from) * 0.5f);

    /// <summary>A strip of the given width from one point to another (a street, a path, a fence).</summary>
    public void AddStrip(MiniMapAreaKind kind, Vector2 from, Vector2 to, float width)
    {
        var d = to - from;
        float length = d.Length();
        if (!(length > 1e-4f) || !(width > 0f))
        {
            return;
        }

        AddRect(kind, (from + to) * 0.5f, new Vector2(length * 0.5f, width * 0.5f), MathF.Atan2(d.Y, d.X));
    }

    public void AddDisc(MiniMapAreaKind kind, Vector2 centre, float radius) =>
        Add(new MiniMapShape(kind, centre, new Vector2(MathF.Abs(radius)), 0f, true));

    private void Add(MiniMapShape shape)
    {
        // A shape with a coordinate that is not a number would spoil the picture's bounds: left out.
        if (!float.IsFinite(shape.Centre.X) || !float.IsFinite(shape.Centre.Y) || !float.IsFinite(shape.HalfSize.X) ||
            !float.IsFinite(shape.HalfSize.Y) || !float.IsFinite(shape.Angle))
        {
            return;
        }

        shapes.Add(shape);
        float reach = shape.Round ? shape.HalfSize.X : shape.HalfSize.Length();
        shapesMin = Vector2.Min(shapesMin, shape.Centre - new Vector2(reach));
        shapesMax = Vector2.Max(shapesMax, shape.Centre + new Vector2(reach));
        Version++;
    }
}

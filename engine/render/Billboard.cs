using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// A quad in the world that always faces the camera: enemy health bars and objective markers.
/// <see cref="Fill"/> (0–1) shows how much of it is in <see cref="Color"/>; the rest is
/// <see cref="BackColor"/>.
/// </summary>
public sealed class Billboard : Component, IDrawSlot
{
    internal int SlotIndex = -1;

    int IDrawSlot.SlotIndex
    {
        get => SlotIndex;
        set => SlotIndex = value;
    }

    public Rgba Color { get; set; } = Rgba.Red;

    public Rgba BackColor { get; set; } = new(0.08f, 0.08f, 0.1f, 0.75f);

    private float fill = 1f;

    public float Fill
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Width and height in metres.</summary>
    public Vector2 Size { get; set; } = new(1.2f, 0.14f);

    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public BillboardStyle Style { get; set; } = BillboardStyle.Bar;

    /// <summary>Drawn over everything (markers seen through walls).</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>A gentle up-and-down bob in metres (markers).</summary>
    public float Bob { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<RenderSystem>().Remove(this);
}

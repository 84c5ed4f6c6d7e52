using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A virtual thumb stick on the HUD: a press inside its element grabs it and dragging moves the
/// knob up to <see cref="MovementRange"/> from the centre; the deflection (length at most 1, up
/// positive) feeds two named axes until the pointer is released.
/// </summary>
public sealed class OnScreenJoystick : Component, IPointerHandler
{
    public string HorizontalAxis = InputKit.MoveX;
    public string VerticalAxis = InputKit.MoveY;

    /// <summary>Knob travel in canvas units.</summary>
    public float MovementRange = 70f;

    /// <summary>The knob moved with the deflection (optional).</summary>
    public UIRect? Knob;

    private int pointer = int.MinValue;

    /// <summary>The current deflection; x right, y up.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => pointer != int.MinValue;

    public void OnPointerDown(in PointerEvent e)
    {
        if (IsHeld)
        {
            return;
        }

        pointer = e.PointerId;
        Track(e.Position);
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.PointerId == pointer)
        {
            Track(e.Position);
        }
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.PointerId == pointer)
        {
            ReleaseStick();
        }
    }

    protected internal override void OnEnable() => Loop.GetSystem<InputKitSystem>().Attach(this);

    protected internal override void OnDisable()
    {
        ReleaseStick();
        Loop.GetSystem<InputKitSystem>().Detach(this);
    }

    private void ReleaseStick()
    {
        pointer = int.MinValue;
        Value = Vector2.Zero;
        if (Knob != null)
        {
            Knob.AnchoredPosition = Vector2.Zero;
        }
    }

    private void Track(Vector2 position)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null)
        {
            return;
        }

        float range = MathF.Max(1f, MovementRange * rect.Scale);
        var d = (position - rect.ScreenRect.Center) / range;
        if (d.LengthSquared() > 1f)
        {
            d = Vector2.Normalize(d);
        }

        Value = new Vector2(d.X, -d.Y);
        if (Knob != null)
        {
            Knob.AnchoredPosition = d * MovementRange;
        }
    }
}

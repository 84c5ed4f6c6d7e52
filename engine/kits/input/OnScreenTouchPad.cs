/*
 * Follows one pointer at a time: a press claims it, its drags add to a running total, and
 * TakeDelta hands that total over and clears it.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>A HUD area that turns dragging into the look axes (like captured mouse movement).</summary>
public sealed class OnScreenTouchPad : Component, IPointerHandler
{
    public string HorizontalAxis = InputKit.LookX;
    public string VerticalAxis = InputKit.LookY;

    /// <summary>Axis units per canvas unit dragged.</summary>
    public float Sensitivity = 0.08f;

    /// <summary>
    /// int.MinValue means no pointer is held; while one is, presses by others are ignored.
    /// </summary>
    private int pointer = int.MinValue;
    private float dx, dy;

    public void OnPointerDown(in PointerEvent e)
    {
        if (pointer == int.MinValue)
        {
            pointer = e.PointerId;
        }
    }

    public void OnPointerDrag(in PointerEvent e)
    {
        if (e.PointerId != pointer)
        {
            return;
        }

        // The floor prevents division by zero, and a missing rect counts as scale 1. At scale 2, a
        // delta of 10 adds 10 / 2 * 0.08 = 0.4.
        float scale = MathF.Max(0.01f, GetComponent<UIRect>()?.Scale ?? 1f);
        dx += e.Delta.X / scale * Sensitivity;
        dy -= e.Delta.Y / scale * Sensitivity;
    }

    public void OnPointerUp(in PointerEvent e)
    {
        if (e.PointerId == pointer)
        {
            pointer = int.MinValue;
        }
    }

    /// <summary>The drag since the last call, then zero.</summary>
    internal (float X, float Y) TakeDelta()
    {
        var d = (dx, dy);
        dx = dy = 0f;
        return d;
    }

    protected internal override void OnEnable() => Loop.GetSystem<InputKitSystem>().Attach(this);

    protected internal override void OnDisable()
    {
        // Unread drag is dropped too, so re-enabling does not start with a stale look jump.
        pointer = int.MinValue;
        dx = dy = 0f;
        Loop.GetSystem<InputKitSystem>().Detach(this);
    }
}

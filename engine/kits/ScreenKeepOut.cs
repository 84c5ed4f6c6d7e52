using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A part of the HUD that screen markers held at the screen's edge keep clear of (a button, the
/// radar, an advert strip): a marker that would be drawn over it, or under it, moves in from the
/// edge until it is clear. The area is the object's rectangle, or the radar's disc when
/// <see cref="MiniMap"/> is set, grown by <see cref="Padding"/>; it counts while the object is
/// shown (active, and its UI groups not faded out).
/// </summary>
public sealed class ScreenKeepOut : Component
{
    /// <summary>The radar whose disc is kept clear instead of this object's rectangle.</summary>
    public MiniMap? MiniMap;

    /// <summary>Room kept round the area, reference pixels (a key chip standing out of a button's corner).</summary>
    public float Padding = 12f;

    private ScreenMarkerSystem? system;
    private UIRect? rect;

    protected internal override void OnEnable()
    {
        system = Loop.GetSystem<ScreenMarkerSystem>();
        system.KeepClear(this);
    }

    protected internal override void OnDisable() => system?.StopKeepingClear(this);

    /// <summary>
    /// Whether a box (window pixels) lies over this part as it is drawn this frame: the radar's
    /// disc (grown by <see cref="Padding"/>), not the square round it, or else the part's rectangle.
    /// </summary>
    public bool Covers(RectF box)
    {
        if (!TryGetArea(out var area))
        {
            return false;
        }

        if (!(box.X < area.Right && area.X < box.Right && box.Y < area.Bottom && area.Y < box.Bottom))
        {
            return false;
        }

        if (MiniMap == null || MiniMap.IsDestroyed)
        {
            return true;
        }

        var c = area.Center;
        float r = area.Width * 0.5f;
        float nx = Math.Clamp(c.X, box.X, box.Right) - c.X;
        float ny = Math.Clamp(c.Y, box.Y, box.Bottom) - c.Y;
        return (nx * nx) + (ny * ny) < r * r;
    }

    /// <summary>The area in window pixels this frame; false while it is hidden.</summary>
    public bool TryGetArea(out RectF area)
    {
        area = default;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group != null && group.IsActiveAndEnabled && group.Alpha < 0.01f)
            {
                return false;
            }
        }

        float scale;
        if (MiniMap != null && !MiniMap.IsDestroyed)
        {
            if (!MiniMap.IsActiveAndEnabled || MiniMap.ScreenRadius <= 0f)
            {
                return false;
            }

            var c = MiniMap.ScreenCentre;
            float r = MiniMap.ScreenRadius;
            scale = MiniMap.ScreenScale;
            area = new RectF(c.X - r, c.Y - r, 2f * r, 2f * r);
        }
        else
        {
            rect ??= GetComponent<UIRect>();
            if (rect == null || rect.ScreenRect.Width <= 0f || rect.ScreenRect.Height <= 0f)
            {
                return false;
            }

            area = rect.ScreenRect;
            scale = rect.Scale > 0f ? rect.Scale : 1f;
        }

        float pad = Padding * scale;
        area = new RectF(area.X - pad, area.Y - pad, area.Width + (2f * pad), area.Height + (2f * pad));
        return true;
    }
}

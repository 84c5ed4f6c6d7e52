using System.Globalization;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Host.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vorn.Host.Kits;

/// <summary>
/// Draws the screen markers (the objective's): a badge with its icon where the marked point is,
/// over everything in the world, and its distance in metres under it; a marker held at the screen's
/// edge gets an arrow pointing towards the point. Drawn under the UI, so panels cover it.
/// </summary>
public sealed unsafe class ScreenMarkerPainter : IFramePainter
{
    private static readonly byte[] MetresSuffix = " m"u8.ToArray();
    private readonly byte[] label = new byte[24];
    private UiFonts fonts = null!;

    public int Order => 195;

    public void Load(RaylibHost host) => fonts = UiFonts.Acquire();

    public void Unload() => UiFonts.Release();

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var system = loop.FindSystem<ScreenMarkerSystem>();
        if (system == null)
        {
            return;
        }

        var markers = system.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.Visible && m.IsActiveAndEnabled && m.Opacity >= 0.01f)
            {
                Draw(m);
            }
        }
    }

    // Compiled once, optimised: a marker's first time at the screen's edge (a branch taken only now
    // and then) would otherwise run its native calls for the first time in recompiled code, which allocated.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Draw(ScreenMarker m)
    {
        float scale = m.ScreenScale;
        float a = m.Opacity;
        var p = m.ScreenPosition;
        float s = m.Size * scale;
        var colour = UiPainter.ToRl(m.Color.WithAlpha(m.Color.A * a));
        var dark = UiPainter.ToRl(new Color(0.05f, 0.06f, 0.09f, 0.82f * a));

        if (m.AtEdge)
        {
            // The arrow, just outside the badge on the side of the point.
            float r = m.ArrowRotation * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Sin(r), -MathF.Cos(r));
            var across = new Vector2(-dir.Y, dir.X);
            var tip = p + (dir * (s * 1.25f));
            var baseCentre = p + (dir * (s * 0.72f));
            var left = baseCentre - (across * (s * 0.42f));
            var right = baseCentre + (across * (s * 0.42f));
            var outlineTip = p + (dir * (s * 1.38f));
            var outlineLeft = baseCentre - (across * (s * 0.55f)) - (dir * (s * 0.06f));
            var outlineRight = baseCentre + (across * (s * 0.55f)) - (dir * (s * 0.06f));
            DrawTriangle(outlineTip, outlineLeft, outlineRight, dark);
            DrawTriangle(tip, left, right, colour);
        }

        // On the screen the badge stands on a short stem above the marked point, so it never
        // covers what it marks (an enemy's head, a person); at the edge it sits on the point.
        if (m.OnScreen)
        {
            var tip = p;
            p -= new Vector2(0f, s * 1.15f);
            var stemLeft = p + new Vector2(-s * 0.28f, s * 0.55f);
            var stemRight = p + new Vector2(s * 0.28f, s * 0.55f);
            DrawTriangle(tip, stemRight, stemLeft, colour);
        }

        // The badge: a dark disc ringed in the marker's colour, the icon inside.
        DrawCircleV(p, s * 0.72f, dark);
        DrawRing(p, s * 0.62f, s * 0.74f, 0f, 360f, 32, colour);
        float box = s * 0.78f;
        IconPainter.Draw(m.Icon, p.X - (box * 0.5f), p.Y - (box * 0.5f), box, colour);

        // The distance under the badge (above it at the bottom edge).
        int n = WriteLabel(m.Metres);
        if (n <= 0)
        {
            return;
        }

        float px = MathF.Round(17f * scale);
        fixed (byte* t = label)
        {
            var size = MeasureTextEx(fonts.Bold, (sbyte*)t, px, 0f);
            Vector2 at;
            if (m.OnScreen)
            {
                // Beside the badge, clear of its stem and of what it marks.
                at = new Vector2(p.X + (s * 0.95f), p.Y - (size.Y * 0.5f));
            }
            else
            {
                bool above = p.Y + (s * 0.8f) + size.Y + (6f * scale) > GetScreenHeight();
                at = new Vector2(p.X - (size.X * 0.5f), above ? p.Y - (s * 0.8f) - size.Y - (2f * scale) : p.Y + (s * 0.8f) + (2f * scale));
            }

            var pad = new Vector2(6f * scale, 2f * scale);
            DrawRectangleRounded(new Raylib_cs.Rectangle(at.X - pad.X, at.Y - pad.Y, size.X + (2f * pad.X), size.Y + (2f * pad.Y)), 0.45f, 6, dark);
            DrawTextEx(fonts.Bold, (sbyte*)t, at, px, 0f, UiPainter.ToRl(UiStyle.TextColor.WithAlpha(a)));
        }
    }

    /// <summary>Writes "N m" with a closing zero into the label buffer; the byte count without the zero.</summary>
    private int WriteLabel(int metres)
    {
        var span = label.AsSpan();
        if (!Math.Max(metres, 0).TryFormat(span, out int n, default, CultureInfo.InvariantCulture) || n + MetresSuffix.Length + 1 > span.Length)
        {
            return 0;
        }

        MetresSuffix.CopyTo(span[n..]);
        n += MetresSuffix.Length;
        span[n] = 0;
        return n;
    }
}

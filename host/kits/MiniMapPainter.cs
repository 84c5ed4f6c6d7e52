using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Host.UI;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vorn.Host.Kits;

/// <summary>
/// Draws the active radar: a dark disc with range rings, a compass mark, the player's arrow and
/// view wedge at the centre, and each item's icon on a small dark badge (rim markers get an
/// outline). Sizes follow the window height (720 pixels is the reference).
/// </summary>
public sealed unsafe class MiniMapPainter : IFramePainter
{
    private static readonly byte[] NorthLetter = { (byte)'N', 0 };
    private UiFonts fonts = null!;
    private float opacity = 1f;

    public int Order => 190;

    public void Load(RaylibHost host) => fonts = UiFonts.Acquire();

    public void Unload() => UiFonts.Release();

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var map = loop.FindSystem<MiniMapSystem>()?.Active;
        if (map == null || !map.IsActiveAndEnabled || !map.HasPlayer || map.Opacity < 0.01f)
        {
            return;
        }

        opacity = map.Opacity;
        // The same scale as the UI canvas (its 1280x720 reference kept whole), so the radar keeps its
        // place beside the HUD buttons in any window shape.
        float scale = MathF.Min(host.Width / 1280f, host.Height / 720f);
        float radius = map.Diameter * 0.5f * scale;
        float margin = map.Margin * scale;
        Vector2 c = map.Corner switch
        {
            MiniMapCorner.TopLeft => new Vector2(margin + radius, margin + radius),
            MiniMapCorner.BottomRight => new Vector2(host.Width - margin - radius, host.Height - margin - radius),
            MiniMapCorner.BottomLeft => new Vector2(margin + radius, host.Height - margin - radius),
            _ => new Vector2(host.Width - margin - radius, margin + radius),
        };

        // Disc, rings and the outer rim.
        DrawCircleV(c + new Vector2(0, 3f * scale), radius + (4f * scale), Rl(new Engine.UI.Color(0f, 0f, 0f, 0.27f)));
        DrawCircleV(c, radius, Rl(UiStyle.Panel.WithAlpha(0.9f)));
        var ring = Rl(UiStyle.PanelOutline.WithAlpha(0.55f));
        DrawRing(c, (radius * 0.5f) - (0.75f * scale), (radius * 0.5f) + (0.75f * scale), 0f, 360f, 48, ring);
        DrawLineEx(c - new Vector2(radius * 0.92f, 0), c + new Vector2(radius * 0.92f, 0), MathF.Max(1f, scale), ring);
        DrawLineEx(c - new Vector2(0, radius * 0.92f), c + new Vector2(0, radius * 0.92f), MathF.Max(1f, scale), ring);

        // View wedge ahead of the player.
        float up = map.RotateWithPlayer ? 0f : -map.PlayerHeading;
        DrawCircleSector(c, radius * 0.95f, -90f + up - 32f, -90f + up + 32f, 16, Rl(UiStyle.TextColor.WithAlpha(0.09f)));

        var markers = map.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            float s = m.Size * scale;
            float reach = radius - (s * 0.6f) - (3f * scale);
            Vector2 p = c + (m.Offset * reach);
            var col = Rl(m.Color);
            DrawCircleV(p, s * 0.62f, Rl(new Engine.UI.Color(0.04f, 0.05f, 0.07f, 0.8f)));
            if (m.AtEdge)
            {
                DrawRing(p, s * 0.58f, s * 0.7f, 0f, 360f, 24, col);
            }

            if (m.Icon == UiIcon.Circle)
            {
                DrawCircleV(p, s * 0.36f, col);
            }
            else if (m.Icon == UiIcon.ArrowUp && m.Rotation != 0f)
            {
                Arrow(p, s * 0.5f, m.Rotation, col);
            }
            else
            {
                float box = s * 0.86f;
                IconPainter.Draw(m.Icon, p.X - (box * 0.5f), p.Y - (box * 0.5f), box, col);
            }
        }

        DrawRing(c, radius - (2.5f * scale), radius + (0.5f * scale), 0f, 360f, 64, Rl(UiStyle.PanelOutline));
        DrawRing(c, radius + (0.5f * scale), radius + (2f * scale), 0f, 360f, 64, Rl(UiStyle.Accent.WithAlpha(0.85f)));

        // The compass mark rides the rim.
        float north = map.NorthRotation * (MathF.PI / 180f);
        Vector2 nDir = new(MathF.Sin(north), -MathF.Cos(north));
        Vector2 np = c + (nDir * (radius - (11f * scale)));
        DrawCircleV(np, 9f * scale, Rl(UiStyle.PanelRaised));
        float px = MathF.Round(13f * scale);
        fixed (byte* t = NorthLetter)
        {
            var size = MeasureTextEx(fonts.Bold, (sbyte*)t, px, 0f);
            DrawTextEx(fonts.Bold, (sbyte*)t, np - (size * 0.5f), px, 0f, Rl(UiStyle.Accent));
        }

        // The player at the centre, pointing where it faces.
        Arrow(c, 9f * scale, map.RotateWithPlayer ? 0f : -map.PlayerHeading, Rl(UiStyle.TextColor));
    }

    private static void Arrow(Vector2 c, float size, float degreesClockwise, RlColor col)
    {
        float a = degreesClockwise * (MathF.PI / 180f);
        Vector2 R(float x, float y) => c + new Vector2((x * MathF.Cos(a)) - (y * MathF.Sin(a)), (x * MathF.Sin(a)) + (y * MathF.Cos(a)));
        Vector2 tip = R(0, -size * 1.2f);
        Vector2 left = R(-size * 0.85f, size * 0.9f);
        Vector2 notch = R(0, size * 0.35f);
        Vector2 right = R(size * 0.85f, size * 0.9f);

        // Counter-clockwise order on screen for raylib's triangles.
        DrawTriangle(tip, left, notch, col);
        DrawTriangle(tip, notch, right, col);
    }

    private RlColor Rl(Engine.UI.Color c) => UiPainter.ToRl(c.WithAlpha(c.A * opacity));
}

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
/// Draws the active mini-map: the map's ground plan (streets, blocks, parks, yards ...) turned and
/// moved under a disc, a compass mark, the player's arrow and view wedge at the centre, and each
/// item's icon on a small dark badge; an item held at the rim gets an outline and an arrow pointing
/// out towards it. The ground plan round the player is filled into a small picture in memory (the
/// disc's reach and half as much again on every side, at about the disc's own pixel size) and
/// uploaded only when the player has moved half the map's range from its centre or the layer
/// changes; each frame only that picture is turned and laid on the disc. (A picture of the whole plan
/// drawn through a framebuffer was many megabytes, and a software rasteriser sampled it at a cost of
/// more than a millisecond a frame: one drawn into by GL samples far slower there than one uploaded.)
/// Sizes follow the map's own screen placement (the HUD canvas' scale).
/// </summary>
public sealed unsafe class MiniMapPainter : IFramePainter
{
    private const int DiscSegments = 48;

    /// <summary>The picture reaches this many times the map's range from its centre.</summary>
    private const float Reach = 1.5f;

    /// <summary>Picture pixels per pixel of the disc (a little over one, so the turned plan stays sharp).</summary>
    private const float Detail = 1.25f;

    private const int MaxPicture = 1024;

    private static readonly byte[] NorthLetter = { (byte)'N', 0 };

    // Colours of the ground plan, by kind (see MiniMapAreaKind), and of the plain ground.
    private static readonly RlColor Plain = new(40, 52, 44, 255);
    private static readonly RlColor[] KindFill =
    {
        new(52, 66, 54, 255),     // Ground
        new(54, 104, 56, 255),    // Park
        new(52, 96, 150, 255),    // Water
        new(84, 88, 96, 255),     // Pavement
        new(112, 106, 98, 255),   // Plaza
        new(96, 86, 64, 255),     // Yard
        new(150, 154, 162, 255),  // Street
        new(168, 150, 108, 255),  // Path
        new(26, 30, 40, 255),     // Block
        new(44, 44, 52, 255),     // Structure
        new(186, 186, 196, 255),  // Fence
    };

    private static readonly RlColor BlockEdge = new(70, 78, 96, 255);

    private readonly Vector2[] rim = new Vector2[DiscSegments + 1];
    private UiFonts fonts = null!;
    private float opacity = 1f;
    private static readonly uint PlainPixel = PlanRaster.Pack(Plain.R, Plain.G, Plain.B, Plain.A);
    private static readonly uint[] KindPixel = Array.ConvertAll(KindFill, c => PlanRaster.Pack(c.R, c.G, c.B, c.A));
    private static readonly uint BlockEdgePixel = PlanRaster.Pack(BlockEdge.R, BlockEdge.G, BlockEdge.B, BlockEdge.A);

    private Texture2D picture;
    private byte[] pixels = Array.Empty<byte>();
    private bool hasPicture;
    private MiniMapLayer? pictureLayer;
    private int pictureVersion = -1;
    private Vector2 pictureCentre;
    private float pictureRange;
    private float picturePpm;
    private Vector2 pictureMin;
    private Vector2 pictureSize;

    public int Order => 190;

    public void Load(RaylibHost host)
    {
        fonts = UiFonts.Acquire();
        for (int i = 0; i <= DiscSegments; i++)
        {
            float a = i * MathF.Tau / DiscSegments;
            rim[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public void Unload()
    {
        FreePicture();
        UiFonts.Release();
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var map = loop.FindSystem<MiniMapSystem>()?.Active;
        if (map == null || !map.IsActiveAndEnabled || !map.HasPlayer || map.Opacity < 0.01f)
        {
            return;
        }

        opacity = map.Opacity;
        float scale = map.ScreenScale;
        float radius = map.ScreenRadius;
        Vector2 c = map.ScreenCentre;

        // Shadow, then the ground plan (or a plain disc), the range ring and the cross. Under the
        // opaque plan only the shadow's rim outside the disc shows, so only that ring is drawn.
        bool plan = PreparePlan(map, radius);
        var shadow = Rl(new Engine.UI.Color(0f, 0f, 0f, 0.27f));
        var shadowCentre = c + new Vector2(0, 3f * scale);
        if (plan)
        {
            DrawRing(shadowCentre, radius - (3f * scale), radius + (4f * scale), 0f, 360f, 48, shadow);
            DrawPlan(map, c, radius);
        }
        else
        {
            DrawCircleV(shadowCentre, radius + (4f * scale), shadow);
            DrawCircleV(c, radius, Rl(UiStyle.Panel.WithAlpha(0.9f)));
        }

        var ring = Rl(UiStyle.PanelOutline.WithAlpha(0.45f));
        DrawRing(c, (radius * 0.5f) - (0.6f * scale), (radius * 0.5f) + (0.6f * scale), 0f, 360f, 48, ring);

        // View wedge ahead of the player.
        DrawCircleSector(c, radius * 0.95f, -90f - 32f, -90f + 32f, 16, Rl(UiStyle.TextColor.WithAlpha(0.1f)));

        var markers = map.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            float s = m.Size * scale;
            Vector2 p = map.MarkerScreenPosition(m);
            var col = Rl(m.Color);
            if (m.AtEdge)
            {
                RimArrow(c, radius, m.Offset, s, col, scale);
            }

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
        Arrow(c, 9f * scale, map.PlayerArrowRotation, Rl(UiStyle.TextColor));
    }

    /// <summary>Makes sure the ground plan's picture covers the map's view; false without a plan.</summary>
    private bool PreparePlan(MiniMap map, float radius)
    {
        var layer = map.Layer;
        if (layer == null || layer.Shapes.Count == 0 || map.Range <= 0f)
        {
            return false;
        }

        // Picture pixels per metre, in steps so a small change of the HUD's size keeps the picture.
        float ppm = Math.Clamp(MathF.Ceiling(radius / map.Range * Detail * 4f) / 4f, 0.25f, 8f);
        if (pictureLayer != layer || pictureVersion != layer.Version || pictureRange != map.Range || picturePpm != ppm ||
            (hasPicture && Vector2.DistanceSquared(map.Centre, pictureCentre) > 0.25f * map.Range * map.Range))
        {
            DrawPicture(layer, map.Centre, map.Range, ppm);
        }

        return hasPicture;
    }

    /// <summary>Lays the ground plan's picture on the disc, turned and moved with the map (opaque).</summary>
    private void DrawPlan(MiniMap map, Vector2 c, float radius)
    {
        // Each point of the disc, from the screen back to the ground: the map's turn undone.
        float cos = MathF.Cos(map.Turn);
        float sin = MathF.Sin(map.Turn);
        float metresPerPixel = map.Range / radius;
        var centre = map.Centre;
        var tint = Rl(new Engine.UI.Color(1f, 1f, 1f, 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(picture.Id);
        // Quads, as raylib draws its textured shapes (a triangle mode would start a batch entry
        // without the texture): each slice of the disc is a quad with its last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 uvCentre = Uv(centre);
        for (int i = 0; i < DiscSegments; i++)
        {
            var a = rim[i] * radius;
            var b = rim[i + 1] * radius;
            var ua = Uv(centre + Ground(a, cos, sin, metresPerPixel));
            var ub = Uv(centre + Ground(b, cos, sin, metresPerPixel));
            Rlgl.TexCoord2f(uvCentre.X, uvCentre.Y);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y);
            Rlgl.Vertex2f(c.X + b.X, c.Y + b.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y);
            Rlgl.Vertex2f(c.X + a.X, c.Y + a.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y);
            Rlgl.Vertex2f(c.X + a.X, c.Y + a.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The ground offset (x, z) in metres of a screen offset from the disc's centre.</summary>
    private static Vector2 Ground(Vector2 screen, float cos, float sin, float metresPerPixel) =>
        new Vector2((screen.X * cos) + (screen.Y * sin), (-screen.X * sin) + (screen.Y * cos)) * metresPerPixel;

    /// <summary>Texture coordinates of a ground point (x, z) in the picture (row 0 at its smallest z).</summary>
    private Vector2 Uv(Vector2 ground) =>
        new((ground.X - pictureMin.X) / pictureSize.X, (ground.Y - pictureMin.Y) / pictureSize.Y);

    /// <summary>
    /// Fills the picture with the layer's shapes round <paramref name="centre"/> (plain ground outside
    /// the plan) and uploads it. The picture is made once for its size and filled again in place.
    /// </summary>
    private void DrawPicture(MiniMapLayer layer, Vector2 centre, float range, float ppm)
    {
        pictureLayer = layer;
        pictureVersion = layer.Version;
        pictureRange = range;
        picturePpm = ppm;
        pictureCentre = centre;
        float half = range * Reach;
        if (!(half > 0.5f))
        {
            FreePicture(keepKey: true);
            return;
        }

        int size = Math.Clamp((int)MathF.Ceiling(2f * half * ppm), 8, MaxPicture);
        if (!hasPicture || picture.Width != size)
        {
            FreePicture(keepKey: true);
            var blank = GenImageColor(size, size, Plain);
            picture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            if (picture.Id == 0)
            {
                Log.Warning("Mini-map: the ground plan picture (" + size + "x" + size + ") could not be made; the map shows a plain disc");
                return;
            }

            hasPicture = true;
            pixels = new byte[size * size * 4];
            SetTextureFilter(picture, TextureFilter.Bilinear);
            SetTextureWrap(picture, TextureWrap.Clamp);
        }

        ppm = size / (2f * half);
        pictureMin = centre - new Vector2(half);
        pictureSize = new Vector2(2f * half);
        PlanRaster.Draw(layer, pictureMin, ppm, size, pixels, PlainPixel, KindPixel, BlockEdgePixel);
        fixed (byte* p = pixels)
        {
            UpdateTexture(picture, p);
        }
    }

    private void FreePicture(bool keepKey = false)
    {
        if (hasPicture)
        {
            UnloadTexture(picture);
            hasPicture = false;
        }

        if (!keepKey)
        {
            pictureLayer = null;
            pictureVersion = -1;
        }
    }

    /// <summary>
    /// An arrow standing out of the rim towards a target beyond the map's range, on a dark outline
    /// so it reads against the city round the map (big enough to see at a glance at 720 lines).
    /// </summary>
    private void RimArrow(Vector2 c, float radius, Vector2 offset, float size, RlColor col, float scale)
    {
        float len = offset.Length();
        if (len < 1e-4f)
        {
            return;
        }

        var dir = offset / len;
        var side = new Vector2(-dir.Y, dir.X);
        var tip = c + (dir * (radius + (16f * scale)));
        var baseCentre = c + (dir * (radius + (1f * scale)));
        float half = MathF.Max(size * 0.55f, 9f * scale);
        var left = baseCentre + (side * half);
        var right = baseCentre - (side * half);
        float edge = 2.5f * scale;
        var outlineTip = tip + (dir * (edge * 1.6f));
        var outlineLeft = baseCentre - (dir * edge) + (side * (half + (edge * 1.4f)));
        var outlineRight = baseCentre - (dir * edge) - (side * (half + (edge * 1.4f)));

        // Counter-clockwise on the screen whichever way the arrow points.
        DrawTriangle(outlineTip, outlineRight, outlineLeft, Rl(new Engine.UI.Color(0.04f, 0.05f, 0.07f, 0.85f)));
        DrawTriangle(tip, right, left, col);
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

using System.Numerics;
using Vorn.Engine.Kits;

namespace Vorn.Host.Kits;

/// <summary>
/// Fills a square RGBA picture with a mini-map layer's ground plan round a point, on the CPU: the
/// shapes kind by kind (discs, turned rectangles, the edges of blocks and structures), plain ground
/// elsewhere. Row 0 is the picture's smallest z, column 0 its smallest x. A picture uploaded from
/// memory is far cheaper for a software rasteriser to sample every frame than one drawn into
/// through a framebuffer, and filling a few hundred shapes here takes well under a millisecond.
/// </summary>
internal static class PlanRaster
{
    /// <summary>
    /// Draws the shapes of <paramref name="layer"/> that reach into the square from
    /// <paramref name="min"/> (x, z) of <paramref name="size"/> pixels at <paramref name="ppm"/>
    /// pixels per metre into <paramref name="rgba"/> (at least size x size x 4 bytes).
    /// </summary>
    public static void Draw(MiniMapLayer layer, Vector2 min, float ppm, int size, byte[] rgba, uint plain, ReadOnlySpan<uint> kindFill, uint blockEdge)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, size * size * 4));
        pixels.Fill(plain);
        var shapes = layer.Shapes;
        float extent = size / ppm;
        var max = min + new Vector2(extent);
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int kind = 0; kind < kindFill.Length; kind++)
        {
            uint fill = kindFill[kind];
            for (int i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if ((int)s.Kind != kind)
                {
                    continue;
                }

                // Shapes wholly outside the picture are left out (their turned box fits in this square).
                float reach = s.Round ? s.HalfSize.X : s.HalfSize.Length();
                if (s.Centre.X + reach < min.X || s.Centre.X - reach > max.X || s.Centre.Y + reach < min.Y || s.Centre.Y - reach > max.Y)
                {
                    continue;
                }

                if (s.Round)
                {
                    FillDisc(pixels, size, (s.Centre - min) * ppm, s.HalfSize.X * ppm, fill);
                    continue;
                }

                quad[0] = (s.Corner(-1, -1) - min) * ppm;
                quad[1] = (s.Corner(1, -1) - min) * ppm;
                quad[2] = (s.Corner(1, 1) - min) * ppm;
                quad[3] = (s.Corner(-1, 1) - min) * ppm;
                FillConvex(pixels, size, quad, fill);
                if (s.Kind is MiniMapAreaKind.Block or MiniMapAreaKind.Structure)
                {
                    float edge = MathF.Max(1f, ppm * 0.6f);
                    Vector2 a = quad[0], b = quad[1], c = quad[2], d = quad[3];
                    FillLine(pixels, size, a, b, edge, blockEdge);
                    FillLine(pixels, size, b, c, edge, blockEdge);
                    FillLine(pixels, size, c, d, edge, blockEdge);
                    FillLine(pixels, size, d, a, edge, blockEdge);
                }
            }
        }
    }

    /// <summary>Packs a colour into one pixel of the picture's byte order (R, G, B, A in memory).</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => BitConverter.IsLittleEndian
        ? r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24)
        : ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;

    /// <summary>Fills the pixels whose centres lie inside the disc.</summary>
    internal static void FillDisc(Span<uint> pixels, int size, Vector2 centre, float radius, uint colour)
    {
        if (!(radius > 0f))
        {
            return;
        }

        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(centre.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - centre.Y;
            float h2 = r2 - (dy * dy);
            if (h2 < 0f)
            {
                continue;
            }

            float h = MathF.Sqrt(h2);
            Span(pixels, size, y, centre.X - h, centre.X + h, colour);
        }
    }

    /// <summary>Fills the pixels whose centres lie inside a convex polygon (its corners in order, either way round).</summary>
    internal static void FillConvex(Span<uint> pixels, int size, ReadOnlySpan<Vector2> corners, uint colour)
    {
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        foreach (var p in corners)
        {
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }

        int y0 = Math.Max(0, (int)MathF.Floor(top));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(bottom));
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            float left = float.PositiveInfinity, right = float.NegativeInfinity;
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                if ((a.Y <= cy && b.Y > cy) || (b.Y <= cy && a.Y > cy))
                {
                    float x = a.X + ((cy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                    left = MathF.Min(left, x);
                    right = MathF.Max(right, x);
                }
            }

            if (left <= right)
            {
                Span(pixels, size, y, left, right, colour);
            }
        }
    }

    /// <summary>A line of the given width from a to b, as the rectangle round it.</summary>
    internal static void FillLine(Span<uint> pixels, int size, Vector2 a, Vector2 b, float width, uint colour)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return;
        }

        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Span<Vector2> q = stackalloc Vector2[4];
        q[0] = a + n;
        q[1] = b + n;
        q[2] = b - n;
        q[3] = a - n;
        FillConvex(pixels, size, q, colour);
    }

    /// <summary>Fills row y between x = left and x = right (pixel centres inside).</summary>
    private static void Span(Span<uint> pixels, int size, int y, float left, float right, uint colour)
    {
        int x0 = Math.Max(0, (int)MathF.Ceiling(left - 0.5f));
        int x1 = Math.Min(size - 1, (int)MathF.Floor(right - 0.5f));
        if (x1 >= x0)
        {
            pixels.Slice((y * size) + x0, x1 - x0 + 1).Fill(colour);
        }
    }
}

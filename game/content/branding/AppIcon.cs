namespace Vorn.Game.Content.Branding;

/// <summary>
/// The game's icon, drawn by code like every other picture of the game: a rounded night-blue
/// square, an amber "V" of two thick strokes and a white eye light between them. The window takes
/// it at run time; tools/app-icon writes the same picture as the Windows icon file and the PNG of
/// the Linux desktop entry.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight RGBA bytes, <paramref name="size"/> pixels square, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        size = Math.Clamp(size, 8, 1024);
        var px = new byte[size * size * 4];
        float aa = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;

                // Rounded square with a soft edge.
                float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.3f, 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.3f, 0f);
                float corner = MathF.Sqrt((dx * dx) + (dy * dy)) - 0.18f;
                float alpha = Math.Clamp(0.5f - (corner / aa), 0f, 1f);

                // Night-blue, lighter at the top, with a faint amber glow behind the letter.
                var c = Mix((0x24, 0x3A, 0x66), (0x0B, 0x12, 0x26), v);
                float glow = Math.Clamp(1f - (Distance(u, v, 0.5f, 0.55f) / 0.45f), 0f, 1f);
                c = Mix(c, (0xFF, 0x9F, 0x1C), glow * glow * 0.22f);

                // The "V": two strokes meeting low in the middle, with a darker outline for contrast.
                float stroke = MathF.Min(Segment(u, v, 0.24f, 0.26f, 0.5f, 0.76f), Segment(u, v, 0.76f, 0.26f, 0.5f, 0.76f));
                float outline = Math.Clamp(0.5f - ((stroke - 0.105f) / aa), 0f, 1f);
                float letter = Math.Clamp(0.5f - ((stroke - 0.08f) / aa), 0f, 1f);
                c = Mix(c, (0x07, 0x0B, 0x18), outline * 0.8f);
                var amber = Mix((0xFF, 0xD0, 0x4A), (0xFF, 0x8A, 0x1E), v);
                c = Mix(c, amber, letter);

                // The eye light between the strokes' tops.
                float eye = Math.Clamp(0.5f - ((Distance(u, v, 0.5f, 0.3f) - 0.075f) / aa), 0f, 1f);
                c = Mix(c, (0xF4, 0xFB, 0xFF), eye);

                int i = ((y * size) + x) * 4;
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = (byte)((alpha * 255f) + 0.5f);
            }
        }

        return px;
    }

    private static float Distance(float u, float v, float x, float y) => MathF.Sqrt(((u - x) * (u - x)) + ((v - y) * (v - y)));

    /// <summary>Distance from (u, v) to the segment from (x0, y0) to (x1, y1).</summary>
    private static float Segment(float u, float v, float x0, float y0, float x1, float y1)
    {
        float ex = x1 - x0, ey = y1 - y0;
        float t = Math.Clamp((((u - x0) * ex) + ((v - y0) * ey)) / ((ex * ex) + (ey * ey)), 0f, 1f);
        return Distance(u, v, x0 + (t * ex), y0 + (t * ey));
    }

    private static (byte R, byte G, byte B) Mix((int R, int G, int B) a, (int R, int G, int B) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));
    }

    private static (byte R, byte G, byte B) Mix((byte R, byte G, byte B) a, (int R, int G, int B) b, float t) =>
        Mix(((int)a.R, (int)a.G, (int)a.B), b, t);
}

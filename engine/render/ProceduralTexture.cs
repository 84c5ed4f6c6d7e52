namespace Vorn.Engine.Render;

/// <summary>The pattern a <see cref="ProceduralTexture"/> draws.</summary>
public enum TexturePattern
{
    Checker,
    Stripes,
    Grid,
    Noise,
    Bricks,
    Windows,
}

/// <summary>
/// A small tiling texture generated from a pattern and two colours (no image files). The pixels
/// are made once on first use; the host uploads them once per texture.
/// </summary>
public sealed class ProceduralTexture
{
    // Process-wide on purpose: ids key the GPU caches every loop of the process shares; thread-safe.
    private static int nextId;
    private byte[]? pixels;

    public ProceduralTexture(TexturePattern pattern, Rgba a, Rgba b, int size = 64, int cells = 4, int seed = 1)
    {
        Pattern = pattern;
        A = a;
        B = b;
        Size = Math.Clamp(size, 4, 1024);
        Cells = Math.Clamp(cells, 1, Size);
        Seed = seed;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public TexturePattern Pattern { get; }

    public Rgba A { get; }

    public Rgba B { get; }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>Pattern repeats across the texture.</summary>
    public int Cells { get; }

    public int Seed { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels => pixels ??= Generate();

    /// <summary>The colour at a pixel.</summary>
    public Rgba PixelAt(int x, int y)
    {
        var p = Pixels;
        int i = ((y * Size) + x) * 4;
        return Rgba.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private byte[] Generate()
    {
        var data = new byte[Size * Size * 4];
        float cell = (float)Size / Cells;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float t = Weight(x, y, cell);
                var c = Rgba.Lerp(A, B, t);
                int i = ((y * Size) + x) * 4;
                data[i] = c.R8;
                data[i + 1] = c.G8;
                data[i + 2] = c.B8;
                data[i + 3] = c.A8;
            }
        }

        return data;
    }

    /// <summary>0 for colour A, 1 for colour B.</summary>
    private float Weight(int x, int y, float cell)
    {
        int cx = (int)(x / cell);
        int cy = (int)(y / cell);
        float fx = (x / cell) - cx;
        float fy = (y / cell) - cy;
        switch (Pattern)
        {
            case TexturePattern.Checker:
                return ((cx + cy) & 1) == 0 ? 0f : 1f;
            case TexturePattern.Stripes:
                return (cx & 1) == 0 ? 0f : 1f;
            case TexturePattern.Grid:
                return fx < 0.08f || fy < 0.08f ? 1f : 0f;
            case TexturePattern.Bricks:
            {
                float shift = (cy & 1) == 0 ? 0f : 0.5f;
                float bx = (x / (cell * 2f)) + shift;
                float gx = bx - MathF.Floor(bx);
                return gx < 0.05f || fy < 0.1f ? 1f : Hash(cx, cy) * 0.25f;
            }
            case TexturePattern.Windows:
                // A lit-window grid: frames of colour A around panes of colour B, a few panes dark.
                bool pane = fx > 0.2f && fx < 0.8f && fy > 0.25f && fy < 0.8f;
                return pane ? (Hash(cx, cy) > 0.3f ? 1f : 0.35f) : 0f;
            default:
            {
                // Value noise over the cells, plus a finer octave.
                float n = SmoothNoise(x / cell, y / cell, Cells) * 0.65f;
                n += SmoothNoise(x / (cell * 0.25f), y / (cell * 0.25f), Cells * 4) * 0.35f;
                return n;
            }
        }
    }

    /// <summary>Value noise that repeats every <paramref name="period"/> cells, so the texture tiles.</summary>
    private float SmoothNoise(float x, float y, int period)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float fx = x - x0;
        float fy = y - y0;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        int x1 = (x0 + 1) % period;
        int y1 = (y0 + 1) % period;
        x0 %= period;
        y0 %= period;
        float a = Hash(x0, y0);
        float b = Hash(x1, y0);
        float c = Hash(x0, y1);
        float d = Hash(x1, y1);
        float top = a + ((b - a) * fx);
        float bottom = c + ((d - c) * fx);
        return top + ((bottom - top) * fy);
    }

    private float Hash(int x, int y)
    {
        uint h = (uint)((x * 374761393) + (y * 668265263) + (Seed * 144665));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}

// Draws the promoted games' icons (128x128 PNG) into game/content/promotion/Icons/<label>/<bundleid>.png.
// Run from the repository root:  dotnet run tools/promo-icons/PromoIcons.cs
// The output is committed; run again only when a list or a motif changes.
using System.Buffers.Binary;
using System.IO.Compression;

// Sets the picture's width and height, and also turns distances in 0..1 units into pixels, so soft
// edges stay one pixel wide if it changes.
const int Size = 128;
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
// Each row gives one icon: Label is the folder, Id the file name, and the colours are 0xRRGGBB for
// the gradient's top and bottom and for the motif.
var icons = new (string Label, string Id, uint Top, uint Bottom, uint Ink, Motif Motif)[]
{
    ("Quillex", "com.example.quillex.lanternpost", 0x1D3B6Eu, 0x0B1630u, 0xFFC94Au, Motif.Lantern),
    ("Quillex", "com.example.quillex.tidewright", 0x1C8C9Cu, 0x0C3B5Au, 0xE9FBFFu, Motif.Waves),
    ("Quillex", "com.example.quillex.pocketorchard", 0x7CC04Bu, 0x2E6B2Au, 0xE8413Cu, Motif.Orchard),
    ("Marbo", "com.example.marbo.brassbird", 0xC9822Bu, 0x6B3A12u, 0xFFF1D0u, Motif.Bird),
    ("Marbo", "com.example.marbo.vellumrally", 0x8E3FB5u, 0x3A1552u, 0xFFFFFFu, Motif.Flag),
};

foreach (var icon in icons)
{
    var px = Draw(icon.Top, icon.Bottom, icon.Ink, icon.Motif);
    string dir = Path.Combine(root, "game", "content", "promotion", "Icons", icon.Label);
    Directory.CreateDirectory(dir);
    string file = Path.Combine(dir, icon.Id + ".png");
    File.WriteAllBytes(file, Png(px));
    Console.WriteLine(file);
}

// Returns rows from top to bottom, four bytes per pixel in R, G, B, A order, which is the layout
// Png expects.
static byte[] Draw(uint top, uint bottom, uint ink, Motif motif)
{
    var px = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
    {
        for (int x = 0; x < Size; x++)
        {
            // Samples at the pixel's centre, so the first column is at 0.5 / 128 and the picture
            // stays symmetric.
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            // Rounded square with a soft edge.
            float dx = MathF.Max(MathF.Abs(u - 0.5f) - 0.32f, 0f), dy = MathF.Max(MathF.Abs(v - 0.5f) - 0.32f, 0f);
            // Signed distance to the outline, negative inside: an inner square of half-width 0.32
            // plus a radius of 0.16 reaches 0.48 from the centre, leaving a thin clear margin.
            float corner = MathF.Sqrt((dx * dx) + (dy * dy)) - 0.16f;
            // Alpha is 0.5 on the outline and runs from 1 to 0 over the one pixel around it.
            float alpha = Math.Clamp(0.5f - (corner * Size), 0f, 1f);
            var bg = Mix(top, bottom, v);
            float m = Coverage(motif, u, v);
            var c = Mix3(bg, Rgb(ink), m);
            int i = ((y * Size) + x) * 4;
            px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
    }

    return px;
}

// Gives the ink strength at a point, from 0 (background) to 1 (full ink). Parts are joined with
// Max, so overlapping shapes don't add up past 1.
static float Coverage(Motif motif, float u, float v)
{
    // Zero at the radius and full one pixel further in; Box softens its edges the same way.
    float Disc(float cx, float cy, float r) => Math.Clamp((r - MathF.Sqrt(((u - cx) * (u - cx)) + ((v - cy) * (v - cy)))) * Size, 0f, 1f);
    float Box(float x0, float y0, float x1, float y1) =>
        Math.Clamp(MathF.Min(MathF.Min(u - x0, x1 - u), MathF.Min(v - y0, y1 - v)) * Size, 0f, 1f);
    switch (motif)
    {
        case Motif.Lantern:
        {
            // A faint halo, 0.35 at its centre and fading evenly to nothing at distance 0.42; the
            // solid parts win over it through Max.
            float glow = Math.Clamp(1f - (MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.55f) * (v - 0.55f))) / 0.42f), 0f, 1f) * 0.35f;
            float body = MathF.Max(Box(0.38f, 0.38f, 0.62f, 0.74f), Box(0.34f, 0.32f, 0.66f, 0.38f));
            return MathF.Max(glow, MathF.Max(body, MathF.Max(Box(0.34f, 0.74f, 0.66f, 0.79f), Box(0.47f, 0.22f, 0.53f, 0.32f))));
        }

        case Motif.Waves:
        {
            float w = 0f;
            for (int k = 0; k < 3; k++)
            {
                // Centre height of wave k: bases at 0.38, 0.54 and 0.70, each swinging by 0.05 and
                // shifted by k radians so the lines don't run parallel.
                float y0 = 0.38f + (k * 0.16f) + (0.05f * MathF.Sin((u * 12f) + k));
                w = MathF.Max(w, Math.Clamp((0.035f - MathF.Abs(v - y0)) * Size, 0f, 1f));
            }

            return w;
        }

        case Motif.Orchard:
        {
            float trunk = Box(0.46f, 0.55f, 0.54f, 0.8f) * 0.6f;
            // One ink colour serves the whole tree: crown at 0.25, trunk at 0.6 and apples at 1,
            // so the apples stand out where they overlap the crown.
            float crown = MathF.Max(Disc(0.5f, 0.42f, 0.2f), MathF.Max(Disc(0.36f, 0.5f, 0.13f), Disc(0.64f, 0.5f, 0.13f))) * 0.25f;
            float apples = MathF.Max(Disc(0.42f, 0.4f, 0.05f), MathF.Max(Disc(0.58f, 0.46f, 0.05f), Disc(0.5f, 0.56f, 0.05f)));
            return MathF.Max(MathF.Max(trunk, crown), apples);
        }

        case Motif.Bird:
        {
            float body = Disc(0.48f, 0.56f, 0.17f);
            float head = Disc(0.66f, 0.4f, 0.09f);
            float eye = Disc(0.68f, 0.39f, 0.02f);
            // Multiplying by 1 - eye cuts a hole through which the background shows.
            return MathF.Max(body, head) * (1f - eye);
        }

        // Draws Flag, and would also draw any Motif value that has no case of its own.
        default:
        {
            float pole = Box(0.3f, 0.22f, 0.35f, 0.8f);
            float cloth = Box(0.35f, 0.24f, 0.72f, 0.5f);
            // Splits the cloth into five columns and three rows. At u = 0.45, v = 0.26 the cell is
            // (1, 0), an odd sum, so the ink is 0.25. Cells outside the cloth don't matter, as
            // cloth is 0 there.
            int cx = (int)((u - 0.35f) / 0.074f), cy = (int)((v - 0.24f) / 0.087f);
            float check = ((cx + cy) & 1) == 0 ? 1f : 0.25f;
            return MathF.Max(pole, cloth * check);
        }
    }
}

// The casts keep the low eight bits: 0x1D3B6E gives (29, 59, 110).
static (byte R, byte G, byte B) Rgb(uint c) => ((byte)(c >> 16), (byte)(c >> 8), (byte)c);

static (byte R, byte G, byte B) Mix(uint a, uint b, float t) => Mix3(Rgb(a), Rgb(b), t);

// Needs t within 0..1 to stay in byte range; the fraction is cut off, not rounded.
static (byte R, byte G, byte B) Mix3((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t) =>
    ((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)));

static byte[] Png(byte[] rgba)
{
    using var ms = new MemoryStream();
    ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
    var ihdr = new byte[13];
    BinaryPrimitives.WriteUInt32BigEndian(ihdr, Size);
    BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), Size);
    // Eight bits per channel, then colour type 6 for RGBA; the three bytes left at zero select the
    // standard compression and filtering, without interlacing.
    ihdr[8] = 8;
    ihdr[9] = 6;
    Chunk(ms, "IHDR", ihdr);
    using var raw = new MemoryStream();
    // The block closes the compressor before raw is read, since closing writes out the last
    // compressed bytes and the checksum.
    using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
    {
        for (int y = 0; y < Size; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixels are stored unfiltered,
            // making 513 bytes per row.
            z.WriteByte(0);
            z.Write(rgba, y * Size * 4, Size * 4);
        }
    }

    Chunk(ms, "IDAT", raw.ToArray());
    Chunk(ms, "IEND", []);
    return ms.ToArray();
}

static void Chunk(Stream s, string type, byte[] body)
{
    var head = new byte[8];
    // The length counts the body alone, not the type or the checksum.
    BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
    for (int i = 0; i < 4; i++)
    {
        head[4 + i] = (byte)type[i];
    }

    s.Write(head);
    s.Write(body);
    // The checksum covers type and body but not the length, so the running value passes from one
    // call to the next and is inverted once, at the end.
    uint crc = Crc(head.AsSpan(4), 0xFFFFFFFFu);
    crc = Crc(body, crc) ^ 0xFFFFFFFFu;
    var tail = new byte[4];
    BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
    s.Write(tail);
}

// Leaves the starting value and the final inversion to the caller, which is what lets calls be
// chained; empty data returns crc unchanged.
static uint Crc(ReadOnlySpan<byte> data, uint crc)
{
    foreach (byte b in data)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++)
        {
            crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
    }

    return crc;
}

internal enum Motif
{
    Lantern,
    Waves,
    Orchard,
    Bird,
    Flag,
}

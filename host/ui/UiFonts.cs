using Raylib_cs;
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host.UI;

/// <summary>
/// The UI's regular and bold fonts: the game's own Inter (embedded in this assembly, loaded from
/// memory), so the UI looks the same on every machine whatever fonts it has. Only if the embedded
/// font cannot be loaded does it fall back to DejaVu Sans from the system, then to raylib's built-in
/// font. Every painter shares one loaded set (<see cref="Acquire"/> and <see cref="Release"/>):
/// loading a TTF costs tens of milliseconds of start-up each time.
/// </summary>
internal sealed class UiFonts
{
    // Process-wide on purpose: the fonts are GL textures of the process's one native window, loaded
    // once and shared by every painter (and every loop) drawing into it.
    private static UiFonts? shared;
    private static int users;

    private const int BaseSize = 64;

    /// <summary>The embedded fonts' resource names.</summary>
    internal const string RegularResource = "Fonts/Inter-Regular.ttf";

    internal const string BoldResource = "Fonts/Inter-Bold.ttf";

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private bool ownsRegular;
    private bool ownsBold;

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>Whether a TTF font was found (otherwise the built-in bitmap font is used).</summary>
    public bool HasTrueType => ownsRegular;

    /// <summary>Where the regular font came from: "embedded", a system path, or "built-in".</summary>
    public string Source { get; private set; } = "built-in";

    /// <summary>The shared set, loaded on first use.</summary>
    // The fonts being rasterised on worker threads for that one window (see above).
    private static Task<FontRaster?>? pendingRegular;
    private static Task<FontRaster?>? pendingBold;

    /// <summary>
    /// Starts rasterising the embedded fonts' glyphs on worker threads (CPU work, no GL), so it
    /// runs while the window opens instead of after it; the first <see cref="Acquire"/> takes the
    /// result and only uploads the atlases. Start-up calls this before opening the window.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (shared != null || pendingRegular != null)
        {
            return;
        }

        int[] codepoints = Codepoints();
        pendingRegular = Task.Run(() => FontRaster.Make(RegularResource, codepoints, BaseSize));
        pendingBold = Task.Run(() => FontRaster.Make(BoldResource, codepoints, BaseSize));
    }

    public static UiFonts Acquire()
    {
        if (shared == null)
        {
            shared = new UiFonts();
            shared.Load();
        }

        users++;
        return shared;
    }

    /// <summary>One user is done with the shared set; the last one unloads it.</summary>
    public static void Release()
    {
        if (users > 0 && --users == 0 && shared != null)
        {
            shared.Unload();
            shared = null;
        }
    }

    public void Load()
    {
        int[] codepoints = Codepoints();
        (var regular, ownsRegular) = LoadEmbedded(RegularResource, codepoints);
        (var bold, ownsBold) = LoadEmbedded(BoldResource, codepoints);
        Source = "embedded";
        if (!ownsRegular)
        {
            (regular, ownsRegular, string? path) = LoadFirst(RegularPaths, codepoints);
            Source = path ?? "built-in";
            Log.Warning("The game's own UI font could not be loaded; using " + (path ?? "the built-in font") + ".");
        }

        if (!ownsBold)
        {
            (bold, ownsBold, _) = LoadFirst(BoldPaths, codepoints);
        }

        if (!ownsRegular)
        {
            regular = GetFontDefault();
        }

        if (!ownsBold)
        {
            bold = regular;
        }

        Regular = regular;
        Bold = bold;
    }

    public void Unload()
    {
        if (ownsBold)
        {
            UnloadFont(Bold);
        }

        if (ownsRegular)
        {
            UnloadFont(Regular);
        }

        ownsRegular = ownsBold = false;
    }

    /// <summary>The bytes of an embedded font, or null.</summary>
    internal static byte[]? EmbeddedBytes(string resource)
    {
        using var stream = typeof(UiFonts).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static (Font Font, bool Loaded) LoadEmbedded(string resource, int[] codepoints)
    {
        ref var pending = ref resource == RegularResource ? ref pendingRegular : ref pendingBold;
        if (pending != null)
        {
            var raster = pending.Result;
            pending = null;
            if (raster != null)
            {
                // The atlas came with its mipmaps made on the CPU: only the filter is set here
                // (making them on a software GL compiles a program first, about 45 ms).
                var font = raster.Upload();
                if (!IsFontValid(font))
                {
                    return (default, false);
                }

                SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                return (font, true);
            }
        }

        var bytes = EmbeddedBytes(resource);
        if (bytes == null)
        {
            Log.Error("UI font " + resource + " is missing from the host assembly.");
            return (default, false);
        }

        var f = LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
        return IsFontValid(f) ? (Smooth(f), true) : (default, false);
    }

    private static (Font Font, bool Loaded, string? Path) LoadFirst(string[] paths, int[] codepoints)
    {
        foreach (var p in paths)
        {
            if (!File.Exists(p))
            {
                continue;
            }

            var f = LoadFontEx(p, BaseSize, codepoints, codepoints.Length);
            if (IsFontValid(f))
            {
                return (Smooth(f), true, p);
            }
        }

        return (default, false, null);
    }

    /// <summary>Mipmapped, trilinear-filtered glyphs, so small text stays smooth.</summary>
    private static Font Smooth(Font f)
    {
        var tex = f.Texture;
        GenTextureMipmaps(ref tex);
        f.Texture = tex;
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return list.ToArray();
    }
}

/// <summary>
/// The CPU half of loading a TrueType font: its glyphs rasterised and packed into one atlas image
/// with its mipmaps (so small text stays smooth under trilinear filtering).
/// Nothing here touches GL, so it may run on any thread; <see cref="Upload"/> (on the GL thread)
/// makes the font, as raylib's own loader would.
/// </summary>
internal sealed unsafe class FontRaster
{
    private const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;
    private int count;
    private int size;

    public static FontRaster? Make(string resource, int[] codepoints, int size)
    {
        var bytes = UiFonts.EmbeddedBytes(resource);
        if (bytes == null)
        {
            return null;
        }

        var r = new FontRaster { count = codepoints.Length, size = size };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            r.glyphs = LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (r.glyphs == null)
        {
            return null;
        }

        Rectangle* rects = null;
        r.atlas = GenImageFontAtlas(r.glyphs, &rects, r.count, size, Padding, 0);
        r.recs = rects;
        var atlas = r.atlas;
        ImageMipmaps(&atlas);
        r.atlas = atlas;
        return r;
    }

    /// <summary>The font with its atlas uploaded as a texture (the atlas image is freed).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = LoadTextureFromImage(atlas),
        };
        UnloadImage(atlas);
        atlas = default;
        return font;
    }
}

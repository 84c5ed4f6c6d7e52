using Raylib_cs;
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host.UI;

/// <summary>
/// The UI's regular and bold fonts: DejaVu Sans when the system has it, raylib's built-in font
/// otherwise. Every painter shares one loaded set (<see cref="Acquire"/> and <see cref="Release"/>):
/// loading a TTF costs tens of milliseconds of start-up each time.
/// </summary>
internal sealed class UiFonts
{
    private static UiFonts? shared;
    private static int users;

    private const int BaseSize = 64;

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

    /// <summary>The shared set, loaded on first use.</summary>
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
        (var regular, ownsRegular) = LoadFirst(RegularPaths, codepoints);
        (var bold, ownsBold) = LoadFirst(BoldPaths, codepoints);
        if (!ownsRegular)
        {
            Log.Warning("No TrueType font found for the UI; using the built-in font.");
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

    private static (Font Font, bool Loaded) LoadFirst(string[] paths, int[] codepoints)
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
                var tex = f.Texture;
                GenTextureMipmaps(ref tex);
                f.Texture = tex;
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
        }

        return (default, false);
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

using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host;

/// <summary>
/// One picture of many: each tile is a level's opening view beside its overview, scaled down,
/// with a caption under them (its title in the game's own bold UI font, the details after it in
/// the regular one), three tiles to a row on a dark sheet.
/// </summary>
public static class ContactSheet
{
    /// <summary>One level: its two pictures and the caption printed under them (a title, then details in a lighter weight).</summary>
    public sealed record Tile(string Left, string Right, string Caption, string Detail = "");

    private const int Columns = 3;
    private const int PictureWidth = 320;
    private const int PictureHeight = 180;
    private const int Gap = 8;
    private const int CaptionHeight = 30;
    private const int TitleSize = 20;
    private const int DetailSize = 17;

    /// <summary>Writes the sheet to <paramref name="path"/> (PNG); false when a picture cannot be read or the sheet written.</summary>
    public static unsafe bool Write(IReadOnlyList<Tile> tiles, string path)
    {
        if (tiles.Count == 0)
        {
            return false;
        }

        int tileWidth = (PictureWidth * 2) + Gap;
        int tileHeight = PictureHeight + CaptionHeight;
        int rows = (tiles.Count + Columns - 1) / Columns;
        int width = (Columns * tileWidth) + ((Columns + 1) * Gap * 2);
        int height = (rows * tileHeight) + ((rows + 1) * Gap * 2);
        var sheet = GenImageColor(width, height, new Color(22, 24, 30, 255));
        var (title, detail) = CaptionFonts();
        bool ok = true;
        for (int i = 0; i < tiles.Count; i++)
        {
            int x = (Gap * 2) + ((i % Columns) * (tileWidth + (Gap * 2)));
            int y = (Gap * 2) + ((i / Columns) * (tileHeight + (Gap * 2)));
            ok &= Paste(&sheet, tiles[i].Left, x, y);
            ok &= Paste(&sheet, tiles[i].Right, x + PictureWidth + Gap, y);
            float captionY = y + PictureHeight + 5;
            float after = Caption(&sheet, title, tiles[i].Caption, new Vector2(x, captionY), TitleSize, new Color(240, 236, 224, 255));
            if (tiles[i].Detail.Length > 0)
            {
                Caption(&sheet, detail, tiles[i].Detail, new Vector2(x + after + 12f, captionY + 1.5f), DetailSize, new Color(176, 180, 190, 255));
            }
        }

        ok &= ExportImage(sheet, path);
        UnloadImage(sheet);
        UnloadFont(title);
        UnloadFont(detail);
        if (ok)
        {
            Log.Message("Contact sheet written to " + Path.GetFullPath(path));
        }

        return ok;
    }

    /// <summary>
    /// The game's own UI fonts (Inter, bold and regular, embedded in the host) at the caption
    /// sizes; raylib's built-in pixel font only if one cannot be loaded (said in the log).
    /// </summary>
    private static (Font Title, Font Detail) CaptionFonts() =>
        (Load(UI.UiFonts.BoldResource, TitleSize), Load(UI.UiFonts.RegularResource, DetailSize));

    private static Font Load(string resource, int size)
    {
        var bytes = UI.UiFonts.EmbeddedBytes(resource);
        // Printable ASCII and Latin-1 (level names and the middle dot between the details).
        var codepoints = new int[95 + 96];
        for (int i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = i < 95 ? 32 + i : 0xA0 + (i - 95);
        }

        var font = bytes == null ? default : LoadFontFromMemory(".ttf", bytes, size, codepoints, codepoints.Length);
        if (bytes == null || !IsFontValid(font))
        {
            Log.Warning("Contact sheet: the UI font " + resource + " could not be loaded; captions use the built-in font.");
            return GetFontDefault();
        }

        return font;
    }

    /// <summary>Draws a caption into the sheet; returns how wide it came out.</summary>
    private static unsafe float Caption(Image* sheet, Font font, string caption, Vector2 at, int size, Color colour)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(caption + "\0");
        fixed (byte* text = bytes)
        {
            ImageDrawTextEx(sheet, font, (sbyte*)text, at, size, 0.5f, colour);
            return MeasureTextEx(font, (sbyte*)text, size, 0.5f).X;
        }
    }

    private static unsafe bool Paste(Image* sheet, string file, int x, int y)
    {
        if (!File.Exists(file))
        {
            Log.Error("Contact sheet: no picture " + file);
            return false;
        }

        var picture = LoadImage(file);
        if (picture.Width == 0 || picture.Height == 0)
        {
            Log.Error("Contact sheet: cannot read " + file);
            return false;
        }

        ImageDraw(sheet, picture, new Rectangle(0, 0, picture.Width, picture.Height), new Rectangle(x, y, PictureWidth, PictureHeight), Color.White);
        UnloadImage(picture);
        return true;
    }
}

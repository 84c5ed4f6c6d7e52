using Raylib_cs;
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host;

/// <summary>
/// One picture of many: each tile is a level's opening view beside its overview, scaled down,
/// with a caption under them, three tiles to a row on a dark sheet.
/// </summary>
public static class ContactSheet
{
    /// <summary>One level: its two pictures and the caption printed under them.</summary>
    public sealed record Tile(string Left, string Right, string Caption);

    private const int Columns = 3;
    private const int PictureWidth = 320;
    private const int PictureHeight = 180;
    private const int Gap = 8;
    private const int CaptionHeight = 26;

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
        bool ok = true;
        for (int i = 0; i < tiles.Count; i++)
        {
            int x = (Gap * 2) + ((i % Columns) * (tileWidth + (Gap * 2)));
            int y = (Gap * 2) + ((i / Columns) * (tileHeight + (Gap * 2)));
            ok &= Paste(&sheet, tiles[i].Left, x, y);
            ok &= Paste(&sheet, tiles[i].Right, x + PictureWidth + Gap, y);
            var caption = System.Text.Encoding.UTF8.GetBytes(tiles[i].Caption + "\0");
            fixed (byte* text = caption)
            {
                ImageDrawText(&sheet, (sbyte*)text, x, y + PictureHeight + 6, 16, new Color(236, 232, 220, 255));
            }
        }

        ok &= ExportImage(sheet, path);
        UnloadImage(sheet);
        if (ok)
        {
            Log.Message("Contact sheet written to " + Path.GetFullPath(path));
        }

        return ok;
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

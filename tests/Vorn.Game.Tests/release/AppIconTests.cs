/*
 * Checks the pixels AppIcon.Draw produces and the icon files kept in app/icon. The shape test
 * needs only the returned pixel array; the other two reach the files through IconFolder, so they
 * must run from a folder beneath the repository root. The PNG has to match the drawing at 256 byte
 * for byte once decoded, while the ICO is judged by its directory of sizes.
 */
using System.Buffers.Binary;
using Vorn.Engine.Resources;
using Vorn.Game.Content.Branding;

namespace Vorn.Game.Tests.Release;

/// <summary>The icon is drawn by the game's code; the committed icon files are that drawing.</summary>
public sealed class AppIconTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the first directory holding Vorn.slnx; past the
    /// drive's root Parent is null, which ends the loop and leads to the throw.
    /// </summary>
    private static string IconFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
            {
                return Path.Combine(dir.FullName, "app", "icon");
            }
        }

        throw new InvalidOperationException("repository root not found");
    }

    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void Icon_IsARoundedSquare_WithClearCorners_AndTheAmberLetterInside(int size)
    {
        var px = AppIcon.Draw(size);
        // Four bytes a pixel, row by row, alpha last: at size 32 the corner (31, 31) reads byte
        // 4095, the final one.
        byte Alpha(int x, int y) => px[(((y * size) + x) * 4) + 3];

        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Low in the middle, where the two strokes meet: amber (red high, blue low).
        int i = (((int)(size * 0.7f) * size) + (size / 2)) * 4;
        Assert.True(px[i] > 200 && px[i + 2] < 120, "the letter reads " + px[i] + "," + px[i + 1] + "," + px[i + 2]);
    }

    [Fact]
    public void CommittedPngAndIco_AreWhatTheCodeDraws()
    {
        string folder = IconFolder();
        var png = PngDecoder.TryDecode(File.ReadAllBytes(Path.Combine(folder, "vorn.png")), out string error);
        Assert.True(png != null, error);
        Assert.Equal(AppIcon.Draw(256), png!.Pixels);

        byte[] ico = File.ReadAllBytes(Path.Combine(folder, "vorn.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.True(count >= 5, count + " images");
        // Directory entries of 16 bytes follow the 6-byte header; each starts with its width,
        // where 0 means 256 because a byte cannot hold that.
        var sizes = Enumerable.Range(0, count).Select(k => ico[6 + (16 * k)] == 0 ? 256 : ico[6 + (16 * k)]).ToArray();
        Assert.Contains(16, sizes);
        Assert.Contains(256, sizes);
    }

    [Fact]
    public void DesktopEntry_StartsTheGameWithItsIcon()
    {
        string entry = File.ReadAllText(Path.Combine(IconFolder(), "vorn.desktop"));

        Assert.StartsWith("[Desktop Entry]\n", entry, StringComparison.Ordinal);
        // The newlines on both sides pin the whole line, so a longer value would fail; Categories
        // is left open for further entries.
        Assert.Contains("\nType=Application\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nExec=vorn\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nIcon=vorn\n", entry, StringComparison.Ordinal);
        Assert.Contains("\nCategories=Game;", entry, StringComparison.Ordinal);
    }
}

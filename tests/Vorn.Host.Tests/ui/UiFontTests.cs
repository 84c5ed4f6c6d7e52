using System.Text;
using Vorn.Engine;
using Vorn.Host.UI;

namespace Vorn.Host.Tests.UI;

/// <summary>The UI draws with the game's own font, carried inside the host assembly: no system font is looked at.</summary>
[Collection(NativeWindow.Name)]
public sealed class UiFontTests
{
    [Theory]
    [InlineData(UiFonts.RegularResource, "Inter")]
    [InlineData(UiFonts.BoldResource, "Inter")]
    public void EmbeddedFont_IsAWholeTrueTypeFile_OfTheNamedFamily(string resource, string family)
    {
        byte[]? bytes = UiFonts.EmbeddedBytes(resource);

        Assert.NotNull(bytes);
        Assert.True(bytes!.Length > 100_000, resource + " is only " + bytes.Length + " bytes");
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        // The family name is in the font's name table (UTF-16BE on the Windows platform entries).
        Assert.Contains(family, Encoding.BigEndianUnicode.GetString(bytes), StringComparison.Ordinal);
    }

    [WindowFact]
    public void UiFonts_AreLoadedFromTheEmbeddedFont_WithEveryGlyphTheUiUses()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("font test", 640, 360, out string? error);
        Assert.True(host != null, error);
        try
        {
            var fonts = UiFonts.Acquire();
            try
            {
                Assert.Equal("embedded", fonts.Source);
                Assert.True(fonts.HasTrueType);
                Assert.True(fonts.Regular.GlyphCount >= 190, "glyphs: " + fonts.Regular.GlyphCount);
                Assert.NotEqual(fonts.Regular.Texture.Id, fonts.Bold.Texture.Id);
            }
            finally
            {
                UiFonts.Release();
            }
        }
        finally
        {
            host?.Shutdown();
        }
    }
}

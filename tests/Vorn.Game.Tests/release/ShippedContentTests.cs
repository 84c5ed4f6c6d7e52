using Vorn.Game.Content;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Release;

/// <summary>
/// The levels and the map travel inside the game too, so a single-file build copied on its own
/// plays; files beside the program (a build, a modder's) are read first.
/// </summary>
public sealed class ShippedContentTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string> { "gameplay/map.json" };
        for (int n = 1; n <= LevelCatalog.CountFiles(LevelCatalog.DefaultFolder); n++)
        {
            data.Add("gameplay/levels/" + LevelCatalog.FileName(n));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EmbeddedCopy_IsTheFileBesideTheProgram(string relative)
    {
        string beside = File.ReadAllText(ShippedContent.Beside(relative));

        Assert.Equal(beside, ShippedContent.ReadEmbedded(relative));
    }

    [Fact]
    public void ShippedLevels_ComeFromBesideTheProgram_WhileTheFolderIsThere_AndEveryOneIsEmbedded()
    {
        Assert.False(LevelCatalog.UsesEmbedded(LevelCatalog.DefaultFolder));
        int count = LevelCatalog.CountFiles(LevelCatalog.DefaultFolder);
        Assert.True(count >= 15, count + " levels");
        Assert.True(ShippedContent.HasEmbedded("gameplay/levels/" + LevelCatalog.FileName(count)));
        Assert.False(ShippedContent.HasEmbedded("gameplay/levels/" + LevelCatalog.FileName(count + 1)));
    }
}

using Vorn.Engine;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

public sealed class LevelFileTests
{
    public LevelFileTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
    }

    [Fact]
    public void ShippedLevels_LoadWithoutFaults_AndCoverTimedAndHazardLevels()
    {
        var levels = LevelCatalog.LoadAll();

        Assert.True(levels.Count >= 3);
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Message);
        Assert.All(levels, l => Assert.NotEmpty(l.Objectives!));
        Assert.All(levels, l => Assert.All(l.Objectives!, o => Assert.False(string.IsNullOrWhiteSpace(o.Instruction))));
        Assert.Contains(levels, l => l.IsTimeBased && l.GiveReward && l.RewardLevels!.Count > 0);
        Assert.Contains(levels, l => l.Hazards!.Count > 0);
    }

    [Theory]
    [InlineData("{ \"objectives\": [ ", "is not valid (line 1)")]
    [InlineData("null", "holds no level object")]
    [InlineData("{ \"primaryPlayer\": { \"position\": [1, 2] } }", "primaryPlayer.position needs three numbers")]
    [InlineData("{ \"minutes\": -1 }", "minutes and seconds cannot be negative")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"position\": [\"a\"] } ] }", "is not valid")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"position\": [1, 2] } ] }", "objectives[0].position needs three numbers")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"kind\": \"reach\" } ] }", "objectives[0] is a place to reach without a position")]
    [InlineData("{ \"tutorial\": [ { \"message\": \"hop\", \"answer\": \"dance\" } ] }", "tutorial[0].answer \"dance\" is none of")]
    [InlineData("{ \"hazards\": [ { \"kind\": \"fire\", \"position\": [0, 0, 0], \"size\": [0, 3] } ] }", "hazards[0].size needs a width and a depth")]
    [InlineData("{ \"rewardLevels\": [ { \"rewardInfo\": [ { \"rewardType\": \"Gems\" } ] } ] }", "rewardType \"Gems\" is neither Coins nor Other")]
    public void Parse_LogsFileAndFieldAndGivesUsableLevel_ForBrokenInput(string json, string message)
    {
        var level = LevelCatalog.Parse(json, "level07.json");

        Assert.Contains(Log.Captured, e => e.Level != LogLevel.Message && e.Text.Contains("level07.json", StringComparison.Ordinal) && e.Text.Contains(message, StringComparison.Ordinal));
        Assert.NotNull(level);
        Assert.True(level.Minutes >= 0 && level.Seconds >= 0);
        foreach (var o in level.Objectives ?? [])
        {
            Assert.True(o.Position == null || o.Position.Length == 3);
        }
    }

    [Fact]
    public void LoadAll_KeepsLaterLevelNumbers_WhenOneFileIsBroken()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vorn-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "level01.json"), "{ \"description\": \"one\" }");
            File.WriteAllText(Path.Combine(folder, "level02.json"), "{ broken");
            File.WriteAllText(Path.Combine(folder, "level03.json"), "{ \"description\": \"three\" }");

            var levels = LevelCatalog.LoadAll(folder);

            Assert.Equal(3, levels.Count);
            Assert.Equal("three", levels[2].Description);
            Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Level file level02.json is not valid", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

/*
 * Covers how LevelCatalog turns JSON into levels, both from text through Parse and from a folder
 * through LoadAll. Bad input is expected to give a level object marked Broken plus an error in the
 * log, not an exception or a missing entry. The tests read those messages from the static Log, so
 * the constructor empties its capture first.
 */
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
        // Message is the one level allowed, so a warning fails this as much as an error does.
        Assert.DoesNotContain(Log.Captured, e => e.Level != LogLevel.Message);
        Assert.All(levels, l => Assert.NotEmpty(l.Objectives!));
        Assert.All(levels, l => Assert.All(l.Objectives!, o => Assert.False(string.IsNullOrWhiteSpace(o.Instruction))));
        // One level has to meet the three conditions together; a timed level without rewards
        // beside an untimed one with them would not do.
        Assert.Contains(levels, l => l.IsTimeBased && l.GiveReward && l.RewardLevels!.Count > 0);
        Assert.Contains(levels, l => l.Of<HazardEntity>().Count > 0);
    }

    /// <summary>
    /// The row with the text null is valid JSON that yields no object, so it needs handling apart
    /// from the syntax error above it.
    /// </summary>
    [Theory]
    [InlineData("{ \"objectives\": [ ", "level07.json: is not valid JSON (line 1)")]
    [InlineData("null", "level07.json: holds no level object")]
    [InlineData("{ \"primaryPlayer\": { \"position\": [1, 2] } }", "level07.json: primaryPlayer.position: expected [x, y, z]")]
    [InlineData("{ \"minutes\": -1 }", "level07.json: minutes: must be from 0 to 999")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"position\": [\"a\"] } ] }", "level07.json: objectives[0].position: expected [x, y, z]")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"position\": [1, 2] } ] }", "level07.json: objectives[0].position: expected [x, y, z]")]
    [InlineData("{ \"objectives\": [ { \"instruction\": \"go\", \"kind\": \"reach\" } ] }", "level07.json: objectives[0].position: missing; a place to reach needs one")]
    [InlineData("{ \"tutorial\": [ { \"message\": \"hop\", \"answer\": \"dance\" } ] }", "level07.json: tutorial[0].answer: unknown answer 'dance'")]
    [InlineData("{ \"hazards\": [ { \"kind\": \"fire\", \"position\": [0, 0, 0], \"size\": [0, 3] } ] }", "level07.json: hazards[0].size: expected [width, depth] above 0")]
    [InlineData("{ \"rewardLevels\": [ { \"rewardInfo\": [ { \"rewardType\": \"Gems\" } ] } ] }", "level07.json: rewardLevels[0].rewardInfo[0].rewardType: unknown rewardType 'Gems'")]
    public void Parse_LogsFileAndFieldAndGivesUsableLevel_ForBrokenInput(string json, string message)
    {
        var level = LevelCatalog.Parse(json, "level07.json");

        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith(message, StringComparison.Ordinal));
        Assert.NotNull(level);
        Assert.True(level.Broken);
        // A rejected number must not stay in the level: the row with minutes -1 logs its error,
        // yet Minutes has to read 0 or more.
        Assert.True(level.Minutes >= 0 && level.Seconds >= 0);
    }

    /// <summary>
    /// A level's number is its place in the list plus one. If the unreadable level02 were dropped,
    /// level03 would slide to index 1 and be played as level 2.
    /// </summary>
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
            Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("level02.json: is not valid JSON", StringComparison.Ordinal));
            Assert.True(levels[1].Broken);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

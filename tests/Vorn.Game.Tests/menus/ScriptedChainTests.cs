/*
 * Plays the chain from the consent screen to gameplay through the real program entry point. The
 * script is written to the data folder and passed to Program.Run as a headless run of 900 frames;
 * the captured log and the game state are checked afterwards.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Menus;

/// <summary>The whole menu chain played from the command line with a scripted input file, as a player would click it.</summary>
public sealed class ScriptedChainTests : FlowFixture
{
    /// <summary>
    /// Each line gives a time and the element to click, quoted when the name contains a space. The
    /// times must leave room for adverts and loads, since a click whose target is not there yet is
    /// lost. Next followed by Previous ends on the first player, which is why player 0 is expected.
    /// </summary>
    private const string Script = """
        # consent, then the splash hands over to the main menu
        0.3  click Yes
        2.8  click "Close Advert"
        3.0  click Play
        # level selection
        5.4  click "Close Advert"
        5.6  click 1
        8.0  click "Close Advert"
        # player selection, after the loading advert and the background load
        11.5 click "Close Advert"
        11.7 click Next
        11.8 click Previous
        12.0 click PlayButton
        """;

    [Fact]
    public void ScriptedRun_ClicksThroughTheMenus_WithTheAdvertLinesInOrder()
    {
        string input = Path.Combine(DataDir, "chain.txt");
        File.WriteAllText(input, Script);
        var options = AppOptions.Parse(new[] { "--headless", "--frames", "900", "--data-dir", DataDir, "--input", input }, out _);

        Assert.Equal(0, Program.Run(options!, out var app));
        using var inApp = app!.Enter(); // the game state of the run

        var adverts = Log.Captured.Select(e => e.Text)
            .Where(t => t.StartsWith("Show ", StringComparison.Ordinal) || t.StartsWith("Hide ", StringComparison.Ordinal))
            .ToList();
        // Only the first six lines are compared, so adverts later in gameplay do not matter.
        Assert.Equal(
            new[]
            {
                "Show Ad Called ----------> Sequence ID : 1 | Scene : Main Menu",
                "Hide Banner Called ---------->",
                "Show Ad Called ----------> Sequence ID : 2 | Scene : Level Selection",
                "Show Ad Called ----------> Sequence ID : 4 | Scene : Loading Screen",
                "Show Ad Called ----------> Sequence ID : 3 | Scene : Player Selection",
                "Show Banner Called ----------> Sequence ID : 2 | Scene : Game PLay",
            },
            adverts.Take(6));
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Equal(0, GameManager.Instance.CurrentPlayer);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        Assert.Equal(1, SettingsStore.GetInt("IsFirsttime"));
        // A scripted click may miss only on "Close Advert"; a warning about any other target means
        // the chain went wrong.
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("scripted click", StringComparison.Ordinal) && !e.Text.Contains("Close Advert", StringComparison.Ordinal));
    }
}

/*
 * Runs the whole application headless from the main menu, with a timed input script in place of a
 * player. Run writes the script to a file, starts the program and listens to the log; each "log
 * probe" line in the script makes the listener take a snapshot of the game at that moment. The
 * tests compare these snapshots once the program has ended, since its state can only be read while
 * it runs.
 */
using System.Numerics;
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.E2E;

/// <summary>
/// The main menu left alone for a minute plays a demo through the autopilot; a key press hands the
/// game back to the menu, and a demo played to its end changes no saved progress.
/// </summary>
public sealed class AttractModeTests : FlowFixture
{
    /// <summary>
    /// Player is null and Level is 0 when no game controller is in the scene, as in the menu.
    /// </summary>
    private sealed record Probe(string Scene, bool Bot, Vector3? Player, int Level);

    [Fact]
    public void IdleMenu_PlaysADemo_AndAKeyPressReturnsToTheMenu()
    {
        // The 7000 frames are about 116 s at 60 a second, so the script's quit at 111 s comes
        // first and the frame limit is only a backstop.
        var probes = Run(
            """
            59.0 log probe before
            63.0 log probe demo
            108.0 log probe later
            109.0 key tap Space
            110.0 log probe back
            111.0 quit
            """,
            7000);

        Assert.Equal("MainMenu", probes["before"].Scene);
        Assert.False(probes["before"].Bot);

        // The demo plays level 1 with the bot at the controls, and the robot walks (after the
        // training drills, the elephant's included).
        Assert.Equal("GamePlay", probes["demo"].Scene);
        Assert.True(probes["demo"].Bot);
        Assert.Equal(1, probes["demo"].Level);
        // Asserted before the distance is taken, because both positions are unwrapped there and a
        // missing robot should fail clearly.
        Assert.NotNull(probes["later"].Player);
        Assert.True(Vector3.Distance(probes["demo"].Player!.Value, probes["later"].Player!.Value) > 1f, "the robot did not move in the demo: " + probes["demo"].Player + " -> " + probes["later"].Player);

        Assert.Equal("MainMenu", probes["back"].Scene);
        Assert.False(probes["back"].Bot);
    }

    [Fact]
    public void DemoPlayedToItsEnd_ReturnsToTheMenu_AndSavesNothing()
    {
        var probes = Run(
            """
            150.0 log probe end
            150.5 quit
            """,
            9100);

        Assert.Equal("MainMenu", probes["end"].Scene);
        // Proves that the demo was won; without it the unchanged save could just mean that no
        // level had ended.
        Assert.Contains(Log.Captured, e => e.Text.StartsWith("autopilot: level 1 won in ", StringComparison.Ordinal));
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(0, SaveData.Instance.Coins);
        // Progress is checked in memory first and again after loading, so a demo that wrote to the
        // save file would show up here.
        Vorn_SaveLoad.LoadProgress();
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    private Dictionary<string, Probe> Run(string script, int frames)
    {
        string input = Path.Combine(DataDir, "attract.txt");
        File.WriteAllText(input, script);
        var probes = new Dictionary<string, Probe>();
        void OnLog(LogEntry e)
        {
            if (e.Text.StartsWith("probe ", StringComparison.Ordinal))
            {
                var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
                // The text after the six characters of "probe " is the key, so "probe demo" is
                // stored as "demo"; a repeated name would overwrite the earlier snapshot.
                probes[e.Text[6..]] = new Probe(SceneManager.ActiveScene.Name, Autopilot.Autopilot.Current != null,
                    controller?.PlayerMain?.Transform.Position, controller?.currentLevel ?? 0);
            }
        }

        var options = AppOptions.Parse(new[] { "--headless", "--scene", "MainMenu", "--no-ads", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", DataDir, "--input", input }, out _);
        // Subscribed just before the run and removed in the finally block, because the log event
        // is static and would keep calling this listener in later tests. A bot still current is
        // stopped there for the same reason.
        Log.Written += OnLog;
        try
        {
            Assert.Equal(0, Program.Run(options!));
        }
        finally
        {
            Log.Written -= OnLog;
            Autopilot.Autopilot.Current?.Stop(GameLoop.Running);
        }

        return probes;
    }
}

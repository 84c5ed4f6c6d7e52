using System.Numerics;
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.E2E;

/// <summary>
/// The application run headless from its first screen: consent, menus, level 1, then a few seconds
/// of play. "log probe ..." lines in the script take a look at the running game at that moment.
/// </summary>
public sealed class FirstLevelPlaythroughTests : FlowFixture
{
    private const string Script = """
        0.3  click Yes
        2.8  click "Close Advert"
        3.0  click Play
        5.4  click "Close Advert"
        5.6  click 1
        8.0  click "Close Advert"
        11.5 click "Close Advert"
        12.0 click PlayButton
        # in the level: read the briefing, then walk forward for two seconds
        14.0 log probe briefing
        14.1 click OkButton
        14.3 log probe start
        14.4 axis "Joystick Move Y" 1
        16.4 axis "Joystick Move Y" 0
        16.6 log probe end
        17.0 quit
        """;

    private sealed record Probe(string Scene, bool Briefing, Vector3? Player, bool Rigged, string? Instruction, bool InstructionShown, float GameTime, int Objectives);

    [Fact]
    public void App_PlaysFromConsentIntoLevelOne_AndTheRobotWalksThere()
    {
        string input = Path.Combine(DataDir, "playthrough.txt");
        File.WriteAllText(input, Script);
        var probes = new Dictionary<string, Probe>();
        void OnLog(LogEntry e)
        {
            if (e.Text.StartsWith("probe ", StringComparison.Ordinal))
            {
                probes[e.Text[6..]] = Look();
            }
        }

        var options = AppOptions.Parse(new[] { "--headless", "--frames", "1200", "--data-dir", DataDir, "--input", input }, out _);
        Log.Written += OnLog;
        try
        {
            Assert.Equal(0, Program.Run(options!));
        }
        finally
        {
            Log.Written -= OnLog;
        }

        Assert.Equal(new[] { "briefing", "end", "start" }, probes.Keys.Order(StringComparer.Ordinal).ToArray());
        var briefing = probes["briefing"];
        var start = probes["start"];
        var end = probes["end"];
        Assert.Equal("GamePlay", start.Scene);
        Assert.True(briefing.Briefing);
        Assert.False(start.Briefing);

        // The chosen robot stands where level 1 puts it, posed by its rig.
        Assert.NotNull(start.Player);
        Assert.True(start.Rigged);
        Assert.InRange(Vector2.Distance(new Vector2(start.Player!.Value.X, start.Player.Value.Z), new Vector2(0f, 8f)), 0f, 1.5f);

        // The first objective's instruction is on screen and the level's objectives are open.
        Assert.True(start.InstructionShown);
        Assert.Equal("Finish the training drills", start.Instruction);
        Assert.Equal(5, start.Objectives);

        // Game time runs and the robot walked forward (−Z) a real distance in two seconds.
        Assert.InRange(end.GameTime - start.GameTime, 2f, 3f);
        Assert.True(end.Player!.Value.Z < start.Player.Value.Z - 2f, $"robot moved from {start.Player} to {end.Player}");
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("scripted click", StringComparison.Ordinal) && !e.Text.Contains("Close Advert", StringComparison.Ordinal));
    }

    private static Probe Look()
    {
        var player = SceneObject.FindWithTag("Player");
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        var instruction = controller?.Game_Elements.InstructionText;
        return new Probe(
            SceneManager.ActiveScene.Name,
            controller?.DescriptionPanel?.ActiveInHierarchy ?? false,
            player?.Transform.Position,
            player?.Transform.Find("Hips") != null,
            instruction?.Value,
            instruction?.SceneObject.ActiveInHierarchy ?? false,
            Time.CurrentTime,
            GameManager.Instance.Objectives);
    }
}

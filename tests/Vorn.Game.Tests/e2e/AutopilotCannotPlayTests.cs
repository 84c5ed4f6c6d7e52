using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.E2E;

/// <summary>
/// A bot whose level cannot be played ends its run at once with a result line and exit code 1: a
/// level the game refuses (none of that number, a file with errors, one reached in a campaign), a
/// level that never comes up, and a level whose clock stands still.
/// </summary>
public sealed class AutopilotCannotPlayTests : LevelFolderFixture
{
    // Level 1 is won by walking a few metres; level 2 has a fault in its file.
    private const string Short = """
        {
          "name": "Short walk",
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [ { "instruction": "Walk to the beacon", "kind": "reach", "position": [0, 0, 2], "radius": 3 } ]
        }
        """;

    public AutopilotCannotPlayTests()
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), Short);
        File.WriteAllText(Path.Combine(LevelsFolder, "level02.json"), Short.Replace("\"reach\"", "\"reachh\"", StringComparison.Ordinal));
    }

    public static TheoryData<string, int, string> Refused => new()
    {
        { "level", 3, "autopilot: level 3 cannot be played (it is not configured: levels 1 to 2 exist)" },
        { "level", 2, "autopilot: level 2 cannot be played (its level file has errors; the level check lists them)" },
        { "campaign", 1, "autopilot: level 2 cannot be played (its level file has errors; the level check lists them)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ALevelTheGameRefuses_EndsTheRun_AtOnce_WithAResultLine(string mode, int level, string line)
    {
        ChooseFromMenus(level, 0);
        var bot = Autopilot.Autopilot.Start(Loop, mode == "campaign" ? Autopilot.AutopilotMode.Campaign : Autopilot.AutopilotMode.Level);
        try
        {
            Loop.LoadSceneNow("GamePlay");
            int frames = RunUntilStopped(bot, 60 * 60);

            Assert.True(bot.Stopped, "the bot was still waiting " + frames + " frames after it started");
            Assert.Equal(1, bot.ExitCode);
            Assert.Equal(line, bot.Results[^1]);
            Assert.True(Device.QuitRequested);
            if (mode == "campaign")
            {
                Assert.StartsWith("autopilot: level 1 won in ", bot.Results[0], StringComparison.Ordinal);
            }
            else
            {
                // Refused in the first frames, not after a time-out.
                Assert.InRange(frames, 0, 10);
            }
        }
        finally
        {
            bot.Stop(Loop);
        }
    }

    [Fact]
    public void ALevelThatNeverComesUp_EndsTheRun_AfterTheReachTime()
    {
        ChooseFromMenus(1, 0);
        var bot = Autopilot.Autopilot.Start(Loop);
        bot.ReachSeconds = 3f;
        try
        {
            // Nobody takes the game from the main menu to the level.
            Loop.LoadSceneNow("MainMenu");
            int frames = RunUntilStopped(bot, 60 * 30);

            Assert.True(bot.Stopped, "the bot was still waiting " + frames + " frames after it started");
            Assert.InRange(frames, 3 * 60, 4 * 60);
            Assert.Equal(1, bot.ExitCode);
            Assert.Equal("autopilot: level 1 could not be reached in 3 s (the screen is MainMenu)", bot.Results[^1]);
        }
        finally
        {
            bot.Stop(Loop);
        }
    }

    [Fact]
    public void ALevelWhoseClockStandsStill_EndsTheRun_AsStalled()
    {
        ChooseFromMenus(1, 0);
        var bot = Autopilot.Autopilot.Start(Loop);
        bot.StallSeconds = 3f;
        try
        {
            Loop.LoadSceneNow("GamePlay");
            int frames = 0;
            while (!bot.Stopped && frames < 60 * 30)
            {
                // Something keeps the game frozen: the clock never moves on.
                Loop.Time.TimeScale = 0f;
                Frames(1);
                frames++;
            }

            Assert.True(bot.Stopped, "the bot was still playing " + frames + " frames after it started");
            Assert.Equal(1, bot.ExitCode);
            Assert.StartsWith("autopilot: level 1 lost (reason stalled) after 3.", bot.Results[^1], StringComparison.Ordinal);
        }
        finally
        {
            bot.Stop(Loop);
        }
    }

    private int RunUntilStopped(Autopilot.Autopilot bot, int cap)
    {
        int frames = 0;
        while (!bot.Stopped && frames < cap)
        {
            Frames(1);
            frames++;
        }

        return frames;
    }
}

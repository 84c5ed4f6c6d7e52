/*
 * Starts the autopilot on level 5 with a short patience and steps frames until it stops itself,
 * then checks the loss line, the exit code and the request to quit.
 */
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.E2E;

/// <summary>A bot that gives a level up ends its run there and then: no level panel comes for it to wait on.</summary>
public sealed class AutopilotGiveUpTests : GameplayFixture
{
    [Fact]
    public void Autopilot_GivingALevelUp_ReportsTheLoss_AndQuitsAtOnce()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(5, 0);
        var bot = Autopilot.Autopilot.Start(Loop);
        // Set before the scene loads, so the shortened limit holds from the level's first frame.
        bot.GiveUpSeconds = 4f;
        try
        {
            Loop.LoadSceneNow("GamePlay");
            int frames = 0;
            // The cap of 1800 frames is 30 s, well over the 4 s limit, so a bot that never stops
            // fails the assertion below instead of hanging the test.
            while (!bot.Stopped && frames < 60 * 30)
            {
                Frames(1);
                frames++;
            }

            Assert.True(bot.Stopped, "the bot was still playing " + frames + " frames after it started");
            Assert.Equal(1, bot.ExitCode);
            Assert.Contains(bot.Results, r => r.StartsWith("autopilot: level 5 lost (reason gave up) after ", StringComparison.Ordinal)
                && r.Contains(" s; health lost ", StringComparison.Ordinal) && r.Contains("; hits taken ", StringComparison.Ordinal) && r.Contains("; shots ", StringComparison.Ordinal));
            Assert.True(Device.QuitRequested);
        }
        finally
        {
            // Runs even after a failed assertion, so the bot does not stay active into the next
            // test.
            bot.Stop(Loop);
        }
    }
}

/*
 * Checks the level countdown by stepping simulated frames and reading the timer label, its colour
 * and the game status. StartTimed switches on the time limit of the first level while the scene is
 * being built, and the timed tests then run frames against that scene. The first tick falls at the
 * very start, so the label is one second ahead of the time that has passed.
 */
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class TimerTests : GameplayFixture
{
    private ControllerScene StartTimed(int minutes, int seconds)
    {
        ChooseFromMenus(1, 0);
        return ControllerScene.Build(Loop, configure: s =>
        {
            var level = s.Controller.Levels[0];
            level.isTimeBased = true;
            level.Minutes = minutes;
            level.Seconds = seconds;
        });
    }

    [Fact]
    public void Timer_CountsDownOncePerSecond_TurnsRedForLastFifteenAndLosesAtZero()
    {
        var s = StartTimed(1, 30);
        var shown = new List<string>();
        var red = new List<bool>();
        var normal = s.TimerLabel.Color;
        // Runs 95 s against a 90 s limit, so zero is reached and anything shown after it would be
        // caught. Only changes are stored: 01:29 down to 00:00 gives the 90 entries, and both
        // lists share their indexes.
        for (int frame = 0; frame < 95 * 60; frame++)
        {
            Frames(1);
            if (shown.Count == 0 || shown[^1] != s.TimerLabel.Value)
            {
                shown.Add(s.TimerLabel.Value);
                red.Add(s.TimerLabel.Color != normal);
                if (s.TimerLabel.Value == "00:10")
                {
                    Assert.True(s.CountDown.ActiveSelf);
                }
            }
        }

        Assert.True(s.Timer.ActiveSelf);
        Assert.Equal("01:29", shown[0]);
        Assert.Equal("00:00", shown[^1]);
        Assert.Equal(90, shown.Count);
        Assert.Equal(shown.IndexOf("00:15"), red.IndexOf(true));
        Assert.Equal(GameManager.LooseStatus, Game.GameStatus);
        Assert.False(s.CountDown.ActiveSelf);
        Assert.Equal(0f, s.Controller.LevelTime);
    }

    [Fact]
    public void Timer_FreezesDisplay_WhilePaused()
    {
        var s = StartTimed(2, 0);
        // Ticks at 0, 1, 2 and 3 s take 02:00 down to 01:56.
        Seconds(3.5f);
        Assert.Equal("01:56", s.TimerLabel.Value);

        Game.PauseTimer();
        Seconds(5f);
        Assert.Equal("01:56", s.TimerLabel.Value);

        Game.ResumeTimer();
        Seconds(2f);
        Assert.Equal("01:54", s.TimerLabel.Value);
    }

    [Fact]
    public void Timer_NeverTimesOut_ForLevelWithoutTimer()
    {
        ChooseFromMenus(1, 0);
        var s = ControllerScene.Build(Loop);
        Seconds(20f);

        Assert.Null(Game.GameStatus);
        Assert.False(s.Timer.ActiveSelf);
        Assert.False(s.Controller.IsInvoking(nameof(Vorn_GameController.GameTimer)));
    }

    [Fact]
    public void Timer_StopsTicking_OnceLevelIsWon()
    {
        var s = StartTimed(0, 40);
        Seconds(2.5f);
        for (int i = 0; i < 3; i++)
        {
            Game.TaskComplete();
        }

        // Read after the third completion, so ten more seconds must leave exactly this text.
        string frozen = s.TimerLabel.Value;
        Seconds(10f);
        Assert.Equal(frozen, s.TimerLabel.Value);
        Assert.Null(Game.GameStatus);
    }
}

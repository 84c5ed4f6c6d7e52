/*
 * Follows a difficulty from where it is chosen to what it changes in play. The first tests cover
 * the options file and the command line; the later ones apply a choice through Use, load a level
 * and read clocks, health, damage, bullets and the getaway van. Use must run before the level is
 * built. Settings and the run's override are shared static state, so the test that sets the
 * override puts it back.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>The difficulty and its assists: read from the options and the command line, and what each one changes in a level.</summary>
public sealed class DifficultyTests : GameplayFixture
{
    /// <summary>
    /// Starts from the difficulty's own assists and edits them afterwards, so a test changes one
    /// assist and keeps the rest. Hard with AimAssist switched on, for example, still has
    /// EnemyStrength at Shift.Up.
    /// </summary>
    private static void Use(Difficulty difficulty, Action<Assists>? edit = null)
    {
        var s = GameSettings.Current.Copy();
        s.Difficulty = DifficultyNames.Name(difficulty);
        s.Assists = Assists.For(difficulty);
        edit?.Invoke(s.Assists);
        GameSettings.Apply(s);
    }

    /// <summary>
    /// A bad value never fails the parse: it logs a warning and falls back to what the difficulty
    /// gives. With "hard" and Ammunition "lots" the result is Hard's "less"; an unknown or numeric
    /// difficulty becomes Normal. Names match in any letter case, and a valid assist overrides the
    /// difficulty's.
    /// </summary>
    [Theory]
    [InlineData("{ }", Difficulty.Normal, false, "normal", false)]
    [InlineData("{ \"Difficulty\": \"easy\" }", Difficulty.Easy, true, "more", false)]
    [InlineData("{ \"Difficulty\": \"HARD\" }", Difficulty.Hard, false, "less", false)]
    [InlineData("{ \"Difficulty\": \"easy\", \"Assists\": { \"AimAssist\": false, \"Ammunition\": \"less\" } }", Difficulty.Easy, false, "less", false)]
    [InlineData("{ \"Difficulty\": \"nightmare\" }", Difficulty.Normal, false, "normal", true)]
    [InlineData("{ \"Difficulty\": 3 }", Difficulty.Normal, false, "normal", true)]
    [InlineData("{ \"Difficulty\": \"easy\", \"Assists\": { \"AimAssist\": \"yes\" } }", Difficulty.Easy, true, "more", true)]
    [InlineData("{ \"Difficulty\": \"hard\", \"Assists\": { \"Ammunition\": \"lots\" } }", Difficulty.Hard, false, "less", true)]
    [InlineData("{ \"Assists\": [1, 2] }", Difficulty.Normal, false, "normal", true)]
    public void OptionsFile_GivesTheDifficultyAndItsAssists_AndABadValueWarnsAndKeepsTheDifficultysOwn(string json, Difficulty difficulty, bool aimAssist, string ammunition, bool warns)
    {
        Assert.True(GameSettings.TryParse(json, out var s, out string why), why);

        Assert.Equal(difficulty, s.DifficultyLevel);
        Assert.Equal(aimAssist, s.Assists.AimAssist);
        Assert.Equal(ammunition, s.Assists.AmmunitionText);
        Assert.Equal(warns, Log.Captured.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Options: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Options_WrittenAndReadBack_KeepTheDifficultyAndEveryAssist()
    {
        Use(Difficulty.Hard, a =>
        {
            a.AimAssist = true;
            a.EnemySpeed = Shift.Down;
        });
        // Reloading makes the checks below look at values that went through the file, not at the
        // object Use has just applied.
        GameSettings.Reload();

        var s = GameSettings.Current;
        Assert.Equal(Difficulty.Hard, s.DifficultyLevel);
        Assert.True(s.Assists.AimAssist);
        Assert.Equal(Shift.Down, s.Assists.EnemySpeed);
        // Not edited above, so this is Hard's own value surviving the round trip.
        Assert.Equal(Shift.Up, s.Assists.EnemyStrength);
        Assert.Contains("\"EnemySpeed\": \"slower\"", File.ReadAllText(GameSettings.FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("easy", Difficulty.Easy)]
    [InlineData("Normal", Difficulty.Normal)]
    [InlineData("hard", Difficulty.Hard)]
    public void CommandLine_DifficultyIsRead(string value, Difficulty expected)
    {
        var o = AppOptions.Parse(["--difficulty", value], out string? error);

        Assert.Null(error);
        Assert.Equal(expected, o!.Difficulty);
    }

    /// <summary>
    /// The null row is the flag with nothing after it. It gets the same message as an unknown name,
    /// and neither yields an options object.
    /// </summary>
    [Theory]
    [InlineData("brutal")]
    [InlineData(null)]
    public void CommandLine_BadDifficultyIsRefused(string? value)
    {
        string[] args = value == null ? ["--difficulty"] : ["--difficulty", value];

        Assert.Null(AppOptions.Parse(args, out string? error));
        Assert.Equal("--difficulty needs easy, normal or hard", error);
    }

    [Fact]
    public void CommandLineDifficulty_HoldsForTheRun_WithItsOwnAssists_OverThePlayersChoice()
    {
        Use(Difficulty.Easy);
        // The override is static and would leak into later tests, so the finally block restores it
        // even when an assert fails.
        var keep = ChallengeRules.DifficultyForThisRun;
        try
        {
            ChallengeRules.DifficultyForThisRun = Difficulty.Hard; // as --difficulty hard sets it at start
            var rules = ChallengeRules.InForce;
            Assert.Equal(Difficulty.Hard, rules.Difficulty);
            Assert.False(rules.AimAssist);
            // Hard's count; Easy, the player's stored choice, would give 150. The override
            // therefore brings its own assists along with its name.
            Assert.Equal(75, rules.StartingBullets);
        }
        finally
        {
            ChallengeRules.DifficultyForThisRun = keep;
        }

        Assert.Equal(Difficulty.Easy, ChallengeRules.InForce.Difficulty);
    }

    /// <summary>
    /// Level 1 in the menus is index 0 of Levels, so the entry made timed here is the one being
    /// played.
    /// </summary>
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

    /// <summary>
    /// Two minutes are 120 s, and half as much again makes 180 s. The label drops fractions of a
    /// second, so one frame in it already reads a second less: 01:59 or 02:59.
    /// </summary>
    [Theory]
    [InlineData(false, "01:59")]
    [InlineData(true, "02:59")]
    public void LongerTimeLimits_GiveATimedLevelHalfAsMuchTimeAgain(bool longer, string first)
    {
        Use(Difficulty.Normal, a => a.LongerTimeLimits = longer);
        var s = StartTimed(2, 0);
        Frames(1);

        Assert.Equal(first, s.TimerLabel.Value);
        Assert.Equal(longer ? 180 : 120, s.Controller.TimeLimit);
    }

    /// <summary>
    /// With the clock running, 120 - 3.5 leaves 116.5 s, shown as 01:56, and two more seconds leave
    /// 114.5 s, shown as 01:54. With the clock held it stays at 02:00 until OK, and the two seconds
    /// after that bring it to 01:58.
    /// </summary>
    [Theory]
    [InlineData(false, "01:56")]
    [InlineData(true, "02:00")]
    public void BriefingHoldsClock_TheClockWaitsForOk_OnlyWithThatAssist(bool holds, string afterFourSeconds)
    {
        Use(Difficulty.Normal, a => a.BriefingHoldsClock = holds);
        var s = StartTimed(2, 0);
        Seconds(3.5f);
        Assert.True(s.Controller.DescriptionPanel!.ActiveSelf);
        Assert.Equal(afterFourSeconds, s.TimerLabel.Value);

        s.Controller.OkPresssed();
        Seconds(2f);
        Assert.Equal(holds ? "01:58" : "01:54", s.TimerLabel.Value);
    }

    [Theory]
    [InlineData(Difficulty.Easy, 70f, 5, 150)]    // weaker, and holding back more: a lighter blow
    [InlineData(Difficulty.Normal, 100f, 9, 100)] // level 3's brute is gentle on the curve (aggression 0.3)
    [InlineData(Difficulty.Hard, 120f, 10, 75)]   // stronger, and pressing on more: a heavier blow
    public void Difficulty_ChangesTheLevelsBruteAndTheAmmunition(Difficulty difficulty, float health, int blow, int bullets)
    {
        Use(difficulty);
        // With no bullets stored, the count checked at the end comes from the difficulty and not
        // from an earlier level.
        SettingsStore.SetInt(aimNshoot.BulletsKey, 0);
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Assert.Equal(health, brute.Health);
        // The cast drops the fraction, so the expected blows are whole numbers rounded down.
        Assert.Equal(blow, (int)brute.BaseAttackAnimationOverrideController[0].Damage);
        Assert.Equal(bullets, aimNshoot.CurrentBullets);
    }

    /// <summary>
    /// The stray is what accuracy lacks to 1, and the difficulty scales that. Easy turns 0.2 into
    /// 0.27, so 0.8 becomes 0.73; Hard turns it into 0.16, giving 0.84. The same shares hold at
    /// 0.9.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 0.73f, 0.865f, 4, 5.07f)]
    [InlineData(Difficulty.Normal, 0.8f, 0.9f, 6, 6f)]
    [InlineData(Difficulty.Hard, 0.84f, 0.92f, 7, 6.71f)]
    public void Difficulty_MovesGunnersAimByAShareOfItsStray_AndMakesTheGetawayQuickerAndTougher(Difficulty difficulty, float at80, float at90, int hits, float speed)
    {
        Use(difficulty);
        var rules = ChallengeRules.InForce;
        Assert.Equal(at80, rules.GunnerAccuracy(0.8f), 3);
        Assert.Equal(at90, rules.GunnerAccuracy(0.9f), 3);
        // Perfect accuracy has no stray to scale, so it stays 1 on each difficulty.
        Assert.Equal(1f, rules.GunnerAccuracy(1f), 3);

        // Level 2's raiders' van: 6 hits and 6 m/s as the level file gives them on Normal.
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(2, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var van = c.CurrentLevelData!.LevelObject!.GetComponentInChildren<Getaway>(true)!;
        Assert.Equal(hits, van.HitsToStop);
        Assert.Equal(speed, van.Speed, 2);
    }
}

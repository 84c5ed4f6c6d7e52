/*
 * Plays a level to its end and checks what a win or a loss does to the panels, the clock, the save
 * and the log. Each test calls Start, which goes through the menus and builds a controller scene
 * with short delays, then decides the level through Game and lets time run with Seconds or Frames.
 * The waits bracket the delays set in Start: one assertion falls just before a delay is over and
 * the next just after it. A test whose result depends on SaveData fills it in before calling
 * Start.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class OutcomeTests : GameplayFixture
{
    /// <summary>
    /// Counting this log line is how the tests tell how often an advert was requested. Its 5 is the
    /// SequenceID set in Start and its 2 is Start's default level, so a test on another level
    /// cannot count with it.
    /// </summary>
    private const string Interstitial = "Show Ad Called ----------> Sequence ID : 5 | Scene : Game Play - Level : 2";

    /// <summary>
    /// The caller's configure runs after the defaults below and so can override them. Levels is
    /// indexed from 0, which makes Levels[1] the entry for the default level 2.
    /// </summary>
    private ControllerScene Start(int level = 2, Action<ControllerScene>? configure = null)
    {
        ChooseFromMenus(level, 1);
        var s = ControllerScene.Build(Loop, configure: scene =>
        {
            scene.Controller.GameWinDelay = 1.5f;
            scene.Controller.GameLooseDelay = 1f;
            scene.Controller.SequenceID = 5;
            scene.Controller.ReasonBased = true;
            configure?.Invoke(scene);
        });
        Frames(1);
        return s;
    }

    /// <summary>
    /// Each call takes one objective off, so the default of three brings Game.Objectives to 0 and
    /// wins a level left as Start builds it.
    /// </summary>
    private void CompleteAll(int n = 3)
    {
        for (int i = 0; i < n; i++)
        {
            Game.TaskComplete();
        }
    }

    [Fact]
    public void Win_RaisesSavedLevelOnce_ShowsPanelAfterDelayThenFreezes()
    {
        // The saved level equals the level played, so winning level 2 has something to open: level
        // 3.
        SaveData.Instance.Level = 2;
        var s = Start();
        var fx = s.Controller.FX_AudioSource!.GetComponent<AudioSource>()!;
        Assert.False(fx.IsPlaying);
        CompleteAll();
        Assert.True(fx.IsPlaying);
        Assert.Equal(128, fx.Priority);
        Assert.Equal(Vorn_GameController.SoundParentName, s.Controller.FX_AudioSource.Transform.Parent!.SceneObject.Name);

        // The save is raised and written as soon as the last objective is done; no time has passed
        // yet, so it does not wait for the panel.
        Assert.Equal(3, SaveData.Instance.Level);
        Assert.Contains("\"Level\": 3", File.ReadAllText(SavePath));
        Assert.False(s.Music.ActiveSelf);

        // 1.4 s falls short of the 1.5 s GameWinDelay; the next 0.2 s takes the total to 1.6 s.
        Seconds(1.4f);
        Assert.False(s.Complete.ActiveSelf);
        Seconds(0.2f);
        Assert.True(s.Complete.ActiveSelf);
        Assert.False(s.Controller.RobotUI!.ActiveSelf);
        Assert.Contains("Level 2 win", Events);
        // The panel comes up with the clock still running; the freeze is a later step of its own.
        Assert.Equal(1f, Time.TimeScale);

        // This brings the total to 3.4 s with no advert yet, and the next wait to 3.6 s, so the
        // advert and the freeze follow the panel by about two seconds.
        Seconds(1.8f);
        Assert.Equal(0, LogCount(Interstitial));
        Seconds(0.2f);
        Assert.Equal(1, LogCount(Interstitial));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Audio.IsPaused);
        Assert.False(s.Rigs[1].ActiveSelf);
        Assert.False(s.Final.ActiveSelf);
    }

    [Fact]
    public void Win_WritesNothing_WhenLevelWasAlreadyOpenedBefore()
    {
        // Level 5 is already open, more than the 3 that winning level 2 would open, so there is no
        // progress to store and no save file appears.
        SaveData.Instance.Level = 5;
        Start();
        CompleteAll();
        Seconds(4f);

        Assert.Equal(5, SaveData.Instance.Level);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Win_ShowsFinalPanelAndNextLevelDoesNothing_OnLastPlayableLevel()
    {
        // PlayableLevels equal to the chosen level makes it the last one, so the win leads to the
        // final panel instead of the usual one.
        var s = Start(3, scene => scene.Controller.PlayableLevels = 3);
        CompleteAll();
        Seconds(4f);

        Assert.True(s.Final.ActiveSelf);
        Assert.False(s.Complete.ActiveSelf);
        Assert.Contains("Game 3 Complete", Events);

        s.Controller.NextLevel();
        Frames(1);
        Assert.Equal(3, Game.CurrentLevel);
        Assert.False(s.Loading.ActiveSelf);
    }

    [Fact]
    public void Loss_ShowsReasonThenFailedPanelAfterDelay_AndSecondLossOnlyWarns()
    {
        var s = Start();
        // The argument is an index into the reasons. The second call must leave the first reason
        // standing, which is why the text is expected to stay "two".
        Game.GameLoose(2);
        Game.GameLoose(1);

        Assert.True(Log.Contains("Game loose being called multiple times !", LogLevel.Warning));
        Assert.True(s.Reason.ActiveSelf);
        Assert.Equal("two", s.ReasonText.Value);
        Assert.Same(s.Reasons[2].Icon, s.ReasonIcon.Sprite);
        Assert.False(s.Controller.RobotUI!.ActiveSelf);

        // The reason shows at once, but the failed panel waits for the 1 s GameLooseDelay: checked
        // at 0.9 s and again at 1.1 s.
        Seconds(0.9f);
        Assert.False(s.Failed.ActiveSelf);
        Seconds(0.2f);
        Assert.True(s.Failed.ActiveSelf);
        Assert.Contains("Level 2 failed", Events);

        Seconds(2f);
        Assert.Equal(1, LogCount(Interstitial));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, SaveData.Instance.Level);
    }

    [Fact]
    public void TaskCompleteAfterLoss_ChangesNothing_AndOnlyOneAdvertIsRequested()
    {
        var s = Start();
        Game.GameLoose(1);
        Game.TaskComplete();

        Assert.Equal("one", s.ReasonText.Value);
        Assert.True(Log.Contains("Level check after the level was decided (reason 0); ignored."));
        // Four seconds outlast both the loss sequence and a win sequence, so a second one started
        // by mistake would show up as another advert or the wrong panel.
        Seconds(4f);
        Assert.Equal(1, LogCount(Interstitial));
        Assert.True(s.Failed.ActiveSelf);
        Assert.False(s.Complete.ActiveSelf);
    }

    [Fact]
    public void LossDuringWinDelay_IsIgnored_TheLevelStaysWon()
    {
        var s = Start();
        CompleteAll();
        // 0.5 s lies inside the 1.5 s win delay: the level is decided, but its panel is not up
        // yet.
        Seconds(0.5f);
        Game.GameLoose(0);
        Seconds(5f);

        Assert.Null(Game.GameStatus);
        Assert.True(s.Complete.ActiveSelf);
        Assert.False(s.Failed.ActiveSelf);
        Assert.Equal(1, LogCount(Interstitial));
        Assert.True(Log.Contains("Game loose with reason 0 after the level was decided; ignored."));
    }

    [Fact]
    public void TaskCompleteDuringWinDelay_StartsNoSecondSequence()
    {
        var s = Start();
        CompleteAll();
        // This is a fourth completion, after the three that won the level; a second sequence would
        // log the win event and the advert twice.
        Game.TaskComplete();
        Seconds(5f);

        Assert.True(s.Complete.ActiveSelf);
        Assert.Equal(1, LogCount(Interstitial));
        Assert.Equal(1, Events.Count(e => e == "Level 2 win"));
    }

    [Fact]
    public void LevelWithoutObjectives_IsWonByFirstTaskComplete_WithWarning()
    {
        var s = Start(configure: scene => scene.Controller.Levels[1].Objectives = []);
        Assert.Equal(0, Game.Objectives);

        Game.TaskComplete();
        Seconds(2f);

        Assert.True(Log.Contains("No Objectives have been defined in the inspector !", LogLevel.Warning));
        Assert.True(s.Complete.ActiveSelf);
    }

    [Fact]
    public void GameOverReason_LogsError_ForIndexOutsideStates()
    {
        var s = Start();
        // The bad index costs only the reason panel: the loss itself still runs, and the failed
        // panel is up once the 1 s delay has passed.
        Game.GameLoose(3);
        Seconds(1.2f);

        Assert.True(Log.Contains("Game over reason for index 3 does not exist !", LogLevel.Error));
        Assert.False(s.Reason.ActiveSelf);
        Assert.True(s.Failed.ActiveSelf);
    }

    [Fact]
    public void Rewards_LogRowsMatchingRemainingPercentage_OnWin()
    {
        Start(configure: scene =>
        {
            var level = scene.Controller.Levels[1];
            level.isTimeBased = true;
            level.Minutes = 2;
            level.GiveReward = true;
            level.RewardLevels =
            [
                new Reward_Data { MinTime = 0, MaxTime = 24, RewardInfo = [new Reward_Info { RewardAmount = 10 }] },
                new Reward_Data { MinTime = 25, MaxTime = 50, RewardInfo = [new Reward_Info { RewardAmount = 50 }, new Reward_Info { RewardType = RewardTypes.Other, RewardAmount = 1 }] },
                new Reward_Data { MinTime = 0, MaxTime = 100, RewardInfo = [new Reward_Info { RewardAmount = 7 }] },
            ];
        });
        // The level lasts 120 s, and after 89.5 s the clock reads 00:30. 30 / 120 is 25 percent,
        // which the row 0 to 24 misses, while 25 to 50 takes it on its lower bound and 0 to 100
        // takes it as well.
        Seconds(89.5f);
        Assert.Equal("00:30", Loop.Scenes.Find("TimerText")!.GetComponent<Vorn.Engine.UI.Text>()!.Value);
        CompleteAll();

        // The -1 makes the assertion fail if objectives are still open, so the percentage only
        // counts once the level is won.
        Assert.Equal(25f, Game.Objectives == 0 ? FindController().TimePerct : -1f);
        Assert.False(Log.Contains("Reward # 0-> 10 Coins"));
        Assert.True(Log.Contains("Reward # 0-> 50 Coins"));
        Assert.True(Log.Contains("Reward # 1-> 1 Other"));
        Assert.True(Log.Contains("Reward # 0-> 7 Coins"));
        // The field holds the 7 of the last matching row, not the sum of 50 and 7.
        Assert.Equal(7, FindController().reward);
    }

    [Theory]
    [InlineData(2)] // the highest open level: it opens the next one as well
    [InlineData(5)] // a replay: nothing opens, the coins are kept all the same
    public void Rewards_CoinsOfTheMatchingRows_ReachTheSaveFile_OnWin(int highestOpen)
    {
        SaveData.Instance.Level = highestOpen;
        SaveData.Instance.Coins = 40;
        Start(configure: scene =>
        {
            var level = scene.Controller.Levels[1];
            level.isTimeBased = true;
            level.Minutes = 2;
            level.GiveReward = true;
            level.RewardLevels =
            [
                new Reward_Data { MinTime = 50, MaxTime = 100, RewardInfo = [new Reward_Info { RewardAmount = 150 }] },
                new Reward_Data { MinTime = 0, MaxTime = 49, RewardInfo = [new Reward_Info { RewardAmount = 25 }, new Reward_Info { RewardType = RewardTypes.Other, RewardAmount = 3 }] },
            ];
        });
        // About 75 percent of the 120 s is left, so only the row 50 to 100 matches: 40 saved coins
        // plus 150 make 190.
        Seconds(30.5f);
        CompleteAll();

        Assert.True(Log.Contains("Reward # 0-> 150 Coins"));
        Assert.Equal(190, SaveData.Instance.Coins);
        Assert.Contains("\"Coins\": 190", File.ReadAllText(SavePath));
        Assert.Equal(150, FindController().CoinsEarned);
        // Winning level 2 opens 3, but never lowers the save: 2 becomes 3 and 5 stays 5.
        Assert.Equal(Math.Max(highestOpen, 3), SaveData.Instance.Level);
    }

    [Theory]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Rewards_NearTheCoinLimit_Saturate_AndTheSaveIsTakenAtTheNextStart(int before, int after)
    {
        SaveData.Instance.Level = 2;
        SaveData.Instance.Coins = before;
        Start(configure: scene =>
        {
            var level = scene.Controller.Levels[1];
            level.isTimeBased = true;
            level.Minutes = 2;
            level.GiveReward = true;
            // The two amounts together exceed int.MaxValue, so the level's own total has to stop
            // at the limit before it is added to the saved coins, where the sum has to stop there
            // again.
            level.RewardLevels = [new Reward_Data { MinTime = 0, MaxTime = 100, RewardInfo = [new Reward_Info { RewardAmount = 150 }, new Reward_Info { RewardAmount = int.MaxValue }] }];
        });
        Seconds(30.5f);
        CompleteAll();

        Assert.Equal(after, SaveData.Instance.Coins);
        Assert.Equal(int.MaxValue, FindController().LevelRewardCoins);
        Assert.Contains("\"Coins\": " + after, File.ReadAllText(SavePath));
        // An empty SaveData and a cleared log make sure that the coins and any tamper message seen
        // below come from this load of the file.
        SaveData.Instance = new SaveData();
        Log.ClearCapture();
        Vorn_SaveLoad.LoadProgress();
        Assert.False(Log.Contains(Vorn_SaveLoad.TamperedLog));
        Assert.Equal(after, SaveData.Instance.Coins);
    }

    [Fact]
    public void Rewards_LogMissingTableAtStartAndAgainOnWin_AndTheWinGoesOn()
    {
        // GiveReward without a table is reported twice, at the start and on the win; the two
        // messages differ only in the capital of "Rewards".
        var s = Start(configure: scene => scene.Controller.Levels[1].GiveReward = true);
        Assert.True(Log.Contains("No Rewards have been defined in the inspector !", LogLevel.Error));

        CompleteAll();
        Assert.True(Log.Contains("No rewards have been defined in the inspector !", LogLevel.Error));
        Seconds(1.6f);
        Assert.True(s.Complete.ActiveSelf);
    }

    [Fact]
    public void Buttons_PauseFreezesResumeThawsAndMainMenuLeaves()
    {
        var s = Start();
        s.Controller.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        // Pausing requests an advert too, without the level being decided.
        Assert.Equal(1, LogCount(Interstitial));

        s.Controller.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);

        s.Controller.MainMenu();
        // The loading panel is up at once, while the scene itself changes in the next frame.
        Assert.True(s.Loading.ActiveSelf);
        Frames(1);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void NextLevel_AddsOneToChosenLevelAndLoadsNextScene()
    {
        var s = Start();
        s.Controller.NextLevel();
        Frames(1);

        Assert.Equal(3, Game.CurrentLevel);
        Assert.Equal("GamePlay", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Finds the controller by its tag, for tests that do not keep what Start returns. It needs a
    /// loaded scene with a tagged controller, as a missing one ends in a null reference.
    /// </summary>
    private static Vorn_GameController FindController() =>
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
}

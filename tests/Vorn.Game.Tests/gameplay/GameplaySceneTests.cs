/*
 * Plays levels of the registered gameplay scene frame by frame and checks how they are won, lost,
 * paused, retried and saved. Most tests begin with Load, then move the rig with Teleport, feed
 * scripted input or report finished tasks straight to GameManager, and let time pass with the
 * fixture's Frames and Seconds. Results are read from process-wide instances such as GameManager
 * and SaveData and from the controller's panels. Waits are built from the controller's own delays
 * plus a margin, so a panel must be checked after its delay and a status may be checked before it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The shipped gameplay scene with its level files, played headless.</summary>
public sealed class GameplaySceneTests : GameplayFixture
{
    /// <summary>
    /// The level and player must be chosen before the scene is loaded, because the controller takes
    /// them from the game state. Two frames run before the controller is looked up and told OK.
    /// Levels count from 1, players from 0.
    /// </summary>
    private Vorn_GameController Load(int level, int player = 0)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, player);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        controller.OkPresssed();
        return controller;
    }

    /// <summary>
    /// This goes through GameEntry.Start rather than Load, because the rig has to arrive as a start
    /// option. Player 3 is the index into Players, so the fourth rig is expected and rig 0 must be
    /// inactive.
    /// </summary>
    [Fact]
    public void PlayerStartOption_SpawnsThatRig_InsteadOfTheLevelsOwn()
    {
        string? first = GameEntry.Start(Loop, new GameStartOptions { Scene = "GamePlay", Level = 1, Player = 3, NoAds = true, Headless = true });
        Loop.LoadSceneNow(first!);
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;

        Assert.Same(c.Players[3].PlayerObject, c.PlayerMain);
        Assert.True(c.PlayerMain!.ActiveSelf);
        Assert.False(c.Players[0].PlayerObject!.ActiveSelf);
    }

    /// <summary>
    /// Body and transform are both written so that they agree on the new place, and the velocity is
    /// cleared so that an earlier run or fall does not carry the rig off the target. A rig without
    /// a body is moved by its transform alone.
    /// </summary>
    private static void Teleport(SceneObject rig, Vector3 to)
    {
        var body = rig.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Position = to;
            body.Velocity = Vector3.Zero;
        }

        rig.Transform.Position = to;
    }

    /// <summary>
    /// GameManager.Objectives counts the objectives still open. It starts at the length of the
    /// level's list, loses one for the finished drills and one in each pass of the loop, and has to
    /// end at 0.
    /// </summary>
    [Fact]
    public void LevelOne_IsWonByReachingEveryBeacon_AndOpensLevelTwoOnce()
    {
        var c = Load(1, player: 2);
        var level = c.CurrentLevelData!;
        Assert.Same(c.Players[2].PlayerObject, c.PlayerMain);
        Assert.Equal(level.Objectives.Length, GameManager.Instance.Objectives);

        // The training drills first: each answered by doing what it asks.
        var kit = Loop.GetSystem<InputKitSystem>();
        var tutorial = level.LevelObject!.GetComponentInChildren<GameTutorial>()!;
        Assert.Equal("Finish the training drills", c.Game_Elements.InstructionText!.Value);
        // The forward axis stays held through the sprint drill, so the robot is moving while the
        // sprint button is down; both are let go afterwards.
        kit.SetScriptedAxis(InputKit.MoveY, 1f);
        Frames(3);
        kit.SetScriptedButton(InputKit.Sprint, true);
        Seconds(3.2f);
        kit.SetScriptedButton(InputKit.Sprint, false);
        kit.SetScriptedAxis(InputKit.MoveY, 0f);
        Seconds(3.2f);
        kit.TapScriptedButton(InputKit.Jump);
        Seconds(3.2f);
        // Zoom is held across the tap of Fire, so the shot is made while aiming.
        kit.SetScriptedButton(InputKit.Zoom, true);
        Seconds(3.2f);
        kit.TapScriptedButton(InputKit.Fire);
        Frames(2);
        kit.SetScriptedButton(InputKit.Zoom, false);
        Seconds(3.2f);

        // The elephant drills: turn into it (the morph plays), attack once, turn back.
        kit.TapScriptedButton(FormControls.TransformAction);
        Seconds(8.6f);
        kit.TapScriptedButton(FormControls.AttackAction);
        Seconds(4.4f);
        kit.TapScriptedButton(FormControls.TransformAction);
        Seconds(8.4f);
        // The two transform taps cancel out, so the main player must be a robot again. The drills
        // as a whole count as objective 0, hence one objective fewer.
        Assert.Equal(9, tutorial.x);
        Assert.StartsWith("Robot", c.PlayerMain!.Name);
        Assert.Equal(level.Objectives.Length - 1, GameManager.Instance.Objectives);

        // Starts at 1 because the drills were objective 0. With four objectives, three are open at
        // i = 1 and two after that pass.
        for (int i = 1; i < level.Objectives.Length; i++)
        {
            var beacon = level.Objectives[i].FinishPoint!;
            Assert.True(beacon.ActiveInHierarchy);
            Assert.Equal(level.Objectives[i].Instruction, c.Game_Elements.InstructionText!.Value);
            int open = GameManager.Instance.Objectives;
            if (beacon.GetComponent<PlayerTrigger>() == null)
            {
                // A defeat objective: its marker alone completes nothing; the enemy's removal does.
                Teleport(c.PlayerMain!, beacon.Transform.Position + new Vector3(0.5f, 0.1f, 0));
                Frames(10);
                Assert.Equal(open, GameManager.Instance.Objectives);
                var enemy = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
                // Five hits of 20 make 100 damage. The objective closes only after the enemy's
                // DelayTime, which the wait below covers.
                for (int hit = 0; hit < 5; hit++)
                {
                    enemy.SceneObject.SendMessage("ApplyDamage", 20f);
                }

                Seconds(enemy.DelayTime + 0.5f);
            }
            else
            {
                Teleport(c.PlayerMain!, beacon.Transform.Position + new Vector3(0.5f, 0.1f, 0));
                Frames(10);
            }

            Assert.Equal(open - 1, GameManager.Instance.Objectives);
        }

        Assert.Equal(0, GameManager.Instance.Objectives);
        // The next level is already open in the save record here, before the win delay has passed
        // and the panel is up.
        Assert.Equal(2, SaveData.Instance.Level);
        Seconds(c.GameWinDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.True(SceneObject.Find("NextButton")!.ActiveSelf);
        Assert.Contains("\"Level\": 2", File.ReadAllText(SavePath));

        // The brute's coins are the player's: on the panel, and in the file with the level's save.
        int coins = SaveData.Instance.Coins;
        Assert.True(coins > 0);
        Assert.Contains("\"Coins\": " + coins, File.ReadAllText(SavePath));
        // The save record was new when the test began, so the coins earned and the total are the
        // same number, and the text shows it twice.
        var shown = c.Game_Elements.LevelComplete.GetComponentsInChildren<Text>().First(t => t.Name == "Coins");
        Assert.Equal("+" + coins + " coins   Coins: " + coins, shown.Value);
    }

    [Fact]
    public void WonLevel_IsOpenInLevelSelection_AfterTheGameIsStartedAgain()
    {
        var c = Load(1);
        // The bound is the length of the level's list, which stays fixed. The open count in
        // GameManager falls with each call: with four objectives, a loop bounded by it would stop
        // after two.
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        Seconds(c.GameWinDelay + 2.2f);

        // A new process: fresh game state, progress read back from the file.
        GameManager.ResetForTests();
        // The blank record makes the check below meaningful: the old instance still held level 2
        // in memory and would pass without the file being read.
        SaveData.Instance = new SaveData();
        Loop.LoadSceneNow("LevelSelection");
        Frames(3);

        Assert.Equal(2, SaveData.Instance.Level);
        // The buttons are named by level number. Level 3 must stay locked, which shows that one
        // win opens one level.
        Assert.True(Ui.Find("2")!.GetComponent<Button>()!.Interactable);
        Assert.False(Ui.Find("3")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void TimedLevel_IsLostByTimeWithReasonShown()
    {
        var c = Load(2);
        var level = c.CurrentLevelData!;
        Assert.True(level.isTimeBased);
        Assert.True(c.Game_Elements.Timer!.ActiveSelf);

        // Nobody moves the robot, so the clock ends the level. The status changes at the limit,
        // while the panel needs the loose delay on top.
        Seconds(level.TimeLimit + 0.5f);

        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        Seconds(c.GameLooseDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.True(c.Game_Elements.ReasonObject!.ActiveSelf);

        // Reason 0 came from the clock while the robot still stood: the panel says the time ran out.
        Assert.InRange(c.TimeOutReason, 1, c.States.Length - 1);
        Assert.Equal(c.States[c.TimeOutReason].Reason, c.Game_Elements.GameOverText!.Value);
        Assert.Contains("Time ran out", c.Game_Elements.GameOverText.Value, StringComparison.Ordinal);
        // A wreck would mean that the robot was destroyed, and then the time-out text would be the
        // wrong one.
        Assert.Null(SceneObject.FindFirstObjectOfType<RobotWreck>());
    }

    [Fact]
    public void FirePit_DrainsHealthUntilTheLevelIsLost_ThroughTheHealthPool()
    {
        var c = Load(3);
        var pit = SceneObject.Find("FirePit")!;
        var pool = PlayerHealthManager.Instance!;
        Assert.Equal(100f, pool.playerHealthAmount);

        Teleport(c.PlayerMain!, pit.Transform.Position + new Vector3(0.3f, 0.05f, 0.3f));
        Seconds(1f);
        // After one second between 15 and 40 of the 100 points are gone, so the pit drains health
        // gradually and does not kill at once.
        Assert.InRange(pool.playerHealthAmount, 60f, 85f);

        // Runs at most 300 frames and stops at the frame of the loss, so that the checks of the
        // toppling wreck start right at the fall.
        for (int i = 0; i < 60 * 5 && GameManager.Instance.GameStatus != GameManager.LooseStatus; i++)
        {
            Frames(1);
        }

        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        // The loss must be reported a single time, although health runs out in a fire that drains
        // it continuously.
        Assert.Equal(0, Log.Count("Game loose being called multiple times !"));

        // The robot does not vanish: its wreck topples over where it stood, before the panel comes.
        var wreck = SceneObject.FindFirstObjectOfType<RobotWreck>()!;
        Assert.False(c.PlayerMain!.ActiveSelf);
        // The robot is inactive by now, and a wreck parented to it would be hidden along with it.
        Assert.False(wreck.Transform.IsChildOf(c.PlayerMain.Transform));
        Frames(12);
        float partWay = wreck.Angle;
        // Twelve frames in, the wreck must be tilting but not yet down; a range, not an exact
        // angle, leaves room for tuning the fall.
        Assert.InRange(partWay, 1f, 60f);
        Assert.False(c.Game_Elements.LevelFailed!.ActiveSelf);
        Seconds(c.GameLooseDelay + 0.1f);
        Assert.InRange(wreck.Angle, 70f, 90f);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveSelf);

        // The fire brought the robot down: the panel says so, not "destroyed" in general.
        Assert.Equal(c.States[c.HazardReason].Reason, c.Game_Elements.GameOverText!.Value);
        Assert.Contains("hazards", c.Game_Elements.GameOverText.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void DyingInFireDuringTheWinDelay_LeavesTheLevelWon_WithOnePanelAndOneAdvert()
    {
        var c = Load(3);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        for (int hit = 0; hit < 5; hit++)
        {
            brute.SceneObject.SendMessage("ApplyDamage", 20f);
        }

        // Defeating the brute closes what was open in this level, so the win delay is running from
        // here on.
        Seconds(brute.DelayTime + 0.1f);
        Assert.Equal(0, GameManager.Instance.Objectives);

        // Won; now walk into the fire with almost no health left before the complete panel shows.
        var pool = PlayerHealthManager.Instance!;
        // At the 15 to 40 points a second that the fire pit test accepts, 3 points last about 0.2
        // s or less, so the robot dies well before the wait below ends.
        pool.playerHealthAmount = 3f;
        Teleport(c.PlayerMain!, SceneObject.Find("FirePit")!.Transform.Position + new Vector3(0.3f, 0.05f, 0.3f));
        Seconds(c.GameWinDelay + 2.5f);

        Assert.True(pool.playerHealthAmount <= 0f);
        // Health is at zero, yet no loss may be recorded, because the level was won first.
        Assert.Null(GameManager.Instance.GameStatus);
        // Which panel appears depends on whether level 3 is the last playable one, so the test
        // holds when the number of levels changes.
        var won = c.currentLevel == c.PlayableLevels ? c.Game_Elements.FinalComplete! : c.Game_Elements.LevelComplete!;
        Assert.True(won.ActiveSelf);
        Assert.False(c.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.Equal(1, Log.Captured.Count(e => e.Text.StartsWith("Show Ad Called ----------> Sequence ID : 4 | Scene : Game Play - Level : 3", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryPlayerForm_HasALookAtChild_AndTheYardBruteLooksAtIt()
    {
        var c = Load(3);
        // Rigs that are not in play are wanted here too, which is why the count is compared with
        // the whole Players array.
        var forms = Loop.Scenes.AllObjects().Where(o => o.Tag == "Player" && !o.IsDestroyed).ToList();
        Assert.True(forms.Count >= c.Players.Length, "every robot rig and elephant is tagged Player");
        foreach (var form in forms)
        {
            Assert.Contains(form.Transform.Children, t => t.SceneObject.Tag == "LookAt");
        }

        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Seconds(1f);
        var rig = c.PlayerMain!;
        // Puts the rig 6 units straight ahead of the brute, where it can be noticed.
        Teleport(rig, brute.Transform.Position + (brute.Transform.Forward * 6f) + new Vector3(0, 0.1f, 0));
        // Waits up to 1200 frames for the brute to pick its look target and goes on as soon as it
        // has one.
        for (int i = 0; i < 60 * 20 && brute.View!.LookAt == null; i++)
        {
            Frames(1);
        }

        Assert.True(brute.View!.LookAt != null, "target " + brute.View.Target?.SceneObject.Name + " children " + string.Join(",", brute.View.Target?.Children.Select(t => t.SceneObject.Name + "/" + t.SceneObject.Tag) ?? []));
        // The look target must be a direct child of the rig in play, not that of another form.
        Assert.Same(rig.Transform, brute.View.LookAt!.Parent);
        Assert.Equal("LookAt", brute.View.LookAt.SceneObject.Tag);
    }

    [Fact]
    public void Furnace_LosesTheLevelAtOnceWithItsReason()
    {
        var c = Load(3);
        var furnace = SceneObject.Find("Furnace")!;

        Teleport(c.PlayerMain!, furnace.Transform.Position + new Vector3(0, 0.05f, 0));
        Frames(5);

        Assert.Equal(GameManager.LooseStatus, GameManager.Instance.GameStatus);
        // The text is checked after five frames, without waiting for the loose delay, so it has to
        // be set when the level is lost and not when the panel opens.
        Assert.Equal(c.States[1].Reason, c.Game_Elements.GameOverText!.Value);
    }

    [Fact]
    public void LastConfiguredLevel_WonOffersNoNextButton()
    {
        // The last level file, in a scene that would play on past it: nothing to go next to.
        var c = Load(LevelCatalog.LoadAll().Count);
        // Setting the playable end beyond the list keeps this win from counting as the final one.
        // With five levels, level 5 is won while the end is 6, so the ordinary complete panel
        // shows although no level 6 exists.
        c.PlayableLevels = c.Levels.Length + 1;
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        Seconds(c.GameWinDelay + 0.1f);
        Assert.True(c.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.Null(SceneObject.Find("NextButton"));
        Assert.True(SceneObject.Find("RetryButton")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Here the playable end is left as loaded and equals the current level, so the same win leads
    /// to the final panel in place of the ordinary one.
    /// </summary>
    [Fact]
    public void LastLevelFile_IsThePlayableEnd_AndWonShowsTheFinalPanel()
    {
        var c = Load(LevelCatalog.CountFiles());
        Assert.Equal(c.currentLevel, c.PlayableLevels);
        for (int i = 0; i < c.CurrentLevelData!.Objectives.Length; i++)
        {
            GameManager.Instance.TaskComplete();
        }

        Seconds(c.GameWinDelay + 0.1f);
        Assert.True(c.Game_Elements.FinalComplete!.ActiveSelf);
        Assert.False(c.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.Null(SceneObject.Find("NextButton"));
        // The search is confined to the final panel's children, so a retry button on another panel
        // cannot satisfy it.
        Assert.Contains(c.Game_Elements.FinalComplete.GetComponentsInChildren<Button>(), b => b.SceneObject.Name == "RetryButton" && b.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The feeder taps the key in each frame it is attached, so it is removed after one; left in,
    /// it would keep pressing Escape. The second frame lets the press pass before the caller
    /// checks.
    /// </summary>
    private void PressEscape()
    {
        var tap = new KeyTap(Key.Escape);
        Loop.AddInputFeeder(tap);
        Frames(1);
        Loop.RemoveInputFeeder(tap);
        Frames(1);
    }

    /// <summary>Taps a key in the next frame, after the host has read the devices.</summary>
    private sealed class KeyTap(Key key) : IInputFeeder
    {
        public void Apply(GameLoop loop, InputState input) => input.TapKey(key);
    }

    [Fact]
    public void Escape_PausesAndResumes_AndIsIgnoredOnceTheLevelIsOver()
    {
        var c = Load(2);
        var pause = c.Game_Elements.PauseMenu!;

        PressEscape();
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        string shown = c.Game_Elements.Timer_txt!.Value;
        // Frames still run at time scale 0, so an unchanged timer text shows that the level clock
        // stands still. Level 2 is used because it is timed.
        Frames(120);
        Assert.Equal(shown, c.Game_Elements.Timer_txt.Value);

        PressEscape();
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        GameManager.Instance.GameLoose(0);
        // Waits until the loss is fully played out, so that Escape is tried with the level over.
        Seconds(c.GameLooseDelay + 2.2f);
        PressEscape();
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void Retry_ReloadsTheSameLevelFresh_AfterALoss()
    {
        var c = Load(2);
        GameManager.Instance.GameLoose(0);
        Seconds(c.GameLooseDelay + 2.2f);
        Assert.Equal(0f, Time.TimeScale);

        c.RetryLevel();
        Assert.True(c.Game_Elements.LoadingScreen!.ActiveSelf);
        // RetryLevel shows the loading screen first and the new scene arrives in the following
        // frames, even though the time scale was 0.
        Frames(2);

        var again = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        // A different controller object proves that the scene was built anew; the checks below
        // make sure that the old loss, the stopped time and the old objective count did not carry
        // over.
        Assert.NotSame(c, again);
        Assert.Equal(2, again.currentLevel);
        Assert.Null(GameManager.Instance.GameStatus);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(again.CurrentLevelData!.Objectives.Length, GameManager.Instance.Objectives);
    }

    [Fact]
    public void OtherLevels_AreRemoved_WhenLevelThreeIsPlayed()
    {
        var c = Load(3);
        Frames(1);

        Assert.True(c.Levels[2].LevelObject!.ActiveSelf);
        // The other roots must be destroyed, not just inactive. Their array slots stay, so level 3
        // is still found at index 2.
        Assert.False(SceneObject.IsAlive(c.Levels[0].LevelObject));
        Assert.False(SceneObject.IsAlive(c.Levels[1].LevelObject));
        // The playable end comes from the number of level files, so removing the other levels must
        // not lower it.
        Assert.Equal(LevelCatalog.CountFiles(), c.PlayableLevels);
    }
}

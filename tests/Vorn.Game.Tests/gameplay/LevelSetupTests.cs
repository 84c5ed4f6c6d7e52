/*
 * Checks how the gameplay controller sets up a level: which level objects survive, which rig is
 * controlled and where it stands, which marker shows, and what is logged for broken data. Each
 * test first stores the menu choices, then has ControllerScene build a scene, then runs frames so
 * that the setup takes place. Scene data is altered in the configure callback, before those
 * frames, because the setup reads it then. Levels and objectives are counted from 1 in messages
 * and menu choices but from 0 in the arrays, while rig indices are from 0 throughout.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class LevelSetupTests : GameplayFixture
{
    /// <summary>
    /// Five levels are built and the third chosen, so there are unused levels on both sides of the
    /// kept one. Level 3 sits at index 2 of LevelRoots and SpawnPoints.
    /// </summary>
    [Fact]
    public void Controller_KeepsChosenLevelAndDestroysOthers_WhenLevelThreeOfFiveChosen()
    {
        ChooseFromMenus(3, 0);
        var s = ControllerScene.Build(Loop, levels: 5);
        Frames(1);

        for (int k = 1; k <= 5; k++)
        {
            bool kept = k == 3;
            Assert.Equal(kept, SceneObject.IsAlive(s.LevelRoots[k - 1]));
            Assert.Equal(kept, SceneObject.IsAlive(s.SpawnPoints[k - 1]));
        }

        Assert.True(s.LevelRoots[2].ActiveSelf);
        Assert.Equal(3, Game.Objectives);
        // FinishCount is the number of the current objective, counted from 1, so it is already 1
        // before anything is completed.
        Assert.Equal(1, s.Controller.FinishCount);
        Assert.True(s.Marker(3, 0)!.ActiveSelf);
        Assert.False(s.Marker(3, 1)!.ActiveSelf);
        Assert.Equal("Do 3.0", s.Instruction.Value);
        Assert.Equal("Level 3 briefing", s.Controller.description!.Value);
        Assert.True(s.Controller.DescriptionPanel!.ActiveSelf);
        Assert.False(s.Complete.ActiveSelf);
        Assert.False(s.Failed.ActiveSelf);
        Assert.False(s.Loading.ActiveSelf);
        Assert.False(s.Timer.ActiveSelf);
        Assert.True(Log.Contains("Show Banner Called ----------> Sequence ID : 2 | Scene : Game PLay"));
        Assert.Equal(["Level 3 Start"], Events);
    }

    /// <summary>
    /// Both rows choose rig 2, so only the session status can account for the different result: 1
    /// keeps the choice, 0 falls back to the level's own primary rig, index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 2)] // started from the menus: the chosen rig
    [InlineData(0, 2, 0)] // scene started directly: the level's primary rig
    public void SpawnPlayers_PlacesControlledRigAtPrimaryPoint_BySessionStatus(int sessionStatus, int chosen, int expected)
    {
        ChooseFromMenus(2, chosen);
        // Set after the menu choice, so this value stands whatever the helper stored.
        Game.SessionStatus = sessionStatus;
        var s = ControllerScene.Build(Loop);
        Frames(1);

        for (int i = 0; i < s.Rigs.Count; i++)
        {
            // Every rig is checked, not just the expected one: exactly one may be active, and
            // alpha, interactability and raycast blocking must change together, or hidden controls
            // could still take input.
            bool controlled = i == expected;
            Assert.Equal(controlled, s.Rigs[i].ActiveSelf);
            Assert.Equal(controlled ? 1f : 0f, s.Controls[i].Alpha);
            Assert.Equal(controlled, s.Controls[i].Interactable);
            Assert.Equal(controlled, s.Controls[i].BlocksRaycasts);
        }

        Assert.Same(s.Rigs[expected], s.Controller.PlayerMain);
        Assert.Equal(new Vector3(10, 0, 5), s.Rigs[expected].Transform.Position);
    }

    /// <summary>
    /// The secondary entry names the same rig the player chose. Its spawn point is applied after
    /// the primary one, so the rig ends at (40, 1, 40) and must stay active. This differs from the
    /// "secondary repeats primary" row of SetupFaults, which is reported as an error.
    /// </summary>
    [Fact]
    public void SpawnPlayers_MovesControlledRigToSecondaryPoint_WhenSecondaryRepeatsChosenIndex()
    {
        ChooseFromMenus(1, 2);
        var s = ControllerScene.Build(Loop, configure: scene =>
        {
            var point = new SceneObject(Loop, "Second");
            point.Transform.Position = new Vector3(40, 1, 40);
            var level = scene.Controller.Levels[0];
            level.EnableSecondarySpawns = true;
            level.SecondaryPlayers = [new PlayerSpawn { PlayerIndex = 2, SpawnPoint = point.Transform }];
        });
        Frames(1);

        Assert.Equal(new Vector3(40, 1, 40), s.Rigs[2].Transform.Position);
        Assert.True(s.Rigs[2].ActiveSelf);
    }

    [Fact]
    public void SwitchPlayer_ShowsNewRigAndMovesControls_KeepingOldRigVisible()
    {
        ChooseFromMenus(1, 0);
        var s = ControllerScene.Build(Loop);
        Frames(1);

        Game.SwitchPlayer(1, false);

        Assert.True(s.Rigs[1].ActiveSelf);
        Assert.True(s.Rigs[0].ActiveSelf);
        Assert.Equal(1f, s.Controls[1].Alpha);
        Assert.Equal(0f, s.Controls[0].Alpha);
        Assert.Same(s.Rigs[1], s.Controller.PlayerMain);

        // An index with no rig is refused with an error, and the rig from the previous switch
        // stays in control.
        s.Controller.SwitchPlayer(7, true);
        Assert.True(Log.Contains("Player at index-> 7 does not exist !", LogLevel.Error));
        Assert.Same(s.Rigs[1], s.Controller.PlayerMain);
    }

    /// <summary>
    /// Objective 2 of 3 loses its finish point. Completing the first task must still advance the
    /// instruction to "Do 1.1" with no marker shown, and the second must bring up the third marker.
    /// </summary>
    [Fact]
    public void Markers_AdvanceWithEachTaskComplete_SkippingMissingFinishPoint()
    {
        ChooseFromMenus(1, 0);
        var s = ControllerScene.Build(Loop, configure: scene =>
        {
            // The marker is fetched before its reference is cleared, since it is still needed for
            // the Destroy call.
            var marker = scene.Controller.Levels[0].Objectives[1].FinishPoint!;
            scene.Controller.Levels[0].Objectives[1].FinishPoint = null;
            SceneObject.Destroy(marker);
        });
        Frames(1);

        Game.TaskComplete();
        Assert.False(s.Marker(1, 0)!.ActiveSelf);
        Assert.Equal("Do 1.1", s.Instruction.Value);
        Assert.False(s.Marker(1, 2)!.ActiveSelf);

        Game.TaskComplete();
        Assert.True(s.Marker(1, 2)!.ActiveSelf);
        Assert.Equal("Do 1.2", s.Instruction.Value);
        // Two completions on top of the starting value of 1 give 3, the last objective.
        Assert.Equal(3, s.Controller.FinishCount);

        Game.TaskComplete();
        Assert.False(s.Marker(1, 2)!.ActiveSelf);
        Assert.Equal(0, Game.Objectives);
    }

    /// <summary>
    /// Each row holds a label, the change that breaks the scene, and the log text and level
    /// expected for it. The changes run against level 1 with rig 0 chosen. The "primary rig
    /// missing" row also sets the session status to 0, because the level's primary index decides
    /// the rig only when the scene was started directly.
    /// </summary>
    public static TheoryData<string, Action<ControllerScene>, string, LogLevel> SetupFaults => new()
    {
        { "no players", s => s.Controller.Players = [], "No Players have been assigned in the inspector !", LogLevel.Error },
        { "no objectives", s => s.Controller.Levels[0].Objectives = [], "No Objectives have been defined in the inspector !", LogLevel.Error },
        { "empty instruction", s => s.Controller.Levels[0].Objectives[1].Instruction = string.Empty, "Please write insctruction for Level->1 Objective->2 in the inspector !", LogLevel.Warning },
        { "no reward rows", s => s.Controller.Levels[0].GiveReward = true, "No Rewards have been defined in the inspector !", LogLevel.Error },
        { "chosen rig missing", s => Game.CurrentPlayer = 5, "Player->5 has not been assigned in the inspector !", LogLevel.Error },
        { "primary rig missing", s => { Game.SessionStatus = 0; s.Controller.Levels[0].PrimaryPlayer.PlayerIndex = 4; }, "Player at Index->4 has not been assigned in the inspector !", LogLevel.Error },
        { "secondary repeats primary", s => { s.Controller.Levels[0].EnableSecondarySpawns = true; s.Controller.Levels[0].SecondaryPlayers = [new PlayerSpawn { PlayerIndex = 0 }]; }, "Secondary player at Index->0 already specified as primary !", LogLevel.Error },
        { "secondary rig missing", s => { s.Controller.Levels[0].EnableSecondarySpawns = true; s.Controller.Levels[0].SecondaryPlayers = [new PlayerSpawn { PlayerIndex = 9 }]; }, "Player at Index->9 has not been assigned in the inspector !", LogLevel.Error },
        { "no secondary spawns", s => s.Controller.Levels[0].EnableSecondarySpawns = true, "You have not specified any secondary players for Level->1", LogLevel.Warning },
    };

    [Theory]
    [MemberData(nameof(SetupFaults))]
    public void Setup_LogsFaultAndKeepsRunning_ForBrokenSceneData(string fault, Action<ControllerScene> breakIt, string text, LogLevel level)
    {
        // The label only makes the rows readable in the test results.
        _ = fault;
        ChooseFromMenus(1, 0);
        var s = ControllerScene.Build(Loop, configure: breakIt);
        Frames(5);

        Assert.True(Log.Contains(text, level), "missing log: " + text);
        // The banner line and the active level root show that setup carried on after reporting the
        // fault.
        Assert.True(Log.Contains("Show Banner Called ----------> Sequence ID : 2 | Scene : Game PLay"));
        Assert.True(s.LevelRoots[0].ActiveSelf);
    }

    /// <summary>
    /// One number above and one below the range; the scene is built with its default of three
    /// levels, as the message confirms.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void Controller_ReturnsToMainMenu_WhenLevelIsNotConfigured(int level)
    {
        ChooseFromMenus(level, 0);
        ControllerScene.Build(Loop);
        Frames(2);

        Assert.True(Log.Contains("Level " + level + " is not configured in the gameplay scene (levels 1 to 3 exist); returning to MainMenu.", LogLevel.Error));
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Controller_ClearsLossOfEarlierRun_WhenSceneStartsAgain()
    {
        ChooseFromMenus(1, 0);
        // A loss left over from an earlier run. If setup did not clear it, the GameLoose call
        // below would count as a repeat and log the warning that the last assertion rules out.
        Game.GameStatus = GameManager.LooseStatus;
        ControllerScene.Build(Loop);
        Frames(1);

        Assert.Null(Game.GameStatus);
        Game.GameLoose(0);
        Assert.Equal(GameManager.LooseStatus, Game.GameStatus);
        Assert.False(Log.Contains("Game loose being called multiple times !"));
    }
}

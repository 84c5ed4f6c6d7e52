/*
 * Plays the game with a levels folder in which level 2 names an enemy kind that does not exist.
 * The constructor fills the folder, then each test enters a scene through the loop and looks at
 * the outcome: the selection screen, a direct start of the broken level, or a start of a good one.
 * Two more tests use the same folder to check when enemies appear and that only the chosen level
 * is built. Choosing a level has to come before loading the GamePlay scene, which builds from that
 * choice.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A level folder of the test's own, with a broken file in the middle: that level is locked, the others play.</summary>
public sealed class BrokenLevelTests : LevelFolderFixture
{
    /// <summary>
    /// Runs anew for each test. Level 2 is the text of level 3 with its Brutes renamed, so the
    /// enemy kind is its only error. The replacement matches exact text: if the shipped level 3
    /// were spaced differently or had no Brute, level 2 would come out valid and the tests would
    /// fail.
    /// </summary>
    public BrokenLevelTests()
    {
        string shipped = LevelCatalog.DefaultFolder;
        File.Copy(Path.Combine(shipped, "level01.json"), Path.Combine(LevelsFolder, "level01.json"));
        File.WriteAllText(Path.Combine(LevelsFolder, "level02.json"), File.ReadAllText(Path.Combine(shipped, "level03.json")).Replace("\"kind\": \"Brute\"", "\"kind\": \"Dragon\"", StringComparison.Ordinal));
        File.Copy(Path.Combine(shipped, "level03.json"), Path.Combine(LevelsFolder, "level03.json"));
    }

    [Fact]
    public void LevelSelection_LocksTheBrokenLevel_WithAWarning_AndOpensTheOthers()
    {
        Game.Initialized = true;
        SaveData.Instance = new SaveData(3, 0);
        Loop.LoadSceneNow("LevelSelection");
        Frames(2);

        var screen = SceneObject.FindFirstObjectOfType<Vorn_LevelSelection>()!;
        // Level 3 stays open although the level before it is locked, so one broken file does not
        // block what follows.
        Assert.Equal(new[] { true, false, true }, screen.LevelButtons.Select(b => b.Interactable).ToArray());
        Assert.True(screen.LevelButtons[1].SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        // The message names file, entry and field, so an author can find the mistake; enemies[0]
        // is the first enemy in the list.
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("level02.json: enemies[0].kind: unknown enemy kind 'Dragon'", StringComparison.Ordinal));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text == "Level 2 is locked: its level file has errors (see the level check).");

        var note = screen.LevelButtons[1].SceneObject.GetComponentInChildren<LockedTileNote>()!;
        // Refuse is called directly in place of a click on the locked tile, and the reason shows
        // up in the tile's note.
        note.Refuse();
        Assert.Equal("Level 2 cannot be played: its level file has errors", note.Note!.Value);
    }

    [Fact]
    public void BrokenLevel_StartedDirectly_ReturnsToTheMenu_WithoutBuildingAnything()
    {
        ChooseFromMenus(2, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(3);

        // The game is sent back to the menu within three frames, with an error in the log instead
        // of an exception.
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Level 2 cannot be played: its level file has errors", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelAfterTheBrokenOne_Plays()
    {
        ChooseFromMenus(3, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;

        Assert.Equal(3, c.currentLevel);
        Assert.Equal(1, Game.Objectives);
        Assert.NotNull(SceneObject.FindFirstObjectOfType<BaseBehaviour>());
        // The broken level does not shift the numbering: level 3 is still number 3, and the count
        // still takes in level 2.
        Assert.Equal(3, c.PlayableLevels);
    }

    [Fact]
    public void TargetPresentFromTheStart_IsOutAtOnce_ALaterOnesEnemyOnlyWithItsObjective()
    {
        // Replaces the copy made by the constructor, so the catalog is pointed at the folder again
        // after this write. One enemy is present from the start, the other belongs to the second
        // objective.
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), """
            {
              "primaryPlayer": { "position": [0, 0, 8] },
              "objectives": [
                { "instruction": "Defeat the guard", "kind": "defeat", "position": [10, 0, 0] },
                { "instruction": "Defeat the second one", "kind": "defeat", "position": [-10, 0, 0] }
              ],
              "enemies": [
                { "kind": "Brute", "objective": 0, "presentFromStart": true, "position": [10, 0, 0] },
                { "kind": "Gunner", "objective": 1, "position": [-10, 0, 0] }
              ]
            }
            """);
        LevelCatalog.Use(LevelsFolder);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var level = c.CurrentLevelData!;

        // Guards the test itself: a mistake in the JSON above would lock the level and make the
        // later checks meaningless.
        Assert.False(LevelCatalog.Current[0].Broken);
        var guard = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        // The guard hangs directly under the level's root, not under its objective's targets, so
        // it does not depend on which objective is active.
        Assert.Same(level.LevelObject!.Transform, guard.Transform.Parent);
        // Just one enemy is found, because the Gunner waits under the second objective's targets,
        // which are still switched off.
        Assert.Single(level.LevelObject.GetComponentsInChildren<BaseBehaviour>());
        Assert.False(level.Objectives[1].Targets!.ActiveSelf);

        // Five hits of 20 make 100 damage, enough to beat the guard.
        for (int hit = 0; hit < 5; hit++)
        {
            guard.SceneObject.SendMessage("ApplyDamage", 20f);
        }

        // The defeat takes effect only after the guard's own delay, so the test waits that long
        // and 0.2 s more.
        Seconds(guard.DelayTime + 0.2f);
        Assert.Equal(1, Game.Objectives);
        Assert.True(level.Objectives[1].Targets!.ActiveSelf);
        // Again a single enemy, but now the other one: the guard is gone and the Gunner has come
        // out with its objective.
        Assert.Single(level.LevelObject.GetComponentsInChildren<BaseBehaviour>());
    }

    [Fact]
    public void OnlyTheChosenLevel_IsBuilt()
    {
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;

        // Before the controller's destroys take effect, the other levels' roots hold nothing.
        Assert.Equal(0, c.Levels[2].LevelObject!.Transform.ChildCount);
        // No frame has run since loading, so this proves the unchosen level was never filled, not
        // that it was emptied afterwards.
        Assert.Empty(c.Levels[2].Objectives);
        Assert.Null(SceneObject.Find("Furnace"));
        Assert.Null(SceneObject.Find("FirePit"));
        Assert.NotEmpty(c.Levels[0].Objectives);
        // Two frames let the pending destroys happen; after them the unused root is dead and the
        // chosen one is active.
        Frames(2);
        Assert.False(SceneObject.IsAlive(c.Levels[2].LevelObject));
        Assert.True(c.Levels[0].LevelObject!.ActiveSelf);
    }
}

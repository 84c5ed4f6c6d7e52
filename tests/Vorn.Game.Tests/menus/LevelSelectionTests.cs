/*
 * Checks the level selection screen in two setups: a small panel built by hand in Screen, and the
 * whole "LevelSelection" scene opened through Enter. Hand-built tests put the saved level in
 * SaveData.Instance and mark GameManager as initialized, then run one frame before they read
 * LevelButtons. Scene tests that need progress write a save first and go through NewProcess. From
 * there the tests click tiles and follow the result in GameManager, the log, the loading bar and
 * the active scene.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class LevelSelectionTests : MenuFixture
{
    /// <summary>
    /// Notes the current level at the moment the click sound is played, which lets a test prove
    /// that the level is chosen before the sound and not after it.
    /// </summary>
    private sealed class ClickSound : Component
    {
        public readonly List<int> LevelsAtPlay = new();

        public void Play() => LevelsAtPlay.Add(GameManager.Instance.CurrentLevel);
    }

    /// <summary>A level panel with buttons named as given, each with a lock badge as its first child.</summary>
    private Vorn_LevelSelection Screen(bool locked, int playable, params string[] names)
    {
        // The fields are filled before any frame runs; callers must run a frame afterwards before
        // reading LevelButtons. A name becomes one button, in the order given, so a test can hand
        // them over unsorted.
        var screen = new SceneObject(Loop, "Screen").AddComponent<Vorn_LevelSelection>();
        screen.Locked = locked;
        screen.PlayableLevels = playable;
        screen.LevelsPanel = new SceneObject(Loop, "Panel");
        screen.LoadingScreen = new SceneObject(Loop, "Loading");
        screen.FillBar = new SceneObject(Loop, "Bar").AddComponent<Image>();
        screen.ButtonClick = new SceneObject(Loop, "Click");
        screen.ButtonClick.AddComponent<ClickSound>();
        foreach (var n in names)
        {
            var b = new SceneObject(Loop, n);
            b.Transform.SetParent(screen.LevelsPanel.Transform, false);
            b.AddComponent<Button>();
            // The badge must stay the first child, because BadgeShown looks it up with
            // GetChild(0).
            new SceneObject(Loop, "Badge").Transform.SetParent(b.Transform, false);
        }

        return screen;
    }

    private static bool BadgeShown(Button b) => b.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf;

    private static string[] Numbers(int n) => Enumerable.Range(1, n).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The expected count is the smallest of three limits: the saved level (only when locked), the
    /// playable levels and the buttons. Saved level 10 with 6 playable and 8 buttons opens 6;
    /// unlocked with 15 playable and 8 buttons opens 8.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 6, 8, 3)]
    [InlineData(true, 10, 6, 8, 6)]
    [InlineData(true, 1, 6, 8, 1)]
    [InlineData(false, 1, 6, 8, 6)]
    [InlineData(false, 9, 15, 8, 8)]
    public void LevelsInit_OpensButtonsBySavedProgress(bool locked, int savedLevel, int playable, int buttons, int expectedOpen)
    {
        SaveData.Instance = new SaveData(savedLevel, 0);
        GameManager.Instance.Initialized = true;
        var screen = Screen(locked, playable, Numbers(buttons));
        Frames(1);

        Assert.Equal(buttons, screen.LevelButtons.Count);
        for (int i = 0; i < buttons; i++)
        {
            var b = screen.LevelButtons[i];
            // The index starts at 0, so with expectedOpen 3 the indexes 0 to 2, levels 1 to 3,
            // must be open.
            Assert.Equal(i < expectedOpen, b.Interactable);

            // Unlocked screens hide every badge; locked ones hide only the badges of open levels.
            Assert.Equal(locked && i >= expectedOpen, BadgeShown(b));
        }
    }

    [Fact]
    public void Scene_OpensTheSavedLevels_ButNoneBeyondTheLastLevelFile()
    {
        SaveData.Instance = new SaveData(5, 40);
        // The progress is written to disk before NewProcess, so the scene has to get level 5 from
        // the save file.
        Vorn_SaveLoad.SaveProgress();
        NewProcess();

        Enter("LevelSelection");
        var screen = FindComponent<Vorn_LevelSelection>();
        int open = Math.Min(5, LevelCatalog.CountFiles());

        // With no level files both arrays below would be empty and equal, so the test insists on
        // at least one open level.
        Assert.InRange(open, 1, 5);
        int tiles = LevelCatalog.CountFiles();
        // Comparing whole arrays also checks the number of tiles: one for each level file, the
        // first `open` of them clickable.
        Assert.Equal(Enumerable.Range(1, tiles).Select(i => i <= open).ToArray(), screen.LevelButtons.Select(b => b.Interactable).ToArray());
        Assert.Equal(Enumerable.Range(1, tiles).Select(i => i > open).ToArray(), screen.LevelButtons.Select(BadgeShown).ToArray());
        Assert.Equal(new[] { "Level Selection" }, Analytics);
        Assert.Equal(new[] { "Show Ad Called ----------> Sequence ID : 2 | Scene : Level Selection" }, AdvertLines());
    }

    [Fact]
    public void LockedTile_ClickedWithTheMouse_ShakesAndSaysWhichLevelToFinish_AndStartsNothing()
    {
        // With level 2 saved, index 2 (level 3) is the first locked tile and index 1 (level 2) the
        // last open one; the test clicks both.
        SaveData.Instance = new SaveData(2, 0);
        Vorn_SaveLoad.SaveProgress();
        NewProcess();
        Enter("LevelSelection");
        Frames(1);
        var screen = FindComponent<Vorn_LevelSelection>();
        var tile = screen.LevelButtons[2].SceneObject.GetComponent<Vorn.Engine.UI.UIRect>()!;
        // Taken before the click, as it serves both as the place to click and as the position the
        // tile must return to.
        var rest = tile.ScreenRect;
        var note = Find("LockedNote").GetComponent<Vorn.Engine.UI.Text>()!;
        Assert.False(note.SceneObject.ActiveSelf);

        // The player clicks level 3 where it is drawn.
        Loop.Input.MousePosition = rest.Center;
        // Press and release need a frame between them; set both before a single frame and only the
        // released state would be seen.
        Loop.Input.SetMouseButton(0, true);
        Frames(1);
        Loop.Input.SetMouseButton(0, false);
        // Few enough frames that the tile is still away from its resting place when X is compared
        // below.
        Frames(6);

        Assert.True(note.SceneObject.ActiveSelf);
        Assert.Equal("Finish level 2 first", note.Value);
        Assert.NotEqual(rest.X, tile.ScreenRect.X);
        Assert.Equal(0, GameManager.Instance.SessionStatus);

        // It settles back where it was, and the note goes after a while.
        Frames(60 * 3);
        Assert.Equal(rest, tile.ScreenRect);
        Assert.False(note.SceneObject.ActiveSelf);

        // An open tile starts its level as before.
        Loop.Input.MousePosition = screen.LevelButtons[1].SceneObject.GetComponent<Vorn.Engine.UI.UIRect>()!.ScreenRect.Center;
        Loop.Input.SetMouseButton(0, true);
        Frames(1);
        Loop.Input.SetMouseButton(0, false);
        Frames(2);
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.False(note.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CacheButtons_OrdersByNumber_AndStartsLevelsByPosition()
    {
        GameManager.Instance.Initialized = true;
        SaveData.Instance = new SaveData(15, 0);
        // The names are out of order on purpose. Sorted as text they would give 1, 10, 2; sorted
        // as numbers they give 1, 2, 10.
        var screen = Screen(false, 6, "10", "2", "1");
        Frames(1);

        Assert.Equal(new[] { "1", "2", "10" }, screen.LevelButtons.Select(b => b.Name).ToArray());

        var sound = screen.ButtonClick!.GetComponent<ClickSound>()!;
        screen.LevelButtons[2].Click();
        // The button at index 2 is named "10" yet starts level 3: the level is the position plus
        // one, not the name.
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        // One entry holding 3 means the sound played once, with the new level already set.
        Assert.Equal(new[] { 3 }, sound.LevelsAtPlay);
        Assert.True(screen.LoadingScreen!.ActiveSelf);

        // A second press while the level loads changes nothing.
        screen.PlayLevel(1);
        Assert.Equal(3, GameManager.Instance.CurrentLevel);
    }

    [Fact]
    public void CacheButtons_PutsButtonsNotNamedByNumberLast_WithAWarning()
    {
        GameManager.Instance.Initialized = true;
        // "Bonus" is added first, so finding it last shows that it was moved and did not just keep
        // its place.
        var screen = Screen(false, 6, "Bonus", "2", "1");
        Frames(1);

        Assert.Equal(new[] { "1", "2", "Bonus" }, screen.LevelButtons.Select(b => b.Name).ToArray());
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Text.Contains("'Bonus'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void LevelStart_BeginsTheLoad_AfterTheLoadingAdvertWait(bool loadingSequence, float expectedDelay)
    {
        Enter("LevelSelection");
        var screen = FindComponent<Vorn_LevelSelection>();
        screen.LoadingSequence = loadingSequence;
        // An ID set only here, so the advert line checked below must have taken it from this
        // field.
        screen.LoadingSequenceID = 9;
        float pressed = Time.CurrentTime;

        Assert.True(screen.LevelButtons[0].Click());
        if (loadingSequence)
        {
            Assert.True(Log.Contains("Show Ad Called ----------> Sequence ID : 9 | Scene : Loading Screen"));
        }

        // Without the loading sequence the load already exists when Click returns; with it, async
        // stays null until the wait is over.
        Assert.Equal(loadingSequence, screen.async == null);
        RunUntil(() => screen.async != null, 400);
        // The small margin allows for whole frames: a delay of 3 passes from 2.98 to 3.05 seconds.
        Assert.InRange(Time.CurrentTime - pressed, expectedDelay - 0.02f, expectedDelay + 0.05f);
    }

    [Fact]
    public void FillBar_FollowsTheBackgroundLoad_UntilTheNextSceneReplacesTheScreen()
    {
        // Replaces the quick load with one that reports progress in fifths, giving the bar
        // intermediate values to show.
        Loop.Registry.Register("PlayerSelection", 3, SlowBuild);
        Enter("LevelSelection");
        var screen = FindComponent<Vorn_LevelSelection>();
        screen.LoadingSequence = false;
        // Held from before the click, since the last reading in the loop comes after the scene has
        // been replaced.
        var bar = screen.FillBar!;
        Assert.Equal(0f, bar.FillAmount);

        screen.LevelButtons[0].Click();
        var seen = new List<float>();
        // The limit of 60 readings ends the loop if the scene never changes; the scene name check
        // then fails.
        while (SceneManager.ActiveScene.Name == "LevelSelection" && seen.Count < 60)
        {
            Frames(1);
            seen.Add(bar.FillAmount);
        }

        Assert.Equal("PlayerSelection", SceneManager.ActiveScene.Name);
        Assert.True(seen.Distinct().Count() >= 4, string.Join(",", seen));
        // Equal to its own sorted copy means the bar never moves backwards; repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(v => v).ToList(), seen);

        static IEnumerable<float> SlowBuild(GameLoop loop)
        {
            for (int i = 1; i <= 5; i++)
            {
                new SceneObject(loop, "Chunk" + i);
                yield return i / 5f;
            }
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "MainMenu")]
    [InlineData(RuntimePlatform.Desktop, "LevelSelection")]
    public void BackKey_ReturnsToPreviousScene_OnlyOnAndroid(RuntimePlatform platform, string expected)
    {
        // The platform is set before the scene is entered, so the whole life of the screen runs
        // under it.
        Device.Platform = platform;
        Enter("LevelSelection");
        Loop.Input.SetKey(Key.Escape, true);
        Frames(2);

        Assert.Equal(expected, SceneManager.ActiveScene.Name);
    }
}

/*
 * Checks the player selection screen on a hand-built set of UI elements and players. Screen stores
 * the saved level, creates one player for each required level and runs a frame, so every test
 * starts with the first player already shown. The tests then move with PlayerNumber, Previous and
 * Next, or start the load with PlayLevel, and compare the models, bars, buttons and GameManager
 * with the attributes set here.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class PlayerSelectionTests : MenuFixture
{
    private Vorn_PlayerSelection Screen(int savedLevel, params int[] required)
    {
        SaveData.Instance = new SaveData(savedLevel, 0);
        GameManager.Instance.Initialized = true;
        var screen = new SceneObject(Loop, "Screen").AddComponent<Vorn_PlayerSelection>();
        screen.Selection_UI = new Selection_Elements
        {
            LoadingScreen = new SceneObject(Loop, "Loading"),
            FillBar = new SceneObject(Loop, "Fill").AddComponent<Image>(),
            Speed_Bar = new SceneObject(Loop, "Speed").AddComponent<Image>(),
            Handling_Bar = new SceneObject(Loop, "Handling").AddComponent<Image>(),
            Acceleration_Bar = new SceneObject(Loop, "Acceleration").AddComponent<Image>(),
            InfoText = new SceneObject(Loop, "Info").AddComponent<Text>(),
            PlayBtn = new SceneObject(Loop, "Play").AddComponent<Button>(),
            PrevBtn = new SceneObject(Loop, "Prev"),
            NextBtn = new SceneObject(Loop, "Next"),
        };
        // The attributes depend on the index so that the bars tell players apart: player 2 gets
        // speed 47 and handling 20, while acceleration is 100 for all.
        screen.Players = required.Select((r, i) => new PlayerAttributes
        {
            Name = "P" + i,
            Info = "Reach level " + r,
            PlayerObject = new SceneObject(Loop, "Model" + i),
            Speed = 45 + i,
            Handling = 10 * i,
            Acceleration = 100,
            LevelRequired = r,
        }).ToArray();
        // The screen sets itself up during this frame, so the players and UI elements must be in
        // place before it.
        Frames(1);
        return screen;
    }

    /// <summary>
    /// A player is locked while the saved level is below the required one; an equal level unlocks,
    /// as in the last row (5 and 5). Play stays usable for a locked player only at index 1 or at
    /// the end of the list, so index 2 of four with level 5 required and 1 saved is the one row
    /// that blocks it.
    /// </summary>
    public static TheoryData<int, int[], int, bool, bool> RefreshCases => new()
    {
        // saved level, required levels, shown index, expected Locked, expected play interactable
        { 2, new[] { 0, 3, 6 }, 0, false, true },
        { 2, new[] { 0, 3, 6 }, 1, true, true },   // the second player stays playable
        { 2, new[] { 0, 3, 6 }, 2, true, true },   // and so does the last
        { 1, new[] { 0, 0, 5, 0 }, 2, true, false },
        { 5, new[] { 0, 0, 5, 0 }, 2, false, true },
    };

    [Theory]
    [MemberData(nameof(RefreshCases))]
    public void GetPlayerInfo_AppliesLevelRequirement_WithSecondAndLastAlwaysPlayable(int saved, int[] required, int index, bool locked, bool playable)
    {
        var screen = Screen(saved, required);
        screen.PlayerNumber(index);

        var p = screen.Players[index];
        Assert.Equal(locked, p.Locked);
        // The requirement text appears only for a locked player; an unlocked one must clear it.
        Assert.Equal(locked ? p.Info : string.Empty, screen.Selection_UI.InfoText!.Value);
        Assert.Equal(playable, screen.Selection_UI.PlayBtn!.Interactable);
    }

    [Fact]
    public void GetPlayerInfo_ShowsOnlyTheCurrentModel_AndItsBars()
    {
        var screen = Screen(1, 0, 0, 0, 0);
        screen.PlayerNumber(2);

        Assert.Equal(new[] { false, false, true, false }, screen.Players.Select(p => p.PlayerObject!.ActiveSelf).ToArray());
        // Attributes are shown as hundredths: 45 + 2 gives 0.47, 10 * 2 gives 0.2 and 100 fills
        // the bar.
        Assert.Equal(0.47f, screen.Selection_UI.Speed_Bar!.FillAmount, 3);
        Assert.Equal(0.2f, screen.Selection_UI.Handling_Bar!.FillAmount, 3);
        Assert.Equal(1f, screen.Selection_UI.Acceleration_Bar!.FillAmount, 3);
    }

    [Fact]
    public void SpeedBar_ShowsTheAttributeAsHundredths()
    {
        var screen = Screen(1, 0);
        // No player is picked here, so the bar must have been filled by the first frame alone.
        Assert.Equal(0.45f, screen.Selection_UI.Speed_Bar!.FillAmount, 4);
    }

    [Fact]
    public void PreviousAndNext_StopAtTheEnds_AndHideTheEndButtons()
    {
        var screen = Screen(1, 0, 0, 0);
        var ui = screen.Selection_UI;
        Assert.False(ui.PrevBtn!.ActiveSelf);
        Assert.True(ui.NextBtn!.ActiveSelf);

        screen.Previous();
        Assert.Equal(0, screen.current);
        screen.Next();
        screen.Next();
        // One press more than three players allow: from index 0 the third Next must leave the
        // index at 2.
        screen.Next();
        Assert.Equal(2, screen.current);
        Assert.True(ui.PrevBtn.ActiveSelf);
        Assert.False(ui.NextBtn.ActiveSelf);
        Assert.True(screen.Players[2].PlayerObject!.ActiveSelf);
    }

    [Fact]
    public void PlayLevel_StoresThePlayer_AndStartsTheLoadInTheSameFrame()
    {
        var screen = Screen(1, 0, 0, 0);
        screen.PlayerNumber(1);
        // No frame runs between this call and the checks, so everything below has to happen inside
        // PlayLevel.
        screen.PlayLevel();

        Assert.Equal(1, GameManager.Instance.CurrentPlayer);
        Assert.Equal(1, GameManager.Instance.SessionStatus);
        Assert.False(screen.Players[1].PlayerObject!.ActiveSelf);
        Assert.True(screen.Selection_UI.LoadingScreen!.ActiveSelf);
        Assert.NotNull(screen.async);
        Assert.Contains("Player Selection", Analytics);
    }

    [Fact]
    public void FillBar_IsFull_FromNineTenthsOfTheLoad()
    {
        // Reports progress in tenths, so the load passes 0.9 before it is complete.
        Loop.Registry.Register("GamePlay", 4, SlowBuild);
        var screen = Screen(1, 0);
        screen.PlayLevel();
        var bar = screen.Selection_UI.FillBar!;
        var seen = new List<float>();
        while (screen.async is { IsDone: false } && seen.Count < 60)
        {
            Frames(1);
            seen.Add(bar.FillAmount);
        }

        Assert.Contains(seen, v => v > 0f && v < 0.9f);
        // No reading may lie between 0.9 and 1: once the load reaches 0.9 the bar jumps to full.
        Assert.DoesNotContain(seen, v => v >= 0.9f && v < 1f);
        Assert.Equal(1f, seen[^1]);

        static IEnumerable<float> SlowBuild()
        {
            for (int i = 1; i <= 10; i++)
            {
                yield return i / 10f;
            }
        }
    }
}

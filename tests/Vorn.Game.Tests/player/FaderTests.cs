/*
 * Tests UIFader first on a bare canvas group and then inside the loaded GamePlay scene. The small
 * tests start a fade, advance the loop by a known time and compare the group's alpha with the
 * eased curve or the end value, counting a log line to tell how many fades have finished. The
 * scene test checks instead that a fully opaque fader does not swallow pointer input meant for the
 * HUD.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Player;

public sealed class FaderTests : GameplayFixture
{
    private (UIFader Fader, CanvasGroup Group) Fader(float alpha)
    {
        var o = new SceneObject(Loop, "Fade");
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        var fader = o.AddComponent<UIFader>();
        fader.uiElement = group;
        // One frame runs with the group already assigned, so the fader is live before a test
        // starts a fade on it.
        Frames(1);
        return (fader, group);
    }

    [Fact]
    public void FadeIn_FromPartOpacity_PassesSevenTenthsHalfwayAndEndsOpaque()
    {
        var (fader, group) = Fader(0.4f);

        fader.FadeIn();
        Assert.Equal(0.4f, group.Alpha, 3); // set at once, before any step
        // Half of a half-second fade: midway between 0.4 and 1 is 0.7, and the range leaves a
        // little room for frame steps.
        Seconds(0.25f);
        Assert.InRange(group.Alpha, 0.68f, 0.76f);
        Assert.Equal(0, LogCount("done fader work"));
        Seconds(0.3f);

        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1, LogCount("done fader work"));
        Assert.True(group.BlocksRaycasts); // opacity only: touch blocking is left as it was
    }

    /// <summary>A fade eases in and out: it leaves and reaches its ends gently, half way at half time.</summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.05f)]
    [InlineData(0.1f, 0.02f, 0.15f)]
    [InlineData(0.25f, 0.45f, 0.55f)]
    [InlineData(0.4f, 0.85f, 0.98f)]
    [InlineData(0.45f, 0.95f, 1f)]
    public void FadeIn_EasesOutOfClearAndIntoOpaque(float seconds, float low, float high)
    {
        // Starting from 0 makes alpha the eased fraction itself. A straight ramp over half a
        // second would give 0.1 after 0.05 s, above the 0.05 allowed, so only the middle row would
        // accept it.
        var (fader, group) = Fader(0f);
        fader.FadeIn();
        Seconds(seconds);
        Assert.InRange(group.Alpha, low, high);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void FadeCanvasGroup_WithoutLength_SetsTheEndValueAtOnce(float length)
    {
        var (fader, group) = Fader(0f);

        // Alpha is checked before another frame runs, so the coroutine must reach its end value
        // during its first, immediate step; a zero, negative or NaN length gives no usable
        // fraction to ease by.
        fader.StartCoroutine(fader.FadeCanvasGroup(group, 0f, 0.8f, length));

        Assert.Equal(0.8f, group.Alpha, 4);
        Assert.Equal(1, LogCount("done fader work"));
        Frames(3);
        Assert.Equal(1, LogCount("done fader work"));
    }

    [Fact]
    public void FadeOut_StandsStillWhileTheGameIsPaused()
    {
        var (fader, group) = Fader(1f);
        fader.FadeOut();
        Seconds(0.1f);
        float before = group.Alpha;
        Time.TimeScale = 0f;
        // Longer than the whole fade, so a fader running on unscaled time would be clear by now.
        Seconds(1f);
        Assert.Equal(before, group.Alpha, 4);
        Time.TimeScale = 1f;
        Seconds(0.6f);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void GameplayFader_FullyBlack_StillLetsClicksThroughToTheHud()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        controller.OkPresssed();
        var fader = SceneObject.Find("ScreenFader")!.GetComponent<UIFader>()!;
        var ui = Loop.GetSystem<UISystem>();
        Frames(2);
        var pause = ui.FindElement("PauseButton")!.GetComponent<UIRect>()!;
        Vector2 onPause = pause.ScreenRect.Center;
        Assert.True(ui.IsOverUi(onPause));

        fader.FadeIn();
        Seconds(0.6f);

        Assert.Equal(1f, fader.uiElement!.Alpha, 3);
        // The middle of the screen is covered by the black panel, so a false result shows that the
        // panel is not counted as a hit.
        Assert.False(ui.IsOverUi(new Vector2(Host.Width / 2f, Host.Height / 2f)));

        // A real click on the pause button through the black panel opens the pause menu.
        Loop.Input.MousePosition = onPause;
        // Press and release fall in separate frames, so the UI sees the button go down and then
        // up.
        Loop.Input.SetMouseButton(0, true);
        Frames(1);
        Loop.Input.SetMouseButton(0, false);
        Frames(1);
        Assert.True(controller.Game_Elements.PauseMenu!.ActiveSelf);
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// The level-complete panel and the advert that follows it, clicked with the mouse as a player
/// does. A click on Next that is pressed just before the advert is due and released just after
/// used to land on the advert: the advert swallowed it, and once closed the panel was still there
/// and Next had to be pressed again.
/// </summary>
public sealed class LevelEndAdvertTests : GameplayFixture
{
    private sealed class Mouse : IInputFeeder
    {
        public Vector2 At;
        public bool Down;

        public void Apply(GameLoop loop, InputState input)
        {
            input.MousePosition = At;
            input.SetMouseButton(0, Down);
        }
    }

    [Theory]
    [InlineData(1.0f, 0.1f)]    // pressed and released well before the advert
    [InlineData(1.9f, 0.25f)]   // pressed before the advert is due, released after
    public void NextClicked_AsTheAdvertIsDue_LoadsTheNextLevel_WithoutAnAdvertOverIt(float pressAt, float holdFor)
    {
        var (mouse, controller) = LevelOneWon();
        var ui = Loop.GetSystem<UISystem>();
        Seconds(pressAt);
        mouse.At = ui.FindElement("NextButton")!.GetComponent<UIRect>()!.ScreenRect.Center;
        Frames(1);
        mouse.Down = true;
        Seconds(holdFor);
        mouse.Down = false;
        Frames(3);

        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        var now = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.NotSame(controller, now);
        Seconds(3f);
        Assert.False(AdvertisingService.Instance!.InterstitialShowing, "an advert came up over the next level");
        Assert.True(now.DescriptionPanel!.ActiveInHierarchy, "the next level's briefing");
        Assert.False(now.Game_Elements.LevelComplete!.ActiveInHierarchy);
    }

    [Fact]
    public void PanelLeftAlone_GetsItsAdvertAtItsPoint_AndNextStillWorksAfterClosingIt()
    {
        var (mouse, controller) = LevelOneWon();
        var ui = Loop.GetSystem<UISystem>();
        Seconds(Vorn_GameController.PanelHoldSeconds + 0.1f);
        Assert.True(AdvertisingService.Instance!.InterstitialShowing);
        Assert.Equal(0f, Loop.Time.TimeScale);

        Seconds(AdvertisingService.Instance.InterstitialLockSeconds + 0.1f);
        Click(mouse, ui, AdvertisingService.CloseButtonName);
        Assert.False(AdvertisingService.Instance.InterstitialShowing);
        Assert.True(controller.Game_Elements.LevelComplete!.ActiveInHierarchy);
        Click(mouse, ui, "NextButton");
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
    }

    private void Click(Mouse mouse, UISystem ui, string name)
    {
        mouse.At = ui.FindElement(name)!.GetComponent<UIRect>()!.ScreenRect.Center;
        Frames(1);
        mouse.Down = true;
        Frames(3);
        mouse.Down = false;
        Frames(3);
    }

    /// <summary>Level 1 with the local advertising service, every objective reported, the complete panel just up.</summary>
    private (Mouse Mouse, Vorn_GameController Controller) LevelOneWon()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Vorn_AdsManager.Backend = new Vorn.Game.Content.Widgets.LocalAdvertBackend(AdvertisingService.Create(Loop));
        Vorn_AdsManager.Initialize(true);
        var mouse = new Mouse();
        Loop.AddInputFeeder(mouse);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        while (GameManager.Instance.Objectives > 0)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        for (int f = 0; f < 600 && !c.Game_Elements.LevelComplete!.ActiveInHierarchy; f++)
        {
            Frames(1);
        }

        Assert.True(c.Game_Elements.LevelComplete!.ActiveInHierarchy);
        return (mouse, c);
    }
}

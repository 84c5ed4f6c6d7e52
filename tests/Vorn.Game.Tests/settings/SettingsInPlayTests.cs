/*
 * Changes one option at a time, loads a level and checks the effect on the host, the camera, the
 * robot, the screen or the sound. Set applies an edited copy of the current settings, and Load
 * brings up the level and presses OK so that play is under way. Input comes from scripted buttons
 * and axes, and Frames or Seconds must run before an effect can be read. Several tests change a
 * setting again in play to show that no reload is needed.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Settings;

/// <summary>Each option of the Settings panel, changed as the panel changes it, and its effect seen in a level.</summary>
public sealed class SettingsInPlayTests : GameplayFixture
{
    /// <summary>
    /// Returns a level already in play: the first frames let the scene come up before its
    /// controller is looked up, and OkPresssed then dismisses the opening dialog.
    /// </summary>
    private Vorn_GameController Load(int level = 2)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        controller.OkPresssed();
        Frames(2);
        return controller;
    }

    private static void Set(Action<GameSettings> edit)
    {
        // Edits a copy and hands it to Apply, so the current settings are not altered behind its
        // back.
        var s = GameSettings.Current.Copy();
        edit(s);
        GameSettings.Apply(s);
    }

    private InputKitSystem Kit => Loop.GetSystem<InputKitSystem>();

    /// <summary>
    /// The columns are the player's cap, the player's vertical sync, and the two values expected at
    /// the host. Null means no choice, while 0 is a choice and replaces the 300. The two options
    /// are settled separately: with null and true the host gets 300 and sync on.
    /// </summary>
    public static TheoryData<int?, bool?, int, bool> FramePacing => new()
    {
        // Nothing chosen: the level's own request (300 FPS, no vertical sync) reaches the host.
        { null, null, 300, false },
        { 60, true, 60, true },
        { 0, null, 0, false },
        { null, true, 300, true },
        { 144, false, 144, false },
    };

    [Theory]
    [MemberData(nameof(FramePacing))]
    public void FrameRateCapAndVSync_ThePlayersChoiceHolds_ElseTheLevelsRequestStands(int? cap, bool? vsync, int hostFps, bool hostVsync)
    {
        Set(s =>
        {
            s.FrameRateCap = cap;
            s.VSync = vsync;
        });
        Load();
        Frames(1);

        // The level's own request stays at 300 even when the player's cap wins; the choice takes
        // effect only in what the host is given.
        Assert.Equal(300, Time.TargetFrameRate);
        Assert.Equal((hostFps, hostVsync), (Host.AppliedFrameRate, Host.AppliedVSync));

        // A change in play holds from the next frame.
        Set(s => s.FrameRateCap = 30);
        Frames(1);
        Assert.Equal(30, Host.AppliedFrameRate);
    }

    [Fact]
    public void FieldOfView_IsTheGameplayCamerasView_AndFollowsAChangeInPlay()
    {
        Load();
        var camera = SceneObject.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        // Checks the default first, so that the 80 below is known to come from the change.
        Assert.Equal(GameSettings.DefaultFieldOfView, camera.FieldOfView);

        Set(s => s.FieldOfView = 80f);
        Frames(1);

        Assert.Equal(80f, camera.FieldOfView);
    }

    [Theory]
    [InlineData(GameSettings.Toggle, true)]
    [InlineData(GameSettings.Hold, false)]
    public void AimMode_ToggleKeepsAimingAfterRelease_HoldStopsWithIt(string mode, bool aimingAfterRelease)
    {
        Set(s => s.AimMode = mode);
        var c = Load();
        var aim = c.PlayerMain!.GetComponentInChildren<aimNshoot>()!;

        // The button stays down until it is set to false, so aiming is checked once while held and
        // once 10 frames after the release.
        Kit.SetScriptedButton(InputKit.Zoom, true);
        Frames(10);
        Assert.True(aim.isAiming);
        Kit.SetScriptedButton(InputKit.Zoom, false);
        Frames(10);

        Assert.Equal(aimingAfterRelease, aim.isAiming);
    }

    [Theory]
    [InlineData(GameSettings.Hold, 0.5f)]
    [InlineData(GameSettings.Toggle, 2f)]
    public void SprintMode_ATapOfSprint_SprintsOnlyWhenToggled_UntilTheRobotStops(string mode, float requestAfterTap)
    {
        // Sprint is tapped while the robot walks. Ten frames later the tap is over, so only a
        // toggled sprint still asks for 2, against 0.5 for walking.
        Set(s => s.SprintMode = mode);
        var c = Load();
        var control = c.PlayerMain!.GetComponent<TPUserControl>()!;
        Kit.SetScriptedAxis(InputKit.MoveY, 1f);
        Frames(5);
        Kit.TapScriptedButton(InputKit.Sprint);
        Frames(10);

        Assert.Equal(requestAfterTap, control.m_Move.Length(), 2);

        // Stopping ends a toggled sprint: walking on is at walking pace again.
        Kit.SetScriptedAxis(InputKit.MoveY, 0f);
        // The stick must rest for some frames so that the robot is seen to stop; moving again
        // without that would not test the end of the sprint.
        Frames(5);
        Kit.SetScriptedAxis(InputKit.MoveY, 1f);
        Frames(5);
        Assert.Equal(0.5f, control.m_Move.Length(), 2);
    }

    [Theory]
    [InlineData(GameSettings.Hold, false)]
    [InlineData(GameSettings.Toggle, true)]
    public void CrouchMode_ATapOfCrouch_KeepsTheRobotDownOnlyWhenToggled(string mode, bool crouching)
    {
        Set(s => s.CrouchMode = mode);
        var c = Load();
        var character = c.PlayerMain!.GetComponent<TPCharacter>()!;
        Frames(30);
        Kit.TapScriptedButton(GameControls.Crouch);
        Frames(30);

        Assert.Equal(crouching, character.m_Crouching);
        // In toggle mode a second tap must bring the robot up again. In hold mode it is already
        // up, and another tap would prove nothing.
        if (crouching)
        {
            Kit.TapScriptedButton(GameControls.Crouch);
            Frames(30);
            Assert.False(character.m_Crouching);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void CameraShakeAndScreenFlashes_OffMeansAHeavyBlowNeitherShakesNorFlashes(bool on, bool seen)
    {
        Set(s =>
        {
            s.CameraShake = on;
            s.ScreenFlashes = on;
        });
        var c = Load();
        var feedback = SceneObject.Find("GameplayCanvas")?.GetComponent<HitFeedback>();
        Assert.NotNull(feedback);

        // The health manager exists only once the level is loaded, so the blow has to come after
        // Load.
        PlayerHealthManager.Instance!.ReducePlayerHealth(40);
        Frames(1);

        Assert.Equal(seen, Loop.GetSystem<CameraShake>().Strength > 0f);
        // The flash shows by its object being active, so with the option off the object must stay
        // inactive.
        Assert.Equal(seen, feedback!.EdgeFlash!.SceneObject.ActiveSelf);
        // The robot must still be in play after losing 40, so the effects seen are those of a blow
        // and not of its end.
        Assert.True(c.PlayerMain!.ActiveSelf);
    }

    /// <summary>The screen fader of a pick-up: black with screen flashes on; with them off it dims the view but never blacks it out.</summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.7f)]
    public void ScreenFlashes_OffMeansTheScreenFaderDimsTheViewWithoutBlackingItOut(bool on, float darkest)
    {
        Set(s => s.ScreenFlashes = on);
        Load();
        var fader = SceneObject.Find("ScreenFader")!.GetComponent<UIFader>()!;
        fader.FadeIn();
        Seconds(0.6f);

        // The fade itself runs to full in both modes; the option acts on the veil's own alpha.
        Assert.Equal(1f, fader.uiElement!.Alpha, 3);
        // What the player sees is the product of both alphas: 0.7 times 1 gives 0.7, so the view
        // stays partly visible.
        Assert.Equal(darkest, fader.Veil!.Color.A * fader.uiElement.Alpha, 3);
        Assert.Equal(0f, fader.Veil.Color.R);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    public void HudSize_ScalesTheHudsParts_ButThePauseMenuKeepsFittingTheWindow(float size)
    {
        Set(s => s.UiScale = size);
        var c = Load();
        Frames(1);
        // The layout is made for 1280 by 720, and the tighter side decides. A window of 1920 by
        // 1080 gives 1.5; with size 0.75 the timer is then scaled by 1.125 and the pause menu
        // still by 1.5.
        float fit = MathF.Min(Host.Width / 1280f, Host.Height / 720f);

        var timer = c.Game_Elements.Timer_txt!.SceneObject.GetComponent<UIRect>()!;
        Assert.Equal(fit * size, timer.Scale, 3);
        // The menu is switched on directly, without pausing, and needs a frame before its scale is
        // worked out.
        c.Game_Elements.PauseMenu!.SetActive(true);
        Frames(1);
        var pause = c.Game_Elements.PauseMenu.GetComponentInChildren<Button>()!.SceneObject.GetComponent<UIRect>()!;
        Assert.Equal(fit, pause.Scale, 3);
    }

    [Fact]
    public void WindowLosingTheFocus_PausesAndMutes_AndComingBackLeavesItPaused()
    {
        var c = Load();
        var audio = Loop.GetSystem<Vorn.Engine.Audio.AudioSystem>();
        Assert.False(audio.IsSilenced);

        Loop.Input.WindowFocused = false;
        Frames(2);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(audio.IsSilenced);
        // Two frames have passed without focus, yet the message is there once: the pause is made
        // when the focus goes, not again each frame.
        Assert.Equal(1, Log.Count("Window lost the focus: the game is paused."));

        Loop.Input.WindowFocused = true;
        // Waits 30 frames so that a delayed resume would show as well.
        Frames(30);
        Assert.True(c.Game_Elements.PauseMenu.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Sound returns with the focus although the game stays paused, so muting follows the
        // window and not the pause.
        Assert.False(audio.IsSilenced);
    }
}

/*
 * Drives the main menu as a player would: Enter opens the scene, Click presses a named button, and
 * the outcome is read from the log, the analytics list, the save file, the options file and
 * Device. Several tests go on to level selection to see what the menu leaves behind. Scene changes
 * need a frame after the click before the new scene is checked, while panels and dialogs are
 * checked straight away.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class MainMenuTests : MenuFixture
{
    [Fact]
    public void Entering_AsksInterstitialBeforeStart_HidesBannerAndPanels_AndLoadsProgress()
    {
        Enter("MainMenu");

        // The whole list is compared, so an extra advert call or a different order fails as well.
        Assert.Equal(new[] { "Show Ad Called ----------> Sequence ID : 1 | Scene : Main Menu", "Hide Banner Called ---------->" }, AdvertLines());
        Assert.True(GameManager.Instance.Initialized);
        // The test writes no save itself; entering the menu is enough to have one on disk.
        Assert.True(File.Exists(SavePath));
        Assert.False(Find("HelpScreen").ActiveSelf);
        Assert.False(Find("ExitDialogue").ActiveSelf);
        Assert.Equal(new[] { "Main Menu" }, Analytics);
    }

    [Fact]
    public void PlayButton_HandsMainMenuToAnalyticsAgain_AndOpensLevelSelection()
    {
        Enter("MainMenu");
        Click("Play");
        Frames(1);

        Assert.Equal("LevelSelection", SceneManager.ActiveScene.Name);
        // The first "Main Menu" comes from entering the scene and the second from pressing Play.
        Assert.Equal(new[] { "Main Menu", "Main Menu", "Level Selection" }, Analytics);
    }

    [Fact]
    public void BackFromLevelSelection_AsksTheMenuInterstitialAgain()
    {
        Enter("MainMenu");
        Click("Play");
        Frames(1);
        Click("Back");
        Frames(1);

        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // One request for each arrival at the menu: the first entry and the return through Back.
        Assert.Equal(2, Log.Count("Show Ad Called ----------> Sequence ID : 1 | Scene : Main Menu"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    public void BackKey_ShowsExitDialogWhileHeld_OnlyOnAndroid(RuntimePlatform platform, bool shown)
    {
        Device.Platform = platform;
        Enter("MainMenu");
        var dialog = Find("ExitDialogue");

        Loop.Input.SetKey(Key.Escape, true);
        Frames(3);
        Assert.Equal(shown, dialog.ActiveSelf);

        Loop.Input.SetKey(Key.Escape, false);
        Frames(2);
        // Letting go of the key must not close the dialog, so the same value is expected after the
        // release as while the key was held.
        Assert.Equal(shown, dialog.ActiveSelf);
    }

    [Fact]
    public void ResetProgress_WritesAFreshFile_AndLevelSelectionThenOpensOnlyTheFirstLevel()
    {
        SaveData.Instance = new SaveData(6, 300);
        Vorn_SaveLoad.SaveProgress();
        NewProcess();
        Enter("MainMenu");
        // Proves that the old progress was really loaded; without this, level 1 after the reset
        // could just be the default.
        Assert.Equal(6, SaveData.Instance.Level);

        Click("ResetProgress");
        // The reset takes two clicks: the first only asks, and this one confirms it.
        Click("ResetDialogYes");

        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(0, SaveData.Instance.Coins);
        // Reads the file itself, because a reset in memory alone would bring the old level back at
        // the next start.
        Assert.Contains("\"Level\": 1", File.ReadAllText(SavePath), StringComparison.Ordinal);
        Assert.True(Log.Contains(Vorn_SaveLoad.NewGameLog + SavePath));
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.False(Find("ResetDialog").ActiveSelf);

        Click("Play");
        Frames(1);
        var open = FindComponent<Vorn_LevelSelection>().LevelButtons.Select(b => b.Interactable).ToArray();
        Assert.Equal(Vorn.Game.Content.Gameplay.LevelCatalog.CountFiles(), open.Length);
        Assert.True(open[0]);
        // Together with the check on the first tile, this pins the reset to exactly one open
        // level.
        Assert.All(open.Skip(1), Assert.False);
    }

    [Fact]
    public void RateUs_OpensTheStorePageOfThePackage()
    {
        Device.PackageId = "com.vorn.test";
        try
        {
            Enter("MainMenu");
            Click("RateUs");
        }
        finally
        {
            // Device is static and outlives the test, so the package name is put back even when a
            // click throws.
            Device.PackageId = "com.vorn.game";
        }

        var url = Assert.Single(Device.OpenedUrls);
        var uri = new Uri(url);
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("/store/apps/details", uri.AbsolutePath);
        Assert.Equal("?id=com.vorn.test", uri.Query);
    }

    [Fact]
    public void Quit_AsksFirst_ThenQuits()
    {
        Enter("MainMenu");
        Click("Quit");
        Assert.True(Find("ExitDialogue").ActiveSelf);
        // Pressing Quit only opens the dialog; the request to quit must wait for Yes.
        Assert.False(Device.QuitRequested);

        Click("ExitDialogueNo");
        Assert.False(Find("ExitDialogue").ActiveSelf);

        Click("Quit");
        Click("ExitDialogueYes");
        Assert.True(Device.QuitRequested);
    }

    [Fact]
    public void SettingsPanel_ChangesReachTheOptionsFile()
    {
        // Starts from the stored options, not from values an earlier test may have left in memory.
        GameSettings.Reload();
        Enter("MainMenu");
        Click("Settings");
        var panel = FindComponent<SettingsPanel>();
        Assert.True(panel.SceneObject.ActiveInHierarchy);

        panel.MasterVolume!.Value = 0.4f;
        Click("Tab.Interface");
        Click("InvertLook");
        Click("CloseSettings");

        Assert.False(panel.SceneObject.ActiveSelf);
        // Reading the options again drops the values held in memory, so the checks below see only
        // what reached the file.
        GameSettings.Reload();
        Assert.Equal(0.4f, GameSettings.Current.MasterVolume, 3);
        Assert.True(GameSettings.Current.InvertLook);
    }

    [Theory]
    [InlineData(GameSettings.MinSensitivity, "0.20x")]
    [InlineData(1f, "1.00x")]
    [InlineData(2f, "2.00x")]
    [InlineData(GameSettings.MaxSensitivity, "3.00x")]
    public void SettingsPanel_SensitivityReadsAsTheValueItSets_AndTheKnobStandsThere(float sensitivity, string shown)
    {
        GameSettings.Reload();
        Enter("MainMenu");
        Click("Settings");
        Click("Tab.Interface");
        var panel = FindComponent<SettingsPanel>();
        panel.LookSensitivity!.Value = sensitivity;
        // The label and the knob are read after a frame has run with the new value.
        Loop.RunFrame(Host.FrameTime);

        Assert.Equal(shown, panel.SensitivityValue!.Value);
        Assert.Equal(sensitivity, GameSettings.Current.LookSensitivity, 3);
        var track = panel.LookSensitivity.SceneObject.GetComponent<Vorn.Engine.UI.UIRect>()!.ScreenRect;
        var knob = panel.LookSensitivity.Handle!.ScreenRect.Center;
        float along = (knob.X - track.X) / track.Width;
        // The knob's share of the track is linear between the limits. With limits of 0.2 and 3, a
        // sensitivity of 1 gives 0.8 / 2.8, about 0.29, and 2 gives about 0.64; a difference of
        // 0.04 is accepted.
        float expected = (sensitivity - GameSettings.MinSensitivity) / (GameSettings.MaxSensitivity - GameSettings.MinSensitivity);
        Assert.InRange(along, expected - 0.04f, expected + 0.04f);
    }
}

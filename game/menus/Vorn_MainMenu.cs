using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>
/// The main menu: play, rate us, reset progress, help and quit. Entering it asks for an
/// interstitial and hides any banner; on Android the back key opens the exit dialog.
/// </summary>
public sealed class Vorn_MainMenu : Component
{
    public Scenes NextScene = Scenes.LevelSelection;
    public SceneObject? HelpScreen;
    public SceneObject? ExitDialogue;
    public int SequenceID;

    protected override void Awake() => ShowAds(SequenceID);

    protected override void Start()
    {
        AnalyticsEvents.Instance.LogEventStart("Main Menu");
        StartupStep.ResumeTime();
        InitializeGame();
        Vorn_AdsManager.HideBanner();
        InitializeUI();
    }

    protected override void Update()
    {
        if (Device.Platform == RuntimePlatform.Android && Input.GetKey(Key.Escape) && ExitDialogue != null)
        {
            ExitDialogue.SetActive(true);
        }
    }

    public void PlayBtn()
    {
        AnalyticsEvents.Instance.LogEventEnd("Main Menu");
        SceneManager.LoadScene(NextScene.ToString());
    }

    /// <summary>Opens this application's page on the app store (refused with a warning unless the address is https).</summary>
    public void ShowRateUs() => Device.OpenUrl(MenuLinks.StoreHost + "/store/apps/details?id=" + Uri.EscapeDataString(Device.PackageId));

    public void Exit() => Device.Quit();

    /// <summary>Throws the saved progress away and starts a fresh save file; the menu stays as it is.</summary>
    public void ResetSaveData()
    {
        Vorn_SaveLoad.ResetProgress();
        Vorn_RecordsFile.Reset();
    }

    public void InitializeUI()
    {
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
    }

    public void ShowAds(int id) => Vorn_AdsManager.ShowInterstitial(id, "Main Menu");

    public void InitializeGame() => StartupStep.Run();
}

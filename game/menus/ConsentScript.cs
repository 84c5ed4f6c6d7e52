using Vorn.Engine;

namespace Vorn.Game.Menus;

/// <summary>
/// The consent screen, the application's first scene: asks for consent until it has once been
/// given ("IsFirsttime" in the settings store), starts the advertising service and moves on to the
/// splash screen.
/// </summary>
public sealed class ConsentScript : Component
{
    public const string FirstTimeKey = "IsFirsttime";

    public string PrivacyPolicyLink = string.Empty;
    public string TermConditionsLink = string.Empty;
    public string SplashScreen = "SplashScreen";
    public SceneObject? dialog;

    protected override void Start()
    {
        if (SettingsStore.GetInt(FirstTimeKey, 0) != 0)
        {
            No();
            return;
        }

        dialog?.SetActive(true);
    }

    public void Yes()
    {
        SettingsStore.SetInt(FirstTimeKey, 1);
        No();
    }

    public void No()
    {
        Vorn_AdsManager.Initialize(true);
        dialog?.SetActive(false);
        SceneManager.LoadScene(SplashScreen);
    }

    public void openPrivacyPolicy() => Device.OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Device.OpenUrl(TermConditionsLink);
}

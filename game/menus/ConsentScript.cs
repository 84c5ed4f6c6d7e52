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

    /// <summary>
    /// Goes on without storing anything. A player who declines gets non-personalised adverts; only
    /// a consent given (now or at an earlier start) lets the service personalise them.
    /// </summary>
    public void No()
    {
        Vorn_AdsManager.Initialize(SettingsStore.GetInt(FirstTimeKey, 0) != 0);
        dialog?.SetActive(false);
        SceneManager.LoadScene(SplashScreen);
    }

    public void openPrivacyPolicy() => Device.OpenUrl(PrivacyPolicyLink);

    public void openTermPolicy() => Device.OpenUrl(TermConditionsLink);
}

/*
 * Checks the consent scene through its buttons: which scene follows, what is stored and how the
 * advert service is started. NewProcess stands between visits, so only what was saved can carry an
 * answer over to the next start.
 */
using Vorn.Engine;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

public sealed class ConsentTests : MenuFixture
{
    /// <summary>
    /// The scene name is tested first, so the dialog is not looked up once another scene is active.
    /// </summary>
    private bool DialogShown => SceneManager.ActiveScene.Name == "Consent" && Find("ConsentDialog").ActiveSelf;

    /// <summary>
    /// One advert start is expected per visit: False after the refusal, True after the agreement,
    /// and True again when the stored answer skips the dialog.
    /// </summary>
    [Fact]
    public void Consent_AsksAgainAfterNo_AndPassesStraightThroughAfterYes_PersonalisingOnlyWithConsent()
    {
        // First start: asked; "no" goes on to the splash without remembering anything.
        Enter("Consent");
        Assert.True(DialogShown);
        Click("No");
        Assert.Equal("SplashScreen", SceneManager.ActiveScene.Name);
        Assert.False(SettingsStore.HasKey(ConsentScript.FirstTimeKey));

        // Second start: asked again; "yes" is remembered.
        NewProcess();
        Enter("Consent");
        Assert.True(DialogShown);
        Click("Yes");
        Assert.Equal("SplashScreen", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SettingsStore.GetInt(ConsentScript.FirstTimeKey));

        // Every later start goes straight to the splash screen.
        NewProcess();
        Enter("Consent");
        Assert.Equal("SplashScreen", SceneManager.ActiveScene.Name);

        // Declining never lets the service personalise adverts.
        Assert.Equal(new[] { "init False", "init True", "init True" }, Ads.Requests.Where(r => r.StartsWith("init", StringComparison.Ordinal)));
    }

    [Fact]
    public void PolicyLinks_OpenHttpsAddresses_AndRefuseOthers()
    {
        Enter("Consent");
        Click("PrivacyPolicy");
        Click("Terms");
        Assert.Equal(new[] { MenuLinks.PrivacyPolicy, MenuLinks.TermsAndConditions }, Device.OpenedUrls);
        Assert.True(DialogShown);

        // Changes the links on the live component and calls its methods directly. Plain http and
        // file addresses must each give a warning, while the count of opened addresses stays at
        // the two from the clicks.
        var consent = FindComponent<ConsentScript>();
        consent.PrivacyPolicyLink = "http://insecure.example/privacy";
        consent.TermConditionsLink = "file:///etc/passwd";
        consent.openPrivacyPolicy();
        consent.openTermPolicy();

        Assert.Equal(2, Device.OpenedUrls.Count);
        Assert.Equal(2, Log.Captured.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Refusing to open", StringComparison.Ordinal)));
    }
}

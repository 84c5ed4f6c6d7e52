namespace Vorn.Game.Menus;

/// <summary>Web addresses the menus open (settings of the application).</summary>
public static class MenuLinks
{
    /// <summary>The app store's web host; its listing pages are /store/apps/details?id=PACKAGE.</summary>
    public static string StoreHost { get; } = "https://play.google.com";

    public static string PrivacyPolicy { get; } = "https://vorn-game.example/privacy";

    public static string TermsAndConditions { get; } = "https://vorn-game.example/terms";
}

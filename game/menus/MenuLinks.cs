namespace Vorn.Game.Menus;

/// <summary>Web addresses the menus open (settings of the application).</summary>
public static class MenuLinks
{
    public static string PrivacyPolicy { get; set; } = "https://vorn-game.example/privacy";

    public static string TermsAndConditions { get; set; } = "https://vorn-game.example/terms";
}

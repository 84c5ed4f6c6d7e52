/*
 * Builds the consent scene: a controller object first, then a canvas with a backdrop, a title and
 * one dialog whose four buttons call methods on that controller. What agreeing or declining does
 * lies in ConsentScript; this builder only wires the clicks. The dialog is created after the
 * backdrop and the title, so it draws over them.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>The consent screen the application opens on.</summary>
public static class ConsentSceneBuilder
{
    [SceneDefinition("Consent", 10)]
    public static void Build(GameLoop loop)
    {
        // Created before the canvas because the button listeners below bind to methods of this
        // instance.
        var controller = new SceneObject(loop, "ConsentController").AddComponent<ConsentScript>();
        controller.PrivacyPolicyLink = MenuLinks.PrivacyPolicy;
        controller.TermConditionsLink = MenuLinks.TermsAndConditions;
        controller.SplashScreen = "SplashScreen";

        var canvas = MenuUi.Canvas(loop, "ConsentCanvas");
        MenuBackdrop.Build(canvas, 11);
        var title = MenuUi.Label(canvas, "Title", "VORN", 64f, MenuTheme.Text, TextAnchor.MiddleCenter, true);
        MenuUi.Rect(title.SceneObject).Place(MenuUi.Top, new Vector2(0f, 40f), new Vector2(600f, 80f));

        var dialog = MenuUi.Dialog(canvas, "ConsentDialog", "Before you play", new Vector2(720f, 440f), false, out var body);
        controller.dialog = dialog;
        var text = MenuUi.Label(
            body,
            "Body",
            "Vorn is free to play and shows adverts between screens. With your consent our advertising partner may use this device's identifier to choose adverts that suit you. You can read how your data is used below.",
            MenuTheme.BodySize,
            MenuTheme.TextDim);
        // The text starts 118 down and is 130 high, so it ends at 248, 14 units above the link
        // buttons at 262.
        MenuUi.Rect(text.SceneObject).Place(MenuUi.Top, new Vector2(0f, 118f), new Vector2(620f, 130f));

        // Buttons 260 wide at x = -150 and 150 have inner edges at -20 and 20, which leaves a
        // 40-unit gap.
        var privacy = MenuUi.Button(body, "PrivacyPolicy", "Privacy Policy", MenuButtonStyle.Ghost, MenuUi.Top, new Vector2(-150f, 262f), new Vector2(260f, 46f), UiIcon.None, 20f);
        privacy.OnClick.AddListener(controller.openPrivacyPolicy);
        var terms = MenuUi.Button(body, "Terms", "Terms & Conditions", MenuButtonStyle.Ghost, MenuUi.Top, new Vector2(150f, 262f), new Vector2(260f, 46f), UiIcon.None, 20f);
        terms.OnClick.AddListener(controller.openTermPolicy);

        var no = MenuUi.Button(body, "No", "No, thanks", MenuButtonStyle.Secondary, MenuUi.Bottom, new Vector2(-150f, -36f), new Vector2(260f, 64f));
        no.OnClick.AddListener(controller.No);
        var yes = MenuUi.Button(body, "Yes", "Yes, I agree", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(150f, -36f), new Vector2(260f, 64f), UiIcon.Check);
        yes.OnClick.AddListener(controller.Yes);
    }
}

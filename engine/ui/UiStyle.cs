/*
 * Holds the palette and sizes as fixed values with no mutable state, and maps a button style to a
 * fill and a label colour through two separate functions, which have to agree for the text to stay
 * readable.
 */
namespace Vorn.Engine.UI;

/// <summary>
/// The game's one visual theme: colours, corner radii and text sizes in canvas units of the
/// 1280x720 reference (which scale to any window). Screen builders take everything from here.
/// </summary>
public static class UiStyle
{
    public static readonly Color Backdrop = Color.Hex(0x0E1118, 0.72f);
    public static readonly Color Panel = Color.Hex(0x1B2030, 0.96f);
    public static readonly Color PanelRaised = Color.Hex(0x262D42);
    public static readonly Color PanelOutline = Color.Hex(0x3A4460);
    public static readonly Color Accent = Color.Hex(0xFF9F1C);
    public static readonly Color AccentText = Color.Hex(0x1A1208);
    public static readonly Color Secondary = Color.Hex(0x2F3852);
    public static readonly Color Danger = Color.Hex(0xE5484D);
    public static readonly Color Success = Color.Hex(0x3CCB7F);
    public static readonly Color Gold = Color.Hex(0xFFC83D);
    public static readonly Color Info = Color.Hex(0x4EA8FF);
    public static readonly Color TextColor = Color.Hex(0xEEF1F7);
    public static readonly Color MutedText = Color.Hex(0x98A2B8);
    public static readonly Color Track = Color.Hex(0x11151F);

    /// <summary>
    /// Constants are copied into any assembly that uses them, so a changed size reaches other
    /// assemblies only once they are rebuilt; the colours above are read at run time.
    /// </summary>
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 14f;
    public const float OutlineWidth = 2f;

    public const float TitleSize = 56f;
    public const float HeadingSize = 36f;
    public const float ButtonTextSize = 26f;
    public const float BodySize = 22f;
    public const float SmallSize = 17f;

    public const float ButtonHeight = 60f;

    /// <summary>
    /// Ghost repeats the digits of Secondary with 0.55 as second argument, so a change to Secondary
    /// does not carry over to it. Unlisted styles get Secondary.
    /// </summary>
    public static Color ButtonFill(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => Accent,
        ButtonStyle.Danger => Danger,
        ButtonStyle.Ghost => Color.Hex(0x2F3852, 0.55f),
        _ => Secondary,
    };

    /// <summary>
    /// Only Primary takes the dark text, as its Accent fill is bright.
    /// </summary>
    public static Color ButtonLabel(ButtonStyle style) => style == ButtonStyle.Primary ? AccentText : TextColor;
}

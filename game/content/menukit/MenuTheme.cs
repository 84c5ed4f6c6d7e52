/*
 * Fixed palette and measurements that MenuUi and the panel builders read while creating widgets.
 * Fills and the text colours laid on them come in pairs, such as Primary with PrimaryText, so
 * changing one calls for checking the other.
 */
using Vorn.Engine.UI;

namespace Vorn.Game.Content.MenuKit;

/// <summary>The colours and sizes every menu screen shares.</summary>
public static class MenuTheme
{
    public static readonly Color SkyTop = Color.Hex(0x0A1024);
    public static readonly Color SkyBottom = Color.Hex(0x3A3F6E);
    public static readonly Color Haze = Color.Hex(0xFF8A3D);
    public static readonly Color Skyline = Color.Hex(0x0B1226);
    public static readonly Color SkylineFar = Color.Hex(0x161E3A);
    public static readonly Color Window = Color.Hex(0xFFC457);

    public static readonly Color Panel = Color.Hex(0x121B31);
    public static readonly Color PanelRaised = Color.Hex(0x1C2844);
    public static readonly Color PanelEdge = Color.Hex(0x33466F);
    /// <summary>
    /// The second argument is the opacity: the screen under a dialog is darkened but still shows
    /// through.
    /// </summary>
    public static readonly Color Scrim = Color.Hex(0x03060D, 0.78f);

    public static readonly Color Primary = Color.Hex(0xFFB020);
    public static readonly Color PrimaryText = Color.Hex(0x1A1204);
    public static readonly Color Secondary = Color.Hex(0x26385E);
    public static readonly Color SecondaryText = Color.Hex(0xE8EEFF);
    public static readonly Color Danger = Color.Hex(0xD9434A);
    public static readonly Color Accent = Color.Hex(0x2BD4BD);

    public static readonly Color Text = Color.Hex(0xEAF0FF);
    public static readonly Color TextDim = Color.Hex(0x93A5C8);
    public static readonly Color Locked = Color.Hex(0x0B1020, 0.72f);

    public const float Radius = 14f;
    public const float ButtonRadius = 12f;
    public const float TitleSize = 96f;
    public const float HeadingSize = 40f;
    public const float BodySize = 22f;
    /// <summary>
    /// Has to stay a constant, because MenuUi.Button uses it as the default value of its textSize
    /// parameter.
    /// </summary>
    public const float ButtonTextSize = 26f;
}

namespace Vorn.Engine.UI;

/// <summary>The button looks of the theme.</summary>
public enum ButtonStyle
{
    /// <summary>The main action of a screen (accent fill, dark label).</summary>
    Primary,

    /// <summary>Other actions (panel-coloured fill, light label).</summary>
    Secondary,

    /// <summary>Destructive actions (reset, quit).</summary>
    Danger,

    /// <summary>A round or square icon button without a fill until hovered.</summary>
    Ghost,
}

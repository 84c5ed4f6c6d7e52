namespace Vorn.Game.Content.MenuKit;

/// <summary>How a menu button looks.</summary>
public enum MenuButtonStyle
{
    Primary,
    Secondary,
    Danger,
    Ghost,
}

namespace Vorn.Game.Content.Menus;

/// <summary>How a menu button looks.</summary>
public enum MenuButtonStyle
{
    Primary,
    Secondary,
    Danger,
    Ghost,
}

namespace Vorn.Engine;

/// <summary>How the game's window sits on the screen.</summary>
public enum WindowMode
{
    /// <summary>A normal window the player can move and resize.</summary>
    Windowed,

    /// <summary>A window without borders covering the whole screen (the desktop keeps its resolution).</summary>
    Borderless,

    /// <summary>The screen given to the game alone.</summary>
    Fullscreen,
}

namespace Vorn.Engine;

/// <summary>Window mode switches a windowed host offers as a service (<see cref="IHost.GetService{T}"/>).</summary>
public interface IWindowControl
{
    /// <summary>The mode the window is in now.</summary>
    WindowMode Mode { get; }

    /// <summary>Whether the window covers the whole screen (borderless or exclusive).</summary>
    bool Fullscreen => Mode != WindowMode.Windowed;

    /// <summary>The size of the window when it is a normal window (kept while it covers the screen).</summary>
    (int Width, int Height) WindowedSize { get; }

    /// <summary>Asks for a window mode; applied between frames.</summary>
    void RequestMode(WindowMode mode);

    /// <summary>Asks for the whole screen (borderless) or a normal window; applied at the next frame.</summary>
    void RequestFullscreen(bool fullscreen) => RequestMode(fullscreen ? WindowMode.Borderless : WindowMode.Windowed);
}

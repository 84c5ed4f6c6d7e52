namespace Vorn.Engine;

/// <summary>Window mode switches a windowed host offers as a service (<see cref="IHost.GetService{T}"/>).</summary>
public interface IWindowControl
{
    /// <summary>Whether the window covers the whole screen.</summary>
    bool Fullscreen { get; }

    /// <summary>Asks for the whole screen or a normal window; applied at the next frame.</summary>
    void RequestFullscreen(bool fullscreen);
}

namespace Vorn.Engine;

/// <summary>
/// What the engine needs from a window: a frame clock, input devices, drawing, a window size and
/// optional services (audio output, fonts). The raylib host and the headless host implement it.
/// </summary>
public interface IHost
{
    bool IsHeadless { get; }

    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Set when the window was closed by the user.</summary>
    bool CloseRequested { get; }

    /// <summary>Waits for the next frame as the host paces it; returns its unscaled length in seconds.</summary>
    float BeginFrame();

    /// <summary>Writes this frame's device state.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the frame (after every system prepared its part).</summary>
    void Draw(GameLoop loop);

    void ApplyFrameSettings(int targetFrameRate, bool vsync);

    /// <summary>An optional service of the host (audio output, window control), or null.</summary>
    T? GetService<T>()
        where T : class;

    void Shutdown();

    /// <summary>Called once when a loop takes this host: the host tells the loop what it draws with.</summary>
    void AttachedTo(GameLoop loop)
    {
    }
}

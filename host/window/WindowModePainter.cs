using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host;

/// <summary>
/// Offers the window-mode service and applies its requests on the drawing thread, between frames:
/// a normal window, a borderless window over the whole screen, or the screen given to the game at
/// its own resolution. The size of the normal window is remembered while it covers the screen.
/// </summary>
public sealed class WindowModePainter : IFramePainter, IWindowControl
{
    private WindowMode? requested;
    private (int Width, int Height) windowed;

    public int Order => -1000;

    public WindowMode Mode =>
        IsWindowFullscreen() ? WindowMode.Fullscreen :
        IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless :
        WindowMode.Windowed;

    public (int Width, int Height) WindowedSize => windowed;

    public void RequestMode(WindowMode mode) => requested = mode;

    public void Load(RaylibHost host)
    {
        windowed = (GetScreenWidth(), GetScreenHeight());
        host.AddService<IWindowControl>(this);
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var now = Mode;
        if (now == WindowMode.Windowed)
        {
            windowed = (GetScreenWidth(), GetScreenHeight());
        }

        if (requested is not WindowMode want)
        {
            return;
        }

        requested = null;
        if (want == now)
        {
            return;
        }

        // Every change goes through a normal window.
        if (now == WindowMode.Borderless)
        {
            ToggleBorderlessWindowed();
        }
        else if (now == WindowMode.Fullscreen)
        {
            ToggleFullscreen();
            SetWindowSize(windowed.Width, windowed.Height);
        }

        if (want == WindowMode.Borderless)
        {
            ToggleBorderlessWindowed();
        }
        else if (want == WindowMode.Fullscreen)
        {
            int monitor = GetCurrentMonitor();
            int w = GetMonitorWidth(monitor), h = GetMonitorHeight(monitor);
            if (w > 0 && h > 0)
            {
                SetWindowSize(w, h);
            }

            ToggleFullscreen();
        }

        Log.Message("Window: " + Name(want) + " (" + GetScreenWidth() + "x" + GetScreenHeight() + ")");
    }

    public void Unload()
    {
    }

    internal static string Name(WindowMode m) => m switch
    {
        WindowMode.Borderless => "borderless",
        WindowMode.Fullscreen => "fullscreen",
        _ => "windowed",
    };
}

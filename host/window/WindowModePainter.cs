/*
 * Keeps just the latest fullscreen request until the next Paint consumes it, so several calls
 * between paints cause at most one switch.
 */
using Vorn.Engine;
using static Raylib_cs.Raylib;

namespace Vorn.Host;

/// <summary>Offers the window-mode service and applies its requests on the drawing thread, between frames.</summary>
public sealed class WindowModePainter : IFramePainter, IWindowControl
{
    private bool? requested;

    public int Order => -1000;

    public bool Fullscreen => IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);

    public void RequestFullscreen(bool fullscreen) => requested = fullscreen;

    public void Load(RaylibHost host) => host.AddService<IWindowControl>(this);

    public void Paint(RaylibHost host, GameLoop loop)
    {
        if (requested is bool want)
        {
            requested = null;
            // The raylib call only toggles, so a request for the mode already in force must be
            // dropped.
            if (want != Fullscreen)
            {
                ToggleBorderlessWindowed();
            }
        }
    }

    public void Unload()
    {
    }
}

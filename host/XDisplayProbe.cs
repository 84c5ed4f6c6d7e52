using System.Runtime.InteropServices;

namespace Vorn.Host;

/// <summary>
/// Finds out whether an X display can be reached, the way the window library will try it: by
/// loading the X client library and opening a connection to the display (then closing it).
/// </summary>
public static class XDisplayProbe
{
    /// <summary>
    /// True when the display <paramref name="name"/> (or the one DISPLAY names, for null) answers;
    /// otherwise false with a sentence a player can act on.
    /// </summary>
    public static bool CanOpen(string? name, out string why)
    {
        why = string.Empty;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
        {
            why = "The X11 client library (libX11.so.6) is not installed, so no window can be opened.";
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                why = "The X11 client library has no XOpenDisplay, so no window can be opened.";
                return false;
            }

            IntPtr text = name == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(name);
            try
            {
                IntPtr display = Open(open, text);
                if (display == IntPtr.Zero)
                {
                    string shown = name ?? Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
                    why = "The display \"" + shown + "\" could not be opened (no X server answers there, or it refused the connection).";
                    return false;
                }

                Close(close, display);
                return true;
            }
            finally
            {
                if (text != IntPtr.Zero)
                {
                    Marshal.FreeCoTaskMem(text);
                }
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static unsafe IntPtr Open(IntPtr fn, IntPtr name) =>
        ((delegate* unmanaged<IntPtr, IntPtr>)fn)(name);

    private static unsafe void Close(IntPtr fn, IntPtr display) =>
        ((delegate* unmanaged<IntPtr, int>)fn)(display);
}

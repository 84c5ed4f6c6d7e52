using System.Runtime.InteropServices;

namespace Vorn.Host.Render;

/// <summary>
/// GL functions as the window library loaded them: its GL loader keeps each function pointer in an
/// exported variable named after the function, filled once the GL context exists.
/// </summary>
internal static class GlLoader
{
    /// <summary>The function's address, or zero when the library or the function is not there.</summary>
    public static IntPtr Entry(string function)
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib) &&
            NativeLibrary.TryGetExport(lib, "glad_" + function, out var slot))
        {
            return Marshal.ReadIntPtr(slot);
        }

        return IntPtr.Zero;
    }
}

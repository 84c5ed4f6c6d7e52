using System.Runtime.InteropServices;

namespace Vorn.Host.Render;

/// <summary>Reads the name of the GL renderer behind the current context (after the window is open).</summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)"), or empty when it cannot be read.</summary>
    public static string Name()
    {
        string[] libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var lib in libraries)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle))
            {
                continue;
            }

            if (NativeLibrary.TryGetExport(handle, "glGetString", out var fn))
            {
                var getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn);
                var text = getString(GlRendererName);
                if (text != IntPtr.Zero)
                {
                    return Marshal.PtrToStringUTF8(text) ?? string.Empty;
                }
            }
        }

        return string.Empty;
    }
}

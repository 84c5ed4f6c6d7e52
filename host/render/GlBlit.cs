namespace Vorn.Host.Render;

/// <summary>
/// glBlitFramebuffer as the window library loaded it (its GL loader keeps the function pointer in
/// an exported variable); used to copy one depth map into another.
/// </summary>
internal static unsafe class GlBlit
{
    private const uint Nearest = 0x2600;

    // Process-wide on purpose: a GL entry point of the process's one window library, looked up once.
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private static bool looked;

    /// <summary>Whether the copy is available (looked up once the GL context exists).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlLoader.Entry("glBlitFramebuffer");
            }

            return blit != null;
        }
    }

    /// <summary>Copies a square region of the bound read framebuffer's buffers (mask) to the bound draw framebuffer.</summary>
    public static void Copy(int size, uint mask) => blit(0, 0, size, size, 0, 0, size, size, mask, Nearest);
}

namespace Vorn.Host.Render;

/// <summary>
/// Turns depth comparison on for a depth texture with linear filtering, so that one lookup in a
/// <c>sampler2DShadow</c> compares the four texels round the point and blends the results by
/// the point's place between them (the soft shadow edge in one fetch instead of four). The GL
/// entry points are read from the window library's GL loader, as <see cref="GlBlit"/> does.
/// </summary>
internal static unsafe class GlShadowCompare
{
    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int Nearest = 0x2600;

    // Process-wide on purpose: GL entry points of the process's one window library, looked up once.
    private static delegate* unmanaged<int, uint, void> bindTexture;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool looked;

    /// <summary>Whether the GL calls were found (looked up once the GL context exists).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                bindTexture = (delegate* unmanaged<int, uint, void>)GlLoader.Entry("glBindTexture");
                texParameteri = (delegate* unmanaged<int, int, int, void>)GlLoader.Entry("glTexParameteri");
            }

            return bindTexture != null && texParameteri != null;
        }
    }

    /// <summary>Comparison with linear filtering on (a <c>sampler2DShadow</c> reads it) or off (a plain depth read, nearest).</summary>
    public static void Set(uint texture, bool compare)
    {
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, CompareMode, compare ? CompareRefToTexture : 0);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        texParameteri(Texture2D, MinFilter, compare ? Linear : Nearest);
        texParameteri(Texture2D, MagFilter, compare ? Linear : Nearest);
        bindTexture(Texture2D, 0);
    }
}

namespace Vorn.Engine.Resources;

/// <summary>A picture held as RGBA bytes, row by row from the top; the host uploads it once as a texture.</summary>
public sealed class Bitmap
{
    // Process-wide on purpose: ids key the GPU caches every loop of the process shares; thread-safe.
    private static int nextId;

    public Bitmap(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match " + width + "x" + height, nameof(rgba));
        }

        Width = width;
        Height = height;
        Pixels = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Identity for the host's texture cache.</summary>
    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Red, green, blue and alpha at a pixel.</summary>
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Decodes a packaged PNG picture; null with a warning naming the path when it is missing or unreadable.</summary>
    public static Bitmap? Load(string path, int maxBytes = PackagedResources.DefaultMaxBytes)
    {
        var data = PackagedResources.TryLoadBytes(path, out string error, maxBytes);
        if (data == null)
        {
            Log.Warning("Picture " + path + ": " + error);
            return null;
        }

        var bitmap = PngDecoder.TryDecode(data, out error);
        if (bitmap == null)
        {
            Log.Warning("Picture " + path + " is not a readable PNG: " + error);
        }

        return bitmap;
    }
}

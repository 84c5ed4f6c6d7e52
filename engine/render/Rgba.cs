/*
 * Holds a colour as four floats and converts it to and from 0–255 channels, hex text and vectors.
 * The floats are not clamped on the way in, so Scaled or Lerp can carry a channel outside 0–1. The
 * byte properties bring it back into range through ToByte, while the vectors pass it on unchanged.
 */
using System.Globalization;
using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>A colour with linear 0–1 channels (alpha 1 is opaque).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba Red = new(0.9f, 0.15f, 0.12f);
    public static readonly Rgba Green = new(0.2f, 0.8f, 0.25f);
    public static readonly Rgba Yellow = new(1f, 0.85f, 0.2f);

    /// <summary>From 0–255 channels.</summary>
    public static Rgba FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; malformed text gives magenta so the mistake is visible.</summary>
    public static Rgba Hex(string hex)
    {
        // The '#' is optional, and null text becomes an empty span that ends in the magenta
        // fallback.
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            if (s.Length == 6)
            {
                // Six digits carry no alpha, so FF8000 becomes FF8000FF and one unpacking serves
                // both lengths.
                v = (v << 8) | 0xFF;
            }

            return FromBytes((int)(v >> 24), (int)((v >> 16) & 0xFF), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
        }

        Log.Warning("Colour text \"" + hex + "\" is not #RRGGBB; using magenta.");
        return new Rgba(1f, 0f, 1f);
    }

    /// <summary>
    /// t is not clamped: 1.5 goes past b by half the distance.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>The colour scaled towards black (factor &lt; 1) or brightened (factor &gt; 1), alpha kept.</summary>
    public Rgba Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Vector3 ToVector3() => new(R, G, B);

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    /// <summary>
    /// Rounds before clamping: 0.5 gives 128, and 1.2 gives 306, which is held to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

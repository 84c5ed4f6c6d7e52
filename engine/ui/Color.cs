/*
 * An immutable four-float colour whose operations each return a new value and clamp nothing, so
 * channels can leave 0–1.
 */
using System.Numerics;

namespace Vorn.Engine.UI;

/// <summary>A UI colour with 0–1 channels; alpha 1 is opaque. Converts to and from <see cref="Vector4"/>.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Its hidden channels are black, so a Lerp from here to White passes through half-transparent
    /// grey.
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(0.93f, 0.26f, 0.24f);
    public static readonly Color Green = new(0.3f, 0.8f, 0.42f);
    public static readonly Color Yellow = new(1f, 0.8f, 0.25f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Divides by 255, so 51 becomes 0.2; an input above 255 gives a channel above 1.
    /// </summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Alpha blends too: 0.2 to 0.6 at t 0.25 gives 0.3, and t beyond 0–1 extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// White leaves the other colour unchanged; alphas multiply as well, so 0.5 by 0.5 gives 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

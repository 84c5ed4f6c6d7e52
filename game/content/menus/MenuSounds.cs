/*
 * Synthesises the button click in code and caches it on first use, so later reads return the same
 * clip.
 */
using Vorn.Engine.Audio;

namespace Vorn.Game.Content.Menus;

/// <summary>The menus' synthesised sounds.</summary>
public static class MenuSounds
{
    private const int Rate = 44100;

    private static AudioClip? click;

    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip Click => click ??= MakeClick();

    private static AudioClip MakeClick()
    {
        // 44100 * 70 / 1000 = 3087 samples, or 70 ms. By then the envelope is down to about 0.015,
        // so the sound ends without an audible cut.
        int n = Rate * 70 / 1000;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 60f);
            float freq = 1400f - (t * 6000f);
            samples[i] = 0.35f * env * MathF.Sin(2f * MathF.PI * freq * t);
        }

        return new AudioClip("MenuClick", samples, Rate);
    }
}

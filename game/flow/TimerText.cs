using System.Globalization;

namespace Vorn.Game.Flow;

/// <summary>
/// The "mm:ss" texts of the level timer. The texts for a level's whole time limit are made once
/// when the level starts, so the once-a-second tick does not build strings.
/// </summary>
public static class TimerText
{
    // Process-wide on purpose: a cache of texts that never change, grown by swapping in a longer
    // copy, so every loop on any thread reads a whole array.
    private static string[] cache = [];

    /// <summary>Makes the texts for 0 … <paramref name="limitSeconds"/> seconds.</summary>
    public static void Prepare(int limitSeconds)
    {
        int needed = Math.Clamp(limitSeconds, 0, 100 * 60) + 1;
        if (cache.Length >= needed)
        {
            return;
        }

        var texts = new string[needed];
        Array.Copy(cache, texts, cache.Length);
        for (int t = cache.Length; t < needed; t++)
        {
            texts[t] = Format(t / 60, t % 60);
        }

        cache = texts;
    }

    /// <summary>The text for <paramref name="totalSeconds"/>, split into its two parts.</summary>
    public static string Get(int totalSeconds, int minutes, int seconds) =>
        totalSeconds >= 0 && totalSeconds < cache.Length ? cache[totalSeconds] : Format(minutes, seconds);

    /// <summary>Both parts written with at least two digits, joined by ":".</summary>
    public static string Format(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}

using System.Globalization;

namespace Vorn.Game.Flow;

/// <summary>
/// The "mm:ss" texts of the level timer. The texts for a level's whole time limit are made once
/// when the level starts, so the once-a-second tick does not build strings.
/// </summary>
public static class TimerText
{
    // Process-wide on purpose: a cache of texts that never change, grown by swapping in a longer
    // copy, so every loop on any thread reads a whole array. Growing takes the lock, so two levels
    // starting side by side never swap a shorter copy over a longer one (the longer level's
    // clock would then build its texts every second).
    private static readonly object Gate = new();
    private static volatile string[] cache = [];

    /// <summary>Makes the texts for 0 … <paramref name="limitSeconds"/> seconds.</summary>
    public static void Prepare(int limitSeconds)
    {
        int needed = Math.Clamp(limitSeconds, 0, 100 * 60) + 1;
        if (cache.Length >= needed)
        {
            return;
        }

        lock (Gate)
        {
            var known = cache;
            if (known.Length >= needed)
            {
                return;
            }

            var texts = new string[needed];
            Array.Copy(known, texts, known.Length);
            for (int t = known.Length; t < needed; t++)
            {
                texts[t] = Format(t / 60, t % 60);
            }

            cache = texts;
        }
    }

    /// <summary>The text for <paramref name="totalSeconds"/>, split into its two parts.</summary>
    public static string Get(int totalSeconds, int minutes, int seconds)
    {
        var texts = cache;
        return totalSeconds >= 0 && totalSeconds < texts.Length ? texts[totalSeconds] : Format(minutes, seconds);
    }

    /// <summary>Both parts written with at least two digits, joined by ":".</summary>
    public static string Format(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}

namespace Vorn.Game.Autopilot;

/// <summary>How long a pilot takes to read a text on screen.</summary>
internal static class Reading
{
    /// <summary>Seconds to read the text at the pilot's pace, and never less than <paramref name="least"/>.</summary>
    public static double Seconds(PilotProfile profile, string text, double least)
    {
        if (float.IsPositiveInfinity(profile.ReadingWordsPerSecond) || profile.ReadingWordsPerSecond <= 0f)
        {
            return least;
        }

        int words = 0;
        bool inWord = false;
        foreach (char c in text)
        {
            bool letter = !char.IsWhiteSpace(c);
            if (letter && !inWord)
            {
                words++;
            }

            inWord = letter;
        }

        return Math.Max(least, (words / profile.ReadingWordsPerSecond) + profile.ReactionSeconds);
    }
}

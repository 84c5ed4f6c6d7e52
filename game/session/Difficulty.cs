namespace Vorn.Game.Session;

/// <summary>How hard the game plays: a preset of the assists (see <see cref="Assists.For"/>).</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>The names the options file, the command line and the menus use for difficulties.</summary>
public static class DifficultyNames
{
    /// <summary>"easy", "normal" or "hard" (any case, surrounding spaces ignored).</summary>
    public static bool TryParse(string? text, out Difficulty difficulty)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "easy":
                difficulty = Difficulty.Easy;
                return true;
            case "normal":
                difficulty = Difficulty.Normal;
                return true;
            case "hard":
                difficulty = Difficulty.Hard;
                return true;
            default:
                difficulty = Difficulty.Normal;
                return false;
        }
    }

    /// <summary>The name written to the options file: "easy", "normal" or "hard".</summary>
    public static string Name(Difficulty d) => d switch
    {
        Difficulty.Easy => "easy",
        Difficulty.Hard => "hard",
        _ => "normal",
    };

    /// <summary>The name shown in the menus.</summary>
    public static string Title(Difficulty d) => d switch
    {
        Difficulty.Easy => "Easy",
        Difficulty.Hard => "Hard",
        _ => "Normal",
    };
}

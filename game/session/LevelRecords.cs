namespace Vorn.Game.Session;

/// <summary>
/// The best a player has done in each level won: the most stars, the quickest time, the best
/// accuracy, the least damage taken and the most enemies defeated (each the best of any win, not
/// all from one). Kept in "LevelRecords.json" beside the save (<see cref="Flow.Vorn_RecordsFile"/>);
/// the save file itself does not carry them.
/// </summary>
public sealed class LevelRecords
{
    private readonly SortedDictionary<int, LevelRecord> levels = new();

    /// <summary>Whether the file has been read into this record in this run.</summary>
    public bool Loaded { get; set; }

    /// <summary>The session's records (read from the file on first use through <see cref="Flow.Vorn_RecordsFile"/>).</summary>
    public static LevelRecords Instance => GameSession.Current.Part<LevelRecords>();

    public IReadOnlyDictionary<int, LevelRecord> Levels => levels;

    /// <summary>The record of level <paramref name="level"/> (1-based), or null when it was never won.</summary>
    public LevelRecord? Of(int level) => levels.TryGetValue(level, out var r) ? r : null;

    /// <summary>Stars earned in level <paramref name="level"/> (0 when never won).</summary>
    public int StarsOf(int level) => Of(level)?.Stars ?? 0;

    /// <summary>Takes a win's figures into the level's record; returns what it bettered.</summary>
    public RecordNews Take(int level, LevelResult result)
    {
        if (!levels.TryGetValue(level, out var r))
        {
            r = new LevelRecord();
            levels[level] = r;
            r.Wins = 1;
            r.Stars = result.Stars;
            r.BestTime = result.Seconds;
            r.BestAccuracy = result.Accuracy;
            r.LeastDamage = result.Damage;
            r.MostDefeated = result.Defeated;
            return RecordNews.First;
        }

        var news = RecordNews.None;
        r.Wins = SaveData.Sum(r.Wins, 1);
        if (result.Stars > r.Stars)
        {
            r.Stars = result.Stars;
            news |= RecordNews.Stars;
        }

        if (result.Seconds < r.BestTime)
        {
            r.BestTime = result.Seconds;
            news |= RecordNews.Time;
        }

        if (result.Accuracy is float a && (r.BestAccuracy is not float best || a > best))
        {
            r.BestAccuracy = a;
            news |= RecordNews.Accuracy;
        }

        if (result.Damage < r.LeastDamage)
        {
            r.LeastDamage = result.Damage;
            news |= RecordNews.Damage;
        }

        r.MostDefeated = Math.Max(r.MostDefeated, result.Defeated);
        return news;
    }

    /// <summary>Puts a record read from the file in place.</summary>
    public void Set(int level, LevelRecord record) => levels[level] = record;

    /// <summary>Forgets every record (a reset of the progress).</summary>
    public void Clear() => levels.Clear();
}

/// <summary>One level's best figures.</summary>
public sealed class LevelRecord
{
    /// <summary>1 to 3.</summary>
    public int Stars { get; set; }

    /// <summary>Seconds of the quickest win.</summary>
    public float BestTime { get; set; }

    /// <summary>The best share of shots that landed (null: never a shot fired in a win).</summary>
    public float? BestAccuracy { get; set; }

    /// <summary>The least health lost in a win.</summary>
    public int LeastDamage { get; set; }

    /// <summary>The most enemies defeated in a win.</summary>
    public int MostDefeated { get; set; }

    /// <summary>How often the level was won.</summary>
    public int Wins { get; set; }
}

/// <summary>What a win bettered in its level's record.</summary>
[Flags]
public enum RecordNews
{
    None = 0,

    /// <summary>The level's first win.</summary>
    First = 1,
    Stars = 2,
    Time = 4,
    Accuracy = 8,
    Damage = 16,
}

using System.Globalization;

namespace Vorn.Bench.Challenge;

/// <summary>One level's figures over its runs.</summary>
internal sealed class LevelRow
{
    public int Level { get; private init; }

    public int Runs { get; private init; }

    public int Wins { get; private init; }

    /// <summary>Median seconds of the runs that ended (won or lost).</summary>
    public double MedianTime { get; private init; }

    public double MedianHealthLost { get; private init; }

    public double MedianHitsTaken { get; private init; }

    /// <summary>Shots that hurt something of all shots fired, over every run (NaN without shots).</summary>
    public double Accuracy { get; private init; }

    /// <summary>Median boss fight, boss shown to boss down, over the runs that brought it down (NaN for none).</summary>
    public double MedianBossTime { get; private init; }

    /// <summary>The losses by reason, such as "3 × reason 2".</summary>
    public string Losses { get; private init; } = string.Empty;

    public static LevelRow Of(int level, IReadOnlyList<DifficultyBench.Run> runs)
    {
        int shots = runs.Sum(r => r.Shots);
        int hits = runs.Sum(r => r.Hits);
        var losses = runs.Where(r => !r.Won).GroupBy(r => r.Reason ?? "?").OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => g.Count().ToString(CultureInfo.InvariantCulture) + " × " + (g.Key.Length > 0 && char.IsDigit(g.Key[0]) ? "reason " + g.Key : g.Key));
        return new LevelRow
        {
            Level = level,
            Runs = runs.Count,
            Wins = runs.Count(r => r.Won),
            MedianTime = Median(runs.Select(r => r.Seconds)),
            MedianHealthLost = Median(runs.Select(r => (double)r.HealthLost)),
            MedianHitsTaken = Median(runs.Select(r => (double)r.HitsTaken)),
            Accuracy = shots > 0 ? (double)hits / shots : double.NaN,
            MedianBossTime = Median(runs.Select(r => r.BossSeconds)),
            Losses = string.Join(", ", losses),
        };
    }

    /// <summary>The median of the finite values (NaN when there are none).</summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.Where(double.IsFinite).Order().ToArray();
        if (v.Length == 0)
        {
            return double.NaN;
        }

        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }
}

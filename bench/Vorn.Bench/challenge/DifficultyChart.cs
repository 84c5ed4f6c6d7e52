/*
 * Turns per-level benchmark rows into a PNG chart with two vertical scales. Write takes the level
 * numbers once and reuses them as the x values of the line series, so points line up by row order.
 * Percentages and health use the left axis, seconds the right one. Zero replaces non-finite
 * figures in the lines, so a level without a figure is drawn at 0 and the line stays unbroken.
 */
using ScottPlot;

namespace Vorn.Bench.Challenge;

/// <summary>The curve as a picture: wins, health lost and accuracy per level (0 to 100 each), and the median time on its own axis.</summary>
internal static class DifficultyChart
{
    public static void Write(string path, IReadOnlyList<LevelRow> rows, int seeds, string pilot, string difficulty)
    {
        var plot = new Plot();
        double[] levels = rows.Select(r => (double)r.Level).ToArray();
        // Dividing by at least 1 puts a level without runs at 0 instead of NaN; 3 wins in 4 runs
        // give 75.
        var wins = plot.Add.Scatter(levels, rows.Select(r => 100.0 * r.Wins / Math.Max(1, r.Runs)).ToArray());
        wins.LegendText = "wins (% of " + seeds + ")";
        wins.LineWidth = 3;
        wins.MarkerSize = 8;
        var health = plot.Add.Scatter(levels, rows.Select(r => Zero(r.MedianHealthLost)).ToArray());
        health.LegendText = "health lost (median)";
        health.LineWidth = 2;
        health.MarkerSize = 6;
        var accuracy = plot.Add.Scatter(levels, rows.Select(r => Zero(r.Accuracy * 100)).ToArray());
        accuracy.LegendText = "accuracy (%)";
        accuracy.LinePattern = LinePattern.Dashed;
        accuracy.MarkerSize = 5;
        var time = plot.Add.Scatter(levels, rows.Select(r => Zero(r.MedianTime)).ToArray());
        time.LegendText = "median time (s, right)";
        time.Axes.YAxis = plot.Axes.Right;
        time.LinePattern = LinePattern.Dotted;
        time.MarkerSize = 5;
        // Levels without a finite boss time are left out, not drawn at 0, and a line width of 0
        // leaves separate markers.
        var boss = rows.Where(r => double.IsFinite(r.MedianBossTime)).ToArray();
        if (boss.Length > 0)
        {
            var bossFights = plot.Add.Scatter(boss.Select(r => (double)r.Level).ToArray(), boss.Select(r => r.MedianBossTime).ToArray());
            bossFights.LegendText = "boss fight (s, right)";
            bossFights.Axes.YAxis = plot.Axes.Right;
            bossFights.LineWidth = 0;
            bossFights.MarkerSize = 12;
            bossFights.MarkerShape = MarkerShape.FilledDiamond;
        }

        plot.Title("Challenge curve: " + pilot + " pilot, " + difficulty + ", " + seeds + " seeds a level");
        plot.XLabel("level");
        plot.YLabel("wins %, health lost, accuracy %");
        plot.Axes.Right.Label.Text = "seconds";
        plot.Axes.SetLimitsY(0, 105);
        // The first and last rows set the range, so rows must come in ascending level order:
        // levels 1 to 15 give 0.5 to 15.5.
        plot.Axes.SetLimitsX(levels.Length > 0 ? levels[0] - 0.5 : 0.5, levels.Length > 0 ? levels[^1] + 0.5 : 15.5);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, 1100, 560);
    }

    private static double Zero(double v) => double.IsFinite(v) ? v : 0;
}

/*
 * Plays each chosen level once per seed in separate game processes and condenses their console
 * output into one row per level. RunCommandLine checks the options, builds the list of level and
 * seed pairs and lets Play run them in parallel. Run.Parse reads each process's text through the
 * two regular expressions, and LevelRow.Of gathers the runs of a level. The table is printed
 * first, then the chart is written from the same rows. Exit code 2 means bad options or a missing
 * game, and 1 a chart that could not be written.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vorn.Bench.Challenge;

/// <summary>
/// The challenge curve: every level played by the autopilot with several seeds, each run its own
/// headless game process (side by side), and per level the wins, the median time, the health
/// lost, the blows taken, the accuracy and the boss fight's length, as a table and as a chart.
/// Run: dotnet run -c Release --project bench/Vorn.Bench -- difficulty --seeds N [--pilot human|expert]
/// [--difficulty easy|normal|hard] [--levels A-B] [--parallel P] [--chart FILE.png]
/// </summary>
public static partial class DifficultyBench
{
    public static int RunCommandLine(string[] args)
    {
        int seeds = 5;
        string pilot = "human";
        string? difficulty = null;
        int first = 1;
        // Zero stands for "no range given" and is replaced by the level count further down. The
        // --levels option can't produce it, as it demands last >= first >= 1.
        int last = 0;
        // Half the logical processors, but at least one, since each job is a whole game process.
        int parallel = Math.Max(1, Environment.ProcessorCount / 2);
        string? chart = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i on to the value, so the loop doesn't take it for an option. Returns null
            // when the arguments have run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                // A missing, non-numeric or non-positive value makes the guard false and the
                // switch falls to default. The guard has moved i by then, but a still holds the
                // option's name for the message.
                case "--seeds" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0:
                    seeds = n;
                    break;
                case "--pilot":
                    pilot = (Next() ?? string.Empty).ToLowerInvariant();
                    if (pilot != "human" && pilot != "expert")
                    {
                        return Fail("--pilot needs human or expert");
                    }

                    break;
                case "--difficulty":
                    difficulty = (Next() ?? string.Empty).ToLowerInvariant();
                    if (difficulty != "easy" && difficulty != "normal" && difficulty != "hard")
                    {
                        return Fail("--difficulty needs easy, normal or hard");
                    }

                    break;
                case "--levels":
                    var range = (Next() ?? string.Empty).Split('-');
                    // A single number splits into one piece, which range[0] and range[^1] both
                    // read: "3" plays level 3 only, "2-5" plays 2 to 5, and "5-2" is refused.
                    if (range.Length is < 1 or > 2 || !int.TryParse(range[0], out first) || !int.TryParse(range[^1], out last) || first < 1 || last < first)
                    {
                        return Fail("--levels needs A-B (1-based, A <= B) or one level");
                    }

                    break;
                case "--parallel" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p > 0:
                    parallel = p;
                    break;
                case "--chart":
                    chart = Next();
                    break;
                default:
                    return Fail("unknown or incomplete option " + a);
            }
        }

        // The game is started from the bench's own output folder, so it must have been built
        // there. Checking now gives one clear message instead of a failure in every run.
        string dll = Path.Combine(AppContext.BaseDirectory, "vorn.dll");
        if (!File.Exists(dll))
        {
            return Fail("the game is not built next to the bench: " + dll);
        }

        if (last == 0)
        {
            last = CountLevels();
        }

        chart ??= "difficulty-" + pilot + "-" + (difficulty ?? "normal") + ".png";
        // Runs finish on several threads and in any order, so the collection must accept
        // concurrent adds, and the rows are sorted by seed later.
        var runs = new ConcurrentBag<Run>();
        // One entry per run: levels 2 to 4 with five seeds make 15 jobs.
        var jobs = new List<(int Level, int Seed)>();
        for (int level = first; level <= last; level++)
        {
            for (int s = 1; s <= seeds; s++)
            {
                jobs.Add((level, s));
            }
        }

        Console.WriteLine("difficulty: " + jobs.Count + " runs (levels " + first + "-" + last + ", " + seeds + " seeds, pilot " + pilot + ", difficulty " + (difficulty ?? "as set") + "), " + parallel + " at a time");
        var clock = Stopwatch.StartNew();
        // The random name keeps two benches running at once out of each other's folders.
        string temp = Path.Combine(Path.GetTempPath(), "vorn-difficulty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            // Play blocks its thread until its game has ended, so the degree of parallelism is
            // also the number of games running at once. ForEach returns only after all jobs are
            // done, which is why runs can be read freely afterwards.
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
                runs.Add(Play(dll, temp, job.Level, job.Seed, pilot, difficulty)));
        }
        finally
        {
            // Clean-up also happens when a run throws. A file still held open only leaves the
            // folder behind and must not cost the results already collected.
            try
            {
                Directory.Delete(temp, true);
            }
            catch (IOException)
            {
            }
        }

        var rows = new List<LevelRow>();
        for (int level = first; level <= last; level++)
        {
            // Rows are made in level order, which both the table and the chart receive.
            rows.Add(LevelRow.Of(level, runs.Where(r => r.Level == level).OrderBy(r => r.Seed).ToList()));
        }

        Console.WriteLine(Table(rows, seeds));
        Console.WriteLine("wall time " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        // The chart comes after the table, so a disk error or a native library that fails to load
        // loses no figures. Other exceptions are let through.
        try
        {
            DifficultyChart.Write(chart, rows, seeds, pilot, difficulty ?? "normal");
            Console.WriteLine("chart: " + Path.GetFullPath(chart));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or TypeInitializationException or DllNotFoundException)
        {
            Console.Error.WriteLine("difficulty: the chart could not be written (" + e.Message + ")");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Reports on the error stream, leaving standard output to the results, and returns the exit
    /// code so callers can write return Fail(...).
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("difficulty: " + message);
        return 2;
    }

    /// <summary>
    /// Counts level files beside the bench, or asks the level catalogue if that folder doesn't
    /// exist. The count is used as the last level's number, so levels are taken to be numbered from
    /// 1 without gaps.
    /// </summary>
    private static int CountLevels()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "level*.json").Length : Vorn.Game.Content.Gameplay.LevelCatalog.CountFiles();
    }

    /// <summary>One game process: the level with the seed, its result and boss lines read from its output.</summary>
    private static Run Play(string dll, string temp, int level, int seed, string pilot, string? difficulty)
    {
        // Each run gets its own data folder, such as l3s2 for level 3 with seed 2, so parallel
        // games don't share saved files.
        string data = Path.Combine(temp, "l" + level + "s" + seed);
        Directory.CreateDirectory(data);
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the game runs on
        // the same host. Otherwise dotnet is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--headless", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--no-ads", "--pilot", pilot, "--data-dir", data })
        {
            // ArgumentList quotes each entry itself, so folders with spaces in their names arrive
            // whole.
            info.ArgumentList.Add(a);
        }

        // Without a choice the option is left out, and the game decides the difficulty itself.
        if (difficulty != null)
        {
            info.ArgumentList.Add("--difficulty");
            info.ArgumentList.Add(difficulty);
        }

        using var p = Process.Start(info)!;
        // Both streams must be drained at the same time. If standard error were read only after
        // standard output, a game filling the error pipe would block, and this side would wait for
        // it forever.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(true);
        }

        _ = err.Result;
        return Run.Parse(level, seed, output);
    }

    /// <summary>
    /// Builds a Markdown table. A dash marks a figure that doesn't exist, and accuracy is a
    /// fraction shown as a percentage: 0.634 becomes 63 %.
    /// </summary>
    private static string Table(List<LevelRow> rows, int seeds)
    {
        var b = new StringBuilder();
        b.AppendLine("| level | wins of " + seeds + " | median time (s) | health lost | hits taken | accuracy | boss fight (s) | losses |");
        b.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var r in rows)
        {
            b.Append("| ").Append(r.Level)
                .Append(" | ").Append(r.Wins)
                .Append(" | ").Append(F(r.MedianTime))
                .Append(" | ").Append(F(r.MedianHealthLost))
                .Append(" | ").Append(F(r.MedianHitsTaken))
                .Append(" | ").Append(double.IsNaN(r.Accuracy) ? "-" : (r.Accuracy * 100).ToString("0", CultureInfo.InvariantCulture) + " %")
                .Append(" | ").Append(F(r.MedianBossTime))
                .Append(" | ").Append(r.Losses.Length == 0 ? "-" : r.Losses)
                .AppendLine(" |");
        }

        return b.ToString();
    }

    /// <summary>
    /// Shows at most one decimal, so 41.44 gives 41.4 and 41.96 gives 42. NaN means nothing was
    /// measured.
    /// </summary>
    private static string F(double v) => double.IsNaN(v) ? "-" : v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>What one run reported.</summary>
    internal sealed record Run(int Level, int Seed, bool Won, string? Reason, double Seconds, int HealthLost, int HitsTaken, int Shots, int Hits, double BossSeconds)
    {
        public static Run Parse(int level, int seed, string output)
        {
            // The boss line is looked for first and on its own, so its time is kept even when the
            // result line is missing. NaN stays if no boss fight was reported.
            double boss = double.NaN;
            var b = BossLine().Match(output);
            if (b.Success)
            {
                boss = double.Parse(b.Groups[1].Value, CultureInfo.InvariantCulture);
            }

            var m = ResultLine().Match(output);
            if (!m.Success)
            {
                // A game that ended without a result line counts as lost, with the reason "no
                // result". Its time is NaN rather than 0, so it can't pass for a very quick run.
                return new Run(level, seed, false, "no result", double.NaN, 0, 0, 0, 0, boss);
            }

            bool won = m.Groups[1].Value == "won";
            // "level 3 lost (reason fell) after 41.5 s; health lost 120; hits taken 9; shots 80,
            // hits 36" gives the reason "fell", then 41.5, 120, 9, 80 and 36. The level comes from
            // the caller, not from the text.
            return new Run(level, seed, won, won ? null : m.Groups[2].Value, D(m.Groups[3]), I(m.Groups[4]), I(m.Groups[5]), I(m.Groups[6]), I(m.Groups[7]), boss);
        }

        /// <summary>
        /// The expressions accept only a point as decimal sign, so parsing must not follow the
        /// machine's culture.
        /// </summary>
        private static double D(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

        private static int I(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must match the game's wording to the letter, as any change there turns runs into "no
    /// result". A loss reads "lost (reason ...) after" and a win "won in", so group 2 is filled
    /// only by the form with a reason.
    /// </summary>
    [GeneratedRegex(@"autopilot: level \d+ (won|lost) (?:\(reason ([^)]*)\) after|in) ([0-9.]+) s; health lost (\d+); hits taken (\d+); shots (\d+), hits (\d+)")]
    private static partial Regex ResultLine();

    /// <summary>
    /// Captures only the length in seconds. The level number is matched but not kept, since each
    /// process plays the level it was given.
    /// </summary>
    [GeneratedRegex(@"autopilot: level \d+ boss fight ([0-9.]+) s")]
    private static partial Regex BossLine();
}

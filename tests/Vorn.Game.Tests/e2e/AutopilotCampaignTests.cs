using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.E2E;

/// <summary>
/// The autopilot plays every shipped level headless through the player's controls, each level in
/// its own process (they run side by side), with a fixed seed: every level is won, a timed level
/// within its limit. A second run plays the whole campaign in one process.
/// </summary>
public sealed partial class AutopilotCampaignTests : IDisposable
{
    private const int Seed = 1234;

    /// <summary>The number of levels the gameplay scene plays through to its final panel.</summary>
    private const int FullCampaign = 15;
    private readonly string root = Path.Combine(Path.GetTempPath(), "vorn-autopilot-" + Guid.NewGuid().ToString("N"));

    public AutopilotCampaignTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Autopilot_WinsEveryLevel_WithinItsTimeLimit()
    {
        var files = LevelCatalog.LoadAll();
        Assert.NotEmpty(files);
        var runs = new (int Code, string Output)[files.Count];
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, i =>
        {
            int level = i + 1;
            runs[i] = RunGame("level" + level, "--headless", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture),
                "--no-ads", "--seed", Seed.ToString(CultureInfo.InvariantCulture));
        });

        var failures = new List<string>();
        for (int i = 0; i < files.Count; i++)
        {
            int level = i + 1;
            var (code, output) = runs[i];
            var m = WonLine().Match(output);
            if (code != 0 || !m.Success || m.Groups[1].Value != level.ToString(CultureInfo.InvariantCulture))
            {
                failures.Add("level " + level + ": exit " + code + ", " + (ResultLine().Match(output) is { Success: true } r ? r.Value : "no result line"));
                continue;
            }

            float seconds = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            int shots = int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            int hits = int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture);
            int healthLost = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            if (hits > shots || healthLost > 100)
            {
                failures.Add("level " + level + ": figures that cannot be: " + m.Value);
            }

            var file = files[i];
            foreach (var h in file.Of<HandoverEntity>())
            {
                string log = File.ReadAllText(Path.Combine(root, "level" + level, "vorn.log"));
                if (!log.Contains("Hand-over: robot " + h.PlayerIndex + " takes the controls.", StringComparison.Ordinal))
                {
                    failures.Add("level " + level + ": won without handing over to robot " + h.PlayerIndex);
                }
            }

            int limit = (file.Minutes * 60) + file.Seconds;
            if (file.IsTimeBased && seconds > limit)
            {
                failures.Add("level " + level + ": won in " + seconds + " s, over its limit of " + limit + " s");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(6, 6)]   // city traffic once drove down the gunner's road and took the elephant's fire meant for it
    [InlineData(5, 11)]  // the elephant, after the getaway car, wedged between a tree and a building
    public void Autopilot_WinsALevel_WithTheCityTrafficOfAnotherSeed(int level, int seed)
    {
        var (code, output) = RunGame("level" + level + "-seed" + seed, "--headless", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture),
            "--no-ads", "--seed", seed.ToString(CultureInfo.InvariantCulture));
        var m = WonLine().Match(output);
        Assert.True(code == 0 && m.Success && m.Groups[1].Value == level.ToString(CultureInfo.InvariantCulture),
            "level " + level + " seed " + seed + ": exit " + code + ", " + (ResultLine().Match(output) is { Success: true } r ? r.Value : "no result line"));
    }

    [Fact]
    public void Autopilot_PlaysTheCampaignInOneProcess_AndTheSaveKeepsUp()
    {
        int count = LevelCatalog.LoadAll().Count;
        var (code, output) = RunGame("campaign", "--headless", "--autopilot", "--campaign", "--level", "1", "--no-ads",
            "--seed", Seed.ToString(CultureInfo.InvariantCulture));

        // One won line per level, in order.
        var won = WonLine().Matches(output).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Enumerable.Range(1, count).ToArray(), won);
        Assert.DoesNotMatch(LostLine(), output);

        // Each level won was the highest open one, so the save opens the one after the last.
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "campaign", "SavedGame.json")));
        Assert.Equal(count + 1, save.RootElement.GetProperty("Level").GetInt32());

        if (count >= FullCampaign)
        {
            // The last level's panel is the final one: the campaign is over.
            Assert.Contains("autopilot: campaign won (" + count + " levels)", output, StringComparison.Ordinal);
            Assert.Equal(0, code);
        }
    }

    private (int Code, string Output) RunGame(string name, params string[] args)
    {
        string data = Path.Combine(root, name);
        Directory.CreateDirectory(data);
        string dll = Path.Combine(AppContext.BaseDirectory, "vorn.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();

        // A hung game must not hang the test run; generous for a slow machine.
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(true);
            return (-1, output + err.Result);
        }

        return (p.ExitCode, output + err.Result);
    }

    // The result line and its figures: health lost, blows taken, shots fired and shots that hurt something.
    [GeneratedRegex(@"autopilot: level (\d+) won in ([0-9.]+) s; health lost (\d+); hits taken (\d+); shots (\d+), hits (\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex WonLine();

    [GeneratedRegex(@"autopilot: level (\d+) lost \(reason [^)]*\) after [0-9.]+ s; health lost \d+; hits taken \d+; shots \d+, hits \d+\r?$", RegexOptions.Multiline)]
    private static partial Regex LostLine();

    [GeneratedRegex(@"autopilot: level \d+ (won|lost)[^\n]*")]
    private static partial Regex ResultLine();
}

using System.Text;
using CsCheck;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Generated broken entries of the rescue, vehicle, route and moving-target kinds: never a crash, every fault names the file.</summary>
public sealed class MissionKindFuzzTests
{
    private const string File = "level77.json";

    private static readonly string[] Values =
    [
        "0", "-1", "3.5", "1e309", "-1e309", "\"x\"", "\"car\"", "\"truck\"", "\"jeep\"", "\"boat\"", "\"person\"", "null", "true", "[]", "{}",
        "[1,2]", "[1,2,3]", "[0,0,0]", "[40,0,-10]", "[\"a\",1,2]", "[1e40,0,0]", "[[1,0,1],[5,0,5]]", "[[1,0,1]]", "[[]]", "[null]",
        "\"" + new string('z', 3000) + "\"",
    ];

    private static readonly string[] Fields = ["position", "dropOff", "yaw", "variant", "objective", "presentFromStart", "kind", "points", "model", "speed", "distance", "duration", "delay", "bogus"];

    private static readonly string[] Lists = ["persons", "vehicles", "routes", "movingTargets"];

    [Fact]
    public void MissionKinds_NeverThrow_OnGeneratedEntries_AndEveryFaultNamesTheFile()
    {
        var field = Gen.Select(Gen.Int[0, Fields.Length - 1], Gen.Int[0, Values.Length - 1], (f, v) => "\"" + Fields[f] + "\": " + Values[v]);
        var entry = Gen.OneOf(
            field.Array[0, 9].Select(fs => "{" + string.Join(",", fs) + "}"),
            Gen.Int[0, Values.Length - 1].Select(v => Values[v]));
        var list = Gen.Select(Gen.Int[0, Lists.Length - 1], entry.Array[0, 6], (l, es) => "\"" + Lists[l] + "\": [" + string.Join(",", es) + "]");
        var doc = Gen.Select(list.Array[1, 4], Gen.Int[0, 3], Gen.Int[0, 2000], (lists, form, cut) =>
        {
            var sb = new StringBuilder("{\"name\": \"Fuzz\", \"objectives\": [{\"instruction\": \"x\", \"kind\": \"rescue\"}], ");
            sb.Append(string.Join(",", lists)).Append('}');
            string s = sb.ToString();
            return form switch
            {
                0 => s[..Math.Min(s.Length, cut)],
                1 => s.Replace("[", "[[", StringComparison.Ordinal),
                _ => s,
            };
        });

        int faulty = 0;
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            doc.Sample(
                text =>
                {
                    var faults = new List<string>();
                    void OnLog(LogEntry e)
                    {
                        if (e.Level != LogLevel.Message)
                        {
                            faults.Add(e.Text);
                        }
                    }

                    Log.Written += OnLog;
                    try
                    {
                        var level = LevelCatalog.Parse(text, File);
                        if (level.Check.Errors > 0)
                        {
                            faulty++;
                        }

                        Assert.All(level.Check.Issues, i => Assert.StartsWith(File + ": ", i.Text, StringComparison.Ordinal));
                        Assert.All(faults, f => Assert.StartsWith(File + ": ", f, StringComparison.Ordinal));
                    }
                    finally
                    {
                        Log.Written -= OnLog;
                    }
                },
                iter: FuzzBudget.Iterations(2000),
                threads: 1);
        }
        finally
        {
            Log.ToConsole = quiet;
        }

        // The generator does produce broken files (and the check rejects them).
        Assert.True(faulty > 100, faulty + " faulty documents");
    }
}

/*
 * Feeds level documents with rescue, vehicle, route and moving-target entries to
 * LevelCatalog.Parse and looks at the issues it reports. One sound document must give no issue;
 * named one-place edits of it must each give an error that starts with the file and field; and
 * generated documents must never make the parser throw. The parser takes its text straight from a
 * string, so the file name is just a label that the issue texts have to repeat. Logging is static,
 * so the tests silence the console and the generated run listens to the log one sample at a time.
 */
using System.Text;
using CsCheck;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Generated broken entries of the rescue, vehicle, route and moving-target kinds: never a crash, every fault names the file.</summary>
public sealed class MissionKindFuzzTests
{
    private const string File = "level77.json";

    /// <summary>
    /// Raw JSON fragments, already quoted where they are strings, so they can be pasted after a key
    /// or stand as a whole entry. They mix wrong types, wrong array lengths, numbers beyond the
    /// range of float or double, and a 3000-letter string.
    /// </summary>
    private static readonly string[] Values =
    [
        "0", "-1", "3.5", "1e309", "-1e309", "\"x\"", "\"car\"", "\"truck\"", "\"jeep\"", "\"boat\"", "\"person\"", "null", "true", "[]", "{}",
        "[1,2]", "[1,2,3]", "[0,0,0]", "[40,0,-10]", "[\"a\",1,2]", "[1e40,0,0]", "[[1,0,1],[5,0,5]]", "[[1,0,1]]", "[[]]", "[null]",
        "\"" + new string('z', 3000) + "\"",
    ];

    /// <summary>
    /// Keys of all four kinds in one pool, so an entry often carries keys that belong to another
    /// kind; "bogus" stands for a key that the sound document doesn't use.
    /// </summary>
    private static readonly string[] Fields = ["position", "dropOff", "yaw", "variant", "objective", "presentFromStart", "kind", "points", "model", "speed", "distance", "duration", "delay", "bogus"];

    private static readonly string[] Lists = ["persons", "vehicles", "routes", "movingTargets"];

    private const string Good = """
        {
          "name": "Fixture",
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [
            { "instruction": "Rescue", "kind": "rescue" },
            { "instruction": "Tip it", "kind": "vehicle" }
          ],
          "persons": [ { "objective": 0, "position": [0, 0, 3], "yaw": 180, "dropOff": [0, 0, 13], "variant": 2 } ],
          "vehicles": [ { "objective": 1, "kind": "car", "position": [5, 0, 8], "yaw": 0 } ],
          "routes": [ { "points": [[-8, 0, 2], [-8, 0, 12]], "model": "jeep", "speed": 4 } ],
          "movingTargets": [ { "position": [6, 0, -4], "yaw": 90, "distance": 4, "duration": 1, "delay": 1 } ]
        }
        """;

    /// <summary>
    /// Each row edits the sound document once. The last column is only a prefix of the issue text,
    /// so rows ending in a colon leave the wording after it open. In the first row the pad at [1,
    /// 0, 4] is about 1.4 m from the person at [0, 0, 3], under the 4 m minimum.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // replace, with, expected error
        { "\"dropOff\": [0, 0, 13]", "\"dropOff\": [1, 0, 4]", "level77.json: persons[0].dropOff: must be at least 4 m from the person's position" },
        { ", \"dropOff\": [0, 0, 13]", "", "level77.json: persons[0].dropOff: missing (expected [x, y, z])" },
        { "\"variant\": 2", "\"variant\": 9", "level77.json: persons[0].variant:" },
        { "\"objective\": 0, ", "", "level77.json: persons[0].objective: missing; a person to rescue completes a task" },
        { "\"kind\": \"car\"", "\"kind\": \"boat\"", "level77.json: vehicles[0].kind: unknown vehicle kind 'boat'" },
        { "\"objective\": 1, ", "", "level77.json: vehicles[0].objective: missing; a vehicle completes a task" },
        { "\"points\": [[-8, 0, 2], [-8, 0, 12]]", "\"points\": []", "level77.json: routes[0].points: needs at least one place" },
        { "\"model\": \"jeep\"", "\"model\": \"blimp\"", "level77.json: routes[0].model: unknown rider model 'blimp'" },
        { "\"speed\": 4", "\"speed\": -4", "level77.json: routes[0].speed:" },
        { "\"duration\": 1", "\"duration\": 0", "level77.json: movingTargets[0].duration:" },
        { "\"distance\": 4", "\"distance\": \"far\"", "level77.json: movingTargets[0].distance: expected a number" },
    };

    [Fact]
    public void MissionKinds_AcceptTheFixture()
    {
        Log.ToConsole = false;
        var level = LevelCatalog.Parse(Good, File);
        Assert.Empty(level.Check.Issues);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void MissionKinds_RejectABrokenEntry_NamingFileAndField(string replace, string with, string expected)
    {
        Log.ToConsole = false;
        // Replace returns the text unchanged when nothing matches, so this check makes a row that
        // no longer fits the document fail here with a clear cause.
        Assert.Contains(replace, Good, StringComparison.Ordinal);
        var level = LevelCatalog.Parse(Good.Replace(replace, with, StringComparison.Ordinal), File);
        Assert.Contains(level.Check.Issues, i => i.IsError && i.Text.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void MissionKinds_NeverThrow_OnGeneratedEntries_AndEveryFaultNamesTheFile()
    {
        // Name and value are drawn independently, so one entry can hold the same key twice or a
        // value of the wrong type.
        var field = Gen.Select(Gen.Int[0, Fields.Length - 1], Gen.Int[0, Values.Length - 1], (f, v) => "\"" + Fields[f] + "\": " + Values[v]);
        // An entry is either an object of 0 to 9 fields or a bare value where an object belongs,
        // such as null or a number.
        var entry = Gen.OneOf(
            field.Array[0, 9].Select(fs => "{" + string.Join(",", fs) + "}"),
            Gen.Int[0, Values.Length - 1].Select(v => Values[v]));
        var list = Gen.Select(Gen.Int[0, Lists.Length - 1], entry.Array[0, 6], (l, es) => "\"" + Lists[l] + "\": [" + string.Join(",", es) + "]");
        // At least one list is needed, because the fixed head ends in a comma. Lists are drawn
        // independently, so "routes" may appear twice in a document.
        var doc = Gen.Select(list.Array[1, 4], Gen.Int[0, 3], Gen.Int[0, 2000], (lists, form, cut) =>
        {
            var sb = new StringBuilder("{\"name\": \"Fuzz\", \"objectives\": [{\"instruction\": \"x\", \"kind\": \"rescue\"}], ");
            sb.Append(string.Join(",", lists)).Append('}');
            string s = sb.ToString();
            // Form 0 cuts the text at 0 to 2000 characters, with Min guarding shorter texts, so
            // even an empty document occurs. Form 1 doubles every opening bracket, which
            // unbalances the JSON. Forms 2 and 3 leave it whole.
            return form switch
            {
                0 => s[..Math.Min(s.Length, cut)],
                1 => s.Replace("[", "[[", StringComparison.Ordinal),
                _ => s,
            };
        });

        // Counts documents with at least one error, not single errors. The plain increment from
        // inside the sample relies on the run using one thread.
        int faulty = 0;
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            doc.Sample(
                text =>
                {
                    var faults = new List<string>();
                    // Keeps warnings and errors alike, so log lines of both levels must also begin
                    // with the file name.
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

                        // Assert.All passes on an empty list, so a document without issues is
                        // accepted here; the count after the run ensures that enough of them were
                        // faulty.
                        Assert.All(level.Check.Issues, i => Assert.StartsWith(File + ": ", i.Text, StringComparison.Ordinal));
                        Assert.All(faults, f => Assert.StartsWith(File + ": ", f, StringComparison.Ordinal));
                    }
                    finally
                    {
                        // The event is static, so a handler left behind would stay attached and go
                        // on collecting in later samples and tests.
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

/*
 * Puts a 1.5-million-character string beside or inside a fault and checks how the level, map,
 * options and settings readers report it. Text builds the document for a pair from Files, the
 * theory hands it to the matching reader, and the captured log entries are then checked for length
 * and line numbers. A separate test covers JsonText.Excerpt directly.
 */
using System.Text.RegularExpressions;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// Files whose faults sit next to megabytes of text: every message quotes at most a short excerpt
/// and names one line, the right one.
/// </summary>
public sealed partial class LongTextMessageTests : FlowFixture
{
    /// <summary>
    /// The length is repeated as "(1500000 characters)" in the excerpt test, so the two must change
    /// together.
    /// </summary>
    private static readonly string Huge = new('y', 1_500_000);

    /// <summary>A misspelt literal on the third line, followed by a long string.</summary>
    private static readonly string MisspeltLiteral = "{\n  \"a\": 1,\n  \"b\": falsX \"" + Huge + "\"\n}";

    public static TheoryData<string, string> Files => new()
    {
        { "level", "literal" },
        { "level", "enemy kind" },
        { "level", "objective kind" },
        { "level", "field name" },
        { "map", "literal" },
        { "map", "prop model" },
        { "options", "literal" },
        { "settings", "literal" },
        { "options", "binding" },
    };

    /// <summary>
    /// Text swaps the quoted tokens "Brute", "defeat" and "name" in this sample. Replace returns
    /// the text unchanged when a token is not found, so an edit here that drops one would leave the
    /// fault unplanted.
    /// </summary>
    private const string Level = """
        {
          "name": "Long",
          "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 8], "yaw": 0 },
          "objectives": [ { "instruction": "Defeat it", "kind": "defeat", "position": [10, 0, -20] } ],
          "enemies": [ { "kind": "Brute", "objective": 0, "position": [10, 0, -20] } ]
        }
        """;

    /// <summary>
    /// The literal arm comes first and serves all four file kinds; the other faults belong to one
    /// kind each, and an unlisted pair throws.
    /// </summary>
    private string Text(string file, string fault) => (file, fault) switch
    {
        (_, "literal") => MisspeltLiteral,
        ("level", "enemy kind") => Level.Replace("\"Brute\"", "\"" + Huge + "\"", StringComparison.Ordinal),
        ("level", "objective kind") => Level.Replace("\"defeat\"", "\"" + Huge + "\"", StringComparison.Ordinal),
        ("level", "field name") => Level.Replace("\"name\"", "\"" + Huge + "\": 1, \"name\"", StringComparison.Ordinal),
        ("map", "prop model") => "{ \"props\": [ { \"model\": \"" + Huge + "\", \"position\": [0, 0, 0] } ] }",
        ("options", "binding") => "{ \"Bindings\": { \"" + Huge + "\": [\"W\"], \"Jump\": [\"" + Huge + "\"] } }",
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFaultNextToMegabytesOfText_IsToldInOneShortLine_WithOneLineNumber(string file, string fault)
    {
        string text = Text(file, fault);
        switch (file)
        {
            case "level":
                LevelCatalog.Parse(text, "level01.json");
                break;
            case "map":
                string map = Path.Combine(DataDir, "map.json");
                File.WriteAllText(map, text);
                MapFile.Load(map);
                break;
            case "options":
                File.WriteAllText(GameSettings.FilePath, text);
                // Reload comes after the file is written, and reading Current is what then brings
                // the new text in; the settings case works the same way.
                GameSettings.Reload();
                _ = GameSettings.Current;
                break;
            case "settings":
                File.WriteAllText(Path.Combine(DataDir, SettingsStore.FileName), text);
                SettingsStore.Reload();
                _ = SettingsStore.GetInt("IsFirsttime");
                break;
        }

        var lines = Log.Captured.Where(e => e.Level != LogLevel.Message).Select(e => e.Text).ToList();
        // Without this, a reader that logged nothing would pass the loop below unchecked.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // The failure text itself quotes at most 200 characters of the offending message.
            Assert.True(line.Length < 400, "a " + line.Length + "-character message: " + line[..Math.Min(200, line.Length)]);
            // System.Text.Json exceptions end with a zero-based "LineNumber: ..." of their own;
            // passed on, it would disagree with the one-based number in the message.
            Assert.DoesNotContain("LineNumber", line, StringComparison.Ordinal);
            var numbers = LineNumber().Matches(line);
            Assert.True(numbers.Count <= 1, line);
            if (fault == "literal")
            {
                Assert.Equal("line 3", numbers.Single().Value);
            }
        }
    }

    [Fact]
    public void Excerpt_KeepsShortTextWhole_CutsLongText_AndShowsLineBreaks()
    {
        Assert.Equal("Dragon", JsonText.Excerpt("Dragon"));
        // The line break comes back as two characters, a backslash and an n, so a quoted excerpt
        // cannot split a log line.
        Assert.Equal("a\\nb", JsonText.Excerpt("a\nb"));
        string cut = JsonText.Excerpt(Huge);
        Assert.StartsWith(new string('y', JsonText.ExcerptLength) + "…", cut, StringComparison.Ordinal);
        Assert.EndsWith("(1500000 characters)", cut, StringComparison.Ordinal);
    }

    [GeneratedRegex("line \\d+")]
    private static partial Regex LineNumber();
}

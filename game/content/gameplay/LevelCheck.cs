using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>One fault found in a content file: "level07.json: vehicles[2].yaw: expected a number".</summary>
public readonly record struct LevelIssue(bool IsError, string Text);

/// <summary>
/// The faults of one content file (a level file or the map), collected in one pass. Every fault is
/// also written to the log as it is found; an error makes a level unplayable, a warning does not.
/// </summary>
public sealed class LevelCheck
{
    private readonly List<LevelIssue> issues = new();

    public LevelCheck(string file)
    {
        File = file;
    }

    /// <summary>The file name the messages start with ("level07.json").</summary>
    public string File { get; }

    /// <summary>Where the file's places may lie: every place read through an <see cref="EntryReader"/> is checked against it.</summary>
    public MapBounds Bounds { get; set; } = MapBounds.Default;

    public IReadOnlyList<LevelIssue> Issues => issues;

    public int Errors { get; private set; }

    public int Warnings => issues.Count - Errors;

    /// <summary>Records an error at <paramref name="path"/> ("enemies[2].kind"; empty for the whole file).</summary>
    public void Error(string path, string message)
    {
        Errors++;
        var text = Format(path, message);
        issues.Add(new LevelIssue(true, text));
        Log.Error(text);
    }

    public void Warning(string path, string message)
    {
        var text = Format(path, message);
        issues.Add(new LevelIssue(false, text));
        Log.Warning(text);
    }

    private string Format(string path, string message) =>
        path.Length == 0 ? File + ": " + message : File + ": " + path + ": " + message;
}

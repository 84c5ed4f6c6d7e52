namespace Vorn.Game.Content;

/// <summary>
/// The data files that ship with the game (levels, the map). Each is read from beside the program
/// first (content/gameplay/... next to the executable), so a modder's files replace the shipped
/// ones; where none is there — a single-file build copied on its own — from the copy embedded in
/// the game's assembly.
/// </summary>
public static class ShippedContent
{
    /// <summary>The resource name prefix of the embedded copies ("Content/gameplay/map.json").</summary>
    public const string Prefix = "Content/";

    /// <summary>Where a shipped file would be beside the program: <paramref name="relative"/> is e.g. "gameplay/map.json".</summary>
    public static string Beside(string relative) => Path.Combine(AppContext.BaseDirectory, "content", relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Whether the embedded copy of a shipped file exists.</summary>
    public static bool HasEmbedded(string relative) =>
        typeof(ShippedContent).Assembly.GetManifestResourceInfo(Prefix + relative) != null;

    /// <summary>The text of the embedded copy of a shipped file, or null.</summary>
    public static string? ReadEmbedded(string relative)
    {
        using var stream = typeof(ShippedContent).Assembly.GetManifestResourceStream(Prefix + relative);
        if (stream == null)
        {
            return null;
        }

        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}

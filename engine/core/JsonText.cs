using System.Text.Json;

namespace Vorn.Engine;

/// <summary>Checks on parsed JSON documents read from data files, and how their faults are told.</summary>
public static class JsonText
{
    /// <summary>At most this many characters of a file's own text are quoted in a message.</summary>
    public const int ExcerptLength = 40;

    /// <summary>
    /// A short excerpt of text taken from a file, for a message: at most <paramref name="max"/>
    /// characters, line breaks and other control characters shown as escapes, and for a longer
    /// text "…" and its length, so a message stays one short line whatever the file holds.
    /// </summary>
    public static string Excerpt(string? text, int max = ExcerptLength)
    {
        if (text == null)
        {
            return string.Empty;
        }

        int take = Math.Min(text.Length, max);
        var sb = new System.Text.StringBuilder(take + 24);
        for (int i = 0; i < take; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else if (char.IsHighSurrogate(c) && i == take - 1)
                    {
                        // Half a character is not cut off at the end.
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        if (text.Length > max)
        {
            sb.Append("… (").Append(text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return sb.ToString();
    }

    /// <summary>A short reason for a failed read: <see cref="Describe"/> for the reader's own faults, an excerpt of any other message.</summary>
    public static string Reason(Exception e) => e is JsonException json ? Describe(json) : Excerpt(e.Message, 200);

    /// <summary>
    /// What is wrong with a text the JSON reader refused, in one short line: "line 2, byte 11: 'falsX…'
    /// is an invalid JSON literal. Expected the literal 'false'." The line and byte are counted
    /// from 1 and named once; the reader's own quote of the text (which for a misspelt literal runs
    /// on to the end of the file) is cut to a short excerpt.
    /// </summary>
    public static string Describe(JsonException e)
    {
        string where = e.LineNumber is long line
            ? "line " + (line + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) +
              (e.BytePositionInLine is long b ? ", byte " + (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty) + ": "
            : string.Empty;
        return where + ShortMessage(e);
    }

    /// <summary>The reader's message alone, without its position, its quote of the text cut to an excerpt.</summary>
    public static string ShortMessage(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0)
        {
            at = message.IndexOf(" Path:", StringComparison.Ordinal);
        }

        if (at >= 0)
        {
            message = message[..at];
        }

        // The reader quotes the offending text first: "'<text>' is ...". The text may itself hold
        // "' is ", so the reader's own words begin at the last one.
        if (message.StartsWith('\''))
        {
            int end = message.LastIndexOf("' is ", StringComparison.Ordinal);
            if (end > 0)
            {
                message = "'" + Excerpt(message[1..end], 24) + message[end..];
            }
        }

        if (message.Length > 200)
        {
            message = Excerpt(message, 200);
        }

        return message.Trim();
    }

    /// <summary>
    /// Decodes every key and string in the element, so a document whose text escapes half of a
    /// UTF-16 character (which the parser lets through) is refused as a whole, not met later.
    /// Throws <see cref="InvalidOperationException"/> for such a document.
    /// </summary>
    public static void RequireWellFormedStrings(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    _ = p.Name;
                    RequireWellFormedStrings(p.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    RequireWellFormedStrings(item);
                }

                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }
}

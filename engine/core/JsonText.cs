using System.Text.Json;

namespace Vorn.Engine;

/// <summary>Checks on parsed JSON documents read from data files.</summary>
public static class JsonText
{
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

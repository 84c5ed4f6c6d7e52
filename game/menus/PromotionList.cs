using System.Xml;
using System.Xml.Linq;
using Vorn.Engine;
using Vorn.Engine.Resources;
using Vorn.Engine.UI;

namespace Vorn.Game.Menus;

/// <summary>
/// Reads a promotion list: an XML document whose root element holds one element per game, each
/// with "name", "bundleid" and "appid" child elements. The document is parsed with document type
/// definitions refused, no external resolver and a size cap; an entry without a name or a bundle
/// id, or whose bundle id is not a package identifier, is skipped with a warning naming the file.
/// </summary>
public static class PromotionList
{
    /// <summary>Largest list file read.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Largest icon file read.</summary>
    public const int MaxIconBytes = 256 * 1024;

    /// <summary>Longest package identifier accepted.</summary>
    public const int MaxIdLength = 150;

    public const string ListFolder = "CrossPromotion/Developers/";

    public const string IconFolder = "CrossPromotion/Icons/";

    public static string ListPath(Developers label) => ListFolder + label;

    public static string IconPath(Developers label, string bundleId) => IconFolder + label + "/" + bundleId;

    /// <summary>
    /// A package identifier: dot-separated segments of ASCII letters, digits and underscores, each
    /// starting with a letter. Nothing else may reach a store address or an icon path.
    /// </summary>
    public static bool IsPackageIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
        {
            return false;
        }

        bool segmentStart = true;
        foreach (char c in id)
        {
            if (c == '.')
            {
                if (segmentStart)
                {
                    return false;
                }

                segmentStart = true;
                continue;
            }

            bool letter = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z');
            bool digit = c is >= '0' and <= '9';
            if (segmentStart ? !letter : !(letter || digit || c == '_'))
            {
                return false;
            }

            segmentStart = false;
        }

        return !segmentStart;
    }

    /// <summary>Loads and reads the packaged list of <paramref name="label"/>, with its icons.</summary>
    public static List<Games> Load(Developers label, out string? fileText)
    {
        var loaded = LoadQuietly(label);
        loaded.Tell();
        fileText = loaded.FileText;
        return loaded.Games;
    }

    /// <summary>
    /// Loads the list as <see cref="Load"/> does, keeping its warnings to be told later (on any
    /// thread: it touches no loop, and nothing is logged from it).
    /// </summary>
    public static PromotionLoad LoadQuietly(Developers label)
    {
        var warnings = new List<string>();
        string path = ListPath(label);
        string? fileText = PackagedResources.TryLoadText(path, out string error, MaxBytes);
        if (fileText == null)
        {
            warnings.Add("Promotion list " + path + ": " + error + "; the promotion panel stays hidden.");
            return new PromotionLoad(label, new List<Games>(), null, warnings);
        }

        var games = Parse(path, fileText, id => LoadIcon(label, id, warnings.Add), warnings.Add);
        return new PromotionLoad(label, games, fileText, warnings);
    }

    /// <summary>
    /// Reads the games of a list document. <paramref name="path"/> names the file in warnings;
    /// <paramref name="icon"/> gives the picture of a checked bundle id (or null).
    /// </summary>
    public static List<Games> Parse(string path, string text, Func<string, Sprite?> icon) => Parse(path, text, icon, Log.Warning);

    private static List<Games> Parse(string path, string text, Func<string, Sprite?> icon, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(icon);
        var games = new List<Games>();
        if (text.Length > MaxBytes)
        {
            warn("Promotion list " + path + " is longer than " + MaxBytes + " characters; the promotion panel stays hidden.");
            return games;
        }

        XElement? root;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxBytes,
                MaxCharactersFromEntities = 1024,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            root = XDocument.Load(reader).Root;
        }
        catch (XmlException e)
        {
            warn("Promotion list " + path + " is not readable XML (line " + e.LineNumber + "): " + e.Message + " The promotion panel stays hidden.");
            return games;
        }

        if (root == null)
        {
            warn("Promotion list " + path + " has no root element; the promotion panel stays hidden.");
            return games;
        }

        int n = 0;
        foreach (var entry in root.Elements())
        {
            n++;
            string? name = entry.Element("name")?.Value;
            string? bundle = entry.Element("bundleid")?.Value;
            string app = entry.Element("appid")?.Value ?? string.Empty;
            if (string.IsNullOrWhiteSpace(name) || string.IsNullOrEmpty(bundle))
            {
                warn("Promotion list " + path + ": entry " + n + " has no " + (string.IsNullOrWhiteSpace(name) ? "name" : "bundleid") + "; skipped.");
                continue;
            }

            if (!IsPackageIdentifier(bundle))
            {
                warn("Promotion list " + path + ": entry " + n + " (" + Printable(name) + ") has a bundleid that is not a package identifier; skipped.");
                continue;
            }

            games.Add(new Games(name, icon(bundle), bundle, app));
        }

        if (games.Count == 0)
        {
            warn("Promotion list " + path + " lists no games; the promotion panel stays hidden.");
        }

        return games;
    }

    private static Sprite? LoadIcon(Developers label, string bundleId, Action<string> warn)
    {
        string path = IconPath(label, bundleId);
        var data = PackagedResources.TryLoadBytes(path, out string error, MaxIconBytes);
        if (data == null)
        {
            warn("Promotion icon " + path + ": " + error + "; the game is shown without its icon.");
            return null;
        }

        var bitmap = PngDecoder.TryDecode(data, out error);
        if (bitmap == null)
        {
            warn("Promotion icon " + path + " is not a readable PNG (" + error + "); the game is shown without its icon.");
            return null;
        }

        return Sprite.FromBitmap(bitmap, bundleId);
    }

    /// <summary>A short, single-line form of outside text for the log.</summary>
    private static string Printable(string s)
    {
        var t = s.Length > 40 ? s[..40] + "..." : s;
        return t.Replace('\n', ' ').Replace('\r', ' ');
    }
}

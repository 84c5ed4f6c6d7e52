using System.Reflection;

namespace Vorn.Engine.Resources;

/// <summary>
/// Data packaged inside the program's assemblies (embedded resources whose logical names are
/// slash-separated paths such as "Folder/Sub/name"), loaded by path. Assemblies register once; a
/// path is looked up in them in registration order. Loads are capped in size, so a damaged or
/// oversized resource is refused rather than read whole.
/// </summary>
public static class PackagedResources
{
    /// <summary>Largest resource read by default (1 MiB).</summary>
    public const int DefaultMaxBytes = 1 << 20;

    private static readonly List<Assembly> Assemblies = new();
    private static readonly object Gate = new();

    /// <summary>Makes the resources of <paramref name="assembly"/> loadable by path (idempotent).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Contains(assembly))
            {
                Assemblies.Add(assembly);
            }
        }
    }

    /// <summary>Whether a resource exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => Find(path, out _) != null;

    /// <summary>
    /// Reads the resource at <paramref name="path"/>. Returns null with <paramref name="error"/> set
    /// when it is missing or larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static byte[]? TryLoadBytes(string path, out string error, int maxBytes = DefaultMaxBytes)
    {
        var assembly = Find(path, out string? name);
        if (assembly == null || name == null)
        {
            error = "no packaged resource at " + path;
            return null;
        }

        using var stream = assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            error = "no packaged resource at " + path;
            return null;
        }

        if (stream.Length > maxBytes)
        {
            error = "packaged resource " + path + " is " + stream.Length + " bytes, more than the " + maxBytes + " allowed";
            return null;
        }

        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        error = string.Empty;
        return data;
    }

    /// <summary>Reads the resource at <paramref name="path"/> as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string? TryLoadText(string path, out string error, int maxBytes = DefaultMaxBytes)
    {
        var data = TryLoadBytes(path, out error, maxBytes);
        if (data == null)
        {
            return null;
        }

        int skip = data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(data, skip, data.Length - skip);
    }

    private static Assembly? Find(string path, out string? name)
    {
        name = null;
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        lock (Gate)
        {
            foreach (var a in Assemblies)
            {
                foreach (string candidate in a.GetManifestResourceNames())
                {
                    if (Matches(candidate, path))
                    {
                        name = candidate;
                        return a;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Exact path match; folder separators of either kind count as "/".</summary>
    private static bool Matches(string candidate, string path) =>
        candidate.Length == path.Length && string.CompareOrdinal(candidate.Replace('\\', '/'), path) == 0;
}

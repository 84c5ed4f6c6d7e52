namespace Vorn.Engine;

/// <summary>Builds a scene's objects in its loop; yields progress values (0 to 1) between chunks of work.</summary>
public delegate IEnumerable<float> SceneBuilder(GameLoop loop);

/// <summary>Scenes by name with their build index.</summary>
public sealed class SceneRegistry
{
    // Entries are objects and the index map an int-to-object map: both kinds are compiled ahead of
    // time with the runtime, so registering the scenes at start-up compiles no collection code.
    private readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> byIndex = new();

    public IEnumerable<string> Names => byName.Keys;

    public void Register(string name, int buildIndex, SceneBuilder build)
    {
        if (byIndex.TryGetValue(buildIndex, out var other) && other != name)
        {
            throw new ArgumentException("Build index " + buildIndex + " is taken by " + other);
        }

        byName[name] = new Entry(buildIndex, build);
        byIndex[buildIndex] = name;
    }

    /// <summary>A scene built in one go.</summary>
    public void Register(string name, int buildIndex, Action<GameLoop> build) => Register(name, buildIndex, loop => Once(build, loop));

    /// <summary>A scene whose builder holds its loop already (a test's own loop).</summary>
    public void Register(string name, int buildIndex, Func<IEnumerable<float>> build) => Register(name, buildIndex, _ => build());

    /// <summary>A scene built in one go by a builder that holds its loop already (a test's own loop).</summary>
    public void Register(string name, int buildIndex, Action build) => Register(name, buildIndex, _ => build());

    public bool Contains(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out int buildIndex, out SceneBuilder build)
    {
        if (byName.TryGetValue(name, out var e))
        {
            buildIndex = e.Index;
            build = e.Build;
            return true;
        }

        buildIndex = -1;
        build = null!;
        return false;
    }

    public string? NameOf(int buildIndex) => byIndex.TryGetValue(buildIndex, out var n) ? n : null;

    private sealed record Entry(int Index, SceneBuilder Build);

    private static IEnumerable<float> Once(Action<GameLoop> build, GameLoop loop)
    {
        build(loop);
        yield return 1f;
    }
}

namespace Vorn.Engine;

/// <summary>A loaded scene: a name, a build index and its objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();

    internal Scene(GameLoop loop, string name, int buildIndex, bool kept = false)
    {
        Loop = loop;
        Name = name;
        BuildIndex = buildIndex;
        IsKeptScene = kept;
    }

    /// <summary>The loop that runs this scene: its time, scheduling, physics, input and systems.</summary>
    public GameLoop Loop { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>The pseudo-scene of objects kept across loads.</summary>
    public bool IsKeptScene { get; }

    /// <summary>Every object of the scene (roots and children), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    internal void Add(SceneObject o) => objects.Add(o);

    internal void Remove(SceneObject o) => objects.Remove(o);

    /// <summary>Root objects, in creation order.</summary>
    public IEnumerable<SceneObject> Roots
    {
        get
        {
            foreach (var o in objects)
            {
                if (o.Transform.Parent == null)
                {
                    yield return o;
                }
            }
        }
    }

    public override string ToString() => Name + " (" + BuildIndex + ")";
}

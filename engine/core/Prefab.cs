namespace Vorn.Engine;

/// <summary>
/// A template that builds a fresh object hierarchy each time it is instantiated, in the loop it
/// is given (one template may serve several loops). Content code creates the objects and fills
/// the components' fields; the engine calls their lifecycle operations only once the build has finished.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameLoop, SceneObject> build;

    public Prefab(string name, Func<GameLoop, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(GameLoop loop) => build(loop);

    public override string ToString() => "Prefab " + Name;
}

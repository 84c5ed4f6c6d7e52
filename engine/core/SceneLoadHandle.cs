namespace Vorn.Engine;

/// <summary>A scene being loaded in the background; a timed sequence may yield it to wait for it.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 to 1: the share of the build done; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The scene name is not registered; the load never completes.</summary>
    public bool Failed { get; internal set; }

    internal IEnumerator<float>? Steps;
    internal Scene? Target;
    internal BuildContext? Context;
    internal bool ReadyToActivate;
}

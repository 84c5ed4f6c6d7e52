namespace Vorn.Engine;

/// <summary>
/// Loading scenes by name or build index, at once or in the background: a view onto the scenes of
/// the loop running on the calling thread.
/// </summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameLoop.Running.Scenes.Active;

    public static SceneRegistry Registry => GameLoop.Running.Registry;

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public static void LoadScene(string name) => GameLoop.Running.LoadScene(name);

    public static void LoadScene(int buildIndex)
    {
        var loop = GameLoop.Running;
        var name = loop.Registry.NameOf(buildIndex);
        if (name == null)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it has not been added to the build settings");
            return;
        }

        loop.LoadScene(name);
    }

    /// <summary>Builds the scene over the coming frames while the current one runs, then switches.</summary>
    public static SceneLoadHandle LoadSceneAsync(string name) => GameLoop.Running.LoadSceneAsync(name);

    /// <summary>Called when a scene of the running loop became active (after its objects were created).</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => GameLoop.Running.SceneLoaded += value;
        remove => GameLoop.Running.SceneLoaded -= value;
    }
}

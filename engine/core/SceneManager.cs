namespace Vorn.Engine;

/// <summary>Loading scenes by name or build index, at once or in the background.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => GameLoop.Current.Scenes.Active;

    public static SceneRegistry Registry => GameLoop.Current.Registry;

    /// <summary>Replaces the running scene at the end of this frame.</summary>
    public static void LoadScene(string name) => GameLoop.Current.LoadScene(name);

    public static void LoadScene(int buildIndex)
    {
        var name = GameLoop.Current.Registry.NameOf(buildIndex);
        if (name == null)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it has not been added to the build settings");
            return;
        }

        GameLoop.Current.LoadScene(name);
    }

    /// <summary>Builds the scene over the coming frames while the current one runs, then switches.</summary>
    public static SceneLoadHandle LoadSceneAsync(string name) => GameLoop.Current.LoadSceneAsync(name);

    /// <summary>Called when a scene became active (after its objects were created).</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static void RaiseLoaded(Scene s) => SceneLoaded?.Invoke(s);
}

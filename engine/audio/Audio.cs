namespace Vorn.Engine.Audio;

/// <summary>Game-wide audio switches of the running loop: pause all, master and music volume.</summary>
public static class Audio
{
    private static AudioSystem System => GameLoop.Running.GetSystem<AudioSystem>();

    public static bool IsPaused => System.Paused;

    public static float MasterVolume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = value;
    }

    public static float MusicVolume
    {
        get => System.MusicVolume;
        set => System.MusicVolume = value;
    }

    public static float EffectsVolume
    {
        get => System.EffectsVolume;
        set => System.EffectsVolume = value;
    }

    public static float InterfaceVolume
    {
        get => System.InterfaceVolume;
        set => System.InterfaceVolume = value;
    }

    /// <summary>Holds every sound (except sources that ignore it) until <see cref="UnpauseAll"/>.</summary>
    public static void PauseAll() => System.PauseAll();

    public static void UnpauseAll() => System.UnpauseAll();
}

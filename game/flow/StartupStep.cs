using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Menus;

namespace Vorn.Game.Flow;

/// <summary>
/// What every scene controller does when it is created: time runs again, and the saved progress is
/// loaded once per game session, in whichever scene the game begins.
/// </summary>
public static class StartupStep
{
    /// <summary>Loads the progress unless that already happened in this process.</summary>
    public static void Run()
    {
        var game = GameManager.Instance;
        if (game.Initialized)
        {
            return;
        }

        SaveData.Instance = new SaveData();
        Vorn_SaveLoad.LoadProgress();
        game.Initialized = true;
    }

    /// <summary>Sets the time scale to 1 and lets paused audio play again, with the player's volumes and window mode.</summary>
    public static void ResumeTime()
    {
        Time.TimeScale = 1f;
        Audio.UnpauseAll();
        GameSettings.Current.ApplyToEngine();
    }
}

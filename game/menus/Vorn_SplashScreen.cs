using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>The splash screen: loads the progress if needed and hands over to the next scene at once.</summary>
public sealed class Vorn_SplashScreen : Component
{
    public Scenes NextScene = Scenes.MainMenu;

    protected override void Start()
    {
        StartupStep.ResumeTime();
        InitializeGame();
        SceneManager.LoadSceneAsync(NextScene.ToString());
    }

    public void InitializeGame() => StartupStep.Run();
}

namespace Vorn.Game.Flow;

/// <summary>The scenes of the chain. A label's text is the name the scene is loaded by.</summary>
public enum Scenes
{
    SplashScreen = 0,
    MainMenu = 1,
    LevelSelection = 2,
    PlayerSelection = 3,
    GamePlay = 4,
}

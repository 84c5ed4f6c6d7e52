namespace Vorn.Game.View;

/// <summary>How a level stands, as the game announces it.</summary>
public enum LevelOutcome
{
    Playing = 0,
    Won = 1,
    Lost = 2,
}

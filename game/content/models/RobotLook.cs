namespace Vorn.Game.Content.Models;

/// <summary>The four selectable robots (player 0 to 3), each with its own colours and build.</summary>
public enum RobotLook
{
    Vanguard,
    Ironclad,
    Viper,
    Nova,
}

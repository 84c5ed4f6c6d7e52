using Vorn.Engine.UI;

namespace Vorn.Game.Flow;

/// <summary>One game-over reason: its icon and its text.</summary>
public sealed class GameOver
{
    public Sprite? Icon;

    public string Reason = string.Empty;
}

using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>A damage receiver that ignores what it receives; it takes no part in the player's pool.</summary>
public sealed class Health : Component
{
    public void RecieveDamage(float Amount)
    {
    }
}

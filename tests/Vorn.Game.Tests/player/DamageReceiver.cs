using Vorn.Engine;

namespace Vorn.Game.Tests.Player;

/// <summary>Records the "ApplyDamage" amounts its object receives.</summary>
public sealed class DamageReceiver : Component
{
    public readonly List<float> Amounts = new();

    public void ApplyDamage(float amount) => Amounts.Add(amount);
}

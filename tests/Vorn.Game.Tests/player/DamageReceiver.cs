using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Tests.Player;

/// <summary>Records the "ApplyDamage" amounts and damage packs its object receives.</summary>
public sealed class DamageReceiver : Component
{
    public readonly List<float> Amounts = new();

    public readonly List<DamagePack> Packs = new();

    public void ApplyDamage(float amount) => Amounts.Add(amount);

    public void ApplyDamage(DamagePack pack) => Packs.Add(pack);
}

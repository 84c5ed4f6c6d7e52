using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>
/// Receives the damage message "ApplyDamage" sent to the elephant's object and forwards whole points
/// to the shared pool <see cref="PlayerHealthManager.Instance"/>.
/// </summary>
public sealed class ElephantHealthManager : Component
{
    public void ApplyDamage(int damageAount)
    {
        DamageRouting.ToPool(damageAount, nameof(ElephantHealthManager));
        Log.Message("GiveDamage of ElephantHealthManager called with Amount ", damageAount);
    }

    /// <summary>A bullet's damage: the fraction is dropped (9.9 costs 9 points).</summary>
    public void ApplyDamage(float damageAount) => ApplyDamage(DamageRouting.WholePoints(damageAount));

    /// <summary>A damage pack from a weapon launcher.</summary>
    public void ApplyDamage(DamagePack pack) => ApplyDamage(pack.Damage);
}

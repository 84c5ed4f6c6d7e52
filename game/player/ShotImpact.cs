using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// What a shot does where it ends, whatever carried it there (a bullet in flight, or a shot whose
/// muzzle was already inside or past what it hit): the impact effect, and "ApplyDamage" for an
/// object on the target layers. Shots of the player report the objects they hurt, for the hit
/// marker and similar feedback.
/// </summary>
public static class ShotImpact
{
    /// <summary>The pool that impact effects are drawn from.</summary>
    public const string ImpactPool = "BulletImpact";

    /// <summary>The message a struck object on the target layers gets, with the damage (a float).</summary>
    public const string DamageMessage = "ApplyDamage";

    /// <summary>A shot of the player hurt an object (something on it took "ApplyDamage"); the point is where.</summary>
    public static event Action<SceneObject, Vector3>? PlayerHit
    {
        add => Vorn.Game.Session.GameSession.Current.Part<HitState>().PlayerHit += value;
        remove => Vorn.Game.Session.GameSession.Current.Part<HitState>().PlayerHit -= value;
    }

    private sealed class HitState
    {
        internal Action<SceneObject, Vector3>? PlayerHit;
    }

    /// <summary>Ends a shot on the collider at the point.</summary>
    public static void Strike(Collider other, Vector3 at, Prefab? impactEffect, int targetLayer, float damage, bool fromPlayer)
    {
        if (impactEffect != null)
        {
            PoolManager.Instance.Spawn(ImpactPool, impactEffect, at, Quaternion.Identity);
        }

        var target = other.SceneObject;
        if (!LayerMask.Contains(targetLayer, target.Layer))
        {
            return;
        }

        int received = target.SendMessage(DamageMessage, damage);
        if (received > 0 && fromPlayer)
        {
            Vorn.Game.Session.GameSession.Current.Part<HitState>().PlayerHit?.Invoke(target, at);
        }
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// Lays a projectile's glowing trail (a child drawn from the projectile back along +Z, one unit
/// long) along the way it flies, stretched to the distance flown so far up to
/// <see cref="MaxLength"/>, so the trail never reaches back past the muzzle.
/// </summary>
public sealed class Tracer : Component, IPoolable
{
    /// <summary>The drawn trail.</summary>
    public Transform? Streak;

    /// <summary>Longest trail, in metres.</summary>
    public float MaxLength = 2f;

    private Bullet? bullet;
    private Rigidbody? body;
    private Vector3 start;

    protected override void Awake()
    {
        bullet = GetComponent<Bullet>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnEnable() => Restart();

    public void OnSpawned() => Restart();

    public void OnDespawned()
    {
    }

    protected override void LateUpdate()
    {
        if (Streak == null || (body == null && bullet == null))
        {
            return;
        }

        var v = bullet?.Velocity ?? body!.Velocity;
        if (v.LengthSquared() > 1f)
        {
            Streak.Rotation = Transform.LookRotation(v, Vector3.UnitY);
        }

        float flown = Vector3.Distance(Transform.Position, start);
        float length = MathF.Min(flown, MaxLength);
        Streak.LocalScale = length > 0.01f ? new Vector3(1f, 1f, length) : new Vector3(1f, 1f, 0.01f);
    }

    private void Restart()
    {
        start = Transform.Position;
        if (Streak != null)
        {
            Streak.LocalScale = new Vector3(1f, 1f, 0.01f);
        }
    }
}

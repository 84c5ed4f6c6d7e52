using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>Turns a projectile's streak (a child drawn along −Z) to point the way the body flies.</summary>
public sealed class Tracer : Component
{
    /// <summary>The drawn streak; its forward axis is laid along the flight.</summary>
    public Transform? Streak;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void LateUpdate()
    {
        if (Streak == null || body == null)
        {
            return;
        }

        var v = body.Velocity;
        if (v.LengthSquared() > 1f)
        {
            Streak.Rotation = Transform.LookRotation(v, Vector3.UnitY);
        }
    }
}

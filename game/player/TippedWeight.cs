using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// The weight of a parked car or truck. Standing on its wheels its mass is taken at its floor
/// (<see cref="Upright"/>), so a blast throws and spins it about the floor as the blast intends;
/// once it has come down on its side or its roof the mass is taken inside the body
/// (<see cref="Tipped"/>, where a real car's is), so it lies where it fell instead of rocking back
/// onto its wheels. Back on its wheels and at rest, it is the parked weight again.
/// </summary>
public sealed class TippedWeight : Component
{
    /// <summary>The centre of mass while it stands on its wheels (its own space).</summary>
    public Vector3 Upright;

    /// <summary>The centre of mass once it lies tipped (its own space).</summary>
    public Vector3 Tipped;

    /// <summary>How far its up axis may lean (cosine) and still count as standing.</summary>
    public float StandingCos = 0.8f;

    /// <summary>Slower than this (m/s and rad/s) it counts as having come down.</summary>
    public float SettleSpeed = 1.5f;

    private Rigidbody? body;
    private bool tipped;

    /// <summary>It lies tipped and carries its weight inside its body.</summary>
    public bool IsTipped => tipped;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.CenterOfMass = Upright;
        }
    }

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic || body.IsSleeping)
        {
            return;
        }

        bool slow = body.Velocity.LengthSquared() < SettleSpeed * SettleSpeed && body.AngularVelocity.LengthSquared() < SettleSpeed * SettleSpeed;
        if (!slow)
        {
            return;
        }

        bool standing = Transform.Up.Y > StandingCos;
        if (!tipped && !standing)
        {
            tipped = true;
            body.CenterOfMass = Tipped;
        }
        else if (tipped && standing)
        {
            tipped = false;
            body.CenterOfMass = Upright;
        }
    }
}

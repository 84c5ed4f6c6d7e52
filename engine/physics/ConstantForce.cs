using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>Pushes and turns the body of its object every physics step while enabled.</summary>
public sealed class ConstantForce : Component
{
    private Rigidbody? body;

    /// <summary>Force in world axes (newtons).</summary>
    public Vector3 Force { get; set; }

    /// <summary>Force in the body's own axes.</summary>
    public Vector3 RelativeForce { get; set; }

    /// <summary>Torque in world axes.</summary>
    public Vector3 Torque { get; set; }

    /// <summary>Torque in the body's own axes.</summary>
    public Vector3 RelativeTorque { get; set; }

    protected internal override void Start()
    {
        body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Warning("Constant force on " + Name + " has no rigid body to push.");
        }
    }

    protected internal override void FixedUpdate()
    {
        var b = body;
        if (b == null || b.IsDestroyed)
        {
            b = body = GetComponent<Rigidbody>();
            if (b == null)
            {
                return;
            }
        }

        if (Force != Vector3.Zero)
        {
            b.AddForce(Force);
        }

        if (RelativeForce != Vector3.Zero)
        {
            b.AddRelativeForce(RelativeForce);
        }

        if (Torque != Vector3.Zero)
        {
            b.AddTorque(Torque);
        }

        if (RelativeTorque != Vector3.Zero)
        {
            b.AddRelativeTorque(RelativeTorque);
        }
    }
}

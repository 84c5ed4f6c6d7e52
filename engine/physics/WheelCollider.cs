using System.Numerics;

namespace Vorn.Engine.Physics;

/// <summary>
/// A wheel of a vehicle body. Each physics step it probes below its hub (along the vehicle's down
/// axis, over radius + suspension travel) and reports whether it touches the ground; with a
/// spring it also holds the vehicle up. A vehicle thrown on its roof has no wheel on the ground.
/// </summary>
public sealed class WheelCollider : Component
{
    private float radius = 0.4f;
    private float suspensionDistance = 0.2f;
    private RaycastHit groundHit;

    public float Radius
    {
        get => radius;
        set => radius = PhysicsSystem.PositiveOr(value, radius, "wheel radius");
    }

    /// <summary>How far the wheel may travel down from its hub.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = float.IsFinite(value) && value >= 0 ? value : suspensionDistance;
    }

    /// <summary>Hub position in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Spring stiffness in newtons per metre of compression (0: the wheel only senses ground).</summary>
    public float Spring { get; set; }

    /// <summary>Damping of the spring in newtons per metre per second.</summary>
    public float Damper { get; set; }

    /// <summary>Layers that count as ground.</summary>
    public int GroundMask { get; set; } = LayerMask.AllLayers;

    public bool IsGrounded { get; private set; }

    /// <summary>The body the wheel belongs to (nearest up the hierarchy).</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    /// <summary>The last ground contact; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = groundHit;
        return IsGrounded;
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(Loop).AddWheel(this);

    protected internal override void OnDisable()
    {
        PhysicsSystem.Of(Loop).RemoveWheel(this);
        IsGrounded = false;
    }

    internal void PreStep(PhysicsSystem system)
    {
        var rb = AttachedRigidbody;
        if (rb == null || rb.Link == null)
        {
            rb = AttachedRigidbody = PhysicsSystem.FindBody(this);
        }

        var t = Transform;
        Vector3 hub = t.TransformPoint(Center);
        Vector3 down = -(rb != null ? rb.Transform.Up : t.Up);
        float reach = radius + suspensionDistance;
        IsGrounded = system.Raycast(hub, down, out groundHit, reach, GroundMask, QueryTriggers.Ignore, rb);
        if (!IsGrounded || rb == null || Spring <= 0 || rb.IsKinematic)
        {
            return;
        }

        float compression = reach - groundHit.Distance;
        Vector3 up = -down;
        float speed = Vector3.Dot(rb.GetPointVelocity(hub), up);
        float f = (Spring * compression) - (Damper * speed);
        if (f > 0)
        {
            rb.AddForceAtPosition(up * f, hub);
        }
    }
}

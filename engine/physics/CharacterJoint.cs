using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Vorn.Engine.Physics;

/// <summary>
/// Holds the body of its object to another body (or to a fixed point in the world when
/// <see cref="ConnectedBody"/> is empty) at an anchor, like a shoulder or a hip: the bodies may
/// turn about the anchor, with the swing away from <see cref="Axis"/> and the twist about it
/// limited. Joined bodies do not collide with each other unless <see cref="EnableCollision"/>
/// is set. Used for ragdolls.
/// </summary>
public sealed class CharacterJoint : Component
{
    private BallSocket? socket;
    private ConeLimit? cone;
    private TwistAngle? twist;
    private BodyLink? own;
    private BodyLink? other;
    private PhysicsSystem? system;

    /// <summary>The body held to; none holds to the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The joint point in this object's own space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The limb direction in this object's own space (swing is measured from it, twist about it).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Largest swing away from the axis, in degrees (180 or more: free).</summary>
    public float SwingLimit { get; set; } = 60f;

    /// <summary>Largest twist either way about the axis, in degrees (180 or more: free).</summary>
    public float TwistLimit { get; set; } = 40f;

    public bool EnableCollision { get; set; }

    /// <summary>Whether the joint currently holds the bodies.</summary>
    public bool IsConnected => socket != null;

    protected internal override void OnEnable()
    {
        // A field-by-field copy must not reuse the original's constraints.
        socket = null;
        cone = null;
        twist = null;
        own = other = null;
        system = PhysicsSystem.Of(Loop);
        system.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        system?.RemoveJoint(this);
        system = null;
    }

    /// <summary>Creates the constraints once both bodies are in the world; false while waiting.</summary>
    internal bool TryConnect(PhysicsSystem sys)
    {
        if (socket != null)
        {
            return true;
        }

        var rb = GetComponent<Rigidbody>();
        var mine = rb?.Link;
        if (mine == null)
        {
            return false;
        }

        BodyLink? theirs = null;
        if (ConnectedBody != null)
        {
            theirs = ConnectedBody.Link;
            if (theirs == null || ReferenceEquals(theirs, mine))
            {
                return false;
            }
        }

        World world = sys.World;
        RigidBody b1 = theirs?.Body ?? world.NullBody;
        RigidBody b2 = mine.Body;
        Vector3 anchor = Transform.TransformPoint(Anchor);
        Vector3 axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Transform.TransformDirection(Axis)) : Vector3.UnitY;
        if (!PhysicsSystem.IsFinite(anchor, "joint anchor", this))
        {
            return false;
        }

        socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(anchor);
        if (SwingLimit < 180f)
        {
            cone = world.CreateConstraint<ConeLimit>(b1, b2);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 179f)));
        }

        if (TwistLimit < 180f)
        {
            float t = Math.Clamp(TwistLimit, 0f, 179f);
            twist = world.CreateConstraint<TwistAngle>(b1, b2);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-t, t));
        }

        own = mine;
        other = theirs;
        if (!EnableCollision && theirs != null)
        {
            (mine.NoCollide ??= new List<BodyLink>()).Add(theirs);
            (theirs.NoCollide ??= new List<BodyLink>()).Add(mine);
            mine.RefreshSpecial();
            theirs.RefreshSpecial();
            mine.Body.ClearContactCache();
            sys.MarkSuspect(mine);
        }

        return true;
    }

    /// <summary>Drops the constraints (the bodies may already have left the world).</summary>
    internal void Disconnect(PhysicsSystem sys)
    {
        if (socket == null)
        {
            return;
        }

        bool alive = own is { Removed: false } && (other == null || !other.Removed) && sys.HasWorld;
        if (alive)
        {
            var world = sys.World;
            world.Remove(socket);
            if (cone != null)
            {
                world.Remove(cone);
            }

            if (twist != null)
            {
                world.Remove(twist);
            }
        }

        if (own != null && other != null)
        {
            own.NoCollide?.Remove(other);
            other.NoCollide?.Remove(own);
            own.RefreshSpecial();
            other.RefreshSpecial();
        }

        socket = null;
        cone = null;
        twist = null;
        own = other = null;
    }

    internal bool Uses(BodyLink link) => ReferenceEquals(own, link) || ReferenceEquals(other, link);
}

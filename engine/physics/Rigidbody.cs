using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>
/// A simulated body. Solid colliders on its object and below it (up to the next body) give it its
/// shape. The transform follows the body after each physics step (blended between steps when
/// <see cref="Interpolation"/> is on); moving the transform moves the body. A kinematic body is
/// driven by its transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/> and pushes
/// dynamic bodies, but stops at nothing.
/// </summary>
public sealed class Rigidbody : Component, IPrepareAhead
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Forces gathered until the next step (world space).
    private Vector3 pendingForce;
    private Vector3 pendingAcceleration;
    private Vector3 pendingTorque;
    private Vector3 pendingAngularAcceleration;
    private bool hasPendingForces;

    // Kinematic targets.
    private Vector3 movePosition;
    private Quaternion moveRotation;
    private bool hasMovePosition;
    private bool hasMoveRotation;
    private bool movedByTarget;

    // Poses for the transform hand-off and interpolation.
    private Vector3 previousPosition;
    private Quaternion previousRotation = Quaternion.Identity;
    private Vector3 currentPosition;
    private Quaternion currentRotation = Quaternion.Identity;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation = Quaternion.Identity;
    private int writtenVersion = int.MinValue;
    private bool writtenAsRoot;
    private float dampingDt = -1f;
    private Vector3 centerOfMass;

    private BodyLink? link;
    internal PhysicsSystem? System;
    internal int Id;
    private StateOwner owner;

    public Rigidbody() => owner = new StateOwner(this);

    /// <summary>This body's link into the world (null for a copy that still carries its original's).</summary>
    internal BodyLink? Link
    {
        get => link != null && ReferenceEquals(link.Rigidbody, this) ? link : null;
        set => link = value;
    }

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float v = PhysicsSystem.PositiveOr(value, mass, "mass", this);
            if (v != mass)
            {
                mass = v;
                ApplyMass();
            }
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (Link != null)
            {
                var b = Link.Body;
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                else
                {
                    ApplyMass();
                }

                b.SetActivationState(true);
                System?.MarkSuspect(Link);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Link != null)
            {
                Link.Body.AffectedByGravity = value;
                Link.Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) && value >= 0 ? value : drag;
            dampingDt = -1f;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) && value >= 0 ? value : angularDrag;
            dampingDt = -1f;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Link != null)
            {
                Link.Body.AllowedMotion = ToAxes(value);
            }
        }
    }

    /// <summary>Locks all rotation (contacts and torques no longer turn the body).</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    /// <summary>Whether fast movement is swept against thin geometry.</summary>
    public bool ContinuousCollision
    {
        get => Link?.Body.EnableCcd ?? ccd;
        set
        {
            ccd = value;
            if (Link != null)
            {
                Link.Body.EnableCcd = value;
            }
        }
    }

    private bool ccd;

    public Vector3 Velocity
    {
        get => Link != null ? Link.Body.Velocity : velocity;
        set
        {
            value = PhysicsSystem.Finite(value, Velocity, "velocity", this);
            velocity = value;
            if (Link != null)
            {
                Link.Body.Velocity = value;
                WakeIfMoving(value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? Link.Body.AngularVelocity : angularVelocity;
        set
        {
            value = PhysicsSystem.Finite(value, AngularVelocity, "angular velocity", this);
            angularVelocity = value;
            if (Link != null)
            {
                Link.Body.AngularVelocity = value;
                WakeIfMoving(value);
            }
        }
    }

    /// <summary>The body's position as of the last physics step (the transform may be blended).</summary>
    public Vector3 Position
    {
        get
        {
            PullTransform();
            return Link != null ? ToOrigin(Link.Body.Position, Link.Body.Orientation) : Transform.Position;
        }

        set
        {
            value = PhysicsSystem.Finite(value, Position, "position", this);
            if (Link != null)
            {
                Link.Body.Position = ToBody(value, Link.Body.Orientation);
                currentPosition = previousPosition = value;
                Link.Body.SetActivationState(true);
            }

            Transform.Position = value;
            RememberWritten();
        }
    }

    /// <summary>
    /// The body's orientation. Setting it turns the body at once without dropping its contacts
    /// (a character turns this way every frame).
    /// </summary>
    public Quaternion Rotation
    {
        get
        {
            PullTransform();
            return Link != null ? Link.Body.Orientation : Transform.Rotation;
        }

        set
        {
            value = PhysicsSystem.Unit(value);
            PullTransform();
            if (Link != null)
            {
                TurnAboutOrigin(value);
                currentRotation = previousRotation = value;
                Link.Body.SetActivationState(true);
            }

            Transform.Rotation = value;
            RememberWritten();
        }
    }

    /// <summary>
    /// The point the body turns about and its mass is centred on, in the body's own space (zero: its
    /// origin). A prop whose origin is at its foot sets the middle of its box here, so that when it is
    /// knocked over it lies where it fell instead of rocking back onto its foot.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            value = PhysicsSystem.Finite(value, centerOfMass, "centre of mass", this);
            if (value == centerOfMass)
            {
                return;
            }

            var link = Link;
            var origin = link != null ? ToOrigin(link.Body.Position, link.Body.Orientation) : Transform.Position;
            centerOfMass = value;
            if (link == null)
            {
                return;
            }

            link.Body.Position = ToBody(origin, link.Body.Orientation);
            var colliders = link.Colliders.ToArray();
            foreach (var c in colliders)
            {
                System?.RebuildCollider(c);
            }

            ApplyMass();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Link != null ? (Vector3)Link.Body.Position : Transform.TransformPoint(centerOfMass);

    public bool IsSleeping => Link != null && !Link.Body.IsActive;

    public void Sleep() => Link?.Body.SetActivationState(false);

    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    // ----- forces -----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsSystem.IsFinite(force, "force", this))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                hasPendingForces = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / mass);
                break;
            default:
                ChangeVelocity(force);
                break;
        }

        if (Link != null && force != Vector3.Zero)
        {
            Link.Body.SetActivationState(true);
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsSystem.IsFinite(force, "force", this) || !PhysicsSystem.IsFinite(worldPoint, "force position", this))
        {
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque in world axes (newton-metres; or angular impulse / angular velocity change by mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsSystem.IsFinite(torque, "torque", this))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                hasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                hasPendingForces = true;
                break;
            case ForceMode.Impulse:
                ChangeAngularVelocity(InverseInertia(torque));
                break;
            default:
                ChangeAngularVelocity(torque);
                break;
        }

        if (Link != null && torque != Vector3.Zero)
        {
            Link.Body.SetActivationState(true);
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Pushes the body away from a blast centre: an impulse-like push that falls off linearly to
    /// zero at the radius, optionally lifted from below the centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = Position;
        var from = center - new Vector3(0, upwardsModifier, 0);
        var d = p - from;
        float dist = d.Length();
        if (radius > 0 && (p - center).Length() > radius)
        {
            return;
        }

        float scale = radius > 0 ? 1f - Math.Clamp((p - center).Length() / radius, 0f, 1f) : 1f;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * force * scale, mode);
    }

    // ----- kinematic movement -----

    /// <summary>Moves a kinematic body to the point over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        position = PhysicsSystem.Finite(position, Position, "target position", this);
        if (isKinematic)
        {
            movePosition = position;
            hasMovePosition = true;
        }
        else
        {
            Position = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        rotation = PhysicsSystem.Unit(rotation);
        if (isKinematic)
        {
            moveRotation = rotation;
            hasMoveRotation = true;
        }
        else if (Link != null)
        {
            // Turn without dropping the contacts (the capsule of a character turns every frame).
            TurnAboutOrigin(rotation);
            currentRotation = rotation;
            Transform.Rotation = rotation;
            RememberWritten();
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    // ----- lifecycle -----

    protected internal override void OnEnable()
    {
        // A copy made field by field shares the original's world state: start clean.
        if (!ReferenceEquals(owner.Owner, this))
        {
            owner = new StateOwner(this);
            Link = null;
            System = null;
            hasPendingForces = hasMovePosition = hasMoveRotation = false;
            pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        }

        PhysicsSystem.Of(Loop).AddRigidbody(this);
    }

    protected internal override void OnDisable() => System?.RemoveRigidbody(this);

    /// <summary>A body built switched off gets room in the body list while the scene loads.</summary>
    void IPrepareAhead.PrepareAhead() => PhysicsSystem.Of(Loop).PrepareAhead(this);

    // ----- engine side -----

    internal void Created(BodyLink link)
    {
        Link = link;
        var b = link.Body;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToAxes(constraints);
        b.EnableCcd = ccd;
        ApplyMass();
        if (!isKinematic)
        {
            b.Velocity = velocity;
            b.AngularVelocity = angularVelocity;
        }

        if (centerOfMass != Vector3.Zero)
        {
            b.Position = ToBody(b.Position, b.Orientation);
        }

        currentPosition = previousPosition = ToOrigin(b.Position, b.Orientation);
        currentRotation = previousRotation = b.Orientation;
        dampingDt = -1f;
        RememberWritten();
    }

    internal void Removed()
    {
        if (Link != null)
        {
            velocity = Link.Body.Velocity;
            angularVelocity = Link.Body.AngularVelocity;
        }

        Link = null;
        hasMovePosition = hasMoveRotation = false;
    }

    internal void ApplyMass()
    {
        if (Link == null)
        {
            return;
        }

        var b = Link.Body;
        if (b.MotionType != MotionType.Dynamic)
        {
            return;
        }

        b.SetMassInertia(mass);
    }

    /// <summary>Before the step: follow transform moves, apply gathered forces and kinematic targets.</summary>
    internal void PreStep(float dt)
    {
        var link = Link!;
        var b = link.Body;
        if (dampingDt != dt)
        {
            dampingDt = dt;
            b.Damping = (DampingFactor(drag, dt), DampingFactor(angularDrag, dt));
        }

        var t = Transform;
        bool moved = TransformMoved();
        if (isKinematic)
        {
            Quaternion targetRot = hasMoveRotation ? moveRotation : moved ? t.Rotation : b.Orientation;
            Vector3 targetPos = hasMovePosition ? ToBody(movePosition, targetRot) : moved ? ToBody(t.Position, targetRot) : b.Position;
            movedByTarget = hasMovePosition || hasMoveRotation;
            hasMovePosition = hasMoveRotation = false;
            Vector3 from = b.Position;
            b.Velocity = (targetPos - from) / dt;
            Quaternion q = Quaternion.Normalize(targetRot * Quaternion.Conjugate(b.Orientation));
            if (q.W < 0)
            {
                q = -q;
            }

            float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - (q.W * q.W)));
            b.AngularVelocity = s > 1e-6f ? new Vector3(q.X, q.Y, q.Z) / s * (angle / dt) : Vector3.Zero;
        }
        else if (moved)
        {
            PullTransform();
        }

        if (hasPendingForces)
        {
            hasPendingForces = false;
            if (!isKinematic)
            {
                b.Velocity += ((pendingForce / mass) + pendingAcceleration) * dt;
                var dw = (InverseInertia(pendingTorque) + pendingAngularAcceleration) * dt;
                if (dw != Vector3.Zero)
                {
                    b.AngularVelocity += dw;
                }

                b.SetActivationState(true);
            }

            pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        }
    }

    /// <summary>After the step: hand the pose to the transform.</summary>
    internal void PostStep()
    {
        var b = Link!.Body;
        if (!b.IsActive && !isKinematic)
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;

            // The world puts a body to sleep once it has rested long enough, even in the step in
            // which something has just set it moving (a blast's impulse on a crate that settled a
            // second ago): it would hang in the air with its new speed. Such a body wakes.
            if (b.Velocity.LengthSquared() > WakeSpeed * WakeSpeed || b.AngularVelocity.LengthSquared() > WakeSpeed * WakeSpeed)
            {
                b.SetActivationState(true);
            }

            return;
        }

        previousPosition = currentPosition;
        previousRotation = currentRotation;
        currentRotation = b.Orientation;
        currentPosition = ToOrigin(b.Position, currentRotation);
        if (!float.IsFinite(currentPosition.X + currentPosition.Y + currentPosition.Z))
        {
            Log.Warning("Body of " + Name + " left the valid range; it is put back at rest at " + previousPosition + ".");
            currentRotation = previousRotation;
            b.Orientation = previousRotation;
            b.Position = ToBody(previousPosition, previousRotation);
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            currentPosition = previousPosition;
        }

        if (isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }

        WritePose(currentPosition, currentRotation);
    }

    /// <summary>Before drawing: blend the transform between the last two steps.</summary>
    internal void Blend(float alpha)
    {
        // A kinematic body that game code moves through its transform is drawn where it was put.
        if (Interpolation != RigidbodyInterpolation.Interpolate || Link == null || (isKinematic && !movedByTarget))
        {
            return;
        }

        if (previousPosition == currentPosition && previousRotation == currentRotation)
        {
            return;
        }

        if (TransformMoved())
        {
            return; // moved by game code after the step; leave it
        }

        WritePose(Vector3.Lerp(previousPosition, currentPosition, alpha), Quaternion.Slerp(previousRotation, currentRotation, alpha));
    }

    /// <summary>A dynamic body whose transform was moved by game code takes the new pose at once.</summary>
    private void PullTransform()
    {
        var link = Link;
        if (link == null || isKinematic)
        {
            return;
        }

        var t = Transform;
        if (!TransformMoved())
        {
            return;
        }

        var b = link.Body;
        var p = t.Position;
        var r = t.Rotation;
        bool turned = !NearlySame(r, writtenRotation);
        if (turned)
        {
            b.Data.Orientation = r;
            previousRotation = currentRotation = r;
            b.SetActivationState(true);
        }

        if (Vector3.DistanceSquared(p, writtenPosition) > 1e-10f || (turned && centerOfMass != Vector3.Zero))
        {
            b.Position = ToBody(p, b.Orientation);
            previousPosition = currentPosition = p;
            b.SetActivationState(true);
        }

        RememberWritten();
    }

    private void RememberWritten()
    {
        var t = Transform;
        if (t.Parent == null)
        {
            // A root's local values are its world pose: no matrix work needed to compare later.
            writtenAsRoot = true;
            writtenPosition = t.LocalPosition;
            writtenRotation = t.LocalRotation;
            return;
        }

        writtenAsRoot = false;
        writtenPosition = t.Position;
        writtenRotation = t.Rotation;
        writtenVersion = t.Version;
    }

    /// <summary>Whether game code (or a parent) moved the transform since the body last wrote it.</summary>
    private bool TransformMoved()
    {
        var t = Transform;
        if (writtenAsRoot && t.Parent == null)
        {
            return t.LocalPosition != writtenPosition || t.LocalRotation != writtenRotation;
        }

        return writtenAsRoot || t.Version != writtenVersion;
    }

    /// <summary>The physics body's position (its centre of mass) for an origin at <paramref name="origin"/> turned by <paramref name="rotation"/>.</summary>
    private Vector3 ToBody(Vector3 origin, Quaternion rotation) =>
        centerOfMass == Vector3.Zero ? origin : origin + Vector3.Transform(centerOfMass, rotation);

    /// <summary>The origin of a body whose centre of mass is at <paramref name="body"/>.</summary>
    private Vector3 ToOrigin(Vector3 body, Quaternion rotation) =>
        centerOfMass == Vector3.Zero ? body : body - Vector3.Transform(centerOfMass, rotation);

    /// <summary>Turns the body to <paramref name="rotation"/>, keeping its origin where it is.</summary>
    private void TurnAboutOrigin(Quaternion rotation)
    {
        var b = Link!.Body;
        if (centerOfMass == Vector3.Zero)
        {
            b.Data.Orientation = rotation;
            return;
        }

        var origin = ToOrigin(b.Position, b.Orientation);
        b.Data.Orientation = rotation;
        b.Position = ToBody(origin, rotation);
    }

    private void WritePose(Vector3 position, Quaternion rotation)
    {
        var t = Transform;
        if (t.Parent == null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        else
        {
            t.SetPositionAndRotation(position, rotation);
        }

        RememberWritten();
    }

    private void ChangeVelocity(Vector3 dv)
    {
        if (Link == null)
        {
            velocity += dv;
            return;
        }

        if (isKinematic)
        {
            return;
        }

        Link.Body.Velocity += dv;
        WakeIfMoving(dv);
    }

    private void ChangeAngularVelocity(Vector3 dw)
    {
        if (Link == null)
        {
            angularVelocity += dw;
            return;
        }

        if (isKinematic)
        {
            return;
        }

        Link.Body.AngularVelocity += dw;
        WakeIfMoving(dw);
    }

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (Link == null || torque == Vector3.Zero)
        {
            return torque / mass;
        }

        JVector t = torque;
        return JVector.Transform(t, Link.Body.Data.InverseInertiaWorld);
    }

    /// <summary>A sleeping body found moving faster than this (m/s, rad/s) wakes (see <see cref="PostStep"/>).</summary>
    private const float WakeSpeed = 0.5f;

    private void WakeIfMoving(Vector3 v)
    {
        if (v != Vector3.Zero && Link != null)
        {
            Link.Body.SetActivationState(true);
        }
    }

    private static float DampingFactor(float perSecond, float dt) => perSecond <= 0 ? 0f : Math.Clamp(perSecond * dt / (1f + (perSecond * dt)), 0f, 1f);

    private static bool NearlySame(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            m &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            m &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            m &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            m &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            m &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            m &= ~MotionAxes.AngularZ;
        }

        return m;
    }
}

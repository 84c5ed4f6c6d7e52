using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>
/// A shape that takes part in physics. A solid collider below a <see cref="Rigidbody"/> moves with
/// that body (the nearest one up the hierarchy); one without a body is static geometry that
/// follows its transform. A trigger reports overlaps and never pushes anything. Switching the
/// component or its object off removes it from the world.
/// </summary>
public abstract class Collider : Component, IPrepareAhead
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.5f;
    private float bounciness;

    internal List<RigidBodyShape> Shapes = new();      // in the world now (possibly wrapped with an offset)
    internal List<RigidBodyShape> Built = new();       // built once, reused each time the collider comes back
    internal List<TransformedShape> Wrappers = new();  // offset wrappers of Built, reused likewise
    internal bool ShapesStale;
    internal BodyLink? ParkedLink;
    private StateOwner owner;
    private BodyLink? link;
    internal PhysicsSystem? System;
    internal int Id;
    internal int ListIndex = -1;
    internal Vector3 BuiltScale;

    protected Collider() => owner = new StateOwner(this);

    /// <summary>The body this collider lives in (null for a copy that still carries its original's).</summary>
    internal BodyLink? Link
    {
        get => link != null && (ReferenceEquals(link.Collider, this) || link.Colliders.Contains(this)) ? link : null;
        set => link = value;
    }

    /// <summary>A trigger volume reports enter and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Rehome();
            }
        }
    }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            value = PhysicsSystem.Finite(value, center, "collider centre");
            if (center != value)
            {
                center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Surface friction (0 slides freely). A body uses the value of its own object's collider.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = float.IsFinite(value) && value >= 0 ? value : friction;
            System?.RefreshMaterial(this);
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness;
            System?.RefreshMaterial(this);
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => Link != null;

    /// <summary>World-space box around the collider (empty at the object's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                var p = Transform.Position;
                return new Bounds(p, p);
            }

            JBoundingBox box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, b);
            }

            return new Bounds(box.Min, box.Max);
        }
    }

    /// <summary>The nearest point of the collider's bounds to a point.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point)
    {
        var b = Bounds;
        return Vector3.Clamp(point, b.Min, b.Max);
    }

    /// <summary>Whether the collider can move with a dynamic body (triangle meshes cannot).</summary>
    internal virtual bool CanMove => true;

    /// <summary>Builds the Jitter shapes at the origin of the collider's space, with the given world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Updates the built shapes in place after a size change; false if they must be rebuilt.</summary>
    internal virtual bool ResizeShapes(Vector3 scale) => false;

    protected internal override void OnEnable()
    {
        OwnState();
        PhysicsSystem.Of(Loop).AddCollider(this);
    }

    /// <summary>A copy made field by field shares the original's world state: it starts clean.</summary>
    private void OwnState()
    {
        if (!ReferenceEquals(owner.Owner, this))
        {
            owner = new StateOwner(this);
            Shapes = new List<RigidBodyShape>();
            Built = new List<RigidBodyShape>();
            Wrappers = new List<TransformedShape>();
            ParkedLink = null;
            Link = null;
            System = null;
            AttachedRigidbody = null;
        }
    }

    /// <summary>
    /// A collider that starts switched off (hit boxes) gets its body and shapes built now and
    /// parked, so the first time it is switched on, mid-fight, costs no building and no garbage.
    /// </summary>
    protected internal override void Awake()
    {
        if (!Enabled && Link == null && ParkedLink == null)
        {
            PhysicsSystem.Of(Loop).Prepare(this);
        }
    }

    protected internal override void OnDisable() => System?.RemoveCollider(this, park: true);

    /// <summary>A collider built switched off gets its shapes (and a spare body when it needs its own) while the scene loads.</summary>
    void IPrepareAhead.PrepareAhead()
    {
        OwnState();
        PhysicsSystem.Of(Loop).PrepareAhead(this);
    }

    protected internal override void OnDestroy() => System?.DiscardParked(this);

    /// <summary>Called by subclasses when a size changes.</summary>
    internal void ShapeChanged() => System?.ResizeCollider(this);

    private void Rehome()
    {
        var sys = System;
        if (sys != null)
        {
            sys.RemoveCollider(this, park: true);
            sys.AddCollider(this);
        }
    }

    internal static float Abs(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : MathF.Abs(v);
}

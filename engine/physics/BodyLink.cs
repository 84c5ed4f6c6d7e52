using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Vorn.Engine.Physics;

/// <summary>
/// What a Jitter body stands for: either one collider on its own (static geometry, trigger
/// volumes) or a rigid body carrying the solid colliders below it. Stored in the body's Tag.
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(int id, RigidBody body)
    {
        Id = id;
        Body = body;
    }

    public int Id { get; set; }

    public RigidBody Body { get; }

    /// <summary>Set when the link is a rigid body's compound body.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>Set when the link belongs to one collider.</summary>
    public Collider? Collider;

    /// <summary>The solid colliders of a rigid body's compound body.</summary>
    public readonly List<Collider> Colliders = new();

    /// <summary>Contact pairs this body takes part in.</summary>
    public readonly List<ContactPair> Pairs = new();

    /// <summary>Bodies joined to this one that it does not collide with (null: none).</summary>
    public List<BodyLink>? NoCollide;

    public int Layer;
    public bool Removed;

    /// <summary>Non-zero when the pair filter must look closer than the layer matrix (trigger, parked, joined bodies).</summary>
    public int Special;

    private bool isTrigger;
    private bool parked;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            RefreshSpecial();
        }
    }

    /// <summary>Out of play but kept with its shapes for its collider's return (nothing touches or finds it).</summary>
    public bool Parked
    {
        get => parked;
        set
        {
            parked = value;
            RefreshSpecial();
        }
    }

    public void RefreshSpecial() => Special = (isTrigger ? 1 : 0) | (parked ? 2 : 0) | (NoCollide is { Count: > 0 } ? 4 : 0);

    /// <summary>Arbiters may have vanished without an end event; recount after the step.</summary>
    public bool Suspect;

    public Action<Arbiter>? OnBegin;
    public Action<Arbiter>? OnEnd;

    // Pose last taken from (or written to) the transform.
    public int SyncedVersion = int.MinValue;
    public Vector3 SyncedScale;

    /// <summary>The collider that owns a shape of this body.</summary>
    public Collider? ColliderOf(Shape? shape)
    {
        if (Collider != null)
        {
            return Collider;
        }

        if (shape == null)
        {
            return Colliders.Count > 0 ? Colliders[0] : null;
        }

        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            for (int j = 0; j < c.Shapes.Count; j++)
            {
                if (ReferenceEquals(c.Shapes[j], shape))
                {
                    return c;
                }
            }
        }

        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        if (Collider != null)
        {
            return Collider;
        }

        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            for (int j = 0; j < c.Shapes.Count; j++)
            {
                if (c.Shapes[j].ShapeId == shapeId)
                {
                    return c;
                }
            }
        }

        return Colliders.Count > 0 ? Colliders[0] : null;
    }

    /// <summary>Clears what the link stood for before it waits in the spare pool.</summary>
    public void Clear()
    {
        Rigidbody = null;
        Collider = null;
        Colliders.Clear();
        Pairs.Clear();
        NoCollide = null;
        Layer = 0;
        isTrigger = false;
        parked = false;
        Special = 0;
        Suspect = false;
        SyncedVersion = int.MinValue;
        SyncedScale = Vector3.Zero;
    }

    /// <summary>The scene object whose layer filters this body.</summary>
    public SceneObject? Owner => Rigidbody?.SceneObject ?? Collider?.SceneObject;
}

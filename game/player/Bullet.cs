using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// A bullet. The first collider it touches ends it: an impact effect appears where it was, and if
/// the touched object is on <see cref="TargetLayer"/> it receives "ApplyDamage" with
/// <see cref="DamageAmount"/>. A bullet has no timer of its own.
/// A bullet without a rigid body of its own (the game's bullets) flies by itself: each physics
/// step it casts a ray along the way it is about to fly and stops at the first collider the ray
/// meets, so thousands in flight cost no more than their rays. A bullet on a rigid body is moved
/// by the physics world and touches through its trigger and the path flown since the last step.
/// </summary>
public sealed class Bullet : Component, ITriggerHandler, IPoolable
{
    /// <summary>The pool that impact effects are drawn from.</summary>
    public const string ImpactPool = ShotImpact.ImpactPool;

    // The receivers of the damage are found when bullets are made (a level's pools), not at the first hit.
    static Bullet() => Messages.Prepare<float>(ShotImpact.DamageMessage);

    /// <summary>The effect shown where the bullet ends.</summary>
    public Prefab? ImpactEffect;

    /// <summary>The layers it damages.</summary>
    public int TargetLayer;

    public float DamageAmount;

    /// <summary>Fired by the player (its hits are reported for the hit marker); set by the firer.</summary>
    public bool FromPlayer;

    /// <summary>What the player is told fired it ("a gunner's fire"), and from where; set by an enemy firer.</summary>
    public PlayerBlow? Blow;

    /// <summary>Mass in kilograms: what a force or an impulse given to the bullet makes of its speed.</summary>
    public float Mass = 1f;

    private Vector3 velocity;

    private Collider? ownCollider;
    private Vector3 lastPosition;
    private bool spent;

    /// <summary>Set for bullets that the <see cref="BulletRack"/> reuses.</summary>
    internal Prefab? RackTemplate;

    /// <summary>Waiting in the rack: it takes no part in anything.</summary>
    internal bool Parked;

    internal Rigidbody? Body { get; private set; }

    /// <summary>Speed and direction of flight, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? velocity;
        set
        {
            if (Body != null)
            {
                Body.Velocity = value;
            }
            else
            {
                velocity = value;
            }
        }
    }

    /// <summary>
    /// Pushes the bullet as a rigid body would be pushed: a force acts over one physics step
    /// (speed + force × step ÷ mass), an impulse at once (speed + impulse ÷ mass).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body != null)
        {
            Body.AddForce(force, mode);
            return;
        }

        float mass = Mass > 1e-6f ? Mass : 1f;
        velocity += mode switch
        {
            ForceMode.Force => force * (Time.FixedDeltaTime / mass),
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
    }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
    }

    protected override void OnEnable() => Restart(Transform.Position);

    /// <summary>Starts a new flight from the point.</summary>
    internal void Restart(Vector3 position)
    {
        spent = false;
        lastPosition = position;
        velocity = Vector3.Zero;
    }

    /// <summary>
    /// A fast bullet can pass a thin collider between two steps without ever overlapping it, so the
    /// path flown since the last step is checked as well and counts as touching what it crosses.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Parked || spent)
        {
            return;
        }

        if (Body == null)
        {
            Fly();
            return;
        }

        var now = Body != null ? Body.Position : Transform.Position;
        var path = now - lastPosition;
        float length = path.Length();
        if (length > 1e-4f)
        {
            int mask = Physics.System.GetLayerCollisionMask(SceneObject.Layer);
            if (Physics.Raycast(lastPosition, path / length, out var hit, length, mask, QueryTriggers.Ignore) && hit.Collider != ownCollider)
            {
                Transform.Position = hit.Point;
                Hit(hit.Collider);
                return;
            }
        }

        lastPosition = now;
    }

    /// <summary>One step of flight: the ray along this step's way ends the bullet on the first collider it meets.</summary>
    private void Fly()
    {
        var from = Transform.Position;
        var way = velocity * Time.FixedDeltaTime;
        float length = way.Length();
        if (length <= 1e-6f)
        {
            lastPosition = from;
            return;
        }

        int mask = Physics.System.GetLayerCollisionMask(SceneObject.Layer);
        if (Physics.Raycast(from, way / length, out var hit, length, mask, QueryTriggers.Ignore))
        {
            Transform.Position = hit.Point;
            Hit(hit.Collider);
            return;
        }

        var to = from + way;
        Transform.Position = to;
        lastPosition = to;
    }

    public void OnTriggerEnter(Collider other) => Hit(other);

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The pool's spawn hook: a bullet needs nothing then.</summary>
    public void OnSpawned()
    {
    }

    /// <summary>The pool's despawn hook: a bullet needs nothing then.</summary>
    public void OnDespawned()
    {
    }

    private void Hit(Collider other)
    {
        if (spent || Parked || other == null)
        {
            return;
        }

        spent = true;
        if (Blow is { } blow)
        {
            PlayerHealthManager.Blame(blow.Who, blow.From);
        }

        ShotImpact.Strike(other, Transform.Position, ImpactEffect, TargetLayer, DamageAmount, FromPlayer);
        if (Blow != null)
        {
            PlayerHealthManager.Unblame();
        }

        BulletRack.Remove(SceneObject);
    }
}

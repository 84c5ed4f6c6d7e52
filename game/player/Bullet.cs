using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// A physical bullet. The first collider it touches ends it: an impact effect appears where it
/// was, and if the touched object is on <see cref="TargetLayer"/> it receives "ApplyDamage" with
/// <see cref="DamageAmount"/>. A bullet has no timer of its own.
/// </summary>
public sealed class Bullet : Component, ITriggerHandler, IPoolable
{
    /// <summary>The pool that impact effects are drawn from.</summary>
    public const string ImpactPool = ShotImpact.ImpactPool;

    /// <summary>The effect shown where the bullet ends.</summary>
    public Prefab? ImpactEffect;

    /// <summary>The layers it damages.</summary>
    public int TargetLayer;

    public float DamageAmount;

    /// <summary>Fired by the player (its hits are reported for the hit marker); set by the firer.</summary>
    public bool FromPlayer;

    private Collider? ownCollider;
    private Vector3 lastPosition;
    private bool spent;

    /// <summary>Set for bullets that the <see cref="BulletRack"/> reuses.</summary>
    internal Prefab? RackTemplate;

    /// <summary>Waiting in the rack: it takes no part in anything.</summary>
    internal bool Parked;

    internal Rigidbody? Body { get; private set; }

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
    }

    /// <summary>
    /// A fast bullet can pass a thin collider between two steps without ever overlapping it, so the
    /// path flown since the last step is checked as well and counts as touching what it crosses.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Parked)
        {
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
        ShotImpact.Strike(other, Transform.Position, ImpactEffect, TargetLayer, DamageAmount, FromPlayer);
        BulletRack.Remove(SceneObject);
    }
}

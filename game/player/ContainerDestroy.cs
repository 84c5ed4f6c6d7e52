using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Flow;
using Vorn.Game.Session;

namespace Vorn.Game.Player;

/// <summary>
/// A destructible container that counts towards a level's objectives. Player bullets wear it
/// down; so do hits from loose bodies thrown against it, and, when <see cref="shockSpeed"/> is
/// set, being flung by a blast. However it breaks, it reports its task exactly once, hides its
/// mini-map marker and pointer, and is removed two seconds later. Static level geometry (the
/// ground it stands on) never damages it.
/// </summary>
public sealed class ContainerDestroy : Component, ITriggerHandler, ICollisionHandler
{
    /// <summary>Seconds between breaking and removal.</summary>
    public const float RemoveDelay = 2f;

    public const string BulletTag = "PlayerBullet";

    /// <summary>Remaining strength.</summary>
    public float heath = 100f;

    /// <summary>Strength lost per hit.</summary>
    public float damageAmunt = 20f;

    /// <summary>Played when the container breaks.</summary>
    public ParticleEffect? containerBlastParticles;

    /// <summary>The container's marker on the mini-map (may be absent).</summary>
    public MiniMapItem? miniMap;

    /// <summary>A pointer at the container, hidden with the marker.</summary>
    public SceneObject? arrow;

    /// <summary>The pieces it breaks into (may be absent).</summary>
    public ContainerWreck? wreck;

    /// <summary>Set once the container has counted towards the objective.</summary>
    public bool taskCompleted;

    /// <summary>Whether gunfire (player bullets and the elephant's guns) wears it down.</summary>
    public bool takesGunfire = true;

    /// <summary>A change of speed between two steps at least this large (a blast flinging it) is one hit; 0 turns it off.</summary>
    public float shockSpeed;

    private Rigidbody? body;
    private Vector3 lastVelocity;
    private OneHitPerBullet hits = new();

    /// <summary>Hits taken so far (diagnostics, tests).</summary>
    public int Hits { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body == null || body.IsKinematic || shockSpeed <= 0f)
        {
            return;
        }

        // A blast changes the speed between two steps; a landing ends at rest, so it never counts.
        Vector3 now = body.Velocity;
        bool thrown = (now - lastVelocity).Length() >= shockSpeed && now.Length() >= shockSpeed * 0.8f;
        lastVelocity = now;
        if (thrown)
        {
            Damage();
        }
    }

    /// <summary>A player bullet's trigger entered the container.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !takesGunfire || !(other.SceneObject.Tag == BulletTag))
        {
            return;
        }

        // The same bullet also sends its damage message; count it once.
        if (!hits.ByTrigger(Time.FixedTime, Time.FixedDeltaTime))
        {
            return;
        }

        Damage();
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A robot bullet's damage message (the amount is ours to choose: one hit).</summary>
    public void ApplyDamage(float amount)
    {
        _ = amount;
        if (!takesGunfire)
        {
            return;
        }

        if (!hits.ByMessage(Time.FixedTime, Time.FixedDeltaTime))
        {
            return;
        }

        Damage();
    }

    /// <summary>A shot from a weapon launcher; only the player's guns count.</summary>
    public void ApplyDamage(DamagePack pack)
    {
        if (!takesGunfire || pack.Source == null || pack.Source.Tag != "Player")
        {
            return;
        }

        Damage();
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody;
        if (other == null || other.IsKinematic)
        {
            return; // the ground, buildings and code-moved bodies do no harm
        }

        Damage();
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    private void Damage()
    {
        if (taskCompleted)
        {
            return;
        }

        Hits++;
        heath -= damageAmunt;
        if (heath <= 0f)
        {
            Break();
        }
    }

    private void Break()
    {
        taskCompleted = true;
        Log.Message(SceneObject.Name + " broken");

        // The pieces leave the container first: they are left lying when it is removed.
        wreck?.Throw();
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.Enabled = false;
        }

        containerBlastParticles?.Play();
        GameManager.Instance.TaskComplete();
        if (miniMap != null)
        {
            miniMap.HideMarker();
            arrow?.SetActive(false);
        }

        SceneObject.Destroy(SceneObject, RemoveDelay);
    }
}

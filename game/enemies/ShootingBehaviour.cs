using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Enemies;

/// <summary>
/// A ranged enemy: the same state loop, plus two muzzles whose shots are fired by attack-animation
/// events ("InstantiateBullet", "InstantiateBullet1") with a one-sided aiming error, bullets taken
/// from the pool "VBullet", and a check that lets go of a target that was deactivated.
/// </summary>
public class ShootingBehaviour : BaseBehaviour
{
    public const string PoolName = "VBullet";

    public SceneObject? LookObject;
    public SceneObject? LookObject1;
    public Prefab? Bullet;
    public float BulletForce = 1000f;
    public float ShootDamage = 50f;
    public float accuracy = 0.5f;
    public float AccuracyRange = 10f;
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>The distance a shooter tries to keep from its target while it fights (metres).</summary>
    public float KeepDistance = 12f;

    /// <summary>Bullets each shooter puts into the pool when it starts, so a fight never builds one.</summary>
    public const int BulletsAhead = 12;

    private bool inBatch;

    // Shooters that woke in the same frame of a loop (a level's build) share one filling of the pool.
    private sealed class ShooterBatch
    {
        internal int Frame = -1;
        internal int Now;
        internal bool Filled;
    }

    /// <summary>Bullets fired so far (diagnostics and tests).</summary>
    internal int ShotCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (Bullet != null)
        {
            var loop = Loop;
            var batch = Vorn.Game.Session.GameSession.Of(loop).Part<ShooterBatch>();
            if (batch.Frame != loop.Time.FrameCount)
            {
                batch.Frame = loop.Time.FrameCount;
                batch.Now = 0;
                batch.Filled = false;
            }

            batch.Now++;
            inBatch = true;
        }
    }

    protected override void Start()
    {
        // The pool is filled before the fight, at once for all the shooters that came with the
        // level: a bullet built mid-fight is garbage and a stall.
        if (Bullet != null)
        {
            var shared = Vorn.Game.Session.GameSession.Of(Loop).Part<ShooterBatch>();
            bool batch = inBatch;
            if (batch && shared.Filled)
            {
                return; // the first shooter of the batch filled the pool for all of it
            }

            int shooters = batch ? Math.Max(shared.Now, 1) : 1;
            shared.Filled |= batch;
            var pool = PoolManager.Instance[PoolName];
            pool.Prewarm(Bullet, pool.IdleCount + (shooters * BulletsAhead));
            var impact = pool.TryPeekIdle(Bullet, out var idle) ? idle.GetComponent<Player.Bullet>()?.ImpactEffect : null;
            if (impact != null)
            {
                var impacts = PoolManager.Instance[Player.Bullet.ImpactPool];
                impacts.Prewarm(impact, impacts.IdleCount + (shooters * BulletsAhead / 2));
            }
        }
    }

    public void InstantiateBullet() => Fire(LookObject, withSound: true);

    public void InstantiateBullet1() => Fire(LookObject1, withSound: false);

    /// <summary>The aim point with the aiming error: up to the spread added to x and y, never subtracted; z unchanged.</summary>
    public Vector3 FindTargetPositionUsingAccuracy(Vector3 targetPos)
    {
        float spread = (1f - accuracy) * AccuracyRange;
        float x = GameRandom.Range(targetPos.X, targetPos.X + spread);
        float y = GameRandom.Range(targetPos.Y, targetPos.Y + spread);
        return new Vector3(x, y, targetPos.Z);
    }

    private void Fire(SceneObject? muzzle, bool withSound)
    {
        var aim = View?.LookAt ?? View?.Target;
        if (aim == null || muzzle == null)
        {
            return;
        }

        muzzle.Transform.LookAt(FindTargetPositionUsingAccuracy(aim.Position));
        if (Bullet != null)
        {
            var copy = PoolManager.Instance.Spawn(PoolName, Bullet, muzzle.Transform.Position, muzzle.Transform.Rotation);
            var b = copy.GetComponent<Player.Bullet>();
            var impulse = muzzle.Transform.Forward * BulletForce;
            if (b != null)
            {
                b.AddForce(impulse, ForceMode.Impulse);
                b.TargetLayer = EnemyLayer;
                b.DamageAmount = ShootDamage;
            }
            else
            {
                copy.GetComponent<Rigidbody>()?.AddForce(impulse, ForceMode.Impulse);
            }

            ShotCount++;
        }

        if (withSound && Source != null && Clip != null)
        {
            Source.PlayOneShot(Clip);
        }

        LostTargetCheck();
    }

    private void LostTargetCheck()
    {
        var target = View?.Target;
        if (target == null || target.Parent == null)
        {
            return;
        }

        if (target.SceneObject.ActiveSelf && target.Parent.SceneObject.ActiveSelf)
        {
            return;
        }

        UpdateState(State.Patrol);
        View!.Enabled = true;
        if (Tracker != null)
        {
            Tracker.Enabled = true;
        }

        View.Target = null;
        View.LookAt = null;
    }
}

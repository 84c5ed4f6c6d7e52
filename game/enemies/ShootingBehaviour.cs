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

    public override string BlowName => "a gunner's fire";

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

    /// <summary>What a shooter takes cover behind and cannot shoot through (set with the scene).</summary>
    public int CoverMask;

    /// <summary>Moves made inside fights so far: backing off, stepping aside, taking cover (diagnostics and tests).</summary>
    internal int Moves { get; private set; }

    /// <summary>The kind of the last move (diagnostics and tests).</summary>
    internal FightMove LastMove { get; private set; }

    private readonly Collider[] coverScratch = new Collider[24];

    private bool movedLastTick;
    private int lastAttackTick = -10;

    /// <summary>
    /// A shooter's moves between its bursts, from its place on the curve: closer than most of the
    /// distance it keeps, it backs off; with something between its gun and the target, it steps
    /// aside; otherwise, now and then (less the more aggressive it is), it steps aside or goes to
    /// the edge of nearby cover. A target beyond its attack range is left to the attack tick (chase).
    /// </summary>
    protected override bool AttackMove(out float seconds)
    {
        seconds = 0f;
        var target = View?.Target;
        if (Agent == null || Perched || target == null || !target.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var me = Transform.Position;
        var at = target.Position;
        var flat = new Vector3(me.X - at.X, 0f, me.Z - at.Z);
        float d = flat.Length();
        if (d > AttackRange || d < 0.01f)
        {
            return false;
        }

        var away = flat / d;
        bool blocked = LineOfFireBlocked(target);
        // It opens an attack run with a shot, and after a move it fires (shoot, then move on),
        // unless something stands in its line of fire.
        bool opening = TickCount != lastAttackTick + 1;
        lastAttackTick = TickCount;
        bool justMoved = movedLastTick;
        movedLastTick = false;
        if ((opening || justMoved) && !blocked)
        {
            return false;
        }

        bool tooClose = d < KeepDistance * 0.65f;
        float chance = 0.5f - (0.3f * Aggression);
        if (!blocked && !tooClose && GameRandom.Range(0f, 1f) >= chance)
        {
            return false; // this tick it fires
        }

        Vector3 point;
        if (tooClose)
        {
            point = at + (away * KeepDistance);
            LastMove = FightMove.BackOff;
        }
        else if (!blocked && GameRandom.Range(0f, 1f) < 0.5f && CoverPoint(me, at, out var cover))
        {
            point = cover;
            LastMove = FightMove.Cover;
        }
        else
        {
            var across = new Vector3(-away.Z, 0f, away.X) * (GameRandom.Range(0f, 1f) < 0.5f ? -1f : 1f);
            point = me + (across * GameRandom.Range(3f, 5f)) + (away * ((KeepDistance - d) * 0.5f));
            LastMove = FightMove.Strafe;
        }

        MoveWhileFighting(point);
        Moves++;
        movedLastTick = true;
        float walk = Vector3.Distance(me, point) / MathF.Max(0.5f, Speed);
        seconds = Math.Clamp(walk, 0.8f, 2.5f);
        return true;
    }

    /// <summary>Whether something on <see cref="CoverMask"/> stands between the first muzzle and the target's aim point.</summary>
    private bool LineOfFireBlocked(Transform target)
    {
        if (CoverMask == 0 || LookObject == null)
        {
            return false;
        }

        var from = LookObject.Transform.Position;
        var to = (View?.LookAt ?? target).Position;
        var way = to - from;
        float length = way.Length();
        return length > 1f && Physics.Raycast(from, way / length, out _, length - 0.5f, CoverMask, QueryTriggers.Ignore);
    }

    /// <summary>
    /// The edge of a piece of cover near the shooter: a prop (a car, a crate, a container) within
    /// 10 m whose far side, seen from the target, lies within the shooter's range.
    /// </summary>
    private bool CoverPoint(Vector3 me, Vector3 target, out Vector3 point)
    {
        point = default;
        if (CoverMask == 0)
        {
            return false;
        }

        int n = Physics.OverlapSphere(me, 10f, coverScratch, CoverMask);
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = coverScratch[i];
            if (c == null || c.IsTrigger)
            {
                continue;
            }

            var b = c.Bounds;
            var size = b.Size;
            float reach = MathF.Max(size.X, size.Z) * 0.5f;
            if (reach > 5f || size.Y < 0.8f)
            {
                continue; // a wall of a building, or too low to hide behind
            }

            var centre = b.Center;
            var from = new Vector3(centre.X - target.X, 0f, centre.Z - target.Z);
            float fd = from.Length();
            if (fd < 1f)
            {
                continue;
            }

            var dir = from / fd;
            var side = new Vector3(-dir.Z, 0f, dir.X);
            // Behind it as the target sees it, and a little to one side, to shoot past it.
            // (Clear of its edge by more than a body's width, so the walk there never brushes it aside.)
            var p = new Vector3(centre.X, me.Y, centre.Z) + (dir * (reach + 1.8f)) + (side * (reach * 0.6f));
            float toTarget = Vector3.Distance(new Vector3(p.X, target.Y, p.Z), target);
            if (toTarget < 6f || toTarget > AttackRange - 0.5f)
            {
                continue;
            }

            float cost = Vector3.DistanceSquared(p, me);
            if (cost < best)
            {
                best = cost;
                point = p;
            }
        }

        Array.Clear(coverScratch, 0, n);
        return best < float.MaxValue;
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
                b.FromPlayer = false;
                b.Blow = new Player.PlayerBlow(BlowName, Transform.Position);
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

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Game.Player;

namespace Vorn.Game.Enemies;

/// <summary>
/// A boss on top of its enemy component: it fights in phases set at health thresholds (fire
/// breath, charges, escorts, armour), keeps to its arena, and tells the HUD its name, health, phase
/// and what it is doing. A charge: the boss roars and lowers itself (its wind-up), runs at where
/// the player stood, strikes once if it reaches them, and stands dazed where it ends, its armour
/// open. When the boss falls its escorts fall with it.
/// </summary>
public sealed class BossBrain : Component
{
    public string DisplayName = "Boss";
    public BossPhase[] Phases = [new BossPhase()];
    public Vector3 ArenaCentre;
    public float ArenaRadius = 18f;

    /// <summary>Least and most distance to the player from which it charges.</summary>
    public float ChargeFrom = 6f;
    public float ChargeTo = 30f;

    /// <summary>Seconds an armoured boss goes without a charge before its armour vents open by itself (a player who keeps away is not stuck).</summary>
    public float VentAfter = 14f;

    /// <summary>Seconds the vented armour stays open.</summary>
    public float VentSeconds = 2.5f;

    /// <summary>Least seconds between two charges.</summary>
    public float ChargeEvery = 7f;
    public float ChargeSpeed = 8.5f;
    public float ChargeWindUp = 0.9f;
    public float ChargeSeconds = 2f;
    public float ChargeDamage = 22f;
    public float DazeSeconds = 3f;

    /// <summary>What ends a charge that runs into it (walls, buildings, props).</summary>
    public int ObstacleMask;

    /// <summary>A loose body at least this heavy (kg) stops a charge (a car, a container); lighter ones it runs through.</summary>
    public float StoppingMass = 500f;

    /// <summary>How far outside its ring a target it sees draws it out after it (metres beyond the ring).</summary>
    public float SallyReach = 12f;

    /// <summary>Seconds a target it sees waits outside the ring (within reach) before it steps out after it.</summary>
    public float SallyAfter = 2.5f;

    /// <summary>Most seconds it fights outside its ring (from when it crosses it) before it goes back.</summary>
    public float SallySeconds = 9f;

    /// <summary>Least seconds back in its ring before it steps out again.</summary>
    public float SallyRest = 4f;

    /// <summary>Seconds it roars and staggers at the start of a new phase (not hurt, not attacking).</summary>
    public float PhaseRoarSeconds = 1.2f;

    public AudioSource? Voice;
    public AudioClip? RoarClip;
    public AudioClip? DeflectClip;
    public ParticleEffect? DazeEffect;

    /// <summary>Calls the escorts of a phase (set by the level builder): the boss, the phase.</summary>
    public Action<BossBrain, BossPhase>? CallEscorts;

    private readonly List<BaseBehaviour> escorts = new();
    private BaseBehaviour? enemy;
    private NavAgent? agent;
    private float baseSpeed;
    private float baseAttackDelay;
    private Move move;
    private float moveUntil;
    private float nextChargeAt;
    private Vector3 chargeTo;
    private Vector3 chargeDir;
    private bool chargeLanded;
    private bool fallen;
    private float lastOpenAt;
    private float nextBackOffAt;
    private float waitedOutside;
    private float sallyUntil;
    private bool sallying;
    private float sallyGiveUpAt;
    private float nextSallyAt;

    private enum Move
    {
        None,
        Roar,
        ChargeWindUp,
        Charging,
        Dazed,
        BackOff,
        GoBack,
    }

    /// <summary>The phase it is in (0 = the first).</summary>
    public int Phase { get; private set; }

    /// <summary>What it is doing now, as the HUD names it.</summary>
    public BossMove Doing => move switch
    {
        Move.Roar => BossMove.Roaring,
        Move.ChargeWindUp or Move.Charging => BossMove.Charging,
        Move.BackOff or Move.GoBack => enemy != null && enemy.Armoured ? BossMove.Armoured : BossMove.Fighting,
        Move.Dazed => BossMove.Dazed,
        _ => enemy != null && enemy.Armoured ? BossMove.Armoured : BossMove.Fighting,
    };

    /// <summary>Its health as a share of its full health (0 to 1).</summary>
    public float HealthShare => enemy == null || enemy.MaxHealth <= 0f ? 0f : Math.Clamp(enemy.Health / enemy.MaxHealth, 0f, 1f);

    public BaseBehaviour? Enemy => enemy;

    public bool Fallen => fallen || (enemy != null && enemy.IsDead);

    /// <summary>Every escort it has (called or not yet).</summary>
    public IReadOnlyList<BaseBehaviour> Escorts => escorts;

    /// <summary>Escorts called and still fighting.</summary>
    public int EscortsLeft
    {
        get
        {
            int n = 0;
            foreach (var e in escorts)
            {
                if (!e.IsDestroyed && !e.IsDead && e.SceneObject.ActiveInHierarchy)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Charges made, charges that struck, phases entered (diagnostics and tests).</summary>
    public int Charges { get; private set; }

    public int ChargesLanded { get; private set; }

    /// <summary>Whether it is out of its ring after a target now (it steps out for a while, then goes back).</summary>
    public bool Sallying => sallying;

    /// <summary>Times it stepped out of its ring after a target.</summary>
    public int Sallies { get; private set; }

    /// <summary>Adds an escort it called (it falls with the boss and completes no objective).</summary>
    public void AddEscort(BaseBehaviour e)
    {
        e.CountsForObjective = false;
        escorts.Add(e);
    }

    protected override void Awake()
    {
        enemy = GetComponent<BaseBehaviour>();
        agent = GetComponent<NavAgent>();
        if (enemy != null)
        {
            enemy.Guard = Leash;
            enemy.Deflected += OnDeflected;
            baseSpeed = enemy.Speed;
            baseAttackDelay = enemy.AttackDelay;
        }
    }

    protected override void Start()
    {
        Phase = 0;
        lastOpenAt = Time.CurrentTime;
        Apply(Phases.Length > 0 ? Phases[0] : new BossPhase());
        nextChargeAt = Time.CurrentTime + ChargeEvery * 0.5f;
    }

    protected override void OnDestroy()
    {
        if (enemy != null)
        {
            enemy.Deflected -= OnDeflected;
        }
    }

    protected override void Update()
    {
        if (enemy == null)
        {
            return;
        }

        if (enemy.IsDead)
        {
            if (!fallen)
            {
                Fall();
            }

            return;
        }

        float now = Time.CurrentTime;
        while (Phase + 1 < Phases.Length && HealthShare <= Phases[Phase + 1].From)
        {
            EnterPhase(Phase + 1, now);
        }

        switch (move)
        {
            case Move.Roar:
                if (now >= moveUntil)
                {
                    EndMove();
                }

                break;
            case Move.ChargeWindUp:
                FacePlayer();
                if (now >= moveUntil)
                {
                    BeginRun(now);
                }

                break;
            case Move.Charging:
                Run(now);
                break;
            case Move.Dazed:
                if (now >= moveUntil)
                {
                    EndMove();
                }

                break;
            case Move.BackOff:
            case Move.GoBack:
                if (now >= moveUntil || (agent != null && agent.Enabled && !agent.PathPending && agent.RemainingDistance <= 0.6f))
                {
                    EndMove();
                }

                break;
            default:
                WatchOutside(now);
                if (move != Move.None)
                {
                    break;
                }

                if (Phases[Phase].Charge && !Sallying && now >= nextChargeAt && !enemy.SpecialRunning && !enemy.Held)
                {
                    TryCharge(now);
                }

                // A player keeping too close for a charge: the boss backs off to charging distance.
                if (move == Move.None && Phases[Phase].Charge && !Sallying && now >= nextChargeAt && now >= nextBackOffAt && !enemy.SpecialRunning && !enemy.Held)
                {
                    TryBackOff(now);
                }

                // Kept away from long enough, an armoured boss vents: its armour opens a moment by itself.
                if (move == Move.None && enemy.Armoured && now - lastOpenAt >= VentAfter && !enemy.SpecialRunning && !enemy.Held)
                {
                    Vent(now);
                }

                break;
        }
    }

    /// <summary>
    /// A ring is no wall to a boss: a target it sees waiting just outside it (within
    /// <see cref="SallyReach"/>) draws it out after a moment, and it fights there as anywhere; after
    /// <see cref="SallySeconds"/>, or once the target is out of reach, it walks back into its ring.
    /// </summary>
    private void WatchOutside(float now)
    {
        var e = enemy!;
        var seen = e.View?.Target;
        float out0 = seen != null && seen.SceneObject.ActiveInHierarchy ? Flat(seen.Position - ArenaCentre).Length() - ArenaRadius : float.NegativeInfinity;
        if (Sallying)
        {
            // Its time out there runs from when it crosses its ring (the walk to the edge is not counted).
            if (Flat(Transform.Position - ArenaCentre).Length() <= ArenaRadius && sallyUntil - now < SallySeconds)
            {
                sallyUntil = MathF.Min(now + SallySeconds, sallyGiveUpAt);
            }

            if (out0 > SallyReach + 6f || now >= sallyUntil)
            {
                EndSally(now);
            }

            return;
        }

        if (Flat(Transform.Position - ArenaCentre).Length() > ArenaRadius + 1f)
        {
            GoBack(now); // out of its ring with no sally on (a roar or a daze ended it): back in
            return;
        }

        if (out0 > 0f && out0 <= SallyReach && now >= nextSallyAt && !e.SpecialRunning && !e.Held && InSight(seen!))
        {
            waitedOutside += Time.DeltaTime;
            if (waitedOutside >= SallyAfter)
            {
                waitedOutside = 0f;
                sallying = true;
                sallyUntil = now + SallySeconds;
                sallyGiveUpAt = now + SallySeconds + (2f * ArenaRadius / MathF.Max(0.5f, agent?.Speed ?? baseSpeed));
                Sallies++;
                Log.Message("Boss " + DisplayName + " steps out of its arena after the player.");
            }
        }
        else
        {
            waitedOutside = 0f;
        }
    }

    private void EndSally(float now)
    {
        sallying = false;
        nextSallyAt = now + SallyRest;
        if (Flat(Transform.Position - ArenaCentre).Length() > ArenaRadius + 0.5f)
        {
            GoBack(now);
        }
    }

    /// <summary>Walks back to a point a few metres inside its ring.</summary>
    private void GoBack(float now)
    {
        sallying = false;
        nextSallyAt = MathF.Max(nextSallyAt, now + SallyRest);
        if (agent == null)
        {
            return;
        }

        var off = Flat(Transform.Position - ArenaCentre);
        float d = off.Length();
        float inside = MathF.Max(0f, ArenaRadius - 4f);
        var to = d > 0.01f ? ArenaCentre + (off * (inside / d)) : ArenaCentre;
        to.Y = Transform.Position.Y;
        WalkTo(to, Move.GoBack, now + 8f);
    }

    /// <summary>Leaves its state loop on hold and walks to a point of its own choosing until the move is over.</summary>
    private void WalkTo(Vector3 to, Move kind, float until)
    {
        if (agent == null)
        {
            return;
        }

        enemy!.HoldLoop();
        agent.Enabled = true;
        agent.IsStopped = false;
        agent.StoppingDistance = 0.4f;
        agent.SetDestination(to);
        enemy.Anim?.Play(EnemyAnimator.WalkState);
        move = kind;
        moveUntil = until;
    }

    /// <summary>Whether nothing solid stands between its head and the target's middle.</summary>
    private bool InSight(Transform target)
    {
        if (ObstacleMask == 0)
        {
            return true;
        }

        var from = Transform.Position + new Vector3(0f, 2f, 0f);
        var to = target.Position + new Vector3(0f, 1f, 0f);
        var way = to - from;
        float d = way.Length();
        return d < 0.01f || !Physics.Raycast(from, way / d, d, ObstacleMask, QueryTriggers.Ignore);
    }

    /// <summary>Where its chase may take it: anywhere within reach of the ring while it is out after a target, otherwise inside the ring.</summary>
    public Vector3 Leash(Vector3 goal)
    {
        if (!Sallying)
        {
            return KeepInArena(goal);
        }

        var off = Flat(goal - ArenaCentre);
        float d = off.Length();
        float most = ArenaRadius + SallyReach + 2f;
        if (d <= most || d < 0.01f)
        {
            return goal;
        }

        var p = ArenaCentre + (off * (most / d));
        return new Vector3(p.X, goal.Y, p.Z);
    }

    private void EnterPhase(int index, float now)
    {
        Phase = index;
        var p = Phases[index];
        Log.Message("Boss " + DisplayName + ": phase " + (index + 1) + " of " + Phases.Length + ".");
        if (Voice != null && RoarClip != null)
        {
            Voice.PlayOneShot(RoarClip);
        }

        if (move is Move.ChargeWindUp or Move.Charging && agent != null)
        {
            agent.Enabled = true;
            agent.Speed = baseSpeed;
        }

        Apply(p);
        lastOpenAt = now;
        if (p.EscortCount > 0)
        {
            CallEscorts?.Invoke(this, p);
        }

        // A roar and a stagger: the player sees the change coming.
        enemy!.HoldLoop();
        StopAgent();
        enemy.Anim?.Play(EnemyAnimator.HitState);
        move = Move.Roar;
        moveUntil = now + PhaseRoarSeconds;
        nextChargeAt = MathF.Max(nextChargeAt, now + PhaseRoarSeconds + 1.5f);
    }

    private void Apply(BossPhase p)
    {
        var e = enemy!;
        e.useSpecial = p.Breath;
        if (!p.Breath)
        {
            e.CancelInvoke(nameof(BaseBehaviour.SpecialAttack));
        }

        e.AttackDelay = MathF.Max(1.05f, baseAttackDelay * p.Pace);
        e.Armoured = p.Armour && move != Move.Dazed;
    }

    private void TryCharge(float now)
    {
        var player = PlayerSpot(out var at);
        if (player == null)
        {
            return;
        }

        var me = Transform.Position;
        float d = Flat(at - me).Length();
        if (d < ChargeFrom || d > ChargeTo || Flat(at - ArenaCentre).Length() > ArenaRadius + 14f)
        {
            return;
        }

        Charges++;
        enemy!.HoldLoop();
        StopAgent();
        enemy.Anim?.Play(EnemyAnimator.WindUp3State);
        if (Voice != null && RoarClip != null)
        {
            Voice.PlayOneShot(RoarClip, 0.7f);
        }

        move = Move.ChargeWindUp;
        moveUntil = now + ChargeWindUp;
        chargeLanded = false;
    }

    private void TryBackOff(float now)
    {
        if (PlayerSpot(out var at) == null || agent == null)
        {
            return;
        }

        var me = Transform.Position;
        var away = Flat(me - at);
        float d = away.Length();
        if (d >= ChargeFrom || d < 0.01f)
        {
            return;
        }

        nextBackOffAt = now + 6f;
        var to = KeepInArena(at + (away / d * (ChargeFrom + 4f)));
        if (Flat(to - at).Length() < ChargeFrom)
        {
            return; // the arena's edge is too near: it fights on where it is
        }

        WalkTo(to, Move.BackOff, now + 3f);
    }

    private void BeginRun(float now)
    {
        PlayerSpot(out var at);
        var me = Transform.Position;
        var way = Flat(at - me);
        float d = way.Length();
        chargeDir = d > 0.01f ? way / d : Flat(Transform.Forward);
        if (chargeDir.LengthSquared() < 1e-6f)
        {
            chargeDir = new Vector3(0f, 0f, -1f);
        }

        chargeDir = Vector3.Normalize(chargeDir);

        // Straight through where the player stood, and a little past it, kept inside the arena;
        // a charge runs its line, it does not path round what it is aimed at.
        chargeTo = KeepInArena(me + (chargeDir * (d + 3f)));
        move = Move.Charging;
        moveUntil = now + ChargeSeconds;
        if (agent != null)
        {
            agent.Enabled = false;
        }

        Transform.LookAt(me + chargeDir);
        enemy!.Anim?.Play(EnemyAnimator.WalkState);
    }

    private void Run(float now)
    {
        var player = PlayerSpot(out var at);
        var me = Transform.Position;
        float radius = enemy!.Body?.Radius ?? 0.8f;
        if (player != null && !chargeLanded)
        {
            float reach = radius + 1.1f;
            if (Flat(at - me).Length() < reach && MathF.Abs(at.Y - me.Y) < 2.5f)
            {
                chargeLanded = true;
                ChargesLanded++;
                Log.Message("Boss " + DisplayName + ": the charge struck.");
                PlayerHealthManager.Blame(DisplayName, me);
                PlayerHealthManager.Instance?.ReducePlayerHealth(DamageRouting.WholePoints(ChargeDamage));
                PlayerHealthManager.Unblame();
            }
        }

        // Arrived once the charge has run as far along its line as its end (kept inside the arena,
        // so not always on the line: measured along it), or would leave the arena with this step.
        float step = ChargeSpeed * Time.DeltaTime;
        float along = Vector3.Dot(Flat(chargeTo - me), chargeDir);
        bool leaving = Flat(me + (chargeDir * step) - ArenaCentre).Length() > ArenaRadius && Flat(me - ArenaCentre).Length() <= ArenaRadius;
        bool arrived = along <= step + 0.05f || leaving;
        var chest = me + new Vector3(0f, 1.2f, 0f);
        bool blocked = ObstacleMask != 0 && Physics.Raycast(chest, chargeDir, out var hit, step + radius + 0.1f, ObstacleMask, QueryTriggers.Ignore)
            && (hit.Rigidbody is not { } other || other.IsKinematic || other.Mass >= StoppingMass);
        if (!blocked && !arrived)
        {
            Transform.Position = me + (chargeDir * step);
        }

        if (arrived || blocked || now >= moveUntil)
        {
            BeginDaze(now);
        }
    }

    private void Vent(float now)
    {
        Log.Message("Boss " + DisplayName + ": its armour vents open.");
        enemy!.HoldLoop();
        StopAgent();
        move = Move.Dazed;
        moveUntil = now + VentSeconds;
        lastOpenAt = now;
        enemy.Armoured = false;
        enemy.Anim?.Play(EnemyAnimator.HitState);
        DazeEffect?.Play();
    }

    private void BeginDaze(float now)
    {
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Speed = baseSpeed;
        }

        StopAgent();

        move = Move.Dazed;
        moveUntil = now + DazeSeconds;
        lastOpenAt = now;
        enemy!.Armoured = false;
        enemy.Anim?.Play(EnemyAnimator.HitState);
        DazeEffect?.Play();
        nextChargeAt = now + DazeSeconds + ChargeEvery;
    }

    private void EndMove()
    {
        DazeEffect?.Stop();
        move = Move.None;
        if (agent != null)
        {
            agent.Speed = baseSpeed;
        }

        Apply(Phases[Phase]);
        enemy!.ReleaseLoop();
    }

    private void Fall()
    {
        fallen = true;
        DazeEffect?.Stop();
        move = Move.None;
        foreach (var e in escorts)
        {
            if (!e.IsDestroyed && !e.IsDead && e.SceneObject.ActiveInHierarchy)
            {
                e.Dead(); // the boss's machines stop with it
            }
        }

        Log.Message("Boss " + DisplayName + " is down.");
    }

    private void StopAgent()
    {
        if (agent != null && agent.Enabled)
        {
            agent.IsStopped = true;
        }
    }

    private void FacePlayer()
    {
        if (PlayerSpot(out var at) == null)
        {
            return;
        }

        var way = Flat(at - Transform.Position);
        if (way.LengthSquared() > 0.01f)
        {
            Transform.LookAt(Transform.Position + way);
        }
    }

    private void OnDeflected()
    {
        if (Voice != null && DeflectClip != null)
        {
            Voice.PlayOneShot(DeflectClip, 0.6f);
        }
    }

    /// <summary>The point nearest <paramref name="goal"/> inside the arena.</summary>
    public Vector3 KeepInArena(Vector3 goal)
    {
        var off = Flat(goal - ArenaCentre);
        float d = off.Length();
        if (d <= ArenaRadius || d < 0.01f)
        {
            return goal;
        }

        var p = ArenaCentre + (off * (ArenaRadius / d));
        return new Vector3(p.X, goal.Y, p.Z);
    }

    /// <summary>The player's object and where it stands: the enemy's target, or the object tagged "Player".</summary>
    private SceneObject? PlayerSpot(out Vector3 at)
    {
        var t = enemy?.View?.Target;
        var o = t != null && t.SceneObject.ActiveInHierarchy ? t.SceneObject : SceneObject.FindWithTag("Player");
        at = o?.Transform.Position ?? default;
        return o;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

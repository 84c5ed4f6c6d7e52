using System.Collections;
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Enemies;

/// <summary>
/// The enemy: a timed state loop (idle, rampage, patrol, chase, attack) over the animation state
/// machine, the navigation agent, the route tracker and the view, plus health, hits, death,
/// removal, rewards, the ragdoll, melee hit boxes and the special attack.
/// </summary>
public class BaseBehaviour : Component, AIBehaviourInterface<float>, IAimTarget
{
    /// <summary>A row that switches a state off for this enemy (value false).</summary>
    public struct UsingState
    {
        public State StateToWork;
        public bool value;

        public UsingState(State stateToWork, bool value)
        {
            StateToWork = stateToWork;
            this.value = value;
        }
    }

    /// <summary>Attack states of the animation state machine, by name.</summary>
    public enum AnimationNameAttack
    {
        Attack1 = 0,
        Attack2 = 1,
        Attack3 = 2,
    }

    /// <summary>One row of the attack table.</summary>
    public struct AnimationOverrideBaseAttack
    {
        public AnimationNameAttack ClipName;
        public AIHitBoxDamage.ColliderType Type;
        public AnimationClip? Clip;
        public float Damage;
    }

    public bool shoot;
    public State AttackState = State.Idle;
    public float UpdateDelay;
    public float AnimationSpeed = 1f;
    public Animator? Anim;
    public int EnemyLayer;
    public float Speed = 1f;
    public RouteTracker? Tracker;
    public NavAgent? Agent;
    public float DetectionRange = 200f;
    public float AttackRange = 20f;

    /// <summary>Holds a high place (a roof, a gantry) and never walks: it only turns and fights from there.</summary>
    public bool Perched;
    public float AttackDelay = 3f;
    public FieldOfView? View;
    public AnimationOverrideBaseAttack[] BaseAttackAnimationOverrideController = Array.Empty<AnimationOverrideBaseAttack>();
    public string IdleState = EnemyAnimator.IdleState;
    public string WalkState = EnemyAnimator.WalkState;
    public string DeadState = EnemyAnimator.DeadState;
    public string SpecialState = EnemyAnimator.SpecialState;
    public string HitState = EnemyAnimator.HitState;
    public int AttackNumber;
    public bool useSpecial;
    public float SpecialDamage = 300f;
    public ParticleEffect? SpecialParticle;
    public float SpecialAttackDelay = 2f;
    public UsingState[] StateConditions = Array.Empty<UsingState>();
    public Collider[] HitBox = Array.Empty<Collider>();
    public AIHitBoxDamage[] HitBoxDamageCache = Array.Empty<AIHitBoxDamage>();
    public Image? FG;
    public float Health;
    public float MaxHealth;
    public Transform? Pelvis;
    public Rigidbody[] body = Array.Empty<Rigidbody>();
    public Collider[] Col = Array.Empty<Collider>();
    public bool useAnimation;
    public SceneEvent EventDead = new();
    public float DelayTime = 2f;
    public SceneEvent DelayedEventDead = new();
    public OnDeadReward DeadReward = new();
    public bool isStarted;
    public WaitForSeconds? WaitDelay;

    /// <summary>How hard the enemy presses on, 0 to 1 (the level's curve; set before it wakes).</summary>
    public float Aggression = 0.5f;

    /// <summary>Seconds a melee enemy shows its blow coming before the blow can land (0: none).</summary>
    public float WindUp;

    // Every hit removes exactly this much health, whatever it carries.
    private const float HealthPerHit = 20f;
    private const string HitLine = "Give Damage of Base Behaviour called20";
    private const string PackHitLine = "Give Damage with damage pack  of Base Behaviour called20";
    private const string DeflectedLine = "The hit glanced off the armour";

    // A chase ends this share of the attack range short of the target (inside the range, so the
    // attack tick that follows finds it close enough).
    private const float StandOffShare = 0.7f;

    private readonly WaitForSeconds attackWait = new(1f);
    private readonly WaitForSeconds removalWait = new(2f);
    private RemovalTimer? removal;
    private SceneObject? rewardHolder;
    private float routeStoppingDistance;
    private Transform? keepOutOf;
    private NavKeepOut? targetKeepOut;
    private readonly List<AIHitBoxDamage> hitBoxScratch = new();
    private readonly Stack<StateLoop> spareLoops = new(LoopsHeld);

    // An enemy holds up to three state loops (the running one, and up to two that end at their next
    // tick after special attacks restarted the loop), the removal timer and two delayed calls (the
    // special attack and the animator reset); the loops are made and the scheduler keeps room for
    // them all from the moment the enemy wakes.
    private const int LoopsHeld = 3;
    private const int SequencesHeld = LoopsHeld + 1;
    private const int CallsHeld = 2;
    private EnemyRoster? roster;
    private int loopGeneration;
    private bool dying;
    private bool specialRunning;

    /// <summary>Ticks run so far (diagnostics and tests).</summary>
    internal int TickCount { get; private set; }

    /// <summary>The last attack wait drawn, in seconds (diagnostics and tests).</summary>
    internal float LastAttackWait { get; private set; }

    /// <summary>True from the death sequence on.</summary>
    public bool IsDead => dying;

    /// <summary>While set, hits glance off: they play the hit reaction but take no health (a boss's armour).</summary>
    public bool Armoured;

    /// <summary>Raised for every hit that glanced off the armour.</summary>
    public event Action? Deflected;

    /// <summary>Hits that glanced off so far (diagnostics and tests).</summary>
    internal int Deflections { get; private set; }

    /// <summary>Whether its removal completes an objective (false for a boss's escorts, which complete none).</summary>
    public bool CountsForObjective = true;

    private bool held;

    /// <summary>Whether something else (a boss's charge) holds the state loop.</summary>
    public bool Held => held;

    /// <summary>Whether a special attack is running (the loop paused until it ends).</summary>
    public bool SpecialRunning => specialRunning;

    /// <summary>Stops the state loop for a move of the enemy's own (a boss's charge); nothing else runs until <see cref="ReleaseLoop"/>.</summary>
    public void HoldLoop()
    {
        if (dying || held)
        {
            return;
        }

        held = true;
        StopAttack();
        ResetAnimator();
        isStarted = false;
    }

    /// <summary>Runs the state loop again after <see cref="HoldLoop"/>, from the state it was in.</summary>
    public void ReleaseLoop()
    {
        if (!held)
        {
            return;
        }

        held = false;
        if (dying || specialRunning)
        {
            return;
        }

        isStarted = true;
        StartStateLoop();
    }

    /// <summary>The melee tell (wind-up glow, whine, lunge), if the enemy has one (taken at creation).</summary>
    public WindUpTell? Tell { get; private set; }

    /// <summary>The body capsule (taken at creation).</summary>
    public CapsuleCollider? Body { get; private set; }

    // The delayed calls' operations are found when the first enemy is made, not at the first attack.
    static BaseBehaviour()
    {
        Messages.Prepare(nameof(SpecialAttack));
        Messages.Prepare(nameof(ResetAnimator));
    }

    /// <summary>What the player is told dealt its blows: a boss by its name, else by its kind.</summary>
    public virtual string BlowName => boss != null ? boss.DisplayName : "a brute's blows";

    private BossBrain? boss;

    protected override void Awake()
    {
        boss = GetComponent<BossBrain>();
        Anim = GetComponent<Animator>();
        Agent = GetComponent<NavAgent>();
        Tracker = GetComponent<RouteTracker>();
        if (Anim != null)
        {
            Anim.Speed = AnimationSpeed;
        }

        WaitDelay = new WaitForSeconds(UpdateDelay);
        if (Agent != null)
        {
            Agent.Speed = Speed;
        }

        routeStoppingDistance = Agent?.StoppingDistance ?? 0f;
        Body = GetComponent<CapsuleCollider>();
        Tell = GetComponent<WindUpTell>();
        View = GetComponent<FieldOfView>();
        if (View != null)
        {
            View.viewRadius = DetectionRange;
        }

        SetUpRagdoll();

        // The loops, calls and removal of a fight, made ready before it starts.
        for (int i = 1; i < LoopsHeld; i++)
        {
            spareLoops.Push(new StateLoop(this, reused: true));
        }

        removal = new RemovalTimer(this);
        if (DeadReward.GiveReward)
        {
            rewardHolder = MakeRewardHolder();
            rewardHolder.SetActive(false);
        }

        Loop.Scheduler.Reserve(CallsHeld, SequencesHeld);
    }

    protected override void OnDestroy()
    {
        roster?.Remove(this);
        Loop.Scheduler.Unreserve(CallsHeld, SequencesHeld);
    }

    protected override void OnDisable() => roster?.Remove(this);

    protected override void OnEnable()
    {
        roster ??= Loop.GetSystem<EnemyRoster>();
        roster.Add(this);
        if (Anim != null && Anim.HasParameter(EnemyAnimator.WindUpSpeed))
        {
            // The wind-up clips last one second: played at 1 / wind-up (near at once without one), over the enemy's playback speed.
            float played = AnimationSpeed > 0.01f ? AnimationSpeed : 1f;
            Anim.SetFloat(EnemyAnimator.WindUpSpeed, WindUp > 0.01f ? 1f / (WindUp * played) : 20f);
        }

        isStarted = true;
        StartStateLoop();
        RetrieveAllCollider();
        DisableAllCollider();
        MaxHealth = Health;
        if (FG != null)
        {
            FG.FillAmount = MaxHealth > 0 ? Health / MaxHealth : 0f;
        }
    }

    // ----- the state loop -----

    /// <summary>The state loop: one tick of the current state's work, then a wait, while <see cref="isStarted"/>.</summary>
    public IEnumerator UpdateEnum() => new StateLoop(this, reused: false);

    /// <summary>Starts the state loop on a loop object that ended before (loops restart at every special attack).</summary>
    private void StartStateLoop()
    {
        var next = spareLoops.Count > 0 ? spareLoops.Pop() : new StateLoop(this, reused: true);
        next.Rearm();
        StartSequence(next);
    }

    /// <summary>One tick of the state loop's work; returns the wait that follows it.</summary>
    private WaitForSeconds? Tick()
    {
        TickCount++;
        var worked = AttackState;
        switch (worked)
        {
            case State.Idle:
                StopAttack();
                Idle();
                break;
            case State.Rampage:
                StopAttack();
                Rampage();
                break;
            case State.Patrol:
                StopAttack();
                Patrol();
                break;
            case State.Chase:
                StopAttack();
                Chase();
                break;
            case State.Attack:
                if (AttackMove(out float moveSeconds))
                {
                    // A move inside the fight (a shooter stepping aside, backing off or taking
                    // cover): this tick fires nothing and the next comes when the move is done.
                    LastAttackWait = moveSeconds;
                    attackWait.Seconds = moveSeconds;
                    return attackWait;
                }

                StartAttack();
                break;
            case State.Dead:
                StopAttack();
                Dead();
                break;
        }

        if (worked == State.Attack)
        {
            LastAttackWait = GameRandom.Range(1f, AttackDelay);
            attackWait.Seconds = LastAttackWait;
            return attackWait;
        }

        return WaitDelay;
    }

    /// <summary>
    /// The state loop as a reusable sequence: on its first step it takes a new generation (a newer
    /// loop replaces this one at its next tick); it then ticks and waits while the enemy runs. A loop
    /// of the behaviour's own goes back to its spare list when it ends.
    /// </summary>
    private sealed class StateLoop : IEnumerator
    {
        private readonly BaseBehaviour owner;
        private readonly bool reused;
        private int generation;
        private int step; // 0 not begun, 1 running, 2 ended

        public StateLoop(BaseBehaviour owner, bool reused)
        {
            this.owner = owner;
            this.reused = reused;
        }

        public object? Current { get; private set; }

        public void Rearm()
        {
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (step == 2)
            {
                return false;
            }

            if (step == 0)
            {
                generation = ++owner.loopGeneration;
                step = 1;
            }

            if (!owner.isStarted || generation != owner.loopGeneration)
            {
                step = 2;
                Current = null;
                if (reused)
                {
                    owner.spareLoops.Push(this);
                }

                return false;
            }

            Current = owner.Tick();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>True when the state is switched off for this enemy.</summary>
    public bool ChangeState(State NextState)
    {
        for (int i = 0; i < StateConditions.Length; i++)
        {
            if (StateConditions[i].StateToWork == NextState && !StateConditions[i].value)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets the state, or Patrol if that state is switched off.</summary>
    public void UpdateState(State NextState) => AttackState = ChangeState(NextState) ? State.Patrol : NextState;

    public void Idle()
    {
        Anim?.Play(IdleState);
        UpdateState(State.Rampage);
    }

    public void Rampage()
    {
        Log.Message("Rampage");
        AttackState = State.Patrol;
    }

    public void Patrol()
    {
        ResumeAgent();
        SetStoppingDistance(routeStoppingDistance);
        Anim?.Play(WalkState);
        if (Agent != null && Tracker != null)
        {
            Agent.SetDestination(Tracker.TargetPoint);
        }

        if (View?.Target != null)
        {
            if (Tracker != null)
            {
                Tracker.Enabled = false;
            }

            UpdateState(State.Chase);
        }
        else
        {
            AttackState = State.Patrol;
        }
    }

    public void Chase()
    {
        ResumeAgent();
        var target = View?.Target;
        if (target == null)
        {
            AttackState = State.Patrol;
            if (View != null)
            {
                View.Enabled = true;
            }

            if (Tracker != null)
            {
                Tracker.Enabled = true;
            }

            return;
        }

        Anim?.Play(WalkState);

        // A chaser walks up to within its attack range of the player's body, not into it.
        SetStoppingDistance(MathF.Max(routeStoppingDistance, AttackRange * StandOffShare));
        var goal = ReachPoint(target);
        Agent?.SetDestination(Leash(goal));
        float distance = Vector3.Distance(Transform.Position, goal);
        if (distance < AttackRange)
        {
            if (View != null)
            {
                View.Enabled = false;
            }

            UpdateState(State.Attack);
        }
        else
        {
            UpdateState(State.Chase);
        }
    }

    /// <summary>Where a chase may take the enemy on its way to <paramref name="goal"/> (a boss stays in its arena).</summary>
    protected virtual Vector3 Leash(Vector3 goal) => Guard?.Invoke(goal) ?? goal;

    /// <summary>Keeps the enemy's chase inside an area (set by a boss's arena); null lets it go anywhere.</summary>
    public Func<Vector3, Vector3>? Guard;

    /// <summary>
    /// A move an attacking enemy makes instead of this tick's attack (none here; a shooter keeps
    /// its distance, steps aside and takes cover). True when it moved, with the seconds the move takes.
    /// </summary>
    protected virtual bool AttackMove(out float seconds)
    {
        seconds = 0f;
        return false;
    }

    /// <summary>Walks the enemy towards <paramref name="point"/> inside an attack: the attack run ends, the agent goes, the walk plays.</summary>
    protected void MoveWhileFighting(Vector3 point)
    {
        StopAttack();
        ResumeAgent();
        SetStoppingDistance(0.4f);
        Anim?.Play(WalkState);
        Agent?.SetDestination(point);
    }

    /// <summary>The work of an attack tick (after the animation handshake).</summary>
    public void Attack()
    {
        AttackNumber = GameRandom.Range(1, 3);
        Anim?.SetInteger(EnemyAnimator.AttackNumber, AttackNumber);
        if (Agent != null)
        {
            Agent.IsStopped = true;
        }

        if (useSpecial && !IsInvoking("SpecialAttack"))
        {
            Invoke("SpecialAttack", SpecialAttackDelay);
        }

        var target = View?.Target;
        if (target == null || !target.SceneObject.ActiveInHierarchy)
        {
            if (View != null)
            {
                View.Enabled = true;
            }

            UpdateState(State.Chase);
            return;
        }

        var goal = ReachPoint(target);
        var toTarget = goal - Transform.Position;

        // One on a perch turns about the upright only: it faces the street below, it does not lean over.
        var look = Perched ? new Vector3(goal.X, Transform.Position.Y, goal.Z) : goal;
        if ((look - Transform.Position).LengthSquared() > 1e-10f)
        {
            Transform.LookAt(look);
        }

        float distance = toTarget.Length();
        if (distance > AttackRange)
        {
            UpdateState(State.Chase);
            if (View != null)
            {
                View.Enabled = true;
            }

            ResetAnimator();
        }
        else
        {
            AttackState = State.Attack;
        }
    }

    public void StartAttack()
    {
        if (Anim != null && !Anim.GetBool(EnemyAnimator.AttackEnter))
        {
            Anim.SetBool(EnemyAnimator.AttackEnter, true);
            Anim.SetTrigger(EnemyAnimator.Attack);
            Anim.SetBool(EnemyAnimator.AttackExit, false);
        }

        Attack();
        float length = Anim?.GetCurrentClipLength(0) ?? 0f;
        if (length > 0f)
        {
            Invoke("ResetAnimator", length);
        }
    }

    public void StopAttack()
    {
        if (Anim != null && !Anim.GetBool(EnemyAnimator.AttackExit))
        {
            Anim.SetBool(EnemyAnimator.AttackExit, true);
            Anim.SetBool(EnemyAnimator.AttackEnter, false);
        }
    }

    public void ResetAnimator()
    {
        AttackNumber = 0;
        if (Anim != null)
        {
            Anim.SetInteger(EnemyAnimator.AttackNumber, 0);
            Anim.SetBool(EnemyAnimator.AttackEnter, false);
        }
    }

    /// <summary>
    /// The point of the target that reach is measured to: the middle of the target's keep-out core
    /// nearest this enemy (the centre of a round body, the nearest point along a long one such as
    /// the elephant), otherwise the target's own position.
    /// </summary>
    private Vector3 ReachPoint(Transform target)
    {
        if (!ReferenceEquals(target, keepOutOf))
        {
            keepOutOf = target;
            targetKeepOut = target.SceneObject.GetComponent<NavKeepOut>();
        }

        var keep = targetKeepOut;
        if (keep == null || keep.IsDestroyed)
        {
            return target.Position;
        }

        var p = keep.ClosestCorePoint(Transform.Position);
        return new Vector3(p.X, target.Position.Y, p.Z);
    }

    private void SetStoppingDistance(float d)
    {
        if (Agent != null)
        {
            Agent.StoppingDistance = d;
        }
    }

    private void ResumeAgent()
    {
        if (Agent != null && Agent.IsStopped)
        {
            Agent.IsStopped = false;
        }
    }

    // ----- damage, death, rewards -----

    public void ApplyDamage(float DamageAmount)
    {
        if (!TakeHit())
        {
            return;
        }

        Log.Message(HitLine);
        AfterHit();
    }

    public void ApplyDamage(DamagePack pack)
    {
        if (!TakeHit())
        {
            return;
        }

        Log.Message(PackHitLine);
        AfterHit();
    }

    private bool TakeHit()
    {
        if (dying)
        {
            return false; // a dead enemy is not killed (and counted) twice
        }

        Log.Message("Give Damage of Base Behaviour called");
        if (Armoured)
        {
            Deflections++;
            Log.Message(DeflectedLine);
            Deflected?.Invoke();
            return false;
        }

        if (Anim != null && !held && !Anim.GetCurrentStateInfo(0).IsName(EnemyAnimator.HitState))
        {
            // A flinch does not undo a blow: the hit reaction plays and the blow (its wind-up or the
            // strike itself) fades back in where it was, so shooting a brute does not stop it coming.
            string? blow = BlowPlaying(out float at);
            if (blow != null)
            {
                BlowResumed = true;
                BlowStillArmed = AnyHitBoxArmed();
            }

            Anim.Play(HitState);
            if (blow != null)
            {
                Anim.CrossFadeInFixedTime(blow, FlinchSeconds, 0, at);
            }
        }

        Health -= HealthPerHit;

        // Shot while it has no one in view (from behind, say): it looks round for whoever shoots,
        // and its next search finds them wherever they stand.
        if (View != null && View.Target == null && AttackState is State.Idle or State.Rampage or State.Patrol)
        {
            View.LookAllRound(StartledSeconds);
        }

        return true;
    }

    /// <summary>Seconds a shot enemy that saw no one keeps looking all round.</summary>
    private const float StartledSeconds = 2.5f;

    /// <summary>Seconds a flinch shows before a wind-up it broke into goes on.</summary>
    private const float FlinchSeconds = 0.12f;

    /// <summary>
    /// Set when a flinch broke into a melee blow that goes on: the attack hook that comes in again
    /// neither steps in a second time nor arms a blow that has already landed
    /// (<see cref="BlowStillArmed"/>); the wind-up's tell shows on without sounding again.
    /// </summary>
    internal bool BlowResumed;

    /// <summary>Whether the blow a flinch broke into had yet to land.</summary>
    internal bool BlowStillArmed;

    /// <summary>The melee blow state (a wind-up or a strike) the base layer plays or fades into, with its time; null outside blows.</summary>
    private string? BlowPlaying(out float normalizedTime)
    {
        normalizedTime = 0f;
        if (Anim == null || shoot)
        {
            return null;
        }

        var next = Anim.GetNextStateInfo(0);
        var current = Anim.GetCurrentStateInfo(0);
        return Blow(next, ref normalizedTime) ?? Blow(current, ref normalizedTime);
    }

    private string? Blow(AnimatorStateInfo info, ref float normalizedTime)
    {
        var windUps = EnemyAnimator.WindUpStates;
        var strikes = EnemyAnimator.AttackStates;
        for (int i = 0; i < windUps.Length; i++)
        {
            if ((WindUp > 0f && info.IsName(windUps[i])) || info.IsName(strikes[i]))
            {
                normalizedTime = info.NormalizedTime;
                return info.IsName(windUps[i]) ? windUps[i] : strikes[i];
            }
        }

        return null;
    }

    private bool AnyHitBoxArmed()
    {
        var boxes = HitBoxDamageCache;
        for (int i = 0; i < boxes.Length; i++)
        {
            if (boxes[i] != null && boxes[i].Attack)
            {
                return true;
            }
        }

        return false;
    }

    private void AfterHit()
    {
        if (FG != null)
        {
            FG.FillAmount = MaxHealth > 0 ? Math.Max(0f, Health / MaxHealth) : 0f;
        }

        if (Health <= 0f)
        {
            Dead();
        }
    }

    /// <summary>The death sequence.</summary>
    public void Dead()
    {
        if (dying)
        {
            return;
        }

        dying = true;
        Log.Message("Dead");
        roster?.CountDefeated();
        specialRunning = false;
        SpecialParticle?.Stop();
        StopAllCoroutines();
        loopGeneration++;
        EventDead.Invoke();
        if (Anim != null)
        {
            Anim.Play(DeadState);
            if (Anim.HasParameter(EnemyAnimator.Dead))
            {
                Anim.SetTrigger(EnemyAnimator.Dead);
            }
        }

        if (Agent != null)
        {
            Agent.Enabled = true;
            Agent.IsStopped = true;
            Agent.Enabled = false;
        }

        if (View != null)
        {
            View.Enabled = false;
        }

        if (Tracker != null)
        {
            Tracker.Enabled = false;
        }

        var capsule = Body ?? GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            capsule.Enabled = false;
        }

        Enabled = false;
        BarRoot()?.SceneObject.SetActive(false);
        removalWait.Seconds = DelayTime;
        StartSequence(removal ??= new RemovalTimer(this));
    }

    /// <summary>The removal timer: after the delay, the delayed event, one completed objective, and the enemy is gone.</summary>
    public IEnumerator DelayCall(float DelayTime)
    {
        yield return new WaitForSeconds(DelayTime);
        Remove();
    }

    private void Remove()
    {
        DelayedEventDead.Invoke();
        if (CountsForObjective)
        {
            GameManager.Instance.TaskComplete();
        }

        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The removal timer as an object made with the enemy, so a death starts it without garbage.</summary>
    private sealed class RemovalTimer : IEnumerator
    {
        private readonly BaseBehaviour owner;
        private int step;

        public RemovalTimer(BaseBehaviour owner) => this.owner = owner;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = owner.removalWait;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    owner.Remove();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The child whose source plays the reward sound (made, switched off, when an enemy that pays wakes).</summary>
    private SceneObject MakeRewardHolder()
    {
        var holder = new SceneObject(Loop, "RewardSound");
        holder.Transform.SetParent(Transform, false);
        holder.AddComponent<AudioSource>();
        return holder;
    }

    /// <summary>Pays the reward: a sound on the reward child and coins into the progress record.</summary>
    public void AddAmount()
    {
        if (!DeadReward.GiveReward)
        {
            return;
        }

        var holder = rewardHolder;
        rewardHolder = null;
        if (holder == null || holder.IsDestroyed)
        {
            holder = MakeRewardHolder();
        }

        holder.SetActive(true);
        var source = holder.GetComponent<AudioSource>()!;
        if (DeadReward.Clip != null)
        {
            source.PlayOneShot(DeadReward.Clip);
        }

        SaveData.Instance.AddCoins(DeadReward.RewardAmount);
    }

    /// <summary>Damages the player directly when the view holds a target or a look-at point.</summary>
    public void SendDamage(float Damage)
    {
        if (Damage == MathF.Truncate(Damage) && MathF.Abs(Damage) < 1e6f)
        {
            Log.Message("Damage", (int)Damage); // the same text as below, without building it
        }
        else
        {
            Log.Message("Damage" + Damage);
        }
        if (View != null && (View.Target != null || View.LookAt != null))
        {
            PlayerHealthManager.Blame(BlowName, Transform.Position);
            PlayerHealthManager.Instance?.ReducePlayerHealth((int)Damage);
            PlayerHealthManager.Unblame();
        }
    }

    public void RagdollActive(bool value)
    {
        foreach (var b in body)
        {
            b.IsKinematic = !value;
        }

        foreach (var c in Col)
        {
            c.Enabled = value;
        }
    }

    private void SetUpRagdoll()
    {
        if (Pelvis == null)
        {
            if (!useAnimation)
            {
                Log.Warning("Enemy " + Name + " has no ragdoll root (Pelvis) and does not use a death animation only.");
            }

            return;
        }

        body = Pelvis.SceneObject.GetComponentsInChildren<Rigidbody>(true);
        Col = Pelvis.SceneObject.GetComponentsInChildren<Collider>(true);
        var force = Pelvis.SceneObject.GetComponent<ConstantForce>();
        if (force != null)
        {
            force.Enabled = false;
        }

        RagdollActive(false);
    }

    public void RetrieveAllCollider()
    {
        hitBoxScratch.Clear();
        SceneObject.GetComponentsInChildren(hitBoxScratch);
        HitBoxDamageCache = hitBoxScratch.ToArray();
        HitBox = new Collider[HitBoxDamageCache.Length];
        for (int i = 0; i < HitBox.Length; i++)
        {
            HitBox[i] = HitBoxDamageCache[i].GetComponent<Collider>()!;
        }
    }

    public void DisableAllCollider()
    {
        foreach (var c in HitBox)
        {
            if (c != null)
            {
                c.Enabled = false;
            }
        }
    }

    private Transform? BarRoot() => FG?.Transform.Parent?.Parent;

    // ----- melee support -----

    /// <summary>Index of the attack-table row whose attack state is the given one; 0 if none.</summary>
    public int GiveIndex(AnimatorStateInfo info)
    {
        for (int i = 0; i < BaseAttackAnimationOverrideController.Length; i++)
        {
            if (info.IsName(AttackName(BaseAttackAnimationOverrideController[i].ClipName)))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>Index of the first hit box of that kind; 0 if none.</summary>
    public int GiveIndex(AIHitBoxDamage.ColliderType Type)
    {
        for (int i = 0; i < HitBoxDamageCache.Length; i++)
        {
            if (HitBoxDamageCache[i].Type == Type)
            {
                return i;
            }
        }

        return 0;
    }

    internal static string AttackName(AnimationNameAttack a) => a switch
    {
        AnimationNameAttack.Attack1 => EnemyAnimator.Attack1State,
        AnimationNameAttack.Attack2 => EnemyAnimator.Attack2State,
        _ => EnemyAnimator.Attack3State,
    };

    /// <summary>The special attack: pause the loop, play the special animation, damage the player.</summary>
    public void SpecialAttack()
    {
        if (dying || held)
        {
            return; // a boss's charge holds the loop: no fire breath in the middle of it
        }

        StopAttack();
        isStarted = false;
        specialRunning = true;
        Anim?.Play(SpecialState);
        SendDamage(SpecialDamage);
    }

    public void StartFireThrow() => SpecialParticle?.Play();

    /// <summary>The special attack's clip event near its end: the fire stops and the loop resumes.</summary>
    public void StopFireThrow() => EndSpecial();

    /// <summary>
    /// Ends a special attack however it ends (the clip's event, or the "Special" state left early by
    /// a hit reaction or death): the fire stops and, unless the enemy is dying, the state loop runs
    /// again. Later calls for the same special do nothing.
    /// </summary>
    public void EndSpecial()
    {
        SpecialParticle?.Stop();
        if (!specialRunning)
        {
            return;
        }

        specialRunning = false;
        if (dying || held)
        {
            return;
        }

        isStarted = true;
        StartStateLoop();
    }
}

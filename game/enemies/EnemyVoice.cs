using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Navigation;

namespace Vorn.Game.Enemies;

/// <summary>
/// What a player hears of an enemy, wherever it is: its steps while it walks (heavy for a brute or
/// a boss) and a bark when it spots the player and comes for them, both from where it stands, so an
/// enemy coming from behind can be heard before it is seen.
/// </summary>
public sealed class EnemyVoice : Component
{
    public AudioSource? Source;
    public AudioClip? StepClip;
    public AudioClip? AlertClip;

    /// <summary>Seconds between two steps at a walk.</summary>
    public float StepInterval = 0.4f;

    public float StepVolume = 0.7f;

    /// <summary>Least seconds between two barks.</summary>
    public float AlertGap = 6f;

    private BaseBehaviour? enemy;
    private NavAgent? agent;
    private State last = State.Idle;
    private float stepIn;
    private float quietUntil;

    /// <summary>Barks so far (diagnostics, tests and bots).</summary>
    public int Alerts { get; private set; }

    /// <summary>Steps sounded so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Game time of the last bark.</summary>
    public float LastAlertAt { get; private set; } = float.NegativeInfinity;

    protected override void Awake()
    {
        enemy = GetComponent<BaseBehaviour>();
        agent = GetComponent<NavAgent>();
    }

    protected override void Update()
    {
        if (enemy == null || enemy.IsDead || Source == null)
        {
            return;
        }

        var state = enemy.AttackState;
        if (state == State.Chase && last == State.Patrol && Time.CurrentTime >= quietUntil)
        {
            quietUntil = Time.CurrentTime + AlertGap;
            LastAlertAt = Time.CurrentTime;
            Alerts++;
            if (AlertClip != null)
            {
                Source.PlayOneShot(AlertClip);
            }
        }

        last = state;
        bool walking = agent != null && agent.Enabled && !agent.IsStopped && agent.Velocity.LengthSquared() > 0.25f;
        if (!walking)
        {
            stepIn = MathF.Min(stepIn, StepInterval * 0.5f);
            return;
        }

        stepIn -= Time.DeltaTime;
        if (stepIn <= 0f)
        {
            stepIn += StepInterval;
            Steps++;
            if (StepClip != null)
            {
                Source.PlayOneShot(StepClip, StepVolume);
            }
        }
    }
}

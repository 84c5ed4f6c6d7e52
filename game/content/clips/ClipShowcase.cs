using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// Walks a model through every clip of its kind, a few seconds each, by driving its animator's
/// parameters and states (for the showroom, where content people look at the clips).
/// </summary>
public sealed class ClipShowcase : Component
{
    private static readonly string[] EnemySteps = { "Idle", "Walk", "Attack1", "Attack2", "Attack3", "Hit", "Special", "Dead" };

    private Animator? animator;
    private float clock;
    private int step = -1;

    /// <summary>The model kind, as for <see cref="CharacterAnimators.Attach"/>.</summary>
    public string Kind = "Robot";

    /// <summary>Seconds per step.</summary>
    public float StepTime = 3f;

    /// <summary>Start offset so neighbours do not move in lockstep.</summary>
    public float Offset;

    /// <summary>A step to stay on (−1 cycles through all).</summary>
    public int HoldStep = -1;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        clock = Offset;
    }

    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }

        clock += Time.DeltaTime;
        int count = Kind switch
        {
            "Robot" => 8,
            "Elephant" => 5,
            "Morph" => 2,
            "Person" => 3,
            _ => EnemySteps.Length,
        };
        float each = Kind == "Morph" ? MorphAnimation.Duration + 1.5f : StepTime;
        int s = HoldStep >= 0 ? HoldStep % count : (int)(clock / each) % count;
        if (s != step)
        {
            step = s;
            Enter(s);
        }

        if (Kind == "Robot")
        {
            Robot(step);
        }
    }

    private void Enter(int s)
    {
        var a = animator!;
        switch (Kind)
        {
            case "Elephant":
                a.SetFloat("Y", s == 1 ? 1 : 0);
                a.SetFloat("X", s == 2 ? 1 : 0);
                a.SetBool("IsHit", s >= 3);
                a.SetFloat("AttackNo", s == 4 ? 1 : 0);
                break;
            case "Morph":
                a.SetBool("ToRobot", s == 1);
                a.SetBool("ToElephant", s == 0);
                break;
            case "Person":
                a.SetBool("Walking", s == 1);
                a.SetBool("Waving", s == 2);
                break;
            case "Robot":
                break;
            default:
                string state = EnemySteps[s];
                if (state.StartsWith("Attack", StringComparison.Ordinal))
                {
                    a.SetBool("AttackEnter", true);
                    a.SetInteger("AttackNumber", state[^1] - '0');
                    a.SetTrigger("Attack");
                }
                else
                {
                    a.SetBool("AttackEnter", false);
                    a.SetInteger("AttackNumber", 0);
                    a.Play(state);
                }

                break;
        }
    }

    // idle, walk, run, turn, crouch, jump, aim, shoot
    private void Robot(int s)
    {
        var a = animator!;
        float dt = Time.DeltaTime;
        a.SetFloat("Forward", s switch { 1 => 0.5f, 2 => 1f, _ => 0f }, 0.1f, dt);
        a.SetFloat("Turn", s == 3 ? 1f : 0f, 0.1f, dt);
        a.SetBool("Crouch", s == 4);
        float inStep = HoldStep >= 0 ? 1f : clock % StepTime;
        bool air = s == 5 && inStep > 0.5f && inStep < 1.6f;
        a.SetBool("OnGround", !air);
        a.SetFloat("Jump", air ? 5f - (9f * (inStep - 0.5f)) : 0f);
        a.SetBool("Aim", s >= 6);
        a.SetBool("Shoot", s == 7);
    }
}

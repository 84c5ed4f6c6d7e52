/*
 * Picks a step number from a clock, or from HoldStep, and turns it into animator parameters.
 * Update calls Enter once when the step changes, which sets up every kind except the robot. The
 * robot is driven by Robot on every frame instead, because its jump values change within a step.
 * The animator must already be on the model when Start runs, or the component does nothing.
 */
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// Walks a model through every clip of its kind, a few seconds each, by driving its animator's
/// parameters and states (for the showroom, where content people look at the clips).
/// </summary>
public sealed class ClipShowcase : Component
{
    /// <summary>
    /// The position in this list is the step number, which HoldStep values set elsewhere rely on.
    /// </summary>
    private static readonly string[] EnemySteps = {
        EnemyAnimator.IdleState, EnemyAnimator.WalkState, EnemyAnimator.Attack1State, EnemyAnimator.Attack2State,
        EnemyAnimator.Attack3State, EnemyAnimator.HitState, EnemyAnimator.SpecialState, EnemyAnimator.DeadState,
    };

    private Animator? animator;
    private float clock;
    /// <summary>
    /// No real step is -1, so the first Update always enters its step, even step 0.
    /// </summary>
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
        // These counts must match the cases handled in Enter and Robot. Any other kind is treated
        // as an enemy.
        int count = Kind switch
        {
            "Robot" => 8,
            "Elephant" => 5,
            "Morph" => 2,
            "Person" => 3,
            _ => EnemySteps.Length,
        };
        // A morph gets its whole duration plus 1.5 seconds, so it finishes before the next one
        // starts.
        float each = Kind == "Morph" ? MorphAnimation.Duration + 1.5f : StepTime;
        // With three seconds a step, a clock of 7.5 gives step 2. A held step past the end wraps:
        // 9 for a robot becomes 1.
        int s = HoldStep >= 0 ? HoldStep % count : (int)(clock / each) % count;
        // Acting only on a change keeps the attack trigger and Play from being fired again on
        // every frame.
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
                a.SetFloat(ElephantAnimator.Y, s == 1 ? 1 : 0);
                a.SetFloat(ElephantAnimator.X, s == 2 ? 1 : 0);
                // Steps 3 and 4 both raise the hit flag; AttackNo, 0 or 1, tells the two attacks
                // apart.
                a.SetBool(ElephantAnimator.IsHit, s >= 3);
                a.SetFloat(ElephantAnimator.AttackNo, s == 4 ? 1 : 0);
                break;
            case "Morph":
                a.SetBool(MorphAnimator.ToRobot, s == 1);
                a.SetBool(MorphAnimator.ToElephant, s == 0);
                break;
            case "Person":
                a.SetBool(PersonAnimator.Walking, s == 1);
                a.SetBool(PersonAnimator.Waving, s == 2);
                break;
            case "Robot":
                break;
            default:
                string state = EnemySteps[s];
                // A state that is not an attack is found at -1 and so becomes 0; attacks count
                // from 1.
                int attack = EnemyAnimator.AttackStates.IndexOf(state) + 1;
                if (attack > 0)
                {
                    a.SetBool(EnemyAnimator.AttackEnter, true);
                    a.SetInteger(EnemyAnimator.AttackNumber, attack);
                    a.SetTrigger(EnemyAnimator.Attack);
                }
                else
                {
                    // The attack parameters are cleared before the state is played directly, so
                    // none is left over from an attack step.
                    a.SetBool(EnemyAnimator.AttackEnter, false);
                    a.SetInteger(EnemyAnimator.AttackNumber, 0);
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
        a.SetFloat(RobotAnimator.Forward, s switch { 1 => 0.5f, 2 => 1f, _ => 0f }, 0.1f, dt);
        a.SetFloat(RobotAnimator.Turn, s == 3 ? 1f : 0f, 0.1f, dt);
        a.SetBool(RobotAnimator.Crouch, s == 4);
        // A held robot is frozen one second into its step, which for step 5 falls inside the
        // airborne window, with a Jump value of 5 - 9 * 0.5 = 0.5.
        float inStep = HoldStep >= 0 ? 1f : clock % StepTime;
        bool air = s == 5 && inStep > 0.5f && inStep < 1.6f;
        a.SetBool(RobotAnimator.OnGround, !air);
        // When cycling, the value falls in a straight line from 5 at 0.5 seconds to about -4.9 at
        // 1.6, passing from rising to falling near 1.06.
        a.SetFloat(RobotAnimator.Jump, air ? 5f - (9f * (inStep - 0.5f)) : 0f);
        // Aim stays on through the shoot step, so shooting starts from the raised gun.
        a.SetBool(RobotAnimator.Aim, s >= 6);
        a.SetBool(RobotAnimator.Shoot, s == 7);
    }
}

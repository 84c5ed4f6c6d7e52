/*
 * Runs one clock round an idle span followed by a waving span, and sets the animator's waving flag
 * from it each frame.
 */
using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Game.Player;

/// <summary>A person waiting for rescue: stands and looks round, and now and then waves for help.</summary>
public sealed class WaitingPerson : Component
{
    public float IdleSeconds = 2.5f;
    public float WaveSeconds = 3f;

    private Animator? animator;
    private float clock;

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>() ?? GetComponent<Animator>();
        // Starting phase comes from X, so people spaced along it wave out of step: X = 20 gives
        // 7.4 % 5.5 = 1.9.
        clock = (Transform.Position.X * 0.37f) % (IdleSeconds + WaveSeconds);
        // The remainder keeps the sign of X: -10 gives -3.7, shifted to 1.8.
        if (clock < 0f)
        {
            clock += IdleSeconds + WaveSeconds;
        }
    }

    protected override void Update()
    {
        if (animator == null)
        {
            return;
        }

        clock = (clock + Time.DeltaTime) % (IdleSeconds + WaveSeconds);
        animator.SetBool(PersonAnimator.Waving, clock >= IdleSeconds);
    }
}

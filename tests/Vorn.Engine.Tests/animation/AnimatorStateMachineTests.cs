/*
 * Checks the animator's state machine: transitions, exit times, cross-fades, direct play,
 * any-state jumps, damped parameters and state behaviours. Each test builds a controller, mostly
 * the one from AttackController, hands it to an Animator through Make, sets parameters and then
 * advances the fixture's loop with Frames or Seconds before reading the state of layer 0.
 * Parameters take effect on transitions when a frame runs, while Play acts at once. The behaviour
 * tests use Probe, whose static list gives access to the copies that the animators make.
 */
using Vorn.Engine.Animation;

namespace Vorn.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests : EngineFixture
{
    /// <summary>
    /// Idle loops for 2 s and leads to two attacks that need the trigger and a matching
    /// AttackNumber together, so the initial number 0 starts neither. The attacks end in different
    /// ways: Attack1 by its exit time, Attack2 by a parameter.
    /// </summary>
    private static AnimatorController AttackController()
    {
        var c = new AnimatorController("enemy")
            .AddTrigger("Attack").AddBool("AttackEnter").AddBool("AttackExit").AddInt("AttackNumber").AddFloat("Speed");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 2f));
        var a1 = layer.AddState("Attack1", new AnimationClip("a1", 1f, loop: false));
        var a2 = layer.AddState("Attack2", new AnimationClip("a2", 0.5f, loop: false));
        idle.AddTransition(a1).If("Attack").When("AttackNumber", AnimatorConditionMode.Equals, 1).Fade(0);
        idle.AddTransition(a2).If("Attack").When("AttackNumber", AnimatorConditionMode.Equals, 2).Fade(0);
        // Exit counts in clip lengths, so 1 means after 1 s for this clip. No condition is needed,
        // and the 0.1 s fade is long enough for a test to look inside it.
        a1.AddTransition(idle).Exit(1f).Fade(0.1f);
        // There is no exit time here, so Attack2 can be left in the first frame that sees
        // AttackExit. AttackExit is a bool and stays set after use, unlike the Attack trigger.
        a2.AddTransition(idle).If("AttackExit").Fade(0);
        return c;
    }

    /// <summary>
    /// The object belongs to the fixture's loop, which is what lets Frames and Seconds advance the
    /// animator. Several animators may be made from one controller.
    /// </summary>
    private Animator Make(AnimatorController c)
    {
        var o = new SceneObject(Loop, "enemy");
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        return a;
    }

    [Fact]
    public void Transition_FiresOnTriggerAndConsumesIt_OnlyWhenAllConditionsHold()
    {
        var a = Make(AttackController());
        a.SetTrigger("Attack"); // AttackNumber is 0: no transition matches
        Frames(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.GetTrigger("Attack")); // not consumed while no transition used it

        // The trigger set earlier is still waiting, so changing the number alone completes the
        // condition for Attack2.
        a.SetInteger("AttackNumber", 2);
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack2"));
        Assert.False(a.GetTrigger("Attack"));

        a.SetBool("AttackExit", true);
        Frames(1);
        Assert.Equal("Idle", a.GetCurrentStateInfo(0).Name);
        Frames(5); // the trigger was consumed, so the attack does not start again
        Assert.Equal("Idle", a.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void ExitTime_LeavesAfterOneClipLength_WithCrossFadeReportingBothStates()
    {
        var a = Make(AttackController());
        a.SetInteger("AttackNumber", 1);
        a.SetTrigger("Attack");
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack1"));
        Assert.Equal(1f, a.GetCurrentClipLength(0), 3);

        // Half a second of a 1 s clip gives a normalized time near 0.5; the range leaves room for
        // the frame in which the state was entered.
        Seconds(0.5f);
        var info = a.GetCurrentStateInfo(0);
        Assert.InRange(info.NormalizedTime, 0.45f, 0.55f);
        Assert.False(a.IsInTransition(0));

        // About 1.05 s have now passed: the fade began at 1.0 s and ends near 1.1 s. Until it
        // ends, the state being left still counts as the current one and Idle as the next.
        Seconds(0.55f); // past the exit time: fading back to idle over 0.1 s
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack1"));
        Assert.True(a.GetNextStateInfo(0).IsName("Idle"));

        Seconds(0.15f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Play_SwitchesAtOnce_AndKeepsARunningStateWithoutATime()
    {
        var a = Make(AttackController());
        a.Play("Attack1");
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack1"));
        Seconds(0.3f);
        float t = a.GetCurrentStateInfo(0).NormalizedTime;
        a.Play("Attack1"); // already playing: untouched
        // Exact equality is possible because no frame runs between the two readings; a restart
        // would have put the time back to 0.
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);
        a.Play("Attack1", 0, 0f); // restart
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);

        // Clearing first makes the counts below cover only the messages from the calls that
        // follow. Unknown states and parameters are logged rather than thrown, and the running
        // state is kept.
        Log.ClearCapture();
        a.Play("Nope");
        a.Play("Nope");
        a.SetFloat("Missing", 1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack1"));
        Assert.Single(Log.Captured, e => e.Text.Contains("\"Nope\" does not exist", StringComparison.Ordinal)); // once, not per call
        Assert.Single(Log.Captured, e => e.Text.Contains("'Missing' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void NormalizedTime_CountsCyclesOfTheClipLength_ScaledBySpeeds()
    {
        var a = Make(AttackController());
        a.Speed = 2f; // idle is 2 s long: at double speed one cycle takes 1 s
        // 1.5 s at double speed plays 3 s of a 2 s clip, which is 1.5 cycles. The whole part
        // counts finished loops, so the value passes 1 instead of wrapping.
        Seconds(1.5f);
        var info = a.GetCurrentStateInfo(0);
        // The reported length is that of the clip itself; the animator's speed does not shorten
        // it.
        Assert.Equal(2f, info.Length, 3);
        Assert.InRange(info.NormalizedTime, 1.45f, 1.55f);
    }

    /// <summary>
    /// The any-state transition must not fire into the state that is already current, and a trigger
    /// that it could not use must stay set until it can.
    /// </summary>
    [Fact]
    public void AnyState_Interrupts_AndSkipsTheStateItLeadsTo()
    {
        var c = new AnimatorController("hit").AddTrigger("Hit");
        var l = c.AddLayer("Base");
        l.AddState("Walk", new AnimationClip("walk", 1f));
        var hit = l.AddState("Hit", new AnimationClip("hit", 0.4f, loop: false));
        l.AddAnyStateTransition(hit).If("Hit").Fade(0);
        hit.AddTransition(l.FindState("Walk")!).Exit(1f).Fade(0);
        var a = Make(c);
        Frames(2);
        a.SetTrigger("Hit");
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Hit"));
        a.SetTrigger("Hit"); // already in Hit: not restarted, trigger waits
        Frames(1);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > 0);
        // Hit lasts 0.4 s, so it exits to Walk within this half second. From Walk the any-state
        // transition is allowed again and uses the waiting trigger, which is why Hit is current
        // and not Walk.
        Seconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Hit")); // the waiting trigger re-entered Hit after leaving it
    }

    /// <summary>
    /// The first two cases cover the same 0.167 s with different step sizes; the third covers only
    /// a third of its damp time. No frames run here: the value moves only by the dt passed to each
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f / 60f, 10)]
    [InlineData(0.1f, 1f / 30f, 5)]
    [InlineData(0.5f, 1f / 60f, 10)]
    public void SetFloatDamped_ApproachesWithoutOvershoot_AndReachesWithinAFewDampTimes(float damp, float dt, int steps)
    {
        var a = Make(AttackController());
        float last = 0;
        for (int i = 0; i < steps; i++)
        {
            a.SetFloat("Speed", 1f, damp, dt);
            float v = a.GetFloat("Speed");
            Assert.True(v > last && v <= 1f, "moves monotonically towards the target");
            last = v;
        }

        Assert.True(last < 0.999f, "one damp time does not jump to the target");
        // Six more damp times, for example about 36 calls for 0.1 s at 1/60, must bring the value
        // within 1 % of the target.
        for (int i = 0; i < (int)(6 * damp / dt); i++)
        {
            a.SetFloat("Speed", 1f, damp, dt);
        }

        Assert.InRange(a.GetFloat("Speed"), 0.99f, 1f);
        a.SetFloat("Speed", 0.25f); // undamped set is exact
        Assert.Equal(0.25f, a.GetFloat("Speed"));
    }

    [Fact]
    public void StateBehaviour_PerAnimatorCopies_SeeEnterAndExitOnce()
    {
        var c = AttackController();
        var probe = new Probe();
        // The behaviour has to be on the state before Make, so that both animators get their
        // copies from it.
        c.Layers[0].FindState("Attack2")!.AddBehaviour(probe);
        var a = Make(c);
        var b = Make(c);
        a.SetInteger("AttackNumber", 2);
        a.SetTrigger("Attack");
        Frames(1);
        a.SetBool("AttackExit", true);
        Frames(2);
        Assert.Empty(probe.Calls); // the template itself never runs
        // Copies are told apart by Owner. Single also fails if an animator made two copies, and
        // the filter ignores entries left by another test.
        var copyA = Probe.Made.Single(p => p.Owner == a);
        var copyB = Probe.Made.Single(p => p.Owner == b);
        Assert.Equal(new[] { "enter Attack2", "exit Attack2" }, copyA.Calls);
        Assert.Empty(copyB.Calls);
        Probe.Made.Clear();
    }

    [Fact]
    public void StateBehaviour_OnAStateRepeatingItself_SeesExitBeforeTheNewEntry()
    {
        var c = new AnimatorController("repeat").AddBool("Again");
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", new AnimationClip("idle", 1f));
        var attack = l.AddState("Attack1", new AnimationClip("a1", 0.5f, loop: false));
        idle.AddTransition(attack).If("Again").Fade(0.1f);
        // Both ways out are due at 0.9 of the 0.5 s clip, at 0.45 s. Once Again is false this one
        // no longer qualifies, and only the way back to Idle is left.
        attack.AddTransition(attack).Exit(0.9f).If("Again").Fade(0.1f);
        attack.AddTransition(idle).Exit(0.9f).Fade(0.1f);
        attack.AddBehaviour(new Probe());
        var a = Make(c);
        a.SetBool("Again", true);
        Seconds(1.2f); // the first attack, then at least one repeat
        a.SetBool("Again", false);
        // One second is enough for the running attack to reach 0.45 s and finish its 0.1 s fade,
        // so the last call must be an exit.
        Seconds(1f);
        var calls = Probe.Made.Single(p => p.Owner == a).Calls;
        Probe.Made.Clear();
        Assert.True(calls.Count >= 4);
        for (int i = 0; i < calls.Count; i++)
        {
            // When a state fades into itself, the old and the new run overlap; even entries must
            // be enters and odd ones exits, so the old run has to be closed first.
            Assert.Equal(i % 2 == 0 ? "enter Attack1" : "exit Attack1", calls[i]); // strictly alternating
        }

        Assert.Equal("exit Attack1", calls[^1]);
    }

    /// <summary>
    /// Writes down its own enter and exit calls. OnCreated puts the instance into Made, the only
    /// way for a test to reach a copy that an animator created.
    /// </summary>
    private sealed class Probe : StateBehaviour
    {
        public static readonly List<Probe> Made = new();
        public readonly List<string> Calls = new();

        public Animator? Owner { get; private set; }

        public override void OnCreated(Animator animator)
        {
            Owner = animator;
            Made.Add(this);
        }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("enter " + stateInfo.Name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit " + stateInfo.Name);

        /// <summary>
        /// A new Probe starts with its own empty list; handing over the template's list would mix
        /// the calls of all animators.
        /// </summary>
        protected override StateBehaviour Clone() => new Probe();
    }
}

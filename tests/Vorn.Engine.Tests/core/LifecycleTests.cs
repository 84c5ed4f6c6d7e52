/*
 * Checks when the engine calls components and how it runs timed work: creation, activation,
 * destruction, delayed calls, messages, coroutines and tag searches. Most tests put a Recorder on
 * a SceneObject, advance the fixture's loop with Frames or Seconds, and compare the ordered list
 * of calls that it wrote down. Coroutine tests add entries to a local list instead. Waits follow
 * game time at 60 frames per second, so the expected moments can be counted in frames.
 */
using System.Collections;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Adds one entry per callback, so a test can compare both the order and the number of calls.
    /// Ping, Hit and Tick are ordinary methods that the engine finds by the name given as a string;
    /// renaming one breaks its tests only at run time.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public int Value;

        /// <summary>
        /// Writes the value that the field has at this moment, which shows whether it was filled in
        /// before or after Awake.
        /// </summary>
        protected internal override void Awake() => Calls.Add("Awake:" + Value);

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        public void Ping() => Calls.Add("Ping");

        public void Hit(float amount) => Calls.Add("Hit:" + amount);

        public void Tick() => Calls.Add("Tick@" + Engine.Time.FrameCount);
    }

    [Fact]
    public void Lifecycle_RunsInDocumentedOrder_FromCreationToDestruction()
    {
        var o = new SceneObject(Loop, "a");
        var r = o.AddComponent<Recorder>();
        Frames(2); // 2 frames of 1/60 → one 0.02 s physics step in frame 2
        // A destroy asked for between frames happens at the next safe point (after the per-frame calls).
        SceneObject.Destroy(o);
        Frames(1);
        // The third frame brings the time to 0.05 s, enough for a second physics step at 0.04 s.
        // The list still ends with Update, OnDisable and OnDestroy: the object is gone before that
        // step and before LateUpdate.
        Assert.Equal(
            new[] { "Awake:0", "OnEnable", "Start", "Update", "LateUpdate", "Update", "FixedUpdate", "LateUpdate", "Update", "OnDisable", "OnDestroy" },
            r.Calls);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Build_DefersAwakeUntilFieldsAreFilled()
    {
        // Between BeginBuild and EndBuild, Awake is held back, so fields set after AddComponent
        // are visible to it. Outside a build the entry would be "Awake:0".
        Loop.BeginBuild();
        var r = new SceneObject(Loop, "a").AddComponent<Recorder>();
        r.Value = 7;
        Assert.Empty(r.Calls);
        Loop.EndBuild();
        Assert.Equal("Awake:7", r.Calls[0]);
    }

    [Fact]
    public void InactiveObject_AwakesOnFirstActivation_AndDisablesWithParent()
    {
        var parent = new SceneObject(Loop, "p");
        var child = new SceneObject(Loop, "c", active: false);
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        Frames(1);
        Assert.Empty(r.Calls);
        child.SetActive(true);
        // Activation makes both calls at once, before a frame has run; Start has to wait for one.
        Assert.Equal(new[] { "Awake:0", "OnEnable" }, r.Calls);
        parent.SetActive(false);
        // The child's own switch is still on; it is inactive only because its parent is.
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("OnDisable", r.Calls[^1]);
        Frames(1);
        // The component was disabled before its first active frame, so Start has not been called.
        Assert.DoesNotContain("Start", r.Calls);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// -1 means that OnEnable has not run, which keeps that case apart from a count of 0.
        /// </summary>
        public int ActiveChildrenSeen = -1;

        protected internal override void OnEnable() => ActiveChildrenSeen = SceneObject.GetComponentsInChildren<Recorder>().Length;
    }

    [Fact]
    public void Activation_GivesTheWholeSubtreeItsActivityBeforeAnyEnableCall()
    {
        var level = new SceneObject(Loop, "level", active: false);
        var enemy = new SceneObject(Loop, "enemy");
        enemy.Transform.SetParent(level.Transform);
        var counter = enemy.AddComponent<ChildCounter>();
        // The limbs sit below the counter and are added after it. If objects were switched on and
        // enabled one by one, the counter's OnEnable would come before the limbs were active and
        // see fewer than three.
        for (int i = 0; i < 3; i++)
        {
            var limb = new SceneObject(Loop, "limb" + i);
            limb.Transform.SetParent(enemy.Transform);
            limb.AddComponent<Recorder>();
        }

        level.SetActive(true);
        Assert.Equal(3, counter.ActiveChildrenSeen);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeWaitsAndPhysicsSteps()
    {
        var r = new SceneObject(Loop, "a").AddComponent<Recorder>();
        var done = false;
        IEnumerator Seq()
        {
            yield return new WaitForSeconds(1f);
            done = true;
        }

        r.StartCoroutine(Seq());
        // 30 frames use up half of the 1 s wait. The 300 frozen frames, 5 s of real time, must add
        // nothing to it.
        Frames(30);
        Engine.Time.TimeScale = 0;
        int fixedBefore = r.Calls.Count(c => c == "FixedUpdate");
        Frames(300);
        Assert.False(done);
        Assert.Equal(fixedBefore, r.Calls.Count(c => c == "FixedUpdate"));
        Engine.Time.TimeScale = 1;
        // The other half second takes 30 frames; one more leaves room for rounding.
        Frames(31);
        Assert.True(done);
    }

    [Fact]
    public void DelayedAndRepeatingCalls_FireOnTime_AndCancel()
    {
        var r = new SceneObject(Loop, "a").AddComponent<Recorder>();
        r.Invoke("Ping", 0.5f);
        r.InvokeRepeating("Tick", 0f, 1f);
        Assert.True(r.IsInvoking("Ping"));
        Seconds(2.1f);
        Assert.Equal(1, r.Calls.Count(c => c == "Ping"));
        Assert.Equal(3, r.Calls.Count(c => c.StartsWith("Tick", StringComparison.Ordinal))); // t = 0, 1, 2
        // Without a name, this cancels all calls of the component. Two more ticks would be due in
        // the 2 s that follow, so an unchanged count of 3 shows that the repeat has ended.
        r.CancelInvoke();
        Assert.False(r.IsInvoking());
        Seconds(2f);
        Assert.Equal(3, r.Calls.Count(c => c.StartsWith("Tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void DelayedCall_DiesWithItsComponent()
    {
        var o = new SceneObject(Loop, "a");
        var r = o.AddComponent<Recorder>();
        r.Invoke("Ping", 0.2f);
        // The object goes in the first frame, well before the call is due at 0.2 s.
        SceneObject.Destroy(o);
        Seconds(1f);
        Assert.DoesNotContain("Ping", r.Calls);
    }

    [Fact]
    public void Messages_ReachEveryComponentWithTheOperation_MissingIsNoError()
    {
        var o = new SceneObject(Loop, "a");
        var r1 = o.AddComponent<Recorder>();
        var r2 = o.AddComponent<Recorder>();
        o.SendMessage("Hit", 20f);
        o.SendMessage("Hit", 5);      // an int reaches a float parameter
        o.SendMessage("Nothing", 1f); // no receiver
        o.SendMessage("Ping");
        // No frame has run, so the first two entries are Awake and OnEnable, and skipping them
        // leaves only the messages.
        Assert.Equal(new[] { "Hit:20", "Hit:5", "Ping" }, r1.Calls.Skip(2));
        Assert.Equal(r1.Calls, r2.Calls);
    }

    [Fact]
    public void Sequences_WaitUntil_NextStep_AndStop()
    {
        var r = new SceneObject(Loop, "a").AddComponent<Recorder>();
        bool flag = false;
        var log = new List<string>();
        IEnumerator Seq()
        {
            log.Add("begin");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return WaitForFixedUpdate.Instance;
            log.Add("step");
            yield return new WaitForSeconds(10f);
            log.Add("never");
        }

        var co = r.StartCoroutine(Seq());
        // StartCoroutine runs the sequence up to its first yield straight away, without waiting
        // for a frame.
        Assert.Equal(new[] { "begin" }, log);
        Frames(5);
        flag = true;
        // Three frames cover 0.05 s: enough to notice the flag and then reach a physics step of
        // 0.02 s.
        Frames(3);
        Assert.Equal(new[] { "begin", "flag", "step" }, log);
        r.StopAllCoroutines();
        // Longer than the 10 s wait, so "never" would be in the list if the stopped sequence had
        // gone on. A stopped sequence also counts as done.
        Seconds(11f);
        Assert.True(co.IsDone);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void SequencesWithoutHandle_StopWithTheirOwner_AndLaterOnesRunTheirOwnWaits()
    {
        var a = new SceneObject(Loop, "a").AddComponent<Recorder>();
        var b = new SceneObject(Loop, "b").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator Seq(string name, float wait, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                yield return new WaitForSeconds(wait);
                log.Add(name + i);
            }
        }

        a.StartSequence(Seq("stopped", 1f, 3));
        Seconds(0.5f);
        a.StopAllCoroutines();
        a.StartSequence(Seq("a", 1f, 2)); // may run on the stopped one's record once that is freed
        // 1.2 s after the first start and 0.7 s after the second. The stopped sequence's wait
        // would have ended at 1 s, so an empty list shows that it is dead and that the new one did
        // not inherit its elapsed time.
        Seconds(0.7f);
        Assert.Empty(log);
        Seconds(2.5f);
        Assert.Equal(new[] { "a0", "a1" }, log);

        // Ended sequences give their records back; the next ones, on either component, run in full.
        log.Clear();
        b.StartSequence(Seq("b", 0.5f, 2));
        a.StartSequence(Seq("c", 0.25f, 1));
        // The waits end at 0.25 s for c0, 0.5 s for b0 and 1 s for b1, which gives the order below
        // although b was started first.
        Seconds(1.2f);
        Assert.Equal(new[] { "c0", "b0", "b1" }, log);

        var off = new SceneObject(Loop, "off", active: false).AddComponent<Recorder>();
        // An inactive owner cannot start a sequence; the attempt is logged, not thrown, and the
        // sequence started next must still run normally.
        off.StartSequence(Seq("never", 0.1f, 1));
        b.StartSequence(Seq("after", 0.1f, 1));
        Seconds(0.5f);
        Assert.Equal(new[] { "c0", "b0", "b1", "after0" }, log);
        Assert.Contains(Log.Captured, e => e.Text == "Coroutine couldn't be started because the game object 'off' is inactive!");
    }

    [Fact]
    public void Destroy_WithDelay_HappensInGameTime()
    {
        var o = new SceneObject(Loop, "a");
        SceneObject.Destroy(o, 1f);
        Seconds(0.9f);
        Assert.False(o.IsDestroyed);
        // 1.1 s in total, just past the delay of 1 s.
        Seconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void FindWithTag_SkipsInactive_AndFindsFirstActive()
    {
        var a = new SceneObject(Loop, "a") { Tag = "Player" };
        var b = new SceneObject(Loop, "b") { Tag = "Player" };
        // The first object made is the one switched off, so a search that ignored activity would
        // return it instead of b.
        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("Player"));
        Assert.Single(SceneObject.FindAllWithTag("Player"));
        Assert.Null(SceneObject.FindWithTag("Nope"));
    }
}

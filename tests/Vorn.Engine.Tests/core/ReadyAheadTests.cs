using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Animation;

namespace Vorn.Engine.Tests.Core;

/// <summary>
/// Receivers of messages and delayed calls, and the scheduler's records, are made ready before
/// play: the first dispatch of a name to a component, or a delayed call or sequence started within
/// the room asked for, allocates nothing.
/// </summary>
public sealed class ReadyAheadTests : EngineFixture
{
    // Each receiver type is first seen in one test only, so the order the tests run in cannot fill its caches early.
    private sealed class WarmReceiver : Component
    {
        public int Calls;

        public void Warm() => Calls++;

        public void WarmHit(float amount) => Calls++;
    }

    private sealed class SeenAfterNames : Component
    {
        public float Soaked;
        public int Knocks;

        public void Soak(float amount) => Soaked += amount;

        public void Knock() => Knocks++;
    }

    private sealed class SeenBeforeNames : Component
    {
        public int Taken;
        public int Knocks;

        public void TakeLate(int amount) => Taken += amount;

        public void KnockLate() => Knocks++;
    }

    private sealed class Caller : Component
    {
        public int Rings;

        public void Ring() => Rings++;
    }

    private sealed class Stomper : Component
    {
        public float Stomped;

        public void StompAhead(float strength) => Stomped += strength;
    }

    /// <summary>A sequence that waits one frame and ends; restartable, so starting it builds nothing.</summary>
    private sealed class OneFrame : IEnumerator
    {
        private int step;

        public object? Current => null;

        public OneFrame Rearm()
        {
            step = 0;
            return this;
        }

        public bool MoveNext() => step++ == 0;

        public void Reset() => step = 0;
    }

    /// <summary>Runs the dispatch paths once on a type of their own, so the measured calls do not count first-call costs of the runtime.</summary>
    private void WarmDispatch()
    {
        var warm = new SceneObject(Loop, "warm").AddComponent<WarmReceiver>();
        for (int i = 0; i < 2; i++)
        {
            Messages.Send(warm.SceneObject, "Warm");
            Messages.Send(warm.SceneObject, "WarmHit", 1f);
            Messages.Send(warm.SceneObject, "WarmHit", 1);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstDispatch_ToAComponentType_AllocatesNothing_WhenTheNamesWereNoted(bool namesBeforeType)
    {
        WarmDispatch();
        SceneObject target;
        if (namesBeforeType)
        {
            Messages.Prepare<float>("Soak");
            Messages.Prepare("Knock");
            target = new SceneObject(Loop, "target");
            target.AddComponent<SeenAfterNames>();
        }
        else
        {
            target = new SceneObject(Loop, "target");
            target.AddComponent<SeenBeforeNames>();
            Messages.Prepare<int>("TakeLate");
            Messages.Prepare("KnockLate");
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        int received = namesBeforeType ? Messages.Send(target, "Soak", 2.5f) : Messages.Send(target, "TakeLate", 3);
        Messages.Send(target, namesBeforeType ? "Knock" : "KnockLate");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, received);
        if (namesBeforeType)
        {
            var r = target.GetComponent<SeenAfterNames>()!;
            Assert.Equal((2.5f, 1), (r.Soaked, r.Knocks));
        }
        else
        {
            var r = target.GetComponent<SeenBeforeNames>()!;
            Assert.Equal((3, 1), (r.Taken, r.Knocks));
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ClipEventNames_AreNoted_WhenAnAnimatorIsBound_AndTheFirstEventReachesItsReceiver()
    {
        var clip = new AnimationClip("stomp", 1f).AddEvent(new AnimationEvent(0.5f, "StompAhead") { ArgumentKind = AnimationEventArgument.Float, FloatArgument = 4f });
        var controller = new AnimatorController("stomper");
        controller.AddLayer("Base").AddState("Stomp", clip);
        var o = new SceneObject(Loop, "stomper");
        var stomper = o.AddComponent<Stomper>();
        o.AddComponent<Animator>().Controller = controller;
        Assert.False(Messages.IsPrepared<float>("StompAhead"));

        Frames(1); // the animator binds its controller in its first step, long before the event at 0.5 s
        Assert.True(Messages.IsPrepared<float>("StompAhead"));
        Assert.Equal(0f, stomper.Stomped);

        Seconds(0.6f);
        Assert.Equal(4f, stomper.Stomped);
    }

    [Fact]
    public void DelayedCallsAndSequences_WithinTheRoomAskedFor_AllocateNothing_AndTheirRecordsComeBack()
    {
        WarmDispatch();
        var caller = new SceneObject(Loop, "caller").AddComponent<Caller>();
        var loops = new[] { new OneFrame(), new OneFrame() };

        // One round first, so the paths have run once.
        caller.Invoke(nameof(Caller.Ring), 0f);
        caller.StartSequence(loops[0].Rearm());
        Frames(3);

        var scheduler = Loop.Scheduler;
        scheduler.Reserve(3, 2);
        Assert.True(scheduler.SpareCallCount >= 3);
        Assert.True(scheduler.SpareSequenceCount >= 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            caller.Invoke(nameof(Caller.Ring), 0.05f * i);
        }

        caller.StartSequence(loops[0].Rearm());
        caller.StartSequence(loops[1].Rearm());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, scheduler.PendingCallCount);
        Frames(10);
        Assert.Equal(4, caller.Rings);
        Assert.Equal(0, scheduler.PendingCallCount);
        Assert.Equal(0, scheduler.RunningSequenceCount);
        Assert.Equal((3, 2), (scheduler.SpareCallCount, scheduler.SpareSequenceCount));

        // Given back, the room goes: nobody else asked for any, so no spares are kept.
        scheduler.Unreserve(3, 2);
        Assert.Equal((0, 0), (scheduler.SpareCallCount, scheduler.SpareSequenceCount));
    }

    [Fact]
    public void NumberedLogLine_IsWrittenWithoutAString_AndReadsBackJoined()
    {
        Log.Message("Hit for ", 7); // the path once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Log.Message("Hit for ", 123457);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(Log.Contains("Hit for 123457", LogLevel.Message));
        Assert.Equal(1, Log.Count("Hit for 123457"));
    }
}

/*
 * Runs delayed calls, sequences and delayed destroys for the frame loop. Invoke and Start add to
 * lists; Tick runs due calls, sweeps dead ones, resumes sequences and then requests due destroys,
 * while AfterFixedStep and EndOfFrame resume the sequences that wait for those points. Cancelling
 * and stopping just set flags, because running calls and sequences may do either while a list is
 * being walked; RecycleDead and RemoveDone take the entries out afterwards and put reusable
 * records back in the pools. Reserve and Unreserve size those pools.
 */
using System.Collections;

namespace Vorn.Engine;

/// <summary>
/// Delayed and repeating calls by name, and timed sequences. Both run in game time, are bound to
/// their component (they end with it) and run on the main thread in the frame loop.
/// </summary>
public sealed class Scheduler
{
    private readonly GameLoop loop;
    private readonly List<CallEntry> calls = new();
    private readonly List<Coroutine> routines = new();
    private readonly Stack<Coroutine> freeRoutines = new();
    private readonly List<(SceneObject Obj, double At)> destroys = new();
    private readonly Stack<CallEntry> freeEntries = new();
    /// <summary>
    /// Held in a field so that sweeping the list each Tick creates no delegate.
    /// </summary>
    private static readonly Predicate<CallEntry> IsDead = static e => e.Dead;

    // Room promised to components that use delayed calls and reused sequences, and how many of the
    // pooled records are out (in the lists) now: the spares fill up to the promise.
    private int reservedCalls;
    private int reservedSequences;
    /// <summary>
    /// Counts plain CallEntry records in the list. Calls with an argument are not pooled, so they
    /// are not counted.
    /// </summary>
    private int callsOut;
    /// <summary>
    /// Counts sequences begun by StartReused; those begun by Start are left out because their
    /// records are not pooled.
    /// </summary>
    private int sequencesOut;

    internal Scheduler(GameLoop loop) => this.loop = loop;

    /// <summary>
    /// Includes cancelled entries until the next Tick sweeps them out.
    /// </summary>
    public int PendingCallCount => calls.Count;

    public int RunningSequenceCount => routines.Count;

    /// <summary>Spare records for delayed calls and for sequences started without a handle.</summary>
    public int SpareCallCount => freeEntries.Count;

    public int SpareSequenceCount => freeRoutines.Count;

    /// <summary>
    /// Makes room, now, for that many more delayed calls by name and sequences started without a
    /// handle running at once (a component asks for its share when it wakes), so starting them in
    /// play builds no record and grows no list.
    /// </summary>
    public void Reserve(int calls, int sequences)
    {
        reservedCalls += Math.Max(0, calls);
        reservedSequences += Math.Max(0, sequences);
        // Records in use count towards the promise. With 5 reserved, 2 out and 1 spare, two more
        // are built, so that 3 spares and 2 out make 5.
        while (freeEntries.Count + callsOut < reservedCalls)
        {
            freeEntries.Push(new CallEntry());
        }

        while (freeRoutines.Count + sequencesOut < reservedSequences)
        {
            freeRoutines.Push(new Coroutine());
        }

        // Lists hold every record that may be out, with room for the calls that carry an argument.
        this.calls.EnsureCapacity(reservedCalls + 16);
        routines.EnsureCapacity(reservedSequences + 16);
        freeEntries.EnsureCapacity(reservedCalls);
        freeRoutines.EnsureCapacity(reservedSequences);
    }

    /// <summary>Gives back room asked for with <see cref="Reserve"/> (the component is gone); spares beyond the rest are dropped.</summary>
    public void Unreserve(int calls, int sequences)
    {
        reservedCalls = Math.Max(0, reservedCalls - Math.Max(0, calls));
        reservedSequences = Math.Max(0, reservedSequences - Math.Max(0, sequences));
        // Drops spares but leaves records in use alone; those join the spares when they end. With
        // the promise down to 2, 3 out and 3 spare, all three spares go, since the records out
        // already exceed it.
        while (freeEntries.Count > 0 && freeEntries.Count + callsOut > reservedCalls)
        {
            freeEntries.Pop();
        }

        while (freeRoutines.Count > 0 && freeRoutines.Count + sequencesOut > reservedSequences)
        {
            freeRoutines.Pop();
        }
    }

    // ----- calls by name -----

    internal void Invoke(Component c, string method, float delay, float rate)
    {
        if (c.Destroyed)
        {
            return;
        }

        // The type info is kept on the component, so later calls skip the cache lookup. An unknown
        // method name warns here, at scheduling time, and nothing is queued.
        c.TypeInfo ??= TypeInfoCache.Get(c.GetType());
        var d = c.TypeInfo.Parameterless(method);
        if (d == null)
        {
            Log.Warning("Trying to invoke method " + c.GetType().Name + "." + method + " couldn't be called.");
            return;
        }

        // A spare still holds values from its last use, with Dead set to true, so every field must
        // be assigned before it joins the list.
        var e = freeEntries.Count > 0 ? freeEntries.Pop() : new CallEntry();
        callsOut++;
        e.Owner = c;
        e.Method = method;
        // A negative delay counts as zero. Even then the call does not run here but waits for a
        // Tick.
        e.Due = loop.Time.GameTime + Math.Max(0f, delay);
        e.Rate = rate;
        e.Call = d;
        e.Dead = false;
        calls.Add(e);
    }

    internal void Invoke<T>(Component c, string method, float delay, T argument)
    {
        if (c.Destroyed)
        {
            return;
        }

        // The negative Rate makes this a one-time call. The method is looked up when the call
        // runs, so a wrong name is reported then and not here.
        var e = new ArgCallEntry<T> { Owner = c, Method = method, Due = loop.Time.GameTime + Math.Max(0f, delay), Rate = -1f, Argument = argument };
        calls.Add(e);
    }

    internal void Cancel(Component c, string? method)
    {
        foreach (var e in calls)
        {
            if (e.Owner == c && (method == null || e.Method == method))
            {
                // Marked rather than removed: a running call may cancel while Tick walks this list
                // by index, and a removal would shift the entries under it.
                e.Dead = true;
            }
        }
    }

    internal bool IsPending(Component c, string? method)
    {
        foreach (var e in calls)
        {
            // A one-time call is marked dead before it runs, so from inside its own body it no
            // longer counts as pending.
            if (!e.Dead && e.Owner == c && (method == null || e.Method == method))
            {
                return true;
            }
        }

        return false;
    }

    // ----- sequences -----

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + owner.Name + "' is inactive!");
            // The caller still gets a handle, already done, so a sequence that yields it carries
            // on without waiting.
            co.IsDone = true;
            return co;
        }

        // Listed before its first step so that a StopAll made inside that step finds it. The step
        // runs at once, before Start returns; a sequence that ends there stays listed until the
        // next resume pass removes it.
        routines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a sequence whose record goes back to a free list when it ends (no handle is given out).</summary>
    internal void StartReused(Component owner, IEnumerator routine)
    {
        var co = freeRoutines.Count > 0 ? freeRoutines.Pop() : new Coroutine();
        co.Restart(owner, routine);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Coroutine couldn't be started because the game object '" + owner.Name + "' is inactive!");
            // The record goes straight back to the spares. It was not yet counted in sequencesOut,
            // so there is nothing to subtract.
            co.Release();
            freeRoutines.Push(co);
            return;
        }

        sequencesOut++;

        routines.Add(co);
        Advance(co);
    }

    /// <summary>
    /// Sets the flag; the record leaves the list in the next resume pass, and Advance checks the
    /// flag when a sequence stops itself.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var co in routines)
        {
            if (co.Owner == owner)
            {
                co.IsDone = true;
            }
        }
    }

    internal void ForgetOwner(Component c)
    {
        Cancel(c, null);
        StopAll(c);
    }

    internal void DestroyLater(SceneObject o, float delay) => destroys.Add((o, loop.Time.GameTime + delay));

    /// <summary>Runs what is due this frame: delayed calls, then sequences, then delayed destroys.</summary>
    internal void Tick()
    {
        double now = loop.Time.GameTime;
        // The count is fixed up front, so a call scheduled by one that runs now waits for the next
        // Tick, even with zero delay.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var e = calls[i];
            int guard = 0;
            // A repeating call catches up on missed times: due at 1.0 with rate 0.1 and now 1.25,
            // it runs for 1.0, 1.1 and 1.2 and is next due at 1.3. At most 16 runs happen per
            // Tick, and the remainder carries over. The small tolerance absorbs rounding in the
            // summed times.
            while (!e.Dead && e.Due <= now + 1e-9 && guard++ < 16)
            {
                if (e.Owner.Destroyed)
                {
                    e.Dead = true;
                    break;
                }

                // The entry is updated before the call runs, so a call that cancels itself ends
                // the loop. Adding Rate to Due, not to now, keeps the rhythm from drifting with
                // frame length.
                if (e.Rate > 0f)
                {
                    e.Due += e.Rate;
                }
                else
                {
                    e.Dead = true;
                }

                loop.Guard(e);
            }
        }

        // Waits until the walk is over, so that no record is reused or moved while the loop still
        // reads it.
        RecycleDead();

        ResumeRoutines(WaitPhase.Frame);

        // Walks backwards so that removing an entry does not make the loop skip the next one.
        for (int i = destroys.Count - 1; i >= 0; i--)
        {
            if (destroys[i].At <= now + 1e-9)
            {
                var o = destroys[i].Obj;
                destroys.RemoveAt(i);
                loop.RequestDestroy(o, 0f);
            }
        }
    }

    private void RecycleDead()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var e = calls[i];
            // The exact type test keeps argument-carrying entries out of the pool; they are just
            // dropped from the list. Owner and Call are cleared so that a spare does not keep a
            // component alive.
            if (e.Dead && e.GetType() == typeof(CallEntry))
            {
                e.Owner = null!;
                e.Call = null;
                freeEntries.Push(e);
                callsOut--;
            }
        }

        calls.RemoveAll(IsDead);
    }

    internal void AfterFixedStep() => ResumeRoutines(WaitPhase.Fixed);

    internal void EndOfFrame() => ResumeRoutines(WaitPhase.EndOfFrame);

    internal void Clear()
    {
        // The lists, pools and counters are reset together. Leftover counts would make Reserve
        // believe records were still out and build too few spares.
        calls.Clear();
        routines.Clear();
        destroys.Clear();
        freeEntries.Clear();
        freeRoutines.Clear();
        callsOut = 0;
        sequencesOut = 0;
        reservedCalls = 0;
        reservedSequences = 0;
    }

    private enum WaitPhase
    {
        Frame,
        Fixed,
        EndOfFrame,
    }

    private void ResumeRoutines(WaitPhase phase)
    {
        // Sequences started during this pass have already taken their first step in Start or
        // StartReused, so they are left for a later pass.
        int count = routines.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            // A sequence whose owner is destroyed ends here without running another step.
            if (co.IsDone || co.Owner.Destroyed)
            {
                co.IsDone = true;
                anyDone = true;
                continue;
            }

            if (Ready(co, phase))
            {
                Advance(co);
            }

            anyDone |= co.IsDone;
        }

        if (anyDone)
        {
            RemoveDone();
        }
    }

    private void RemoveDone()
    {
        // Closes gaps in place and keeps the order. For A, a finished B and C, C moves to slot 1,
        // kept ends at 2 and RemoveRange cuts the last slot. Records started with a handle are not
        // pooled, since a holder may still read IsDone and must not see another sequence's state.
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var co = routines[i];
            if (!co.IsDone)
            {
                routines[kept++] = co;
            }
            else if (co.Reused)
            {
                co.Release();
                freeRoutines.Push(co);
                sequencesOut--;
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
    }

    private bool Ready(Coroutine co, WaitPhase phase)
    {
        // The Fixed and EndOfFrame kinds answer to their own phase. The kinds below are tested in
        // the Frame phase alone, so a condition is polled once per Tick and not again after each
        // physics step.
        switch (co.Kind)
        {
            case WaitKind.Fixed:
                return phase == WaitPhase.Fixed;
            case WaitKind.EndOfFrame:
                return phase == WaitPhase.EndOfFrame;
        }

        if (phase != WaitPhase.Frame)
        {
            return false;
        }

        switch (co.Kind)
        {
            case WaitKind.NextFrame:
                // Keeps a sequence from stepping twice in one frame: started in frame 10 before
                // Tick, it has ResumeFrame 11, so the Tick of frame 10 passes over it.
                return loop.Time.FrameCount >= co.ResumeFrame;
            case WaitKind.GameTime:
                return loop.Time.GameTime + 1e-9 >= co.ResumeAt;
            case WaitKind.RealTime:
                return loop.Time.UnscaledTime + 1e-9 >= co.ResumeAt;
            case WaitKind.Until:
                return ((WaitUntil)co.WaitObject!).Condition();
            case WaitKind.While:
                return !((WaitWhile)co.WaitObject!).Condition();
            case WaitKind.Custom:
                return !((CustomWait)co.WaitObject!).KeepWaiting;
            case WaitKind.Coroutine:
                // List order decides the timing within a pass. A waiter placed after the awaited
                // sequence resumes in the pass where that one ends; a waiter placed before it
                // resumes in the next Frame pass.
                return ((Coroutine)co.WaitObject!).IsDone;
            case WaitKind.Load:
                return ((SceneLoadHandle)co.WaitObject!).IsDone;
            default:
                return true;
        }
    }

    /// <summary>
    /// Steps the sequence until it yields something it must wait for, ends, is stopped or throws.
    /// Stack holds nested enumerators with the innermost on top; when one finishes it is popped and
    /// its parent continues in the same call, so nesting costs no extra frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.Stack.Count == 0)
            {
                co.IsDone = true;
                return;
            }

            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole sequence; the outer
                // enumerators do not get to handle it.
                co.IsDone = true;
                loop.ReportException(ex, co.Owner);
                return;
            }

            if (co.IsDone)
            {
                return; // stopped from inside
            }

            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }

            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = loop.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.GameTime;
                    co.ResumeAt = loop.Time.GameTime + w.Seconds;
                    co.ResumeFrame = loop.Time.FrameCount + 1; // even a zero wait resumes next frame
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.RealTime;
                    co.ResumeAt = loop.Time.UnscaledTime + r.Seconds;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame: the loop steps the sequence
                    // again at once. The other waits that can already be over do the same.
                    if (u.Condition())
                    {
                        continue;
                    }

                    co.Kind = WaitKind.Until;
                    co.WaitObject = u;
                    return;
                case WaitWhile ww:
                    if (!ww.Condition())
                    {
                        continue;
                    }

                    co.Kind = WaitKind.While;
                    co.WaitObject = ww;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = WaitKind.Fixed;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case CustomWait cw:
                    if (!cw.KeepWaiting)
                    {
                        continue;
                    }

                    co.Kind = WaitKind.Custom;
                    co.WaitObject = cw;
                    return;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    co.Kind = WaitKind.Coroutine;
                    co.WaitObject = other;
                    return;
                case SceneLoadHandle h:
                    if (h.IsDone)
                    {
                        continue;
                    }

                    co.Kind = WaitKind.Load;
                    co.WaitObject = h;
                    return;
                // Pushed and stepped at once. This case comes after the wait types, so a wait
                // object that is also an enumerator is treated as a wait.
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame, just as null does.
                default:
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = loop.Time.FrameCount + 1;
                    return;
            }
        }
    }

    internal class CallEntry
    {
        public Component Owner = null!;
        public string Method = string.Empty;
        public double Due;
        public float Rate;
        public bool Dead;
        public Action<Component>? Call;

        /// <summary>
        /// Call is set for each queued plain entry, because Invoke returns before queuing when the
        /// method is not found.
        /// </summary>
        public virtual void Run() => Call!(Owner);
    }

    private sealed class ArgCallEntry<T> : CallEntry
    {
        public T Argument = default!;

        public override void Run()
        {
            if (!Messages.CallOn(Owner, Method, Argument))
            {
                Log.Warning("Trying to invoke method " + Owner.GetType().Name + "." + Method + " couldn't be called.");
            }
        }
    }
}

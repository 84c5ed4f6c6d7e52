/*
 * Advances an animator by one step: layers move their states and fades on, sampled clips are
 * blended over the rest pose and written to the joints, then root motion, IK and clip events
 * follow. Evaluate drives this and binds on demand through EnsureBound, which finds the joints and
 * builds the per-layer state and buffers. UpdateLayer fills the leaf buffers that WritePose
 * samples, so layers have to be updated first. Enter and exit hooks are queued and flushed between
 * stages, while clip events wait until the pose, root motion and IK are done.
 */
using System.Numerics;

namespace Vorn.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// One animation step of <paramref name="dt"/> seconds: state machines and fades, pose, root
    /// motion, IK pass, then the clip events passed during the step. The animation system calls
    /// it; tests may call it directly.
    /// </summary>
    public void Evaluate(float dt)
    {
        EnsureBound();
        if (controller == null || layers.Length == 0)
        {
            return;
        }

        // A NaN, infinite or negative step counts as zero: time stands still, but the pose is
        // still written.
        if (!float.IsFinite(dt) || dt < 0)
        {
            dt = 0;
        }

        DeltaTime = dt;
        RefreshHandlers();
        // Delivers hooks queued before this step, such as the Enter hooks of the default states
        // that binding queues.
        FlushHooks();

        // Speed scales playback and fades alike, and a negative value plays backwards; DeltaTime
        // keeps the unscaled step.
        float step = dt * Speed;
        rootDelta = Vector3.Zero;
        rootYaw = 0;
        for (int i = 0; i < layers.Length; i++)
        {
            UpdateLayer(i, step);
            // Flushing after each layer lets a hook that changes a state take effect before the
            // pose is written.
            FlushHooks();
        }

        WritePose();
        RootMotion();
        IKPass();
        FireEvents();
        FlushHooks();
    }

    /// <summary>
    /// Binds once per owner. The token names the animator that the arrays were built for, so a copy
    /// that carries its original's token sees a foreign owner and builds its own arrays, lists and
    /// layers.
    /// </summary>
    private void EnsureBound()
    {
        if (bound && token?.Owner == this)
        {
            return;
        }

        // A copy of a bound animator keeps its original's rest pose (its joints were copied posed).
        bool copied = token != null && token.Owner != this && token.Controller == controller;
        // These references are taken before BindJoints puts new arrays into the fields.
        var inheritedPos = restPos;
        var inheritedRot = restRot;
        var inheritedScl = restScl;
        bound = true;
        boundAhead = false;
        token = new BindToken { Owner = this, Controller = controller };
        moveHandlers = new List<IAnimatorMoveHandler>();
        ikHandlers = new List<IAnimatorIKHandler>();
        // Sized for a busy step up front: the first hooks and events of a fight then cost nothing.
        pendingHooks = new List<PendingHook>(8);
        pendingEvents = new List<AnimationEvent>(8);
        clipMaps = new Dictionary<AnimationClip, int[]>();
        goals = new IKGoalState[4];
        ikBones = new Transform?[4][];
        scratch = new LeafBuffer();
        // No component count equals -1, so the first RefreshHandlers call is sure to scan.
        handlerComponentCount = -1;
        if (controller == null)
        {
            parameters = null;
            layers = Array.Empty<LayerRuntime>();
            joints = Array.Empty<Transform>();
            return;
        }

        controller.EnsureResolved();
        parameters = new AnimatorParameters(controller);
        BindJoints();
        // Fits travel and relative positions to the size of this character. With a reference
        // height of 1 and the reference joint at a local Y of 0.9, the scale is 0.9; a missing
        // joint, or one at 0.001 or lower, gives 1. A scale that was set explicitly is left alone.
        if (!positionScaleSet && controller.SizeReferenceJoint != null && controller.SizeReferenceHeight > 0 && SceneObject != null)
        {
            var reference = Transform.Find(controller.SizeReferenceJoint);
            float h = reference == null ? 0 : reference.LocalPosition.Y;
            positionScale = h > 1e-3f ? h / controller.SizeReferenceHeight : 1f;
        }
        // The inherited arrays are indexed by joint slot, so they are used only if this binding
        // found the same number of joints.
        if (copied && inheritedPos.Length == joints.Length)
        {
            Array.Copy(inheritedPos, restPos, joints.Length);
            Array.Copy(inheritedRot, restRot, joints.Length);
            Array.Copy(inheritedScl, restScl, joints.Length);
        }
        // Layers come after BindJoints because their masks are built per joint slot.
        layers = new LayerRuntime[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerRuntime(controller.Layers[i], this, joints);
        }

        // Looks up the three bones of each of the four limbs. A bone that is not found stays null,
        // and IKPass then skips that limb.
        for (int g = 0; g < 4; g++)
        {
            goals[g].Rotation = Quaternion.Identity;
            var chain = new Transform?[3];
            for (int k = 0; k < 3; k++)
            {
                chain[k] = SceneObject == null ? null : Transform.Find(IKChains[g][k]);
            }

            ikBones[g] = chain;
        }

        ResetToDefaults();
    }

    /// <summary>
    /// Gives each distinct curve path one joint slot, and each clip a map from curve index to slot.
    /// Clips that animate the same path share its slot, which is what lets their samples blend. An
    /// empty path means the animator's own transform.
    /// </summary>
    private void BindJoints()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<Transform>();
        var pos = new List<bool>();
        var rot = new List<bool>();
        var scl = new List<bool>();
        string? missing = null;
        foreach (var clip in controller!.Clips)
        {
            var map = new int[clip.Curves.Count];
            for (int c = 0; c < clip.Curves.Count; c++)
            {
                var curve = clip.Curves[c];
                if (!index.TryGetValue(curve.Path, out int j))
                {
                    var t = SceneObject == null ? null : (curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path));
                    // A missing joint is stored as -1 as well, so its path is looked up once and
                    // its curves are skipped when sampling.
                    j = -1;
                    if (t != null)
                    {
                        j = list.Count;
                        list.Add(t);
                        pos.Add(false);
                        rot.Add(false);
                        scl.Add(false);
                    }
                    else
                    {
                        // Only the first missing path is kept, for a single warning.
                        missing ??= curve.Path;
                    }

                    index[curve.Path] = j;
                }

                map[c] = j;
                if (j >= 0)
                {
                    // The flags are merged over all clips. A channel that no clip animates stays
                    // false, and WritePose leaves it to other code.
                    pos[j] |= curve.HasPosition;
                    rot[j] |= curve.HasRotation;
                    scl[j] |= curve.HasScale;
                }
            }

            clipMaps[clip] = map;
        }

        if (missing != null && SceneObject != null)
        {
            Log.Warning("Animator on " + SceneObject.Name + ": joint \"" + missing + "\" of controller " + controller.Name + " was not found; its curves are skipped");
        }

        int n = list.Count;
        joints = list.ToArray();
        animPos = pos.ToArray();
        animRot = rot.ToArray();
        animScl = scl.ToArray();
        restPos = new Vector3[n];
        restRot = new Quaternion[n];
        restScl = new Vector3[n];
        for (int j = 0; j < n; j++)
        {
            restPos[j] = joints[j].LocalPosition;
            restRot[j] = joints[j].LocalRotation;
            restScl[j] = joints[j].LocalScale;
        }

        finalScl = new Vector3[n];
        accScl = new Vector3[n];
        sclW = new float[n];

        finalPos = new Vector3[n];
        finalRot = new Quaternion[n];
        accPos = new Vector3[n];
        accRot = new Vector4[n];
        posW = new float[n];
        rotW = new float[n];
    }

    /// <summary>
    /// Reads the rest pose again into the existing arrays, so the joints must be bound and should
    /// not be holding an animated pose.
    /// </summary>
    private void TakeRestPose()
    {
        for (int j = 0; j < joints.Length; j++)
        {
            restPos[j] = joints[j].LocalPosition;
            restRot[j] = joints[j].LocalRotation;
            restScl[j] = joints[j].LocalScale;
        }
    }

    /// <summary>
    /// Puts parameters, layers and IK weights back to their starting values and queues an Enter
    /// hook for each default state. Hooks still waiting are dropped, and the states being left get
    /// no Exit hook. It needs the layers and goals to be built, so EnsureBound calls it last.
    /// </summary>
    private void ResetToDefaults()
    {
        parameters?.Reset();
        pendingHooks.Clear();
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            l.Weight = i == 0 ? 1f : l.Def.DefaultWeight;
            l.Next = null;
            l.SelfFade = false;
            l.Current = l.Def.DefaultState;
            l.CurTime = l.CurPrev = 0;
            // Marks the state as just entered, so an event at time 0 fires on the first step.
            l.CurFirst = true;
            if (l.Current != null)
            {
                QueueHook(HookKind.Enter, i, l.Current, 0);
            }
        }

        for (int g = 0; g < 4; g++)
        {
            goals[g].PositionWeight = 0;
            goals[g].RotationWeight = 0;
        }
    }

    /// <summary>
    /// Sorts the components into the two handler lists. The scan runs only when the component count
    /// differs from the last one seen; otherwise a step costs one comparison.
    /// </summary>
    private void RefreshHandlers()
    {
        if (SceneObject == null)
        {
            return;
        }

        var comps = SceneObject.Components;
        if (comps.Count == handlerComponentCount)
        {
            return;
        }

        handlerComponentCount = comps.Count;
        moveHandlers.Clear();
        ikHandlers.Clear();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IAnimatorMoveHandler m)
            {
                moveHandlers.Add(m);
            }

            if (comps[i] is IAnimatorIKHandler k)
            {
                ikHandlers.Add(k);
            }
        }
    }

    // ----- state machine -----

    private float StateSpeed(AnimatorState s) =>
        s.Speed * (s.SpeedParameterIndex >= 0 && parameters != null ? parameters.Values[s.SpeedParameterIndex] : 1f);

    /// <summary>
    /// Refills the buffer with the clips of the state's motion and their weights under the current
    /// parameters. A state without a motion leaves it empty.
    /// </summary>
    private void CollectLeaves(AnimatorState s, LeafBuffer leaves)
    {
        leaves.Clear();
        s.Motion?.Collect(parameters!, 1f, leaves);
    }

    /// <summary>
    /// Besides measuring, this refills the buffer. UpdateLayer relies on that: the leaves measured
    /// here are the ones it queues events from and WritePose samples.
    /// </summary>
    private float MotionLength(AnimatorState s, LeafBuffer leaves)
    {
        CollectLeaves(s, leaves);
        return leaves.WeightedLength();
    }

    /// <summary>
    /// The heaviest clip decides for the whole blend; with no clip to go by, the motion does not
    /// loop.
    /// </summary>
    private static bool Loops(LeafBuffer leaves)
    {
        int d = leaves.Dominant();
        return d >= 0 && leaves.Clip(d).Loop;
    }

    /// <summary>State info from a fresh look at the state's motion (never touching the buffers being posed).</summary>
    private AnimatorStateInfo Info(AnimatorState? s, float time)
    {
        if (s == null)
        {
            return default;
        }

        // This call fills scratch, which Loops reads on the next line, so the order matters.
        float len = MotionLength(s, scratch);
        return new AnimatorStateInfo(s, time, len, StateSpeed(s) * Speed, Loops(scratch));
    }

    /// <summary>
    /// Moves one layer on. State times are normalised: a step of 0.1 s at speed 1 through a motion
    /// 2 s long adds 0.05. The length is measured anew each step because parameters can shift the
    /// blend weights.
    /// </summary>
    private void UpdateLayer(int li, float dt)
    {
        var l = layers[li];
        if (l.Current == null)
        {
            return;
        }

        float lenCur = MotionLength(l.Current, l.CurLeaves);
        // The previous time opens the window that events and root travel are taken from.
        l.CurPrev = l.CurTime;
        // A motion without length keeps its time, which also avoids a division by zero.
        if (lenCur > 0)
        {
            l.CurTime += dt * StateSpeed(l.Current) / lenCur;
        }

        float fade = 0;
        if (l.Next != null)
        {
            float lenNext = MotionLength(l.Next, l.NextLeaves);
            l.NextPrev = l.NextTime;
            if (lenNext > 0)
            {
                l.NextTime += dt * StateSpeed(l.Next) / lenNext;
            }

            // The absolute value keeps a fade moving forwards when playback runs backwards.
            l.FadeElapsed += MathF.Abs(dt);
            fade = l.FadeDuration > 0 ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f;
            l.Fade = fade;
            QueueEvents(l.NextLeaves, l.NextPrev, l.NextTime, l.NextFirst);
            l.NextFirst = false;
            // Only the first layer moves the character; other layers affect the pose alone.
            if (li == 0)
            {
                AddRoot(l.NextLeaves, l.NextPrev, l.NextTime, fade);
            }
        }

        QueueEvents(l.CurLeaves, l.CurPrev, l.CurTime, l.CurFirst);
        l.CurFirst = false;
        if (li == 0)
        {
            // The two shares add up to one: at a fade of 0.25 the current state gives 0.75 of its
            // travel and the next one 0.25.
            AddRoot(l.CurLeaves, l.CurPrev, l.CurTime, 1f - fade);
        }

        // Finishing the fade before the transition check lets the new state's own transitions be
        // tried in this same step.
        if (l.Next != null && fade >= 1f)
        {
            CompleteFade(li);
        }

        CheckTransitions(li, lenCur);

        if (l.Current != null)
        {
            CallUpdate(li, l.Current, l.CurTime, l.CurLeaves);
        }

        if (l.Next != null)
        {
            CallUpdate(li, l.Next, l.NextTime, l.NextLeaves);
        }
    }

    /// <summary>
    /// Makes the next state current and carries its times over, so playback goes on without a jump.
    /// The leaf buffers are swapped, so the promoted state keeps its collected clips and nothing is
    /// allocated.
    /// </summary>
    private void CompleteFade(int li)
    {
        var l = layers[li];
        // StartFade has already queued the Exit hook of a state fading into itself.
        if (!l.SelfFade)
        {
            QueueHook(HookKind.Exit, li, l.Current!, l.CurTime);
        }

        l.SelfFade = false;
        l.Current = l.Next;
        l.CurTime = l.NextTime;
        l.CurPrev = l.NextPrev;
        // Its start was handled while it was still the next state, so an event there must not fire
        // twice.
        l.CurFirst = false;
        l.Next = null;
        l.Fade = 0;
        (l.CurLeaves, l.NextLeaves) = (l.NextLeaves, l.CurLeaves);
    }

    /// <summary>
    /// Starts at most one transition per call, the first in list order that qualifies. Any-state
    /// transitions go first and may interrupt a running fade; the current state's own transitions
    /// wait until no fade is left.
    /// </summary>
    private void CheckTransitions(int li, float lenCur)
    {
        var l = layers[li];
        var p = parameters!;
        var any = l.Def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // An any-state transition without conditions is ignored, and one to the state already
            // fading in would only restart that fade.
            if (t.Conditions.Count == 0 || t.Destination == l.Next)
            {
                continue;
            }

            // Blocks re-entry only while no fade runs; during a fade, a transition back to the
            // current state is allowed.
            if (t.Destination == l.Current && l.Next == null && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ConditionsHold(p))
            {
                // Triggers are consumed only by the transition that is taken, so one that fails
                // its conditions leaves them set.
                t.ConsumeTriggers(p);
                // A fixed duration is in seconds; otherwise it is a fraction of lenCur, so 0.25
                // with a length of 2 s fades for 0.5 s.
                StartFade(li, t.Destination, t.FixedDuration ? t.Duration : t.Duration * lenCur, t.Offset);
                return;
            }
        }

        if (l.Next != null || l.Current == null)
        {
            return;
        }

        var own = l.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime && !ExitTimeReached(l, t.ExitTime))
            {
                continue;
            }

            if (!t.ConditionsHold(p))
            {
                continue;
            }

            t.ConsumeTriggers(p);
            StartFade(li, t.Destination, t.FixedDuration ? t.Duration : t.Duration * lenCur, t.Offset);
            return;
        }
    }

    /// <summary>
    /// For exit times of 1 or more, and for motions that do not loop, the total time counts: 2.5
    /// waits for two and a half cycles. Below 1 on a looping motion, the position within the cycle
    /// counts. With an exit time of 0.9, a step from 0.85 to 1.05 lands at 0.05 of the new cycle,
    /// and the change of cycle shows that 0.9 was passed.
    /// </summary>
    private static bool ExitTimeReached(LayerRuntime l, float exitTime)
    {
        float cur = l.CurTime;
        if (exitTime >= 1f || !Loops(l.CurLeaves))
        {
            return cur >= exitTime;
        }

        // Looping source below one cycle: reachable once per cycle from that point on.
        return cur - MathF.Floor(cur) >= exitTime || MathF.Floor(cur) > MathF.Floor(l.CurPrev);
    }

    /// <summary>
    /// Leads the layer to dest, starting at the normalised time offset, either at once or through a
    /// fade of the given seconds. A fade already running is settled first, since a layer holds only
    /// two states.
    /// </summary>
    private void StartFade(int li, AnimatorState dest, float seconds, float offset)
    {
        var l = layers[li];
        if (l.Next != null)
        {
            // A fade interrupted by another: keep whichever state shows more, drop the other.
            if (l.Fade >= 0.5f)
            {
                CompleteFade(li);
            }
            else
            {
                // A self fade that is dropped queues no further Exit: one was queued when it
                // began, and the same state plays on as the current one.
                if (!l.SelfFade)
                {
                    QueueHook(HookKind.Exit, li, l.Next, l.NextTime);
                }

                l.SelfFade = false;
                l.Next = null;
                l.Fade = 0;
            }
        }

        // A fade this short, or one with nothing to fade from, becomes a cut, with Exit queued
        // ahead of Enter.
        if (seconds <= 1e-5f || l.Current == null)
        {
            if (l.Current != null)
            {
                QueueHook(HookKind.Exit, li, l.Current, l.CurTime);
            }

            l.Current = dest;
            l.CurTime = l.CurPrev = offset;
            l.CurFirst = true;
            // WritePose samples these leaves later in the same step, before UpdateLayer would next
            // refill them.
            CollectLeaves(dest, l.CurLeaves);
            QueueHook(HookKind.Enter, li, dest, offset);
            return;
        }

        CollectLeaves(dest, l.NextLeaves);

        // A state fading into itself: its hooks see it leave before it starts again, so whatever
        // the entry switched on stays on for the new pass.
        l.SelfFade = dest == l.Current;
        if (l.SelfFade)
        {
            QueueHook(HookKind.Exit, li, l.Current!, l.CurTime);
        }

        l.Next = dest;
        l.NextTime = l.NextPrev = offset;
        // Lets an event lying exactly at the offset count as passed.
        l.NextFirst = true;
        l.FadeElapsed = 0;
        l.FadeDuration = seconds;
        l.Fade = 0;
        QueueHook(HookKind.Enter, li, dest, offset);
    }

    // ----- hooks and events -----

    private void QueueHook(HookKind kind, int layer, AnimatorState state, float time)
    {
        if (state.Behaviours.Count == 0)
        {
            return;
        }

        pendingHooks.Add(new PendingHook { Kind = kind, Layer = layer, State = state, Time = time });
    }

    private void FlushHooks()
    {
        // Hooks may queue more hooks (a hook that plays a state); those run in the same flush.
        for (int i = 0; i < pendingHooks.Count; i++)
        {
            var h = pendingHooks[i];
            // Hooks run on this animator's own copies of the behaviours, found by the state's
            // index in its layer.
            var copies = layers[h.Layer].Behaviours[h.State.Index];
            if (copies.Length == 0)
            {
                continue;
            }

            // Only the time was stored with the hook; length and speed are worked out now, under
            // the current parameters.
            var info = Info(h.State, h.Time);
            for (int k = 0; k < copies.Length; k++)
            {
                if (h.Kind == HookKind.Enter)
                {
                    copies[k].OnStateEnter(this, info, h.Layer);
                }
                else
                {
                    copies[k].OnStateExit(this, info, h.Layer);
                }
            }
        }

        pendingHooks.Clear();
    }

    private void CallUpdate(int li, AnimatorState s, float time, LeafBuffer leaves)
    {
        var copies = layers[li].Behaviours[s.Index];
        if (copies.Length == 0)
        {
            return;
        }

        // Reuses the leaves already collected for this step, where Info would collect them again.
        var info = new AnimatorStateInfo(s, time, leaves.WeightedLength(), StateSpeed(s) * Speed, Loops(leaves));
        for (int k = 0; k < copies.Length; k++)
        {
            copies[k].OnStateUpdate(this, info, li);
        }
    }

    /// <summary>Queues the events of the state's heaviest clip that playback passed in (from, to].</summary>
    private void QueueEvents(LeafBuffer leaves, float from, float to, bool includeStart)
    {
        // Standing still or playing backwards passes no events. The exception is a state just
        // entered that has not moved, where an event exactly at its start still counts.
        if (to <= from && !(includeStart && to == from))
        {
            return;
        }

        int d = leaves.Dominant();
        if (d < 0)
        {
            return;
        }

        var clip = leaves.Clip(d);
        var events = clip.Events;
        if (events.Count == 0)
        {
            return;
        }

        // Event times end at 1, so once playback is past the end nothing more fires: a step from
        // 0.9 to 1.1 passes an event at 1, the step after it does not.
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].NormalizedTime;
                if ((e > from || (includeStart && e >= from)) && e <= to)
                {
                    pendingEvents.Add(events[i]);
                }
            }

            return;
        }

        // Looping: every cycle boundary k + e inside the window counts once.
        float first = MathF.Floor(from);
        // For a step from 0.9 to 2.1, an event at 0.5 is tried at 0.5, 1.5 and 2.5, and only 1.5
        // lies inside.
        float last = MathF.Floor(to);
        for (float k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = k + events[i].NormalizedTime;
                if ((at > from || (includeStart && at >= from)) && at <= to)
                {
                    pendingEvents.Add(events[i]);
                }
            }

            // Tested after each whole cycle, so the queue can end somewhat above the limit.
            if (pendingEvents.Count > 256)
            {
                break; // a huge step (a stall): do not flood the receivers
            }
        }
    }

    /// <summary>
    /// Runs after the pose, root motion and IK, so receivers see the joints as this step left them.
    /// </summary>
    private void FireEvents()
    {
        if (pendingEvents.Count == 0 || SceneObject == null)
        {
            return;
        }

        for (int i = 0; i < pendingEvents.Count; i++)
        {
            pendingEvents[i].Fire(SceneObject);
        }

        pendingEvents.Clear();
    }

    // ----- pose -----

    private void AddRoot(LeafBuffer leaves, float from, float to, float weight)
    {
        if (weight <= 0 || to == from)
        {
            return;
        }

        for (int i = 0; i < leaves.Count; i++)
        {
            var clip = leaves.Clip(i);
            if (!clip.HasRootMotion)
            {
                continue;
            }

            // Travel over the step is blended, not the root's position, so clips with different
            // total travel mix without a jump.
            clip.RootDelta(from, to, out var d, out float yaw);
            float w = leaves.Weight(i) * weight;
            rootDelta += d * w;
            rootYaw += yaw * w;
        }
    }

    /// <summary>
    /// Starts from the rest pose and lays each layer over the result so far. Within a layer,
    /// weighted samples are summed per joint and divided by their total weight, and then the pose
    /// moves towards that average.
    /// </summary>
    private void WritePose()
    {
        int n = joints.Length;
        if (n == 0)
        {
            return;
        }

        Array.Copy(restPos, finalPos, n);
        Array.Copy(restRot, finalRot, n);
        Array.Copy(restScl, finalScl, n);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            // The first layer always counts in full, whatever its Weight says.
            float lw = li == 0 ? 1f : l.Weight;
            if (lw <= 0 || l.Current == null)
            {
                continue;
            }

            // All layers share these sums, so they are cleared for each one.
            Array.Clear(accPos, 0, n);
            Array.Clear(accRot, 0, n);
            Array.Clear(posW, 0, n);
            Array.Clear(rotW, 0, n);
            Array.Clear(accScl, 0, n);
            Array.Clear(sclW, 0, n);
            float fade = l.Next != null ? l.Fade : 0f;
            Accumulate(l, l.CurLeaves, 1f - fade, l.CurTime);
            if (l.Next != null)
            {
                Accumulate(l, l.NextLeaves, fade, l.NextTime);
            }

            for (int j = 0; j < n; j++)
            {
                if (posW[j] > 0)
                {
                    // The total weight, capped at 1, also sets how far the joint moves. If only
                    // half of the blend has a curve for it, the total is 0.5 and the joint goes
                    // halfway from the pose beneath to the average.
                    finalPos[j] = Vector3.Lerp(finalPos[j], accPos[j] / posW[j], MathF.Min(posW[j], 1f) * lw);
                }

                if (sclW[j] > 0)
                {
                    finalScl[j] = Vector3.Lerp(finalScl[j], accScl[j] / sclW[j], MathF.Min(sclW[j], 1f) * lw);
                }

                if (rotW[j] > 0)
                {
                    var q = accRot[j];
                    float len = q.Length();
                    // Opposed rotations can cancel to almost nothing; such a sum has no direction,
                    // so the pose beneath stays.
                    if (len > 1e-6f)
                    {
                        q /= len;
                        finalRot[j] = Quaternion.Slerp(finalRot[j], new Quaternion(q.X, q.Y, q.Z, q.W), MathF.Min(rotW[j], 1f) * lw);
                    }
                }
            }
        }

        for (int j = 0; j < n; j++)
        {
            var t = joints[j];
            // A joint may have been destroyed since binding.
            if (t.SceneObject.IsDestroyed)
            {
                continue;
            }

            if (animPos[j])
            {
                t.LocalPosition = finalPos[j];
            }

            if (animRot[j])
            {
                t.LocalRotation = finalRot[j];
            }

            if (animScl[j])
            {
                t.LocalScale = finalScl[j];
            }
        }
    }

    /// <summary>
    /// Adds one state's clips to the layer's sums, each weighted by its share in the blend times
    /// the state's share in the fade. Joints outside the layer's mask are skipped.
    /// </summary>
    private void Accumulate(LayerRuntime l, LeafBuffer leaves, float stateWeight, float normalizedTime)
    {
        if (stateWeight <= 0)
        {
            return;
        }

        var mask = l.Mask;
        for (int i = 0; i < leaves.Count; i++)
        {
            var clip = leaves.Clip(i);
            float w = leaves.Weight(i) * stateWeight;
            // A clip that had no map made at binding cannot be matched to joints and is passed
            // over.
            if (w <= 0 || !clipMaps.TryGetValue(clip, out var map))
            {
                continue;
            }

            float time = clip.ClipTime(normalizedTime);
            var curves = clip.Curves;
            for (int c = 0; c < curves.Count; c++)
            {
                int j = map[c];
                if (j < 0 || (mask != null && !mask[j]))
                {
                    continue;
                }

                var curve = curves[c];
                if (curve.SampleRotation(time, out var q))
                {
                    var acc = accRot[j];
                    // A quaternion and its negative are the same rotation, but adding them
                    // cancels. Each sample is therefore flipped to the side of the sum so far, and
                    // the first one to the side of the pose beneath.
                    var reference = rotW[j] > 0 ? acc : new Vector4(finalRot[j].X, finalRot[j].Y, finalRot[j].Z, finalRot[j].W);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    if (Vector4.Dot(reference, v) < 0)
                    {
                        v = -v;
                    }

                    accRot[j] = acc + (v * w);
                    rotW[j] += w;
                }

                if (curve.SamplePosition(time, out var p))
                {
                    if (curve.RelativePosition)
                    {
                        // A relative curve holds an offset from the rest position, scaled to the
                        // character's size; other positions are used as they are.
                        p = restPos[j] + (p * positionScale);
                    }

                    accPos[j] += p * w;
                    posW[j] += w;
                }

                if (curve.SampleScale(time, out var sc))
                {
                    accScl[j] += sc * w;
                    sclW[j] += w;
                }
            }
        }
    }

    /// <summary>
    /// Publishes this step's turn and travel, then lets them act. Move handlers replace the
    /// built-in motion completely, even with ApplyRootMotion set.
    /// </summary>
    private void RootMotion()
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rootYaw * (MathF.PI / 180f));
        DeltaRotation = rot;
        var travel = rootDelta * positionScale;
        // Travel was summed in the character's own space, so the current rotation turns it into
        // world space.
        DeltaPosition = SceneObject == null ? travel : Vector3.Transform(travel, Transform.Rotation);
        if (moveHandlers.Count > 0)
        {
            for (int i = 0; i < moveHandlers.Count; i++)
            {
                moveHandlers[i].OnAnimatorMove(this);
            }
        }
        else if (ApplyRootMotion && SceneObject != null)
        {
            ApplyBuiltinRootMotion();
        }
    }

    /// <summary>
    /// Handlers are called once for each layer that asks for IK. The limbs are solved a single time
    /// afterwards, from the goals as they stand then, and only if some layer asked.
    /// </summary>
    private void IKPass()
    {
        bool any = false;
        for (int li = 0; li < layers.Length; li++)
        {
            if (!layers[li].Def.IKPass)
            {
                continue;
            }

            any = true;
            for (int i = 0; i < ikHandlers.Count; i++)
            {
                ikHandlers[i].OnAnimatorIK(li);
            }
        }

        if (!any)
        {
            return;
        }

        var back = SceneObject == null ? Vector3.UnitZ : -Transform.Forward;
        for (int g = 0; g < 4; g++)
        {
            var chain = ikBones[g];
            ref var goal = ref goals[g];
            if (chain[0] == null || chain[1] == null || chain[2] == null)
            {
                continue;
            }

            if (goal.PositionWeight > 0)
            {
                // Elbows bend backwards and down, knees forwards.
                var pole = g < 2 ? back - Vector3.UnitY : -back;
                TwoBoneIK.Solve(chain[0]!, chain[1]!, chain[2]!, goal.Position, goal.PositionWeight, pole);
            }

            // Applied after the position solve, so it has the last word on the end bone's
            // rotation.
            if (goal.RotationWeight > 0)
            {
                var end = chain[2]!;
                end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
            }
        }
    }

    /// <summary>
    /// Holds one animator's playback of one layer: the current state, the state fading in, and
    /// their times and leaves. The layer definition itself stays with the controller.
    /// </summary>
    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorLayer def, Animator owner, Transform[] joints)
        {
            Def = def;
            Weight = def.DefaultWeight;
            Behaviours = new StateBehaviour[def.States.Count][];
            for (int s = 0; s < def.States.Count; s++)
            {
                var templates = def.States[s].Behaviours;
                var copies = new StateBehaviour[templates.Count];
                for (int k = 0; k < copies.Length; k++)
                {
                    // Each animator gets its own copies, so behaviours can keep per-character data
                    // while the controller is shared.
                    copies[k] = templates[k].CreateCopy();
                    copies[k].OnCreated(owner);
                }

                Behaviours[s] = copies;
            }

            if (def.Mask != null)
            {
                Mask = new bool[joints.Length];
                for (int j = 0; j < joints.Length; j++)
                {
                    // The mask goes by the joint object's name, not its path, and is stored per
                    // joint slot to spare a lookup for every curve.
                    Mask[j] = def.Mask.Contains(joints[j].SceneObject.Name);
                }
            }
        }

        public AnimatorLayer Def { get; }

        public StateBehaviour[][] Behaviours { get; }

        /// <summary>
        /// Null means that the layer affects all joints.
        /// </summary>
        public bool[]? Mask { get; }

        public float Weight;
        public AnimatorState? Current;
        /// <summary>
        /// Normalised time, which keeps counting past 1: 2.25 is a quarter into the third cycle of
        /// a looping clip.
        /// </summary>
        public float CurTime;
        public float CurPrev;
        public bool CurFirst;
        public AnimatorState? Next;
        public float NextTime;
        public float NextPrev;
        public bool NextFirst;
        /// <summary>
        /// In seconds scaled by the animator's Speed, but not by the speed of either state.
        /// </summary>
        public float FadeElapsed;
        public float FadeDuration;
        /// <summary>
        /// Share of the next state in the blend, from 0 to 1; it means something only while Next is
        /// set.
        /// </summary>
        public float Fade;
        public bool SelfFade;
        public LeafBuffer CurLeaves = new();
        public LeafBuffer NextLeaves = new();
    }
}

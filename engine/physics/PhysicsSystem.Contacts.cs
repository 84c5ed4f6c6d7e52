/*
 * Turns contacts and trigger overlaps into enter and exit events and hands them to handler
 * components. OnBegin and OnEnd only count shape contacts per body pair and mark the pair dirty;
 * EvaluatePairs later compares each count with what was already reported and queues the
 * difference. RecountSuspects feeds the same dirty list, so its results show at the next
 * EvaluatePairs. UpdateTriggers finds overlaps itself and tells new, lasting and ended ones apart
 * by a stamp. All events wait in one list until Dispatch delivers them to both sides.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>Contact bookkeeping and delivery of trigger and collision reports.</summary>
public sealed partial class PhysicsSystem
{
    private enum EventKind : byte
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// For trigger events A is the trigger, B the collider inside it, and the three vectors stay
    /// zero.
    /// </summary>
    private struct PendingEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;            // from B towards A
        public Vector3 RelativeVelocity;  // A relative to B
    }

    private sealed class TriggerPair
    {
        public Collider Trigger = null!;
        public Collider Other = null!;
        /// <summary>
        /// Value of triggerStamp in the last pass that found the overlap; an older value after a
        /// pass means the overlap has ended.
        /// </summary>
        public int Stamp;
    }

    /// <summary>
    /// Collects the tree's hits so the narrow tests run after the query. List must be set before
    /// use.
    /// </summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// Gives the same key for either order, with the smaller id in the upper half: (7, 3) and (3,
    /// 7) both give 3 * 2^32 + 7 = 12884901895. The uint cast stops sign extension from spilling
    /// into the upper half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ----- solid contacts (counted per body pair over shape pairs) -----

    private void OnBegin(BodyLink self, Arbiter a)
    {
        // Only the link of the arbiter's first body goes on, so a contact reported to both bodies
        // is counted once.
        if (!ReferenceEquals(a.Body1, self.Body) || a.Body2.Tag is not BodyLink other || self.Removed || other.Removed || self.Parked || other.Parked)
        {
            return;
        }

        // Reports come on the stepping thread; the lock only guards a multithreaded step.
        lock (pairs)
        {
            var pair = GetPair(self, other);
            pair.Count++;
            MarkDirty(pair);
            // Only the first shape contact of an unreported pair supplies the point and normal. A
            // reported pair that drops to 0 and returns to 1 before evaluation keeps its old data
            // and raises no event.
            if (pair.Count == 1 && !pair.Reported)
            {
                Capture(pair, a);
            }
        }
    }

    private void OnEnd(BodyLink self, Arbiter a)
    {
        if (!ReferenceEquals(a.Body1, self.Body) || a.Body2.Tag is not BodyLink other)
        {
            return;
        }

        lock (pairs)
        {
            // Looks the pair up without creating it, so a late end for a pair already released
            // does nothing.
            if (pairs.TryGetValue(PairKey(self.Id, other.Id), out var pair))
            {
                // Floored at zero, because a recount may have reset the count before this end
                // arrives.
                pair.Count = Math.Max(0, pair.Count - 1);
                MarkDirty(pair);
            }
        }
    }

    /// <summary>
    /// Finds or creates the pair of two bodies. A is the body with the smaller id, matching the
    /// key, and both bodies list the pair so that EndPairs and Recount can reach it. A pooled pair
    /// keeps its old point and normal until Capture overwrites them.
    /// </summary>
    private ContactPair GetPair(BodyLink x, BodyLink y)
    {
        long key = PairKey(x.Id, y.Id);
        if (pairs.TryGetValue(key, out var pair))
        {
            return pair;
        }

        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.Key = key;
        pair.A = x.Id < y.Id ? x : y;
        pair.B = x.Id < y.Id ? y : x;
        pair.Count = 0;
        pair.Reported = false;
        pair.Dirty = false;
        pairs.Add(key, pair);
        x.Pairs.Add(pair);
        y.Pairs.Add(pair);
        return pair;
    }

    /// <summary>
    /// The flag keeps a pair in the list at most once, so EvaluatePairs does not meet it again
    /// after releasing it.
    /// </summary>
    private void MarkDirty(ContactPair p)
    {
        if (!p.Dirty)
        {
            p.Dirty = true;
            dirtyPairs.Add(p);
        }
    }

    private static void Capture(ContactPair pair, Arbiter a)
    {
        var l1 = (BodyLink)a.Body1.Tag!;
        var l2 = (BodyLink)a.Body2.Tag!;
        ref var data = ref a.Handle.Data;
        // Both shape ids are passed for each body, so the lookup does not depend on which id
        // belongs to which body.
        var c1 = FindShapeOwner(l1, data.Key.Key1, data.Key.Key2);
        var c2 = FindShapeOwner(l2, data.Key.Key1, data.Key.Key2);
        Vector3 n;
        Vector3 point;
        // Without a usable first contact the normal falls back to the line between the body
        // positions, or straight up when they are within about 1e-6 of each other, and the point
        // to their midpoint.
        if ((data.UsageMask & 1) != 0)
        {
            n = data.Contact0.Normal;                 // points towards body 2
            point = a.Body1.Position + data.Contact0.RelativePosition1;
        }
        else
        {
            Vector3 d = a.Body2.Position - a.Body1.Position;
            n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            point = (a.Body1.Position + a.Body2.Position) * 0.5f;
        }

        Vector3 v1 = a.Body1.Velocity;
        Vector3 v2 = a.Body2.Velocity;
        bool firstIsA = ReferenceEquals(pair.A, l1);
        pair.ColliderA = firstIsA ? c1 : c2;
        pair.ColliderB = firstIsA ? c2 : c1;
        pair.Point = point;
        // n points from body 1 to body 2, but the pair stores B towards A. If body 1 is A at the
        // origin and body 2 lies at (2,0,0), the fallback n is (1,0,0) and (-1,0,0) is stored.
        pair.Normal = firstIsA ? -n : n;
        pair.RelativeVelocity = firstIsA ? v1 - v2 : v2 - v1;
    }

    /// <summary>
    /// A link with a single Collider answers at once; otherwise the shape ids are searched. With no
    /// match the first collider stands for the body, and null comes back only when the body has
    /// none.
    /// </summary>
    private static Collider? FindShapeOwner(BodyLink l, ulong id1, ulong id2)
    {
        if (l.Collider != null)
        {
            return l.Collider;
        }

        for (int i = 0; i < l.Colliders.Count; i++)
        {
            var c = l.Colliders[i];
            for (int j = 0; j < c.Shapes.Count; j++)
            {
                ulong id = c.Shapes[j].ShapeId;
                if (id == id1 || id == id2)
                {
                    return c;
                }
            }
        }

        return l.Colliders.Count > 0 ? l.Colliders[0] : null;
    }

    private readonly List<BodyLink> suspects = new();

    /// <summary>The body's contacts may vanish without an end report (shape or motion changes): recount them after the step.</summary>
    internal void MarkSuspect(BodyLink link)
    {
        if (!link.Suspect)
        {
            link.Suspect = true;
            suspects.Add(link);
        }
    }

    private void RecountSuspects()
    {
        for (int i = 0; i < suspects.Count; i++)
        {
            var l = suspects[i];
            if (l.Suspect && !l.Removed && !l.Parked)
            {
                Recount(l);
            }

            // Cleared for skipped bodies too, otherwise MarkSuspect would ignore them from then
            // on.
            l.Suspect = false;
        }

        suspects.Clear();
    }

    private void Recount(BodyLink l)
    {
        l.Suspect = false;
        // Zeroes each pair and counts again from the live contacts. Pairs left at zero are dirty,
        // so EvaluatePairs ends them; a reported pair going from 2 to 1 raises nothing. If both
        // bodies are suspects, the second recount starts from zero again, so nothing is counted
        // twice.
        for (int i = 0; i < l.Pairs.Count; i++)
        {
            l.Pairs[i].Count = 0;
            MarkDirty(l.Pairs[i]);
        }

        foreach (var a in l.Body.Contacts)
        {
            var otherBody = ReferenceEquals(a.Body1, l.Body) ? a.Body2 : a.Body1;
            if (otherBody.Tag is not BodyLink other || other.Removed)
            {
                continue;
            }

            var pair = GetPair(l, other);
            pair.Count++;
            MarkDirty(pair);
            if (!pair.Reported && pair.Count == 1)
            {
                Capture(pair, a);
            }
        }
    }

    private static readonly Comparison<ContactPair> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private void EvaluatePairs()
    {
        // Contacts may begin and end in any order when the solver runs on worker threads; the
        // pairs are handled in the order of their keys so the reports come out the same either way.
        if (dirtyPairs.Count > 1)
        {
            dirtyPairs.Sort(ByKey);
        }

        for (int i = 0; i < dirtyPairs.Count; i++)
        {
            var p = dirtyPairs[i];
            // Must be cleared before ReleasePair, which would otherwise remove the pair from
            // dirtyPairs while this loop walks it.
            p.Dirty = false;
            if (p.Count > 0)
            {
                if (!p.Reported)
                {
                    p.Reported = true;
                    QueueCollision(EventKind.CollisionEnter, p);
                }
            }
            else
            {
                // A pair that began and ended between two evaluations was never reported, so it is
                // released without any event.
                if (p.Reported)
                {
                    QueueCollision(EventKind.CollisionExit, p);
                }

                ReleasePair(p);
            }
        }

        dirtyPairs.Clear();
    }

    private void QueueCollision(EventKind kind, ContactPair p)
    {
        // A report needs a collider on both sides, since Collision reads its object and body
        // through it.
        if (p.ColliderA == null || p.ColliderB == null)
        {
            return;
        }

        events.Add(new PendingEvent
        {
            Kind = kind,
            A = p.ColliderA,
            B = p.ColliderB,
            Point = p.Point,
            Normal = p.Normal,
            RelativeVelocity = p.RelativeVelocity,
        });
    }

    private void ReleasePair(ContactPair p)
    {
        // Stops a pair that is already released from entering the pool twice, where two body pairs
        // would then share it.
        if (!pairs.Remove(p.Key))
        {
            return;
        }

        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
        p.ColliderA = p.ColliderB = null;
        if (p.Dirty)
        {
            p.Dirty = false;
            dirtyPairs.Remove(p);
        }

        pairPool.Push(p);
    }

    /// <summary>A body leaves the world: its touching pairs end now (Jitter reports nothing on removal).</summary>
    private void EndPairs(BodyLink link)
    {
        while (link.Pairs.Count > 0)
        {
            // ReleasePair removes the pair from this same list, so the loop takes the last one
            // until none is left. The exit is queued first because releasing clears the colliders.
            var p = link.Pairs[^1];
            if (p.Reported)
            {
                QueueCollision(EventKind.CollisionExit, p);
            }

            ReleasePair(p);
        }

    }

    // ----- triggers (overlap tests after each step) -----

    private void UpdateTriggers()
    {
        triggerStamp++;
        var tree = world!.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trig = triggers[i];
            var link = trig.Link;
            if (link == null)
            {
                continue;
            }

            for (int s = 0; s < trig.Shapes.Count; s++)
            {
                var shape = trig.Shapes[s];
                scratchProxies.Clear();
                var sink = new ProxySink { List = scratchProxies };
                JBoundingBox box = shape.WorldBoundingBox;
                tree.Query(ref sink, box);
                for (int k = 0; k < scratchProxies.Count; k++)
                {
                    if (scratchProxies[k] is not RigidBodyShape os || os.RigidBody.Tag is not BodyLink ol || ReferenceEquals(ol, link) || ol.Removed || ol.Parked)
                    {
                        continue;
                    }

                    var other = ol.ColliderOf(os);
                    if (other == null || ReferenceEquals(other, trig))
                    {
                        continue;
                    }

                    // Two overlapping triggers would otherwise report twice. With ids 4 and 9, the
                    // pass of 9 skips 4 and the pass of 4 handles 9.
                    if (other.IsTrigger && other.Id < trig.Id)
                    {
                        continue; // that trigger's own pass reports the pair
                    }

                    var rbT = trig.AttachedRigidbody;
                    var rbO = other.AttachedRigidbody;
                    // Two static colliders, or two parts of the same body, raise no trigger
                    // events.
                    if ((rbT == null && rbO == null) || (rbT != null && ReferenceEquals(rbT, rbO)))
                    {
                        continue;
                    }

                    if (!LayersCollide(trig.SceneObject.Layer, other.SceneObject.Layer))
                    {
                        continue;
                    }

                    long key = ((long)trig.Id << 32) | (uint)other.Id;
                    // Already confirmed in this pass through another shape, so the costly narrow
                    // test is skipped.
                    if (triggerPairs.TryGetValue(key, out var tp) && tp.Stamp == triggerStamp)
                    {
                        continue;
                    }

                    var b1 = shape.RigidBody;
                    var b2 = os.RigidBody;
                    JQuaternion o1 = b1.Orientation;
                    JQuaternion o2 = b2.Orientation;
                    JVector p1 = b1.Position;
                    JVector p2 = b2.Position;
                    // The tree query only compares bounding boxes; this tests the real shapes at
                    // their current poses.
                    if (!NarrowPhase.Overlap(shape, os, o1, o2, p1, p2))
                    {
                        continue;
                    }

                    // Known from an earlier pass: renewing the stamp keeps it alive without a
                    // second enter event.
                    if (tp != null)
                    {
                        tp.Stamp = triggerStamp;
                        continue;
                    }

                    tp = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
                    tp.Trigger = trig;
                    tp.Other = other;
                    tp.Stamp = triggerStamp;
                    triggerPairs.Add(key, tp);
                    events.Add(new PendingEvent { Kind = EventKind.TriggerEnter, A = trig, B = other });
                }
            }
        }

        scratchProxies.Clear();
        scratchKeys.Clear();
        // Pairs not stamped in this pass no longer overlap. Their keys are gathered first so the
        // dictionary is not changed while it is being enumerated.
        foreach (var kv in triggerPairs)
        {
            if (kv.Value.Stamp != triggerStamp)
            {
                scratchKeys.Add(kv.Key);
            }
        }

        for (int i = 0; i < scratchKeys.Count; i++)
        {
            var tp = triggerPairs[scratchKeys[i]];
            triggerPairs.Remove(scratchKeys[i]);
            // Queued before the pair's fields are cleared for the pool, as the event copies them.
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = tp.Trigger, B = tp.Other });
            tp.Trigger = tp.Other = null!;
            triggerPool.Push(tp);
        }

        scratchKeys.Clear();
    }

    /// <summary>A collider leaves the world: every trigger overlap it was part of ends now.</summary>
    private void EndTriggerPairs(Collider c)
    {
        if (triggerPairs.Count == 0)
        {
            return;
        }

        // Matches the collider in either role, as the trigger or as the one inside it.
        scratchKeys.Clear();
        foreach (var kv in triggerPairs)
        {
            if (ReferenceEquals(kv.Value.Trigger, c) || ReferenceEquals(kv.Value.Other, c))
            {
                scratchKeys.Add(kv.Key);
            }
        }

        for (int i = 0; i < scratchKeys.Count; i++)
        {
            var tp = triggerPairs[scratchKeys[i]];
            triggerPairs.Remove(scratchKeys[i]);
            events.Add(new PendingEvent { Kind = EventKind.TriggerExit, A = tp.Trigger, B = tp.Other });
            tp.Trigger = tp.Other = null!;
            triggerPool.Push(tp);
        }

        scratchKeys.Clear();
    }

    // ----- delivery -----

    private void Dispatch()
    {
        // A handler may lead back here. The inner call returns, and events queued meanwhile are
        // reached by the outer loop, which reads events.Count again on each turn.
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        DeliverTrigger(e.A, e.B, e.Kind == EventKind.TriggerEnter);
                        DeliverTrigger(e.B, e.A, e.Kind == EventKind.TriggerEnter);
                        break;
                    default:
                        bool enter = e.Kind == EventKind.CollisionEnter;
                        DeliverCollision(e.A, new Collision(e.B, e.Point, e.Normal, e.RelativeVelocity), enter);
                        // The second side gets the normal and velocity negated, so both receivers
                        // see them from their own point of view.
                        DeliverCollision(e.B, new Collision(e.A, e.Point, -e.Normal, -e.RelativeVelocity), enter);
                        break;
                }
            }
        }
        finally
        {
            // Runs even when a handler's exception escapes; the events not yet delivered are then
            // dropped, and later dispatches are not blocked.
            events.Clear();
            dispatching = false;
        }
    }

    private void DeliverTrigger(Collider self, Collider other, bool enter) => Deliver<TriggerCall, Collider>(self, other, enter);

    private void DeliverCollision(Collider self, Collision c, bool enter) => Deliver<CollisionCall, Collision>(self, c, enter);

    /// <summary>Hands a contact to the collider's object and, when it differs, to its body's object.</summary>
    private void Deliver<TCall, TArg>(Collider self, TArg arg, bool enter)
        where TCall : struct, IContactCall<TArg>
    {
        var obj = self.SceneObject;
        DeliverTo<TCall, TArg>(obj, arg, enter);
        var rb = self.AttachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.SceneObject, obj))
        {
            DeliverTo<TCall, TArg>(rb.SceneObject, arg, enter);
        }
    }

    private void DeliverTo<TCall, TArg>(SceneObject obj, TArg arg, bool enter)
        where TCall : struct, IContactCall<TArg>
    {
        // An inactive object gets no enter but still gets the exit, so a handler can finish what
        // an earlier enter began. A destroyed object gets neither.
        if (obj.IsDestroyed || (enter && !obj.ActiveInHierarchy))
        {
            return;
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            // Guarded per component, so one failing handler does not keep the rest from being
            // called. With RethrowExceptions set, the filter lets the exception through to the
            // caller.
            try
            {
                default(TCall).Call(c, arg, enter);
            }
            catch (Exception ex) when (!Loop.RethrowExceptions)
            {
                Loop.ReportException(ex, c);
            }
        }
    }

    /// <summary>One kind of contact call (a struct, so delivering allocates nothing).</summary>
    private interface IContactCall<TArg>
    {
        void Call(Component c, TArg arg, bool enter);
    }

    private readonly struct TriggerCall : IContactCall<Collider>
    {
        public void Call(Component c, Collider other, bool enter)
        {
            // Components without the interface are passed over here, so DeliverTo can offer each
            // call to the whole component list.
            if (c is not ITriggerHandler h)
            {
                return;
            }

            if (enter)
            {
                h.OnTriggerEnter(other);
            }
            else
            {
                h.OnTriggerExit(other);
            }
        }
    }

    private readonly struct CollisionCall : IContactCall<Collision>
    {
        public void Call(Component c, Collision collision, bool enter)
        {
            if (c is not ICollisionHandler h)
            {
                return;
            }

            if (enter)
            {
                h.OnCollisionEnter(collision);
            }
            else
            {
                h.OnCollisionExit(collision);
            }
        }
    }
}

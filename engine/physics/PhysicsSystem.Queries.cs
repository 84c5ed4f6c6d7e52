/*
 * Answers ray, sphere-sweep and overlap questions by querying Jitter's dynamic tree and turning
 * the shapes it finds back into colliders. The casts validate their input in PrepareCast,
 * OverlapSphere checks its own, and then Begin stores the filter settings in fields. AcceptProxy
 * and the hit filters read those fields, because they are fixed delegates without parameters for
 * the settings. The fields, the query sphere and the scratch list are shared by all queries of one
 * system, so one query must finish before the next starts. While no world exists, queries find
 * nothing and do not create one.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vorn.Engine.Physics;

/// <summary>Ray casts, sphere sweeps and overlap tests over the world, without allocation per call.</summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Cap for cast lengths: the default infinite distance becomes this finite one before it
    /// reaches the tree.
    /// </summary>
    private const float FarAway = 1e7f;

    /// <summary>
    /// The constructor binds these delegates once; passing the method names at each call would
    /// create new delegates.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.RayCastFilterPost rayAllPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// Belongs to no body. OverlapSphere sets its radius before use and passes its position
    /// straight to the narrow phase.
    /// </summary>
    private readonly SphereShape querySphere = new(1f);

    // State of the running query (queries never run while the world steps).
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Null ignores nothing, since AcceptProxy compares it only with links that exist.
    /// </summary>
    private BodyLink? queryIgnore;
    /// <summary>
    /// Origin and unit direction are kept for CollectRayHit, which gets only the distance and
    /// normal of a hit and must work out its point.
    /// </summary>
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private RaycastHit[]? hitBuffer;
    private int hitCount;

    /// <summary>First hit along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        if (world == null || !PrepareCast(origin, ref direction, ref maxDistance, "ray"))
        {
            return false;
        }

        Begin(layerMask, triggers, ignore);
        // The direction has unit length by now, so lambda is a distance in world units and serves
        // directly as the hit distance.
        bool found = world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link || link.ColliderOf(shape) is not { } c)
        {
            return false;
        }

        hit = MakeHit(c, origin + (direction * lambda), normal, lambda, direction);
        return true;
    }

    /// <summary>Every hit along a ray into the buffer, nearest first; returns how many were written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (world == null || buffer == null || buffer.Length == 0 || !PrepareCast(origin, ref direction, ref maxDistance, "ray"))
        {
            return 0;
        }

        Begin(layerMask, triggers, null);
        queryOrigin = origin;
        queryDirection = direction;
        hitBuffer = buffer;
        hitCount = 0;
        // The outputs are discarded because CollectRayHit refuses every hit; the results are in
        // the buffer and hitCount.
        world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayAllPost, out _, out _, out _);
        int n = hitCount;
        hitBuffer = null;
        hitCount = 0;

        // Nearest first (insertion sort: hit lists are short).
        for (int i = 1; i < n; i++)
        {
            var h = buffer[i];
            int j = i - 1;
            // The strict comparison keeps hits at equal distance in the order they were found.
            // Distances 5, 2, 4 become 2, 5, 4 and then 2, 4, 5.
            while (j >= 0 && buffer[j].Distance > h.Distance)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }

            buffer[j + 1] = h;
        }

        return n;
    }

    /// <summary>
    /// Sweeps a sphere from origin along direction: the first collider it touches. Colliders the
    /// sphere already overlaps at its start are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        if (world == null || !PrepareCast(origin, ref direction, ref maxDistance, "sphere cast"))
        {
            return false;
        }

        // The ray gets the direction and distance already prepared above; preparing them a second
        // time does not change their meaning.
        if (!float.IsFinite(radius) || radius <= 0)
        {
            WarnQuery("Sphere cast radius " + radius + " is not a positive number; using a ray.");
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore);
        }

        Begin(layerMask, triggers, ignore);
        JVector o = origin;
        JVector d = direction;
        bool found = world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        queryIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link || link.ColliderOf(shape) is not { } c)
        {
            return false;
        }

        // pointB is the point of the collider that the sphere touches when it has travelled lambda.
        hit = MakeHit(c, pointB, -(Vector3)normal, lambda, direction);
        return true;
    }

    /// <summary>Every collider whose shape overlaps the sphere, each once; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (world == null || buffer == null || buffer.Length == 0)
        {
            return 0;
        }

        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0)
        {
            WarnQuery("Overlap sphere at " + center + " with radius " + radius + " is not valid; nothing found.");
            return 0;
        }

        // A radius of zero is allowed and acts as a point test, done with a tiny sphere.
        radius = MathF.Max(radius, 1e-4f);
        Begin(layerMask, triggers, null);
        querySphere.Radius = radius;
        scratchProxies.Clear();
        var sink = new ProxySink { List = scratchProxies };
        var r = new Vector3(radius);
        // The box only gathers candidates. With radius 1 it reaches a shape at offset (0.9, 0.9,
        // 0.9), which is about 1.56 from the centre, so the exact test below still has to decide.
        JBoundingBox box = new(center - r, center + r);
        world.DynamicTree.Query(ref sink, box);
        int count = 0;
        JVector c0 = center;
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < scratchProxies.Count && count < buffer.Length; i++)
        {
            // The tree query takes no filter, so it is applied here. Passing it also guarantees
            // the shape, link and collider that the next lines take without checks.
            if (!AcceptProxy(scratchProxies[i]))
            {
                continue;
            }

            var shape = (RigidBodyShape)scratchProxies[i];
            var c = ((BodyLink)shape.RigidBody.Tag!).ColliderOf(shape)!;
            // A collider can have several shapes. Only the first count entries are searched, as
            // later ones may be left from an earlier call.
            if (Array.IndexOf(buffer, c, 0, count) >= 0)
            {
                continue;
            }

            JQuaternion o = shape.RigidBody.Orientation;
            JVector p = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(querySphere, shape, identity, o, c0, p))
            {
                buffer[count++] = c;
            }
        }

        scratchProxies.Clear();
        // Clears old results up to the first null: if the last call wrote five colliders and this
        // one two, entries 2, 3 and 4 are emptied.
        for (int i = count; i < buffer.Length && buffer[i] != null; i++)
        {
            buffer[i] = null!;
        }

        return count;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        OverlapSphere(center, radius, checkBuffer, layerMask, triggers) > 0;

    /// <summary>
    /// A single slot makes OverlapSphere stop at the first overlap it confirms.
    /// </summary>
    private readonly Collider[] checkBuffer = new Collider[1];

    private int queryWarnings;

    /// <summary>Bad queries are usually repeated every frame: report the first ones, then say that the rest are not.</summary>
    private void WarnQuery(string text)
    {
        queryWarnings++;
        if (queryWarnings <= 20)
        {
            Log.Warning(text);
        }
        else if (queryWarnings == 21)
        {
            Log.Warning("More invalid physics queries follow; they are not reported one by one.");
        }
    }

    /// <summary>
    /// The ignored body is matched by its link, which covers all colliders attached to that link.
    /// Triggers below the body have links of their own and are still tested. A body that is not in
    /// the world has no link, so nothing is ignored.
    /// </summary>
    private void Begin(int mask, QueryTriggers triggers, Rigidbody? ignore)
    {
        queryMask = mask;
        queryTriggers = triggers == QueryTriggers.Collide;
        queryIgnore = ignore?.Link;
    }

    private bool PrepareCast(Vector3 origin, ref Vector3 direction, ref float maxDistance, string what)
    {
        if (!IsFinite(origin) || !IsFinite(direction))
        {
            WarnQuery("A " + what + " from " + origin + " along " + direction + " is not valid; nothing hit.");
            return false;
        }

        float len = direction.Length();
        if (len < 1e-8f)
        {
            WarnQuery("A " + what + " from " + origin + " has a zero-length direction; nothing hit.");
            return false;
        }

        // A distance of zero or less, or NaN, is a plain miss without a warning.
        if (float.IsNaN(maxDistance) || maxDistance <= 0)
        {
            return false;
        }

        // Only the direction is scaled: (0, 0, 4) becomes (0, 0, 1), while maxDistance stays in
        // world units.
        direction /= len;
        maxDistance = MathF.Min(maxDistance, FarAway);
        return true;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance, Vector3 direction)
    {
        // Normalizing a zero normal would give NaN, so a tiny one is passed on unchanged.
        if (normal.LengthSquared() > 1e-12f)
        {
            normal = Vector3.Normalize(normal);
            // Turns the normal against the cast: direction (0, 0, 1) with normal (0, 0, 1) gives a
            // dot product of 1, so the hit reports (0, 0, -1).
            if (Vector3.Dot(normal, direction) > 0)
            {
                normal = -normal;
            }
        }

        return new RaycastHit { Collider = c, Point = point, Normal = normal, Distance = distance };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        // Parked colliders keep their shapes on their body while switched off, so they have to be
        // refused here.
        if (proxy is not RigidBodyShape s || s.RigidBody.Tag is not BodyLink l || l.Removed || l.Parked || ReferenceEquals(l, queryIgnore))
        {
            return false;
        }

        if (l.IsTrigger && !queryTriggers)
        {
            return false;
        }

        var c = l.ColliderOf(s);
        // Tests the layer of the collider's own object, which can differ from that of its body.
        // Layer 3 needs bit value 8 in the mask.
        return c != null && (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal: skip it.
    private bool AcceptRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    /// <summary>
    /// Stores hits as a side effect and returns false each time, so the tree never settles on a
    /// nearest hit and goes on to the others.
    /// </summary>
    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (!AcceptRayHit(r) || hitBuffer == null || r.Entity is not RigidBodyShape shape || shape.RigidBody.Tag is not BodyLink link || link.ColliderOf(shape) is not { } c)
        {
            return false;
        }

        var hit = MakeHit(c, queryOrigin + (queryDirection * r.Lambda), r.Normal, r.Lambda, queryDirection);
        // Several shapes of one collider can be hit; they share one entry, which keeps the
        // nearest.
        for (int i = 0; i < hitCount; i++)
        {
            if (ReferenceEquals(hitBuffer[i].Collider, c))
            {
                if (hit.Distance < hitBuffer[i].Distance)
                {
                    hitBuffer[i] = hit;
                }

                return false;
            }
        }

        // Once the buffer is full, further colliders are not stored, but those already in it can
        // still get a nearer hit.
        if (hitCount < hitBuffer.Length)
        {
            hitBuffer[hitCount++] = hit;
        }

        return false; // keep going: every hit is wanted
    }

    /// <summary>
    /// Refusing the start overlap during the sweep, not afterwards, lets a collider farther along
    /// still be found.
    /// </summary>
    private bool AcceptSweepHit(DynamicTree.SweepCastResult r) => r.Lambda > 0;
}

using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// Moves a target point along a closed route of waypoints, a look-ahead distance in front of its
/// object's progress along the route. While disabled the target stays where it is. The route is
/// either <see cref="Points"/> or, when that is empty, the children of <see cref="Route"/> in order.
/// </summary>
public sealed class RouteTracker : Component
{
    /// <summary>Route waypoints in world space (used when set).</summary>
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>An object whose children, in order, are the waypoints (used when <see cref="Points"/> is empty).</summary>
    public Transform? Route;

    /// <summary>The moved point; one is created when left empty.</summary>
    public Transform? Target;

    /// <summary>How far ahead of the object's progress the target sits, in units along the route.</summary>
    public float LookAheadDistance = 5f;

    /// <summary>How far the object may be ahead of its tracked progress and still count as on it (units).</summary>
    public float ProgressSearchDistance = 20f;

    private Vector3[] corners = Array.Empty<Vector3>();
    private Vector3[]? builtPoints;
    private Transform? builtRoute;
    private float[] cumulative = Array.Empty<float>();
    private float length;
    private float progress;
    private bool hasProgress;
    private SceneObject? ownTarget;

    /// <summary>The target's position.</summary>
    public Vector3 TargetPoint => Target?.Position ?? Transform.Position;

    /// <summary>The object's distance along the route from the first waypoint (0 to the route length).</summary>
    public float Progress => progress;

    /// <summary>Length of the closed route.</summary>
    public float RouteLength => length;

    protected internal override void Awake()
    {
        if (Target == null)
        {
            ownTarget = new SceneObject(Loop, Name + " Route Target");
            Target = ownTarget.Transform;
        }

        RebuildRoute();
        Target.Position = Transform.Position;
    }

    protected internal override void OnEnable()
    {
        // Resume from wherever the object is now: it may have left the route while the tracker was off.
        hasProgress = false;
        Track();
    }

    protected internal override void Update() => Track();

    protected internal override void OnDestroy()
    {
        if (ownTarget != null)
        {
            SceneObject.Destroy(ownTarget);
            ownTarget = null;
        }
    }

    /// <summary>Re-reads the waypoints (after the route changed).</summary>
    public void RebuildRoute()
    {
        builtPoints = Points;
        builtRoute = Route;
        int n = Points.Length > 0 ? Points.Length : Route?.ChildCount ?? 0;
        if (corners.Length != n)
        {
            corners = new Vector3[n];
            cumulative = new float[n + 1];
        }

        for (int i = 0; i < n; i++)
        {
            corners[i] = Points.Length > 0 ? Points[i] : Route!.GetChild(i).Position;
        }

        length = 0f;
        for (int i = 0; i < n; i++)
        {
            cumulative[i] = length;
            length += Vector3.Distance(corners[i], corners[(i + 1) % n]);
        }

        if (n > 0)
        {
            cumulative[n] = length;
        }

        hasProgress = false;
    }

    /// <summary>The point at a distance along the closed route (wraps around).</summary>
    public Vector3 PointAt(float distance)
    {
        int n = corners.Length;
        if (n == 0)
        {
            return Transform.Position;
        }

        if (length <= 1e-6f)
        {
            return corners[0];
        }

        float d = Wrap(distance);
        int seg = SegmentAt(d);
        Vector3 a = corners[seg];
        Vector3 b = corners[(seg + 1) % n];
        float segLen = cumulative[seg + 1] - cumulative[seg];
        float t = segLen > 1e-6f ? (d - cumulative[seg]) / segLen : 0f;
        return Vector3.Lerp(a, b, t);
    }

    private void Track()
    {
        if (!IsActiveAndEnabled || Target == null)
        {
            return;
        }

        if (!ReferenceEquals(builtPoints, Points) || !ReferenceEquals(builtRoute, Route) ||
            (Points.Length == 0 && Route != null && Route.ChildCount != corners.Length))
        {
            RebuildRoute();
        }

        if (corners.Length == 0)
        {
            return;
        }

        Vector3 pos = Transform.Position;
        if (!hasProgress)
        {
            progress = ClosestDistance(pos, 0f, length);
            hasProgress = true;
        }
        else
        {
            // Only look forward, a bounded stretch: progress never jumps to another part of the route.
            float found = ClosestDistance(pos, progress, MathF.Min(length, MathF.Max(ProgressSearchDistance, LookAheadDistance * 2f)));
            progress = found;
        }

        Target.Position = HairpinCorner(pos) ?? PointAt(progress + LookAheadDistance);
    }

    /// <summary>
    /// The next waypoint, when the look-ahead reaches past it and the route turns back there (a
    /// there-and-back line, a hairpin) and the object is not at it yet. Cutting such a turn would
    /// fold the look-ahead point back to right beside the object, which a follower takes as
    /// "arrived" and then never moves on; instead the object walks out to the turn.
    /// </summary>
    private Vector3? HairpinCorner(Vector3 pos)
    {
        int n = corners.Length;
        if (n < 2 || length <= 1e-6f)
        {
            return null;
        }

        float at = Wrap(progress);
        int seg = SegmentAt(at);
        if (cumulative[seg + 1] - at >= LookAheadDistance)
        {
            return null;
        }

        Vector3 corner = corners[(seg + 1) % n];
        Vector3 inward = corner - corners[seg];
        Vector3 outward = corners[(seg + 2) % n] - corner;
        float lengths = inward.Length() * outward.Length();
        if (lengths <= 1e-8f || Vector3.Dot(inward, outward) > -0.5f * lengths)
        {
            return null; // a turn of less than 120 degrees: the look-ahead may cut it
        }

        float near = LookAheadDistance * 0.25f;
        return Vector3.DistanceSquared(corner, pos) > near * near ? corner : null;
    }

    /// <summary>Distance along the route of the point nearest to p, searching from start forward over span units.</summary>
    private float ClosestDistance(Vector3 p, float start, float span)
    {
        int n = corners.Length;
        if (length <= 1e-6f)
        {
            return 0f;
        }

        float best = start;
        float bestSq = Vector3.DistanceSquared(p, PointAt(start));
        float walked = 0f;
        float d = Wrap(start);
        int seg = SegmentAt(d);
        float offset = d - cumulative[seg];
        for (int guard = 0; walked < span && guard <= 2 * n; guard++)
        {
            Vector3 a = corners[seg];
            Vector3 b = corners[(seg + 1) % n];
            float segLen = cumulative[seg + 1] - cumulative[seg];
            if (segLen > 1e-6f)
            {
                Vector3 dir = (b - a) / segLen;
                float from = offset;
                float to = MathF.Min(segLen, offset + (span - walked));
                float t = Math.Clamp(Vector3.Dot(p - a, dir), from, to);
                float sq = Vector3.DistanceSquared(p, a + (dir * t));
                if (sq < bestSq - 1e-6f)
                {
                    bestSq = sq;
                    best = cumulative[seg] + t;
                }

                walked += to - offset;
            }

            offset = 0f;
            seg = (seg + 1) % n;
        }

        return Wrap(best);
    }

    private float Wrap(float d)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        d %= length;
        return d < 0f ? d + length : d;
    }

    private int SegmentAt(float d)
    {
        int n = corners.Length;
        int lo = 0;
        int hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }
}

/*
 * Checks a tracker that finds how far along a closed route its object is and keeps a target point
 * a set distance further on. Most tests place an object, run a frame so the tracker updates, then
 * compare TargetPoint with a position worked out by hand on a 10 by 10 square. Others walk the
 * object after its target for many frames to show that it keeps going past the loop's seam and
 * past sharp turns. Route points come either from the Points array or from the children of a Route
 * transform.
 */
using System.Numerics;
using Vorn.Engine.Kits;

namespace Vorn.Engine.Tests.Kits;

public sealed class RouteTrackerTests : EngineFixture
{
    // A 10 x 10 square route, corners in order, 40 units round.
    private static readonly Vector3[] Square =
    {
        new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10),
    };

    /// <summary>
    /// The target is not ready on return: callers run a frame before they read it.
    /// </summary>
    private RouteTracker MakeTracker(Vector3 at, float lookAhead)
    {
        var o = new SceneObject(Loop, "Enemy");
        o.Transform.Position = at;
        var t = o.AddComponent<RouteTracker>();
        t.Points = Square;
        t.LookAheadDistance = lookAhead;
        return t;
    }

    /// <summary>
    /// Each row gives the object's x and z, the look-ahead and the expected target. From (8, 0)
    /// with 4 ahead, 2 units reach the corner (10, 0) and the other 2 go up the next side to (10,
    /// 2). From (0.5, 2) the nearest route point is (0, 2) at progress 38, so 3 ahead is 41, which
    /// wraps to 1, or (1, 0).
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 3f, 5f, 0f)]     // along the first side
    [InlineData(8f, 0f, 4f, 10f, 2f)]    // round the corner
    [InlineData(0.5f, 8f, 3f, 0f, 5f)]   // on the last side
    [InlineData(0.5f, 2f, 3f, 1f, 0f)]   // near the end of the loop: wraps to the first side
    public void RouteTracker_PlacesTargetLookAheadAlongRoute(float x, float z, float lookAhead, float tx, float tz)
    {
        var t = MakeTracker(new Vector3(x, 0, z), lookAhead);
        Frames(1);
        var p = t.TargetPoint;
        Assert.Equal(tx, p.X, 3);
        Assert.Equal(tz, p.Z, 3);
    }

    [Fact]
    public void RouteTracker_TargetMovesAheadAsObjectAdvances_AndWrapsAroundTheLoop()
    {
        var t = MakeTracker(Vector3.Zero, 3f);
        Frames(1);
        float lastProgress = t.Progress;
        float travelled = 0f;

        // Walk the object towards the target every frame: it must go round the whole loop.
        for (int i = 0; i < 600 && travelled < 45f; i++)
        {
            var pos = t.Transform.Position;
            // 600 steps of 0.1 give 60 units of walking, enough for the 45 asked for. That is more
            // than one 40 unit lap, so the seam is crossed.
            var step = Vector3.Normalize(t.TargetPoint - pos) * 0.1f;
            t.Transform.Position = pos + step;
            Frames(1);
            float d = t.Progress - lastProgress;
            // At the seam progress drops from nearly 40 to nearly 0, so d is about -39.9 and
            // adding the length restores 0.1. The limit is half a lap, so a small step back is not
            // taken for a wrap and still fails the check below.
            if (d < -20f)
            {
                d += t.RouteLength;
            }

            Assert.True(d >= -1e-3f, "progress went back");
            travelled += d;
            lastProgress = t.Progress;
            // Near the end of the lap Progress + 3 exceeds the route length, so this also needs
            // PointAt to wrap.
            Assert.InRange(Vector3.Distance(t.TargetPoint, t.PointAt(t.Progress + 3f)), 0f, 1e-3f);
        }

        Assert.True(travelled >= 45f, "the object did not go round the route");
    }

    [Fact]
    public void RouteTracker_OnAThereAndBackLine_TheTargetNeverFoldsBackOntoTheObject()
    {
        // Two waypoints 8 apart: out along the line and back. A follower that walks to the target
        // until it is within 0.3 of it must keep going to and fro instead of stopping near a turn.
        var o = new SceneObject(Loop, "Enemy");
        o.Transform.Position = new Vector3(0, 0, 0);
        var t = o.AddComponent<RouteTracker>();
        t.Points = new[] { new Vector3(0, 0, 0), new Vector3(8, 0, 0) };
        t.LookAheadDistance = 3f;
        Frames(1);

        float minX = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        int turnsAtFarEnd = 0;
        bool outbound = true;
        // 1200 frames at 0.05 allow 60 units of walking. A full trip to and fro is at most 16, so
        // a follower that never stalls reaches the far end at about 8, 24, 40 and 56, enough for
        // the three turns required.
        for (int i = 0; i < 60 * 20; i++)
        {
            var pos = t.Transform.Position;
            var to = t.TargetPoint - pos;
            if (to.Length() > 0.3f)
            {
                t.Transform.Position = pos + (Vector3.Normalize(to) * 0.05f);
            }

            Frames(1);
            float x = t.Transform.Position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            // The margin is far below the 0.05 step, so a real reversal counts while rounding
            // noise does not. The outbound flag makes each reversal count once.
            if (outbound && x < pos.X - 1e-4f)
            {
                outbound = false;
                turnsAtFarEnd++;
            }
            else if (!outbound && x > pos.X + 1e-4f)
            {
                outbound = true;
            }
        }

        Assert.True(turnsAtFarEnd >= 3, $"the follower turned back {turnsAtFarEnd} times in 20 s (it stalled between {minX} and {maxX})");
        Assert.True(maxX > 6f && minX < 2f, $"the follower only covered {minX} to {maxX}");
    }

    [Fact]
    public void RouteTracker_WhileDisabled_TargetStaysPut()
    {
        var t = MakeTracker(new Vector3(2, 0, 0), 3f);
        Frames(1);
        var held = t.TargetPoint;
        t.Enabled = false;
        t.Transform.Position = new Vector3(10, 0, 5);
        Frames(5);
        // The target stays at (5, 0, 0), worked out from the old place, although the object now
        // stands on another side.
        Assert.Equal(held, t.TargetPoint);

        t.Enabled = true;
        Frames(1);
        // Once enabled, the tracker works from the new place: (10, 5) is progress 15, and 3 ahead
        // is 18, or (10, 8).
        Assert.Equal(10f, t.TargetPoint.X, 3);
        Assert.Equal(8f, t.TargetPoint.Z, 3);
    }

    [Fact]
    public void RouteTracker_ReadsWaypointsFromRouteChildren()
    {
        var route = new SceneObject(Loop, "Route");
        foreach (var p in Square)
        {
            var w = new SceneObject(Loop, "Waypoint");
            w.Transform.SetParent(route.Transform, false);
            // The shift of 100 keeps this route away from the origin, so the expected target can
            // only come from the children's positions. They are created in corner order, which
            // gives the same 40 unit lap.
            w.Transform.Position = p + new Vector3(100, 0, 0);
        }

        var o = new SceneObject(Loop, "Enemy");
        o.Transform.Position = new Vector3(101, 0, 0);
        var t = o.AddComponent<RouteTracker>();
        t.Route = route.Transform;
        t.LookAheadDistance = 2f;
        Frames(1);
        Assert.Equal(new Vector3(103, 0, 0), t.TargetPoint);
        Assert.Equal(40f, t.RouteLength, 3);
    }
}

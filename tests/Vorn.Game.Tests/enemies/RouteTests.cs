/*
 * Runs small scenes on a headless loop to check what moves along routes or reacts to being seen:
 * waypoint riders and their manager, a target that moves out and back, and a component that logs
 * its renderer's visibility. A test passes a build action to Scene, which loads it at once, then
 * steps frames with Seconds or its own loop and looks at positions, flags and captured log lines.
 * Route and Rider build the objects; the rider finds its route by itself, through an object named
 * "Waypoints". The constructor enters the loop's scope and Dispose leaves it, so scene objects
 * must be created between the two.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Enemies;

namespace Vorn.Game.Tests.Enemies;

public sealed class RouteTests : IDisposable
{
    private GameLoop.Scope loopScope;

    private readonly HeadlessHost host = new();
    private readonly GameLoop loop;

    /// <summary>
    /// The captured log is shared by tests, so it is emptied here; otherwise the tests that count
    /// lines would see those of earlier ones. With RethrowExceptions an exception inside a frame
    /// fails the test instead of being swallowed.
    /// </summary>
    public RouteTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        loop = new GameLoop(host) { RethrowExceptions = true };
        loopScope = loop.Enter();
        Vorn.Game.Session.GameControls.Install(loop);
    }

    public void Dispose()
    {
        // The loop is emptied while its scope is still entered; leaving the scope comes last.
        loop.Reset();
        loopScope.Dispose();
    }

    private void Scene(Action build)
    {
        loop.Registry.Register("Route", 60, build);
        loop.LoadSceneNow("Route");
    }

    private void Seconds(float s)
    {
        // Rounds up, so at least the requested time passes: 0.25 s at 1/60 s a frame makes 15
        // frames, and 0.26 s makes 16.
        for (int i = 0; i < (int)MathF.Ceiling(s / host.FrameTime); i++)
        {
            loop.RunFrame(host.FrameTime);
        }
    }

    /// <summary>
    /// Makes one child per point, in the order given, which is the order riders are expected to
    /// follow. The points are world positions because Position is set after parenting. The box
    /// renderer gives each waypoint a visible marker for the manager to hide.
    /// </summary>
    private Transform Route(string name, Transform? parent, params Vector3[] points)
    {
        var r = new SceneObject(loop, name);
        if (parent != null)
        {
            r.Transform.SetParent(parent, false);
        }

        foreach (var p in points)
        {
            var w = new SceneObject(loop, "Waypoint");
            w.Transform.SetParent(r.Transform, false);
            w.Transform.Position = p;
            w.AddComponent<Waypoint>();
            w.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(Vector3.One * 0.3f), Material.Lit("Marker", Rgba.White));
        }

        return r.Transform;
    }

    /// <summary>
    /// The object is parented and placed before the component is added, so the rider component
    /// first sees its final parent and position. A level's rider needs that parent to find its own
    /// level's route.
    /// </summary>
    private WaypointRider Rider(Vector3 at, float speed, Transform? parent = null)
    {
        var o = new SceneObject(loop, "Rider");
        if (parent != null)
        {
            o.Transform.SetParent(parent, false);
        }

        o.Transform.Position = at;
        var r = o.AddComponent<WaypointRider>();
        r.movementSpeed = speed;
        return r;
    }

    [Fact]
    public void Rider_WalksTheRouteInOrder_AndIsRemovedAtItsEnd_WithMarkersHidden()
    {
        WaypointRider rider = null!;
        Scene(() =>
        {
            Route("Waypoints", null, new Vector3(0, 0, -3), new Vector3(3, 0, -3));
            rider = Rider(Vector3.Zero, 3f);
        });
        var manager = new SceneObject(loop, "Manager").AddComponent<WaypointManager>();
        Seconds(0.1f);
        // The manager, added after the scene was built, has switched off each marker's renderer.
        Assert.All(SceneObject.Find("Waypoints")!.Transform.Children, w => Assert.False(w.SceneObject.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(2, manager.Waypoints.Length);

        // Stops on the frame in which the rider turns to the second waypoint. The first leg is 3
        // units at speed 3, about 1 s, so the limit of 120 frames (2 s) leaves room.
        for (int i = 0; i < 120 && rider._targetWaypoint == 0; i++)
        {
            loop.RunFrame(host.FrameTime);
        }

        Assert.Equal(1, rider._targetWaypoint);
        Assert.InRange(Vector3.Distance(rider.Transform.Position, new Vector3(0, 0, -3)), 0f, 0.1f);
        Seconds(0.2f);
        // The first leg ran along -Z, at right angles to X, so the dot product starts near 0. More
        // than 0.4 means a turn of at least about 24° towards +X.
        Assert.True(Vector3.Dot(rider.Transform.Forward, Vector3.UnitX) > 0.4f, "turns towards the next waypoint");
        // Together with the 0.2 s above this allows 1.4 s, or 4.2 units, for a last leg of 3
        // units.
        Seconds(1.2f);
        Assert.True(rider.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Routes chosen for awkward arithmetic. Starting on a waypoint gives a direction of zero
    /// length, which has no heading. At speed 97 one 50 Hz step covers 1.94 units, more than the
    /// first leg of 1.3. The vertical leg points straight along the up axis, where a heading cannot
    /// be taken from X and Z.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3[]> Cases => new()
    {
        // name, rider start, speed, route
        { "starts on a waypoint", new Vector3(0, 0, 0), 3f, new[] { Vector3.Zero, new Vector3(0, 0, -4) } },
        { "starts within arrival of the first", new Vector3(0.05f, 0, 0), 3f, new[] { Vector3.Zero, new Vector3(0, 0, -4) } },
        { "step far longer than the arrival distance", new Vector3(0, 0, 0), 97f, new[] { new Vector3(0, 0, -1.3f), new Vector3(5, 0, -1.3f), new Vector3(5, 0, 4) } },
        { "one waypoint", new Vector3(2, 0, 2), 5f, new[] { new Vector3(-1, 0, 2) } },
        { "vertical leg", new Vector3(0, 0, 0), 4f, new[] { new Vector3(0, 3, 0), new Vector3(2, 3, 0) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rider_ArrivesAtTheEnd_WithoutNaNOrOscillation(string name, Vector3 start, float speed, Vector3[] route)
    {
        WaypointRider rider = null!;
        var positions = new List<Vector3>();
        Scene(() =>
        {
            Route("Waypoints", null, route);
            rider = Rider(start, speed);
        });

        // Ends at removal or after 600 frames (10 s), far more than the longest case needs, so a
        // rider that circles a waypoint fails the check below instead of hanging the test.
        for (int i = 0; i < 600 && !rider.SceneObject.IsDestroyed; i++)
        {
            loop.RunFrame(host.FrameTime);
            var p = rider.Transform.Position;
            var q = rider.Transform.Rotation;
            // NaN survives addition, so one test of the sum covers all seven components.
            Assert.False(float.IsNaN(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), name + ": NaN at frame " + i);
            positions.Add(p);
        }

        Assert.True(rider.SceneObject.IsDestroyed, name + ": never reached the end");
        // The route's length is measured from the rider's start, not from the first waypoint: the
        // "one waypoint" case gives 3, from X 2 to X -1.
        float length = 0f;
        var prev = start;
        foreach (var w in route)
        {
            length += Vector3.Distance(prev, w);
            prev = w;
        }

        float travelled = 0f;
        for (int i = 1; i < positions.Count; i++)
        {
            travelled += Vector3.Distance(positions[i - 1], positions[i]);
        }

        // Never more path than the route itself: no swinging round a waypoint.
        Assert.InRange(travelled, 0f, length + 0.11f);
    }

    [Fact]
    public void Rider_WithStartWithinArrivalDistance_MovesOnToTheSecondWithoutMovingThatStep()
    {
        WaypointRider rider = null!;
        Scene(() =>
        {
            Route("Waypoints", null, Vector3.Zero, new Vector3(0, 0, -10));
            rider = Rider(new Vector3(0.05f, 0, 0), 3f);
        });
        // Frames of 1/60 s hold at most one 50 Hz physics step each.
        for (int i = 0; i < 10 && rider._targetWaypoint == 0; i++)
        {
            loop.RunFrame(host.FrameTime);
        }

        // The loop ended on the frame that changed the index, before another step could move the
        // rider, so the position can be compared exactly. The start is 0.05 from the first
        // waypoint, inside the arrival distance.
        Assert.Equal(1, rider._targetWaypoint);
        Assert.Equal(new Vector3(0.05f, 0, 0), rider.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rider_WithoutARoute_LogsOneError_AndSwitchesOff(bool emptyRoute)
    {
        WaypointRider rider = null!;
        Scene(() =>
        {
            // Two ways to lack a route: an object of the right name without children, or no such
            // object at all. Both must end the same way.
            if (emptyRoute)
            {
                new SceneObject(loop, "Waypoints");
            }

            rider = Rider(Vector3.Zero, 3f);
        });
        Seconds(2f);

        Assert.False(rider.Enabled);
        // After 2 s of frames there is still one error, so the rider reports once and not on each
        // frame.
        Assert.Equal(1, Log.Captured.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("WaypointRider on Rider", StringComparison.Ordinal)));
        Assert.Equal(Vector3.Zero, rider.Transform.Position);
    }

    /// <summary>
    /// Both routes carry the same name, so a search by name over the whole scene would send both
    /// riders the same way. Opposite directions show that each looks within its own level. At speed
    /// 2 they cover about 2 units in 1 s, and 1.5 leaves a margin.
    /// </summary>
    [Fact]
    public void Riders_OfLevelsSharingTheScene_EachTakeTheirOwnLevelsRoute()
    {
        WaypointRider a = null!, b = null!;
        Scene(() =>
        {
            var level1 = new SceneObject(loop, "Level 1").Transform;
            var level2 = new SceneObject(loop, "Level 2").Transform;
            Route("Waypoints", level1, new Vector3(-10, 0, 0));
            Route("Waypoints", level2, new Vector3(10, 0, 0));
            a = Rider(Vector3.Zero, 2f, level1);
            b = Rider(Vector3.Zero, 2f, level2);
        });
        Seconds(1f);

        Assert.True(a.Transform.Position.X < -1.5f);
        Assert.True(b.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void MoveTarget_WaitsThenMovesAlongItsForward_AndComesBack()
    {
        SceneObject target = null!;
        Scene(() =>
        {
            target = new SceneObject(loop, "Target");
            target.AddComponent<MoveTargetDemo>();
        });
        // Just short of the 3 s pause, so the target must not have moved yet.
        Seconds(2.9f);
        Assert.Equal(Vector3.Zero, target.Transform.Position);
        Seconds(0.8f);
        Assert.InRange(target.Transform.Position.Z, -12.7f, -11.3f);   // forward is -Z
        // One more pause and move, 7.4 s in all, brings it back near the start. The tolerance is
        // for frame steps that do not land exactly on the end of a move.
        Seconds(3.7f);
        Assert.InRange(target.Transform.Position.Z, -0.7f, 0.7f);
    }

    [Fact]
    public void MoveTarget_WithZeroDuration_NeverMoves_ButFlipsAfterEachPause()
    {
        MoveTargetDemo demo = null!;
        Scene(() =>
        {
            demo = new SceneObject(loop, "Target").AddComponent<MoveTargetDemo>();
            // Set before the first pause ends, so the first move already has zero duration. The
            // direction flag must still flip after each 3 s pause, and the position must stay
            // exactly zero, not become NaN.
            demo.duration = 0f;
        });
        Seconds(3.1f);
        Assert.False(demo.moveForward);
        Seconds(3f);
        Assert.True(demo.moveForward);
        Assert.Equal(Vector3.Zero, demo.Transform.Position);
    }

    [Fact]
    public void ActiveDeactive_LogsVisibleAndInvisible_AsItsRendererEntersAndLeavesTheView()
    {
        SceneObject thing = null!;
        Scene(() =>
        {
            var cam = new SceneObject(loop, "Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            thing = new SceneObject(loop, "Thing");
            thing.Transform.Position = new Vector3(0, 0, -10);
            thing.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(Vector3.One), Material.Lit("Thing", Rgba.White));
            thing.AddComponent<ActiveDeactive>();
        });
        Seconds(0.2f);
        // One line after several visible frames: the component logs changes, not states.
        Assert.Equal(new[] { "Visible" }, Lines());

        thing.Transform.Position = new Vector3(0, 0, 10);   // behind the camera
        Seconds(0.2f);
        thing.Transform.Position = new Vector3(0, 0, -10);
        Seconds(0.2f);
        // The object stays in front of the camera; switching its renderer off must count as
        // leaving the view too.
        thing.GetComponent<MeshRenderer>()!.Enabled = false;
        Seconds(0.2f);
        Assert.Equal(new[] { "Visible", "Invisible", "Visible", "Invisible" }, Lines());

        // Keeps the two messages in the order logged and drops whatever else the engine wrote.
        static string[] Lines() => Log.Captured.Where(e => e.Text is "Visible" or "Invisible").Select(e => e.Text).ToArray();
    }
}

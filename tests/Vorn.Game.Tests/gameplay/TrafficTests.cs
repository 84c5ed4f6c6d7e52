/*
 * Runs the city traffic frame by frame and measures what the cars do: where they appear, how they
 * turn, how far they stray off the asphalt and whether they meet. Some tests play a loaded level
 * and measure against the ways read from the map file; others build a spawner on a small plan of
 * three ways and measure against that. The tests that compare seeds set the random seed before the
 * spawner is built. Most checks gather a worst value or a count over the whole run and assert at
 * the end, so a failure can report where it happened.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class TrafficTests : GameplayFixture
{
    /// <summary>
    /// Starts a level from the menus as a player would, lets the scene run two frames so the
    /// controller can be found, and dismisses its opening panel through OkPresssed. Tests that need
    /// a fixed seed must set it before calling this.
    /// </summary>
    private TrafficSpawner Load(int level)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        return SceneObject.FindFirstObjectOfType<TrafficSpawner>()!;
    }

    private int ObjectCount() => Loop.Scenes.AllObjects().Count();

    /// <summary>
    /// Watches each slot of the spawner's fixed car array for ten minutes. A slot going from parked
    /// to live is a spawn, and the spawn rules are checked on that frame only, since a car may
    /// drive into view afterwards.
    /// </summary>
    [Fact]
    public void Traffic_KeepsItsCapOverTenMinutes_WithASteadyObjectCount_AndNeverAppearsInView()
    {
        var spawner = Load(1);
        var render = Loop.GetSystem<RenderSystem>();
        var player = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.PlayerMain!;
        int cap = spawner.Cap;
        Assert.True(cap >= 6);
        // All slots start as not live, so cars already out when the loop begins count as spawns on
        // frame 0 and must meet the same rules.
        var wasActive = new bool[cap];
        int spawns = 0, maxLive = 0;
        int countAfterOneMinute = -1;
        // At 60 frames a second this is about 36,000 frames.
        int frames = (int)(600f / Host.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            Loop.RunFrame(Host.FrameTime);
            int live = 0;
            for (int i = 0; i < cap; i++)
            {
                var car = spawner.Cars[i];
                bool on = car.IsLive;
                if (on)
                {
                    live++;
                }

                if (on && !wasActive[i])
                {
                    spawns++;
                    var p = car.Transform.Position;
                    Assert.False(render.InView(p + new Vector3(0, 1, 0), 2.5f), "a car appeared in view at frame " + f);
                    // Measured on the ground plane, with 1 m of slack below the spawner's own
                    // minimum.
                    Assert.True(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(player.Transform.Position.X, 0, player.Transform.Position.Z)) >= spawner.MinSpawnDistance - 1f);
                    // The new car is compared with every other live slot, skipping itself, because
                    // its distance to itself is 0 and would fail.
                    for (int j = 0; j < cap; j++)
                    {
                        if (j != i && spawner.Cars[j].IsLive)
                        {
                            Assert.True(Vector3.Distance(spawner.Cars[j].Transform.Position, p) > 3f, "a car was put into another");
                        }
                    }
                }

                wasActive[i] = on;
            }

            // The spawner keeps its own count; recounting the live flags each frame shows the two
            // never drift apart.
            Assert.Equal(live, spawner.LiveCount);
            Assert.InRange(live, 0, cap);
            maxLive = Math.Max(maxLive, live);
            // The baseline is taken after a minute and compared with the count at the end, so a
            // car that is created anew instead of reused would show up as growth.
            if (f == (int)(60f / Host.FrameTime))
            {
                countAfterOneMinute = ObjectCount();
            }

            // First true at frame 1800, then every 3600 frames. The quotient f / 3600 picks the
            // place: 0 gives (60, -58), 1 gives (0, 0), 2 gives (60, 58) and 3 gives (0, -58) in X
            // and Z.
            if (f % 3600 == 1800)
            {
                // Walk somewhere else now and then, so cars are left behind and recycled.
                player.Transform.Position = new Vector3(((f / 3600) % 2 == 0) ? 60f : 0f, 0.1f, (f / 3600 % 3 - 1) * 58f);
            }
        }

        Assert.Equal(cap, maxLive);
        // More spawns than three times the cap can only come from slots being used again.
        Assert.True(spawns > cap * 3, "cars were recycled and put out again (" + spawns + " spawns)");
        Assert.Equal(countAfterOneMinute, ObjectCount());
    }

    /// <summary>The ways the traffic drives, piece by piece: the map's avenues and its districts' streets that carry traffic.</summary>
    private static readonly (Vector3 From, Vector3 To, float Width)[] Roads = DrivenWays();

    /// <summary>
    /// Cuts every way into straight pieces, because OffRoad measures against single segments. A
    /// street of four points becomes three pieces of the same width, and streets that carry no
    /// traffic are left out, so a car on one of those counts as off the road.
    /// </summary>
    private static (Vector3 From, Vector3 To, float Width)[] DrivenWays()
    {
        var map = Vorn.Game.Content.Gameplay.MapFile.Load();
        var ways = map.Roads.Select(r => (r.From, r.To, r.Width)).ToList();
        foreach (var street in map.Streets.Where(s => s.Traffic))
        {
            for (int i = 0; i + 1 < street.Points.Count; i++)
            {
                ways.Add((street.Points[i], street.Points[i + 1], street.Width));
            }
        }

        return ways.ToArray();
    }

    /// <summary>How far a point is outside the asphalt of every road (0 on a road).</summary>
    private static float OffRoad(Vector3 p)
    {
        // For each piece, finds the nearest point on its centre line and takes half the width off
        // the distance; the smallest result wins. A point 7 m from the middle of a 10 m road is 2
        // m off it. Clamping t to 0..1 keeps the nearest point on the piece, which also rounds its
        // ends: 3 m past the end of that road still gives 0.
        float best = float.PositiveInfinity;
        foreach (var (a, b, w) in Roads)
        {
            var d = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            var q = a + (d * t);
            best = MathF.Min(best, MathF.Max(0f, Vector3.Distance(new Vector3(p.X, 0, p.Z), q) - (w * 0.5f)));
        }

        return best;
    }

    /// <summary>
    /// Drops the height but does not rescale, so a tilted direction comes out shorter than 1;
    /// normalise where the length matters.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Distance of a point from the line of a route's waypoints and the angle (degrees) between a heading and the route's direction.</summary>
    private static (float Off, float Angle) OnLane(Transform route, Vector3 p, Vector3 heading)
    {
        // Takes the lane as the straight line from its first waypoint to its last, so it suits
        // only lanes without a bend. The line is not cut off at its ends, and driving the wrong
        // way along it gives an angle of 180 degrees.
        var a = Flat(route.GetChild(0).Position);
        var b = Flat(route.GetChild(route.ChildCount - 1).Position);
        var dir = Vector3.Normalize(b - a);
        var rel = Flat(p) - a;
        // Removing the part of rel that runs along the lane leaves the sideways part, whose length
        // is the distance off it.
        float off = (rel - (dir * Vector3.Dot(rel, dir))).Length();
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(Flat(heading)), dir), -1f, 1f);
        return (off, MathF.Acos(cos) * 180f / MathF.PI);
    }

    /// <summary>
    /// Sends one car alone through a real junction for nine seconds. The parameter is an index into
    /// the turns offered at that waypoint, with -1 for none of them.
    /// </summary>
    [Theory]
    [InlineData(-1)]   // straight on through the junction
    [InlineData(0)]    // into the first crossing lane
    [InlineData(1)]    // into the other one
    public void TrafficCar_ComingUpToAJunction_TakesTheWayChosen_InASmoothSlowerCurve_AndDrivesOnInTheLaneItTurnedInto(int way)
    {
        var spawner = Load(1);
        // With the spawner off and every car parked far below the map, the one launched later has
        // the road to itself.
        spawner.Enabled = false;
        foreach (var c in spawner.Cars)
        {
            c.Park(new Vector3(0, -400, 0));
        }

        // A junction far from the player: a lane that crosses another road near (60, 0, 60).
        var junction = new Vector3(60, 0, 60);
        int lane = -1, at = -1;
        for (int i = 0; i < spawner.Turns.Length && lane < 0; i++)
        {
            var turn = spawner.Turns[i];
            // The car is launched two waypoints before the junction, so a lane whose junction
            // comes earlier than index 2 cannot be used.
            if (Vector3.Distance(Flat(spawner.Routes[turn.Route].GetChild(turn.At).Position), junction) < 9f && turn.At >= 2)
            {
                lane = turn.Route;
                at = turn.At;
            }
        }

        Assert.True(lane >= 0, "a lane with a junction near " + junction);
        var turns = spawner.Turns.Where(t => t.Route == lane && t.At == at).ToArray();
        // Both indices the test cases use, 0 and 1, rely on there being exactly two turns here.
        Assert.Equal(2, turns.Length);
        var route = spawner.Routes[lane];
        // Straight on is expressed as a turn into the same lane at the waypoint after the
        // junction, so all three cases go through the same ChooseTurn call.
        int into = way < 0 ? lane : turns[way].ToRoute;
        int first = way < 0 ? at + 1 : turns[way].ToWaypoint;

        var car = spawner.Cars[0];
        var start = route.GetChild(at - 2).Position;
        var next = route.GetChild(at - 1).Position;
        // The car is placed and aimed along its lane first, and only then given its way through
        // the junction. The junction can be taken from turns[0] in every case, since both turns
        // leave from the same waypoint.
        car.Launch(start, Transform.LookRotation(Vector3.Normalize(Flat(next - start)), Vector3.UnitY), lane, at - 1, route.ChildCount - 1);
        car.ChooseTurn(at, into, first, spawner.Routes[into].ChildCount - 1, turns[0].Junction);

        float cruiseLow = float.PositiveInfinity, worstOffRoad = 0f, worstYawRate = 0f;
        float headingBefore = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
        bool reachedJunction = false;
        for (int f = 0; f < 60 * 9; f++)
        {
            Frames(1);
            var p = car.Transform.Position;
            float heading = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
            // The remainder brings the difference into the range of half a turn either way. From
            // 3.1 to -3.1 rad the plain difference is 6.2, but the car has really turned only
            // about 0.08.
            float change = MathF.Abs(MathF.IEEERemainder(heading - headingBefore, MathF.Tau));
            headingBefore = heading;
            worstYawRate = MathF.Max(worstYawRate, change / Host.FrameTime);
            worstOffRoad = MathF.Max(worstOffRoad, OffRoad(p));
            // Only speeds within 12 m of the junction count, so the launch does not affect the
            // slowest value.
            if (Vector3.Distance(Flat(p), junction) < 12f)
            {
                reachedJunction = true;
                cruiseLow = MathF.Min(cruiseLow, car.Speed);
            }
        }

        Assert.True(car.IsLive);
        // Needed before the speed checks: had the car never come near, cruiseLow would still be
        // infinite and the straight-on check would pass for nothing.
        Assert.True(reachedJunction);
        var (off, angle) = OnLane(spawner.Routes[into], car.Transform.Position, car.Transform.Forward);
        Assert.True(off < 0.5f && angle < 8f, "drives on in the lane it chose: " + off + " m off it, " + angle + " degrees across it, at " + car.Transform.Position);
        Assert.True(Vector3.Distance(Flat(car.Transform.Position), junction) > 25f, "has left the junction behind: " + car.Transform.Position);
        Assert.True(worstOffRoad < 0.3f, "stays on the asphalt (worst " + worstOffRoad + " m off it)");
        Assert.True(worstYawRate < 1.5f, "turns smoothly (worst " + worstYawRate + " rad/s)");
        // A turn must bring the speed under 75 % of cruising at some point, while going straight
        // must hold it above 90 % throughout.
        if (way >= 0)
        {
            Assert.True(cruiseLow < car.CruiseSpeed * 0.75f, "slows down for the turn (slowest " + cruiseLow + " m/s)");
        }
        else
        {
            Assert.True(cruiseLow > car.CruiseSpeed * 0.9f, "keeps its speed straight on (slowest " + cruiseLow + " m/s)");
        }
    }

    /// <summary>
    /// Plays level 1 for four minutes per seed and compares every live car with the roads and with
    /// every other live car on each frame. A lane change is noticed by remembering the route each
    /// slot had on the frame before.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void CityTraffic_OverFourMinutes_TurnsAtJunctions_StaysOnTheRoads_AndNeverDrivesIntoAnotherCar(int seed)
    {
        GameRandom.Reseed(seed);
        var spawner = Load(1);
        int cap = spawner.Cap;
        var lastRoute = new int[cap];
        Array.Fill(lastRoute, -1);
        int turnsTaken = 0, streetTurns = 0;
        float worstOffRoad = 0f, closest = float.PositiveInfinity;

        // A lane is named for the way it runs along: the avenues come first, then the districts' streets.
        int avenues = Vorn.Game.Content.Gameplay.MapFile.Load().Roads.Count;
        // Skips the ten characters of "Waypoints " and strips any letters at the end, leaving the
        // number of the way, counted from 1. With two avenues, "Waypoints 3b" gives 3, which is
        // greater than 2 and so a street.
        bool IsStreet(Transform route) => int.Parse(route.SceneObject.Name.AsSpan(10).TrimEnd("abcdefghijklmnopqrstuvwxyz"), System.Globalization.CultureInfo.InvariantCulture) > avenues;
        string worstAt = string.Empty, overlapAt = string.Empty;
        int overlaps = 0;
        for (int f = 0; f < 60 * 240; f++)
        {
            Frames(1);
            for (int i = 0; i < cap; i++)
            {
                var car = spawner.Cars[i];
                if (!car.IsLive)
                {
                    // Forgetting the route here keeps a slot that is later put out on another lane
                    // from counting as a turn.
                    lastRoute[i] = -1;
                    continue;
                }

                var p = car.Transform.Position;
                if (lastRoute[i] >= 0 && car.RouteIndex != lastRoute[i])
                {
                    var a = spawner.Routes[lastRoute[i]];
                    var b = spawner.Routes[car.RouteIndex];
                    var da = Vector3.Normalize(Flat(a.GetChild(a.ChildCount - 1).Position - a.GetChild(0).Position));
                    var db = Vector3.Normalize(Flat(b.GetChild(b.ChildCount - 1).Position - b.GetChild(0).Position));
                    // A dot product under 0.1 means the lanes cross within about 6 degrees of a
                    // right angle. Turning round into the opposite lane gives -1 and is not
                    // counted.
                    if (MathF.Abs(Vector3.Dot(da, db)) < 0.1f)
                    {
                        turnsTaken++;
                        if (IsStreet(a) || IsStreet(b))
                        {
                            streetTurns++;
                        }
                    }
                }

                lastRoute[i] = car.RouteIndex;
                float off = OffRoad(p);
                if (off > worstOffRoad)
                {
                    worstOffRoad = off;
                    worstAt = p + " frame " + f;
                }

                // Starting at i + 1 looks at each pair once.
                for (int j = i + 1; j < cap; j++)
                {
                    if (spawner.Cars[j].IsLive)
                    {
                        // Cars going the same way keep a gap; two that meet on a narrow street pass
                        // closer, and must only never stand in each other.
                        if (Vector3.Dot(Flat(car.Transform.Forward), Flat(spawner.Cars[j].Transform.Forward)) > 0f)
                        {
                            closest = MathF.Min(closest, Vector3.Distance(Flat(p), Flat(spawner.Cars[j].Transform.Position)));
                        }

                        if (Overlap(car, spawner.Cars[j]))
                        {
                            // Counts pairs per frame, so two cars standing in each other for ten
                            // frames add ten.
                            overlaps++;
                            overlapAt = p + " / " + spawner.Cars[j].Transform.Position + " frame " + f;
                        }
                    }
                }
            }
        }

        Assert.True(turnsTaken >= 6, "cars turned into crossing streets " + turnsTaken + " times");
        Assert.True(streetTurns >= 5, "cars turned into or out of the districts' own streets " + streetTurns + " times");
        Assert.True(worstOffRoad < 0.3f, "cars stay on the asphalt (worst " + worstOffRoad + " m off it at " + worstAt + ")");
        Assert.True(overlaps == 0, overlaps + " times two cars stood in each other, last " + overlapAt);
        Assert.True(closest > 3f, "cars following each other keep apart (closest " + closest + " m)");
    }

    /// <summary>
    /// Holds the player at a fight for two and a half minutes and records the smallest gap between
    /// any live car and any spot the traffic must keep clear of.
    /// </summary>
    [Theory]
    [InlineData(6, 6)]    // a timed run whose gunner stands on a dead-end road, its jeep across it later
    [InlineData(11, 1)]   // gunners on the avenue, the raiders' truck on the east road
    [InlineData(12, 2)]   // the war machine's column on the north road
    [InlineData(14, 3)]   // four fights down the west road
    public void CityTraffic_WithThePlayerAtALevelsFight_NeverDrivesIntoTheFightOrAMissionObject(int level, int seed)
    {
        GameRandom.Reseed(seed);
        var spawner = Load(level);
        var file = Vorn.Game.Content.Gameplay.LevelCatalog.Current[level - 1];
        var spots = new List<(Vector3 At, float Reach)>();
        foreach (var o in file.Objectives)
        {
            // Objectives without a position have nothing to measure against, and those of the
            // Reach kind are left out of the spots.
            if (o.Position is { } at && o.Kind != Vorn.Game.Content.Gameplay.BeaconEntity.Reach)
            {
                spots.Add((at, o.Radius));
            }
        }

        foreach (var e in file.Of<Vorn.Game.Content.Gameplay.EnemyEntity>())
        {
            spots.Add((e.Position, Vorn.Game.Content.Gameplay.TrafficBuilder.EnemyReach));
        }

        Assert.NotEmpty(spots);

        // The player waits at the first fight, so the traffic is put out all round it.
        var player = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.PlayerMain!;
        // Objectives were added before enemies, so this is the first objective that qualified, or
        // the first enemy if none did.
        var stand = spots[0].At + new Vector3(0f, 0.1f, 0f);
        int cap = spawner.Cap;
        int seen = 0;
        float worst = float.PositiveInfinity;
        string worstAt = string.Empty;
        for (int f = 0; f < 60 * 150; f++)
        {
            // Once a second the player is put back and his speed cleared, on both the body and the
            // transform, so that nothing in the fight can carry him away from the spot for long.
            if (f % 60 == 0)
            {
                if (player.GetComponent<Vorn.Engine.Physics.Rigidbody>() is { } body)
                {
                    body.Position = stand;
                    body.Velocity = Vector3.Zero;
                }

                player.Transform.Position = stand;
            }

            Frames(1);
            for (int i = 0; i < cap; i++)
            {
                var car = spawner.Cars[i];
                if (!car.IsLive)
                {
                    continue;
                }

                seen++;
                var p = Flat(car.Transform.Position);
                // A car whose middle is 12 m from a spot, with a reach of 5 and a half length of
                // 2, has a gap of 5 m; a negative gap would mean it is inside the reach.
                foreach (var (at, reach) in spots)
                {
                    // Clear of the spot by the car's own half length beyond its reach.
                    float gap = Vector3.Distance(p, Flat(at)) - reach - car.HalfLength;
                    if (gap < worst)
                    {
                        worst = gap;
                        worstAt = car.SceneObject.Name + " at " + p + " near " + at + ", frame " + f;
                    }
                }
            }
        }

        // Guards the next check, which would pass on its infinite starting value if no car drove.
        // The bound equals one car driving for a minute.
        Assert.True(seen > 60 * 60, "traffic drove round the fight (" + seen + " car frames)");
        Assert.True(worst > 2f, "a car came " + worst + " m from a fight or mission object: " + worstAt);
    }

    /// <summary>
    /// A small plan with nothing parked on it: two avenues that cross, and a street that leaves one
    /// of them at a T-junction, bends, crosses the other and ends in a dead end.
    /// </summary>
    private static readonly Vorn.Game.Content.Gameplay.TrafficWay[] Plan =
    [
        new([new(-110, 0, 0), new(110, 0, 0)], 10f),
        new([new(0, 0, -110), new(0, 0, 110)], 8f),
        new([new(0, 0, -40), new(40, 0, -40), new(40, 0, 60)], 5f),
    ];

    /// <summary>Where the plan's ways cross (shrunk by half a metre): the avenues, the T-junction, the street over the avenue.</summary>
    private static readonly (Vector2 Min, Vector2 Max)[] PlanJunctions =
    [
        (new(-3.5f, -4.5f), new(3.5f, 4.5f)),
        (new(-3.5f, -42f), new(3.5f, -38f)),
        (new(38f, -4.5f), new(42f, 4.5f)),
    ];

    /// <summary>
    /// Runs the small plan without a level for four minutes per seed, counting frames on which a
    /// junction holds more than one car.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(40)]
    public void Traffic_WithNothingParked_LetsOneCarAtATimeIntoEachJunction_AndDrivesTheStreetThroughItsTJunctionAndBend(int seed)
    {
        GameRandom.Reseed(seed);
        var spawner = Vorn.Game.Content.Gameplay.TrafficBuilder.Build(Loop, Plan, 240f);
        // The spawner is placed by hand among the plan's ways, so following is switched off first.
        // The short spawn distance suits a plan only 220 m across.
        spawner.FollowStartingForm = false;
        spawner.Transform.Position = new Vector3(20, 0, -20);
        spawner.MinSpawnDistance = 10f;
        int cap = spawner.Cap;
        int crowded = 0, overlaps = 0, onStreet = 0, intoStreet = 0;
        string crowdedAt = string.Empty, overlapAt = string.Empty;
        var lastRoute = new int[cap];
        Array.Fill(lastRoute, -1);
        float worstOffRoad = 0f;
        for (int f = 0; f < 60 * 240; f++)
        {
            Frames(1);
            // The boxes lie half a metre inside the real crossing: the avenues are 10 m and 8 m
            // wide, so their box reaches 4.5 m and 3.5 m from the middle. A car just touching the
            // edge of a junction is therefore not counted.
            for (int j = 0; j < PlanJunctions.Length; j++)
            {
                int inside = 0;
                for (int i = 0; i < cap; i++)
                {
                    if (spawner.Cars[i].IsLive && InBox(spawner.Cars[i], PlanJunctions[j].Min, PlanJunctions[j].Max))
                    {
                        inside++;
                    }
                }

                if (inside > 1)
                {
                    crowded++;
                    crowdedAt = "junction " + j + " frame " + f;
                }
            }

            for (int i = 0; i < cap; i++)
            {
                var car = spawner.Cars[i];
                if (!car.IsLive)
                {
                    lastRoute[i] = -1;
                    continue;
                }

                var p = Flat(car.Transform.Position);
                worstOffRoad = MathF.Max(worstOffRoad, OffPlan(p));
                bool street = spawner.Routes[car.RouteIndex].SceneObject.Name.StartsWith("Waypoints 3", StringComparison.Ordinal);
                // This corner holds the street's bend at (40, -40) and is clear of both avenues,
                // so only cars that really drive the street are counted, in either direction.
                if (street && p.X > 20f && p.Z < -30f)
                {
                    onStreet++;
                }

                // The previous route must be known and belong to another way; a car first put out
                // on the street is not a turn into it.
                if (street && lastRoute[i] >= 0 && !spawner.Routes[lastRoute[i]].SceneObject.Name.StartsWith("Waypoints 3", StringComparison.Ordinal))
                {
                    intoStreet++;
                }

                lastRoute[i] = car.RouteIndex;
                for (int k = i + 1; k < cap; k++)
                {
                    if (spawner.Cars[k].IsLive && Overlap(car, spawner.Cars[k]))
                    {
                        overlaps++;
                        overlapAt = p + " / " + spawner.Cars[k].Transform.Position + " frame " + f;
                    }
                }
            }
        }

        Assert.True(crowded == 0, crowded + " frames with two cars in one junction, last " + crowdedAt);
        Assert.True(overlaps == 0, overlaps + " times two cars stood in each other, last " + overlapAt);
        Assert.True(worstOffRoad < 0.3f, "cars stay on the asphalt (worst " + worstOffRoad + " m off it)");
        Assert.True(onStreet > 60 * 10, "cars drove the street past its bend (" + onStreet + " car frames)");
        Assert.True(intoStreet >= 3, "cars turned into the street at its T-junction or its crossing " + intoStreet + " times");
    }

    /// <summary>
    /// Launches one car at the last stretch of a lane while a camera watches the end, then gives it
    /// eight seconds. Being in view matters, as the car is expected to stay live throughout.
    /// </summary>
    [Theory]
    [InlineData(true)]    // the avenue's lanes are 5 m apart: the car turns round at its end
    [InlineData(false)]   // the street's are 2.5 m apart: it would swing over the kerb, so it waits
    public void TrafficCar_AtALanesEndInView_TurnsRoundOnlyWhereTheWayIsWideEnough(bool avenue)
    {
        var spawner = Vorn.Game.Content.Gameplay.TrafficBuilder.Build(Loop, Plan, 240f);
        spawner.FollowStartingForm = false;
        // The spawner gets a single frame, far below the plan, and is then switched off so that
        // the test alone decides which car drives.
        spawner.Transform.Position = new Vector3(0, -300, 0);
        Frames(1);
        spawner.Enabled = false;

        // The lane that runs to the avenue's east end, or to the street's dead end.
        var end = avenue ? new Vector3(112, 0, 2.5f) : new Vector3(41.25f, 0, 60);
        // Lanes run a quarter of the width from the middle: 2.5 m on the 10 m avenue, 1.25 m on
        // the 5 m street, hence x = 41.25. The opposite lane starts at this end instead of
        // finishing here, so comparing last waypoints picks the right one.
        int lane = Array.FindIndex(spawner.Routes, r => Vector3.Distance(Flat(r.GetChild(r.ChildCount - 1).Position), end) < 3f);
        Assert.True(lane >= 0, "a lane ends near " + end);
        var route = spawner.Routes[lane];
        int n = route.ChildCount;
        var from = route.GetChild(n - 2).Position;
        var camera = new SceneObject(Loop, "Camera") { Tag = Camera.MainCameraTag };
        // Looking straight down makes the world's up axis useless as the camera's up, so Z is
        // given instead.
        camera.Transform.SetPositionAndRotation(end + new Vector3(0, 30, 0), Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        camera.AddComponent<Camera>().FieldOfView = 70f;

        var car = spawner.Cars[0];
        // The car starts at the waypoint before the last, which makes the last one both its next
        // target and its final one.
        car.Launch(from, Transform.LookRotation(Vector3.Normalize(Flat(route.GetChild(n - 1).Position - from)), Vector3.UnitY), lane, n - 1, n - 1);
        float worst = 0f;
        for (int f = 0; f < 60 * 8; f++)
        {
            Frames(1);
            worst = MathF.Max(worst, OffPlan(Flat(car.Transform.Position)));
        }

        Assert.True(car.IsLive, "the car is still in view, so still there");
        Assert.True(worst < 0.3f, "it keeps to the asphalt (worst " + worst + " m off it)");
        if (avenue)
        {
            // On the avenue the car must end up in the partner of its lane and be under way again,
            // not merely have stopped there.
            Assert.Equal(spawner.Partners[lane], car.RouteIndex);
            Assert.False(car.AtRouteEnd);
        }
        else
        {
            Assert.True(car.AtRouteEnd, "it waits at the dead end");
            Assert.True(Vector3.Distance(Flat(car.Transform.Position), end) < 4f);
        }
    }

    private static float OffPlan(Vector3 p)
    {
        // Works as OffRoad does, but on the plan's ways, and takes a point already flattened to
        // height 0. Beside the street's leg at x = 40, which is 5 m wide, a point at x = 43.5 is 1
        // m off.
        float best = float.PositiveInfinity;
        foreach (var way in Plan)
        {
            for (int i = 0; i + 1 < way.Points.Count; i++)
            {
                var a = way.Points[i];
                var d = way.Points[i + 1] - a;
                float t = Math.Clamp(Vector3.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, MathF.Max(0f, Vector3.Distance(p, a + (d * t)) - (way.Width * 0.5f)));
            }

            // Round at the bend, as the street is laid.
            for (int i = 1; i + 1 < way.Points.Count; i++)
            {
                best = MathF.Min(best, MathF.Max(0f, Vector3.Distance(p, way.Points[i]) - (way.Width * 0.5f)));
            }
        }

        return best;
    }

    /// <summary>Whether a car's footprint (its length and a 1.8 m width) reaches into a box on the ground.</summary>
    private static bool InBox(TrafficCar car, Vector2 min, Vector2 max)
    {
        var forward = Flat(car.Transform.Forward);
        var right = Flat(car.Transform.Right);
        var c = car.Transform.Position;
        // Half the size of the upright box around the turned footprint. With a half length of 2, a
        // car facing along X gives 2 by 0.9, and one at 45 degrees about 2.05 both ways. That box
        // is larger than the car itself, so a slanted car may count as inside slightly early. The
        // Y of min and max stands for the world's Z.
        float rx = (car.HalfLength * MathF.Abs(forward.X)) + (0.9f * MathF.Abs(right.X));
        float rz = (car.HalfLength * MathF.Abs(forward.Z)) + (0.9f * MathF.Abs(right.Z));
        return c.X + rx > min.X && c.X - rx < max.X && c.Z + rz > min.Y && c.Z - rz < max.Y;
    }

    /// <summary>Whether the footprints of two cars (their length and a 1.8 m width) overlap.</summary>
    private static bool Overlap(TrafficCar a, TrafficCar b)
    {
        // Two rectangles are apart exactly when their shadows on one of their side directions do
        // not meet, so these four axes are enough. Height is ignored.
        Span<Vector3> axes = [Flat(a.Transform.Forward), Flat(a.Transform.Right), Flat(b.Transform.Forward), Flat(b.Transform.Right)];
        var d = Flat(b.Transform.Position - a.Transform.Position);
        foreach (var axis in axes)
        {
            float ra = (a.HalfLength * MathF.Abs(Vector3.Dot(Flat(a.Transform.Forward), axis))) + (0.9f * MathF.Abs(Vector3.Dot(Flat(a.Transform.Right), axis)));
            float rb = (b.HalfLength * MathF.Abs(Vector3.Dot(Flat(b.Transform.Forward), axis))) + (0.9f * MathF.Abs(Vector3.Dot(Flat(b.Transform.Right), axis)));
            // Two cars side by side, 2 m between their middles, are apart along their right axis
            // because 0.9 + 0.9 is less than 2; at 1.5 m no axis separates them. Edges that just
            // touch count as overlapping.
            if (MathF.Abs(Vector3.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The city traffic of the open map: one route per lane of every road (right-hand traffic, a
/// waypoint every <see cref="WaypointSpacing"/> metres, and one just before and one just after each
/// junction), the turns from each lane into the crossing lanes at every junction, a pooled set of
/// cars and the spawner that puts them on the streets around the player.
/// </summary>
public static class TrafficBuilder
{
    /// <summary>Live cars at most (the pool's size).</summary>
    public const int DefaultCap = 10;

    public const float WaypointSpacing = 16f;

    /// <summary>Lanes stop this far inside the map's edge (the boundary wall).</summary>
    public const float EdgeMargin = 8f;

    public const float CruiseSpeed = 8f;

    /// <summary>A lane's waypoints round a junction stand this far beyond the crossing road's edge.</summary>
    public const float JunctionMargin = 2f;

    /// <summary>Metres of road kept free of traffic round a level's fights and mission objects, beyond an objective's radius.</summary>
    public const float MissionClearance = 6f;

    /// <summary>The reach of an enemy's post or patrol point that the traffic keeps out of (before <see cref="MissionClearance"/>).</summary>
    public const float EnemyReach = 4f;

    public static int ObstacleMask => LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Player) | LayerMask.Of(GameLayers.Enemy) | LayerMask.Of(GameLayers.Props) | LayerMask.Of(GameLayers.Blast) | LayerMask.Of(GameLayers.Traffic);

    /// <summary>
    /// Builds routes, cars and spawner. Lanes stop short of the squares in <paramref name="keepClear"/>
    /// (centre and edge length on the ground: the pedestrian plaza), so no car drives across them.
    /// </summary>
    public static TrafficSpawner Build(IReadOnlyList<(Vector3 From, Vector3 To, float Width)> roads, float mapSize, IReadOnlyList<(Vector3 Centre, float Size)>? keepClear = null, int cap = DefaultCap)
    {
        var root = new SceneObject("Traffic");
        var routesRoot = new SceneObject("Traffic Routes");
        routesRoot.Transform.SetParent(root.Transform, false);
        float half = (mapSize * 0.5f) - EdgeMargin;
        var routes = new List<Transform>();
        var partners = new List<int>();
        var lanes = new List<LaneJunctions>();
        for (int i = 0; i < roads.Count; i++)
        {
            var (from, to, width) = roads[i];
            var pieces = new List<(Vector3, Vector3)> { (Clamp(from, half), Clamp(to, half)) };
            foreach (var (centre, size) in keepClear ?? [])
            {
                pieces = CutOut(pieces, centre, (size * 0.5f) + 3f);
            }

            char part = 'a';
            foreach (var (a, b) in pieces)
            {
                if (Vector3.Distance(a, b) < WaypointSpacing * 2f)
                {
                    continue;
                }

                lanes.Add(Lane(routesRoot, "Waypoints " + (i + 1) + part++, a, b, width, i, roads));
                lanes.Add(Lane(routesRoot, "Waypoints " + (i + 1) + part++, b, a, width, i, roads));
                routes.Add(lanes[^2].Route);
                routes.Add(lanes[^1].Route);
                partners.Add(routes.Count - 1);
                partners.Add(routes.Count - 2);
            }
        }

        // At each junction a lane leads into every lane of the crossing road that passes it.
        var turns = new List<TrafficTurn>();
        var junctions = new List<Vector3>();
        for (int a = 0; a < lanes.Count; a++)
        {
            foreach (var (junction, inA, _) in lanes[a].Junctions)
            {
                for (int b = 0; b < lanes.Count; b++)
                {
                    if (lanes[b].Road == lanes[a].Road)
                    {
                        continue;
                    }

                    foreach (var (other, _, outB) in lanes[b].Junctions)
                    {
                        if (Vector3.Distance(junction, other) < 0.5f)
                        {
                            int id = junctions.FindIndex(j => Vector3.Distance(j, junction) < 0.5f);
                            if (id < 0)
                            {
                                id = junctions.Count;
                                junctions.Add(junction);
                            }

                            turns.Add(new TrafficTurn(a, inA, b, outB, id));
                        }
                    }
                }
            }
        }

        var spawnerObject = new SceneObject("TrafficSpawner");
        spawnerObject.Transform.SetParent(root.Transform, false);
        var spawner = spawnerObject.AddComponent<TrafficSpawner>();
        spawner.Routes = routes.ToArray();
        spawner.Partners = partners.ToArray();
        spawner.Turns = turns.ToArray();
        spawner.ObstacleMask = ObstacleMask;
        spawner.LaneBlockMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Props) | LayerMask.Of(GameLayers.Blast);
        spawner.Cars = new TrafficCar[cap];
        var kinds = new[] { VehicleKind.Car, VehicleKind.Car, VehicleKind.Jeep, VehicleKind.Car, VehicleKind.Truck };
        for (int i = 0; i < cap; i++)
        {
            spawner.Cars[i] = Car(root, i, kinds[i % kinds.Length]);
        }

        return spawner;
    }

    /// <summary>
    /// The squares the traffic of a level keeps out of: round every objective that is more than a
    /// place to reach (a fight, something to break, tip over or carry) and round every enemy's post
    /// and patrol points. Mission objects appear only when their objective comes up, and enemies
    /// walk their rounds, so lanes measured when the level starts cannot see them; without this,
    /// cars would drive through a fight, shield the enemy from the player's fire and wait for ever
    /// in front of a vehicle the level puts on the road later.
    /// </summary>
    public static List<(Vector3 Centre, float Size)> MissionAreas(LevelFile level)
    {
        var areas = new List<(Vector3 Centre, float Size)>();
        foreach (var o in level.Objectives)
        {
            if (o.Position is { } at && o.Kind != BeaconEntity.Reach)
            {
                areas.Add((at, 2f * (o.Radius + MissionClearance)));
            }
        }

        foreach (var e in level.Of<EnemyEntity>())
        {
            areas.Add((e.Position, 2f * (EnemyReach + MissionClearance)));
            foreach (var p in e.Route)
            {
                areas.Add((p, 2f * (EnemyReach + MissionClearance)));
            }
        }

        // No car in the way of a ride the level sends down a street or over a level crossing.
        foreach (var r in level.Of<RouteEntity>())
        {
            AlongRoute(areas, r.Points);
        }

        foreach (var c in level.Of<ConvoyEntity>())
        {
            AlongRoute(areas, c.Points);
        }

        return areas;
    }

    private static void AlongRoute(List<(Vector3 Centre, float Size)> areas, List<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float length = Vector3.Distance(a, b);
            int steps = Math.Max(1, (int)(length / 6f));
            for (int k = 0; k <= steps; k++)
            {
                areas.Add((Vector3.Lerp(a, b, k / (float)steps), 10f));
            }
        }
    }

    /// <summary>The parts of the segments outside a square of half edge <paramref name="half"/> round <paramref name="centre"/>.</summary>
    private static List<(Vector3, Vector3)> CutOut(List<(Vector3, Vector3)> pieces, Vector3 centre, float half)
    {
        var result = new List<(Vector3, Vector3)>();
        foreach (var (a, b) in pieces)
        {
            var d = b - a;
            float t0 = 0f, t1 = 1f;
            bool hit = Slab(a.X - centre.X, d.X, half, ref t0, ref t1) && Slab(a.Z - centre.Z, d.Z, half, ref t0, ref t1);
            if (!hit)
            {
                result.Add((a, b));
                continue;
            }

            if (t0 > 0f)
            {
                result.Add((a, a + (d * t0)));
            }

            if (t1 < 1f)
            {
                result.Add((a + (d * t1), b));
            }
        }

        return result;
    }

    private static bool Slab(float start, float delta, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-6f)
        {
            return MathF.Abs(start) <= half;
        }

        float ta = (-half - start) / delta, tb = (half - start) / delta;
        if (ta > tb)
        {
            (ta, tb) = (tb, ta);
        }

        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    private static Vector3 Clamp(Vector3 p, float half) => new(Math.Clamp(p.X, -half, half), p.Y, Math.Clamp(p.Z, -half, half));

    /// <summary>A lane's route and, for each junction on it, the crossing point with its waypoints just before and just after it.</summary>
    private sealed record LaneJunctions(Transform Route, int Road, List<(Vector3 Junction, int Before, int After)> Junctions);

    /// <summary>
    /// The lane on the right of a road driven from <paramref name="from"/> to <paramref name="to"/>:
    /// evenly spaced waypoints, and round every crossing with another road a waypoint either side of
    /// it (just clear of the crossing road), which is where cars turn off into the crossing lanes.
    /// </summary>
    private static LaneJunctions Lane(SceneObject parent, string name, Vector3 from, Vector3 to, float width, int road, IReadOnlyList<(Vector3 From, Vector3 To, float Width)> roads)
    {
        var route = new SceneObject(name);
        route.Transform.SetParent(parent.Transform, false);
        var dir = Vector3.Normalize(to - from);
        var right = new Vector3(-dir.Z, 0f, dir.X);
        var offset = right * (width * 0.25f);
        float length = Vector3.Distance(from, to);

        // Where the road's centre line crosses the others', within this stretch.
        var crossings = new List<(Vector3 Point, float At, float Half)>();
        var (roadFrom, roadTo, _) = roads[road];
        for (int q = 0; q < roads.Count; q++)
        {
            if (q == road || !Crossing(roadFrom, roadTo, roads[q].From, roads[q].To, out var point))
            {
                continue;
            }

            float at = Vector3.Dot(point - from, dir);
            float clear = (roads[q].Width * 0.5f) + JunctionMargin;
            if (at - clear > 1f && at + clear < length - 1f)
            {
                crossings.Add((point, at, clear));
            }
        }

        var marks = new List<float>();
        int count = Math.Max(2, (int)(length / WaypointSpacing) + 1);
        for (int k = 0; k < count; k++)
        {
            float s = length * k / (count - 1);
            bool nearJunction = false;
            foreach (var (_, at, clear) in crossings)
            {
                nearJunction |= s > at - clear - 5f && s < at + clear + 5f;
            }

            if (!nearJunction || k == 0 || k == count - 1)
            {
                marks.Add(s);
            }
        }

        foreach (var (_, at, clear) in crossings)
        {
            marks.Add(at - clear);
            marks.Add(at + clear);
        }

        marks.Sort();
        for (int k = 0; k < marks.Count; k++)
        {
            var w = new SceneObject("Waypoint " + (k + 1));
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = from + (dir * marks[k]) + offset;
            w.AddComponent<Waypoint>();
        }

        var junctions = new List<(Vector3, int, int)>();
        foreach (var (point, at, clear) in crossings)
        {
            junctions.Add((point, marks.IndexOf(at - clear), marks.IndexOf(at + clear)));
        }

        return new LaneJunctions(route.Transform, road, junctions);
    }

    /// <summary>Where two road centre lines cross within both their lengths (on the ground).</summary>
    private static bool Crossing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 point)
    {
        point = default;
        var r = b - a;
        var s = d - c;
        float denominator = (r.X * s.Z) - (r.Z * s.X);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        var ca = c - a;
        float t = ((ca.X * s.Z) - (ca.Z * s.X)) / denominator;
        float u = ((ca.X * r.Z) - (ca.Z * r.X)) / denominator;
        if (t < 0f || t > 1f || u < 0f || u > 1f)
        {
            return false;
        }

        point = new Vector3(a.X + (r.X * t), 0f, a.Z + (r.Z * t));
        return true;
    }

    private static TrafficCar Car(SceneObject parent, int index, VehicleKind kind)
    {
        var car = ModelKit.Vehicle(kind, index);
        car.Name = "Traffic " + kind + " " + (index + 1);
        car.Transform.SetParent(parent.Transform, false);
        car.Layer = GameLayers.Traffic;
        Props.FitCollider(car);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var traffic = car.AddComponent<TrafficCar>();
        traffic.Body = body;
        traffic.CruiseSpeed = kind == VehicleKind.Truck ? CruiseSpeed * 0.75f : CruiseSpeed;
        traffic.HalfLength = kind == VehicleKind.Truck ? 3.2f : 2.2f;
        traffic.BlockingMask = ObstacleMask;
        traffic.Renderers = car.GetComponentsInChildren<Vorn.Engine.Render.MeshRenderer>(true);
        return traffic;
    }
}

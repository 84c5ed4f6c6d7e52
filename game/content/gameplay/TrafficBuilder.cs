using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The city traffic of the open map: one route per lane of every avenue and district street
/// (right-hand traffic, a waypoint every <see cref="WaypointSpacing"/> metres and at every bend, and
/// one just before and one just after each junction), the turns from each lane into the lanes that
/// leave every junction (crossings and T-junctions alike), a pooled set of cars and the spawner that
/// puts them on the streets around the player.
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
    /// Builds routes, cars and spawner for the ways the traffic drives (each a line through ground
    /// places with a width: the avenues and the districts' streets). Lanes stop short of the squares
    /// in <paramref name="keepClear"/> (centre and edge length on the ground: the pedestrian plaza,
    /// a level's fights), so no car drives across them. Everything is made in <paramref name="loop"/>.
    /// </summary>
    public static TrafficSpawner Build(GameLoop loop, IReadOnlyList<TrafficWay> roads, float mapSize, IReadOnlyList<(Vector3 Centre, float Size)>? keepClear = null, int cap = DefaultCap)
    {
        var root = new SceneObject(loop, "Traffic");
        var routesRoot = new SceneObject(loop, "Traffic Routes");
        routesRoot.Transform.SetParent(root.Transform, false);
        float half = (mapSize * 0.5f) - EdgeMargin;
        var routes = new List<Transform>();
        var partners = new List<int>();
        var lanes = new List<LaneJunctions>();
        for (int i = 0; i < roads.Count; i++)
        {
            var pieces = Clip(roads[i].Points, half);
            bool whole = pieces.Count == 1 && pieces[0].Count == roads[i].Points.Count;
            foreach (var (centre, size) in keepClear ?? [])
            {
                var cut = CutOut(pieces, centre, (size * 0.5f) + 3f);
                whole &= cut.Count == pieces.Count && SameLength(cut, pieces);
                pieces = cut;
            }

            char part = 'a';
            foreach (var piece in pieces)
            {
                // A stretch left between two cut-outs is driven only if it is worth a car's while; a
                // short district street is driven from end to end.
                if (Length(piece) < (whole ? ShortestStreet : WaypointSpacing * 2f))
                {
                    continue;
                }

                var back = new List<Vector3>(piece);
                back.Reverse();
                var ahead = Lane(piece, roads[i].Width, roads, i);
                var behind = Lane(back, roads[i].Width, roads, i);
                if (ahead == null || behind == null)
                {
                    continue;
                }

                lanes.Add(ahead with { Route = Route(routesRoot, "Waypoints " + (i + 1) + part++, ahead.Points) });
                lanes.Add(behind with { Route = Route(routesRoot, "Waypoints " + (i + 1) + part++, behind.Points) });
                routes.Add(lanes[^2].Route!);
                routes.Add(lanes[^1].Route!);
                partners.Add(routes.Count - 1);
                partners.Add(routes.Count - 2);
            }
        }

        // At each junction a lane leads into every lane of the crossing way that leaves it.
        var turns = new List<TrafficTurn>();
        var junctions = new List<Vector3>();
        for (int a = 0; a < lanes.Count; a++)
        {
            foreach (var (junction, inA, _) in lanes[a].Junctions)
            {
                if (inA < 0)
                {
                    continue;
                }

                for (int b = 0; b < lanes.Count; b++)
                {
                    if (lanes[b].Road == lanes[a].Road)
                    {
                        continue;
                    }

                    foreach (var (other, _, outB) in lanes[b].Junctions)
                    {
                        if (outB >= 0 && Vector3.Distance(junction, other) < 0.5f)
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

        var spawnerObject = new SceneObject(loop, "TrafficSpawner");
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

    /// <summary>A district street shorter than this (metres, once clipped) carries no traffic.</summary>
    public const float ShortestStreet = 12f;

    /// <summary>
    /// The squares the traffic of a level keeps out of: round every objective that is more than a
    /// place to reach (a fight, something to break, tip over or carry), round every enemy's post
    /// and patrol points, and over a boss's arena and the points its escorts come in at. Mission objects appear only when their objective comes up, and enemies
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

            // A boss fights all over its arena, and its escorts come in at their points.
            if (e.Boss is { } boss)
            {
                if (boss.ArenaCentre is { } centre)
                {
                    areas.Add((centre, 2f * (boss.ArenaRadius + MissionClearance)));
                }

                foreach (var p in boss.EscortPoints)
                {
                    areas.Add((p, 2f * (EnemyReach + MissionClearance)));
                }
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

        // A getaway has the streets it flees along to itself (and to the robot running after it).
        foreach (var c in level.Of<ChaseEntity>())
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

    /// <summary>The parts of the lines outside a square of half edge <paramref name="half"/> round <paramref name="centre"/>.</summary>
    private static List<List<Vector3>> CutOut(List<List<Vector3>> pieces, Vector3 centre, float half)
    {
        var result = new List<List<Vector3>>();
        foreach (var piece in pieces)
        {
            List<Vector3>? current = null;
            for (int i = 0; i + 1 < piece.Count; i++)
            {
                var a = piece[i];
                var b = piece[i + 1];
                var d = b - a;
                float t0 = 0f, t1 = 1f;
                bool hit = Slab(a.X - centre.X, d.X, half, ref t0, ref t1) && Slab(a.Z - centre.Z, d.Z, half, ref t0, ref t1) && t1 > t0;
                if (!hit)
                {
                    current ??= [a];
                    current.Add(b);
                    continue;
                }

                if (t0 > 0f)
                {
                    current ??= [a];
                    current.Add(a + (d * t0));
                }

                if (current != null)
                {
                    result.Add(current);
                }

                current = t1 < 1f ? [a + (d * t1), b] : null;
            }

            if (current != null)
            {
                result.Add(current);
            }
        }

        return result;
    }

    /// <summary>The parts of a line inside the square of half edge <paramref name="half"/> round the map's centre.</summary>
    private static List<List<Vector3>> Clip(IReadOnlyList<Vector3> points, float half)
    {
        var result = new List<List<Vector3>>();
        List<Vector3>? current = null;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float t0 = 0f, t1 = 1f;
            if (!(Slab(a.X, d.X, half, ref t0, ref t1) && Slab(a.Z, d.Z, half, ref t0, ref t1) && t1 > t0))
            {
                if (current != null)
                {
                    result.Add(current);
                    current = null;
                }

                continue;
            }

            if (current == null || t0 > 0f)
            {
                if (current != null)
                {
                    result.Add(current);
                }

                current = [a + (d * t0)];
            }

            current.Add(a + (d * t1));
            if (t1 < 1f)
            {
                result.Add(current);
                current = null;
            }
        }

        if (current != null)
        {
            result.Add(current);
        }

        return result;
    }

    private static float Length(List<Vector3> line)
    {
        float length = 0f;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            length += Vector3.Distance(line[i], line[i + 1]);
        }

        return length;
    }

    private static bool SameLength(List<List<Vector3>> a, List<List<Vector3>> b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            if (MathF.Abs(Length(a[i]) - Length(b[i])) > 0.01f)
            {
                return false;
            }
        }

        return true;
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

    /// <summary>A lane's waypoints (and its route once made) and, for each junction on it, the crossing point with its waypoints just before and just after it (-1: the lane starts or ends at that junction).</summary>
    private sealed record LaneJunctions(List<Vector3> Points, int Road, List<(Vector3 Junction, int Before, int After)> Junctions, Transform? Route = null);

    private static Transform Route(SceneObject parent, string name, List<Vector3> points)
    {
        var route = new SceneObject(parent.Loop, name);
        route.Transform.SetParent(parent.Transform, false);
        for (int k = 0; k < points.Count; k++)
        {
            var w = new SceneObject(parent.Loop, "Waypoint " + (k + 1));
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = points[k];
            w.AddComponent<Waypoint>();
        }

        return route.Transform;
    }

    /// <summary>A place along a lane: how far along the way, and the bend of the way it stands at (-1: none).</summary>
    private readonly record struct Mark(float At, int Bend);

    /// <summary>
    /// The lane on the right of a way driven through <paramref name="line"/>: evenly spaced
    /// waypoints, one at each bend, and round every crossing with another way a waypoint either side
    /// of it (just clear of the crossing way), which is where cars turn off into the crossing lanes.
    /// Where the way starts or ends at a junction (a street that joins another), the lane starts
    /// just after it or ends just before it. Null when nothing drivable is left.
    /// </summary>
    private static LaneJunctions? Lane(List<Vector3> line, float width, IReadOnlyList<TrafficWay> roads, int road)
    {
        int n = line.Count;
        var along = new float[n];
        for (int i = 1; i < n; i++)
        {
            along[i] = along[i - 1] + Vector3.Distance(line[i - 1], line[i]);
        }

        float length = along[n - 1];
        float offset = width * 0.25f;

        // Where the way's centre line crosses the others'.
        var crossings = new List<(Vector3 Point, float At, float Clear)>();
        for (int q = 0; q < roads.Count; q++)
        {
            if (q == road)
            {
                continue;
            }

            var other = roads[q].Points;
            for (int i = 0; i + 1 < n; i++)
            {
                for (int j = 0; j + 1 < other.Count; j++)
                {
                    if (!Crossing(line[i], line[i + 1], other[j], other[j + 1], out var point))
                    {
                        continue;
                    }

                    float at = along[i] + Vector3.Distance(line[i], point);
                    if (at < -0.05f || at > length + 0.05f || crossings.Exists(c => Vector3.Distance(c.Point, point) < 0.5f))
                    {
                        continue;
                    }

                    // Clear of the crossing way's asphalt, measured along this one (further where they cross at a slant).
                    var u = Vector3.Normalize(line[i + 1] - line[i]);
                    var v = Vector3.Normalize(other[j + 1] - other[j]);
                    float sine = MathF.Max(0.5f, MathF.Abs((u.X * v.Z) - (u.Z * v.X)));
                    crossings.Add((point, at, (roads[q].Width * 0.5f / sine) + JunctionMargin));
                }
            }
        }

        // The lane runs between the junctions it starts and ends at, if any.
        float first = 0f, last = length;
        foreach (var (_, at, clear) in crossings)
        {
            if (at <= clear + 1f)
            {
                first = MathF.Max(first, at + clear);
            }
            else if (at >= length - clear - 1f)
            {
                last = MathF.Min(last, at - clear);
            }
        }

        if (last - first < 4f)
        {
            return null;
        }

        var fixedMarks = new List<Mark> { new(first, -1), new(last, -1) };
        foreach (var (_, at, clear) in crossings)
        {
            if (at - clear > first + 0.5f && at + clear < last - 0.5f)
            {
                fixedMarks.Add(new Mark(at - clear, -1));
                fixedMarks.Add(new Mark(at + clear, -1));
            }
        }

        for (int i = 1; i + 1 < n; i++)
        {
            if (along[i] > first + 0.5f && along[i] < last - 0.5f)
            {
                fixedMarks.Add(new Mark(along[i], i));
            }
        }

        var marks = new List<Mark>(fixedMarks);
        float span = last - first;
        int count = Math.Max(2, (int)(span / WaypointSpacing) + 1);
        for (int k = 1; k < count - 1; k++)
        {
            float s = first + (span * k / (count - 1));
            bool near = false;
            foreach (var (_, at, clear) in crossings)
            {
                near |= s > at - clear - 5f && s < at + clear + 5f;
            }

            foreach (var m in fixedMarks)
            {
                near |= MathF.Abs(m.At - s) < 3f;
            }

            if (!near)
            {
                marks.Add(new Mark(s, -1));
            }
        }

        marks.Sort((x, y) => x.At.CompareTo(y.At));
        var points = new List<Vector3>(marks.Count);
        foreach (var m in marks)
        {
            points.Add(LanePoint(line, along, m, offset));
        }

        int IndexOf(float s) => marks.FindIndex(m => MathF.Abs(m.At - s) < 1e-4f);
        var junctions = new List<(Vector3, int, int)>();
        foreach (var (point, at, clear) in crossings)
        {
            if (at <= clear + 1f)
            {
                junctions.Add((point, -1, IndexOf(first)));
            }
            else if (at >= length - clear - 1f)
            {
                junctions.Add((point, IndexOf(last), -1));
            }
            else if (at - clear > first + 0.5f && at + clear < last - 0.5f)
            {
                junctions.Add((point, IndexOf(at - clear), IndexOf(at + clear)));
            }
        }

        return new LaneJunctions(points, road, junctions);
    }

    /// <summary>Where a lane <paramref name="offset"/> metres right of the line stands at a mark: beside the line, or at a bend on the mitre of its two pieces.</summary>
    private static Vector3 LanePoint(List<Vector3> line, float[] along, Mark mark, float offset)
    {
        static Vector3 Right(Vector3 a, Vector3 b)
        {
            var d = Vector3.Normalize(b - a);
            return new Vector3(-d.Z, 0f, d.X);
        }

        if (mark.Bend > 0)
        {
            int i = mark.Bend;
            var r1 = Right(line[i - 1], line[i]);
            var r2 = Right(line[i], line[i + 1]);
            var mitre = Vector3.Normalize(r1 + r2);
            return line[i] + (mitre * (offset / MathF.Max(0.5f, Vector3.Dot(mitre, r1))));
        }

        int seg = 0;
        while (seg + 2 < line.Count && along[seg + 1] < mark.At)
        {
            seg++;
        }

        var a = line[seg];
        var b = line[seg + 1];
        float t = Math.Clamp((mark.At - along[seg]) / MathF.Max(1e-4f, along[seg + 1] - along[seg]), 0f, 1f);
        return Vector3.Lerp(a, b, t) + (Right(a, b) * offset);
    }

    /// <summary>Where two centre lines cross within both their lengths (on the ground; a line that ends on the other counts).</summary>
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

        // A few centimetres' grace at the ends: a street that ends on another's centre line joins it.
        float et = 0.05f / MathF.Max(0.05f, r.Length());
        float eu = 0.05f / MathF.Max(0.05f, s.Length());
        if (t < -et || t > 1f + et || u < -eu || u > 1f + eu)
        {
            return false;
        }

        point = new Vector3(a.X + (r.X * t), 0f, a.Z + (r.Z * t));
        return true;
    }

    private static TrafficCar Car(SceneObject parent, int index, VehicleKind kind)
    {
        var car = ModelKit.Vehicle(parent.Loop, kind, index);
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

/// <summary>A way the traffic drives: its centre line through ground places, and its width.</summary>
public sealed record TrafficWay(IReadOnlyList<Vector3> Points, float Width);

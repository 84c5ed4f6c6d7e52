using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Reads and checks map.json's "streets": each entry's fields, and then its place in the city —
/// a street must not run into a building, a structure, the water or a platform (it is reported
/// with file and field and left out: no one could walk or drive it), a street that joins another
/// must end on that one's centre line, and a tree or a prop standing on it is named as a warning.
/// </summary>
public static class MapStreets
{
    /// <summary>The most streets the map holds and the most places one runs through.</summary>
    public const int StreetLimit = 64, PointLimit = 32;

    /// <summary>A street turns by at most this much at one place (degrees), so cars and robots can take the bend.</summary>
    public const float MostBend = 100f;

    /// <summary>Each piece of a street between two of its places is at least this long (metres).</summary>
    public const float ShortestPiece = 4f;

    /// <summary>A street keeps this far inside the map's edge (the boundary wall stands just outside it).</summary>
    public const float EdgeClearance = 2f;

    /// <summary>A street that ends this close to another's centre line joins it there.</summary>
    public const float JoinTolerance = 0.5f;

    /// <summary>Reads the list into <paramref name="map"/>; its buildings, features, trees and props must be read first.</summary>
    public static void Read(EntryReader top, MapFile map)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var read = new List<(MapStreet Street, EntryReader Entry)>();
        foreach (var (e, _) in top.List("streets", out _, StreetLimit))
        {
            string? name = e.Text("name", required: true);
            string kind = e.Choice("kind", "street", MapStreet.Kinds, what: "street kind");
            float width = e.Number("width", MapStreet.DefaultWidth(kind), 3f, 14f);
            bool traffic = e.Flag("traffic", MapStreet.DefaultTraffic(kind));
            var points = Places(e, map.Size);
            e.Finish();
            if (name != null && name.Trim().Length == 0)
            {
                e.Error("name", "is empty; name the street");
                continue;
            }

            if (name == null || points == null)
            {
                continue;
            }

            if (!names.Add(name))
            {
                e.Error("name", "another street is called '" + name + "'; each name once");
                continue;
            }

            read.Add((new MapStreet(name, kind, points, width, traffic), e));
        }

        var solids = Footprints(map);
        for (int i = 0; i < read.Count; i++)
        {
            var (street, e) = read[i];
            if (Placed(street, e, map, solids, read))
            {
                map.Streets.Add(street);
            }
        }
    }

    /// <summary>The street's places: at least two [x, z], each inside the boundary wall, pieces long enough, bends not too sharp.</summary>
    private static List<Vector3>? Places(EntryReader e, float mapSize)
    {
        if (!e.TryGet("points", out var list))
        {
            e.Error("points", "missing (expected a list of at least two [x, z])");
            return null;
        }

        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < 2)
        {
            e.Error("points", "expected a list of at least two [x, z]; the street is left out");
            return null;
        }

        if (!e.WithinLimit("points", list.GetArrayLength(), PointLimit))
        {
            return null;
        }

        var points = new List<Vector3>();
        float inner = (mapSize * 0.5f) - EdgeClearance;
        int k = 0;
        foreach (var p in list.EnumerateArray())
        {
            string at = e.PathOf("points[" + k + "]");
            if (!(p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2
                && p[0].ValueKind == JsonValueKind.Number && p[1].ValueKind == JsonValueKind.Number
                && float.IsFinite((float)p[0].GetDouble()) && float.IsFinite((float)p[1].GetDouble())))
            {
                e.Check.Error(at, "expected [x, z]; the street is left out");
                return null;
            }

            var q = new Vector3((float)p[0].GetDouble(), 0f, (float)p[1].GetDouble());
            if (!e.InBounds(q, at, ground: true))
            {
                return null;
            }

            if (MathF.Abs(q.X) > inner || MathF.Abs(q.Z) > inner)
            {
                e.Check.Error(at, "lies within " + N(EdgeClearance) + " m of the boundary wall (x and z from " + N(-inner) + " to " + N(inner) + "); the street is left out");
                return null;
            }

            if (points.Count > 0 && Vector3.Distance(points[^1], q) < ShortestPiece)
            {
                e.Check.Error(at, "is " + N(Vector3.Distance(points[^1], q)) + " m from the place before it; a street's pieces are at least " + N(ShortestPiece) + " m long; the street is left out");
                return null;
            }

            if (points.Count >= 2)
            {
                float bend = Bend(points[^2], points[^1], q);
                if (bend > MostBend)
                {
                    e.Check.Error(e.PathOf("points[" + (k - 1) + "]"), "the street turns by " + N(bend) + " degrees here; at most " + N(MostBend) + "; the street is left out");
                    return null;
                }
            }

            points.Add(q);
            k++;
        }

        return points;
    }

    /// <summary>Degrees a way through a, b, c turns at b.</summary>
    public static float Bend(Vector3 a, Vector3 b, Vector3 c)
    {
        var u = Vector3.Normalize(b - a);
        var v = Vector3.Normalize(c - b);
        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Something a street may not run into, or should not: its outline on the ground, what it is and its field.</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Axis, Vector2 Half, string What, string Field, bool Blocks);

    private static List<Footprint> Footprints(MapFile map)
    {
        var list = new List<Footprint>();
        for (int i = 0; i < map.Buildings.Count; i++)
        {
            var b = map.Buildings[i];
            list.Add(new Footprint(G(b.Position), Vector2.UnitX, new Vector2(b.Size.X, b.Size.Z) * 0.5f, "the building", "buildings[" + i + "]", true));
        }

        foreach (var s in MapSolids.Of(map.Features))
        {
            // The box's own x axis, seen from above.
            var x = Vector3.Transform(Vector3.UnitX, s.Rotation);
            list.Add(new Footprint(G(s.Centre), Vector2.Normalize(new Vector2(x.X, x.Z)), new Vector2(s.Size.X, s.Size.Z) * 0.5f, What(s.Name), s.Field, true));
        }

        var f = map.Features;
        for (int i = 0; i < f.Water.Count; i++)
        {
            var w = f.Water[i];
            list.Add(new Footprint(G((w.Min + w.Max) * 0.5f), Vector2.UnitX, G(w.Max - w.Min) * 0.5f, "the water", "water[" + i + "]", true));
        }

        for (int i = 0; i < f.Platforms.Count; i++)
        {
            var p = f.Platforms[i];
            var d = G(p.To - p.From);
            float length = d.Length();
            if (length > 0.01f)
            {
                list.Add(new Footprint(G((p.From + p.To) * 0.5f), d / length, new Vector2(length * 0.5f, p.Width * 0.5f), "the platform", "platforms[" + i + "]", true));
            }
        }

        for (int i = 0; i < map.Trees.Count; i++)
        {
            list.Add(new Footprint(G(map.Trees[i]), Vector2.UnitX, new Vector2(0.4f), "a tree", "trees[" + i + "]", false));
        }

        for (int i = 0; i < map.Props.Count; i++)
        {
            var p = map.Props[i];
            list.Add(new Footprint(G(p.Position), Vector2.UnitX, new Vector2(0.5f), "a " + p.Model, "props[" + i + "]", false));
        }

        return list;
    }

    private static string What(string solid) => solid switch
    {
        "Crane" => "the crane",
        "Containers" => "the container stack",
        "Chimney" => "the chimney",
        "Tank" => "the tank",
        "Wagon" => "the wagon",
        "Fence" => "the wall",
        "Pylon" => "the pylon",
        "Transformer" => "the transformer",
        "Monument" => "the monument",
        _ => "the " + solid.ToLowerInvariant(),
    };

    /// <summary>Whether the street can stand where it is; reports what stands in its way.</summary>
    private static bool Placed(MapStreet street, EntryReader e, MapFile map, List<Footprint> footprints, List<(MapStreet Street, EntryReader Entry)> streets)
    {
        var p = street.Points;
        for (int k = 0; k + 1 < p.Count; k++)
        {
            var a = G(p[k]);
            var b = G(p[k + 1]);
            var d = b - a;
            float length = d.Length();
            var piece = new Footprint((a + b) * 0.5f, d / length, new Vector2(length * 0.5f, street.Width * 0.5f), string.Empty, string.Empty, true);
            foreach (var f in footprints)
            {
                if (!Overlap(piece, f))
                {
                    continue;
                }

                string where = "[" + N(f.Centre.X) + ", " + N(f.Centre.Y) + "] (" + f.Field + ")";
                if (f.Blocks)
                {
                    e.Error("points[" + k + "]", "the street runs into " + f.What + " at " + where + "; the street is left out");
                    return false;
                }

                e.Warning("points[" + k + "]", f.What + " stands on the street at " + where);
            }
        }

        // Each end either lies clear of every other way's asphalt or joins it on its centre line.
        for (int end = 0; end < 2; end++)
        {
            var at = end == 0 ? p[0] : p[^1];
            string field = "points[" + (end == 0 ? 0 : p.Count - 1) + "]";
            for (int r = 0; r < map.Roads.Count; r++)
            {
                var road = map.Roads[r];
                if (!Joins(at, [road.From, road.To], road.Width, out float off))
                {
                    e.Error(field, "ends inside roads[" + r + "], " + N(off) + " m off its centre line; a street that joins another ends on its centre line; the street is left out");
                    return false;
                }
            }

            for (int s = 0; s < streets.Count; s++)
            {
                var other = streets[s].Street;
                if (!ReferenceEquals(other, street) && !Joins(at, other.Points, other.Width, out float off))
                {
                    e.Error(field, "ends inside the street '" + other.Name + "', " + N(off) + " m off its centre line; a street that joins another ends on its centre line; the street is left out");
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>False when the point lies on the way's asphalt but not on its centre line (<paramref name="off"/>: how far off it).</summary>
    private static bool Joins(Vector3 at, IReadOnlyList<Vector3> way, float width, out float off)
    {
        off = float.PositiveInfinity;
        for (int i = 0; i + 1 < way.Count; i++)
        {
            off = MathF.Min(off, DistanceToSegment(G(at), G(way[i]), G(way[i + 1])));
        }

        return !(off > JoinTolerance && off < width * 0.5f);
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len2 = d.LengthSquared();
        float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
        return Vector2.Distance(p, a + (d * t));
    }

    /// <summary>Whether two turned rectangles on the ground overlap (separating axes).</summary>
    private static bool Overlap(Footprint a, Footprint b)
    {
        Span<Vector2> axes = [a.Axis, Perp(a.Axis), b.Axis, Perp(b.Axis)];
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = Reach(a, axis);
            float rb = Reach(b, axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    private static float Reach(Footprint f, Vector2 axis) =>
        (f.Half.X * MathF.Abs(Vector2.Dot(f.Axis, axis))) + (f.Half.Y * MathF.Abs(Vector2.Dot(Perp(f.Axis), axis)));

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static Vector2 G(Vector3 p) => new(p.X, p.Z);

    private static string N(float v) => ((double)v).ToString("0.#", CultureInfo.InvariantCulture);
}

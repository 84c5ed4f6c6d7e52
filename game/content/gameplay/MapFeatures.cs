using System.Numerics;
using System.Text.Json;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The districts of the open map and the things that give each its look, from map.json: the
/// districts themselves (a name, a kind and the area they cover) and the structures that stand in
/// them — water and its bridges, cranes and stacked containers, chimneys, tanks and pipe runs,
/// railway tracks, platforms and wagons, walls, power pylons and transformers, and the plaza's
/// monument. Every entry is checked with file and field; a bad one is reported and left out.
/// </summary>
public sealed class MapFeatures
{
    /// <summary>The kinds of district; each lays its own ground and sets the look of the street furniture in it.</summary>
    public static readonly string[] DistrictKinds = ["civic", "downtown", "towers", "residential", "dockside", "industrial", "power", "yard", "park", "rail", "base"];

    internal static readonly string[] Fields =
        ["districts", "water", "bridges", "cranes", "stacks", "chimneys", "tanks", "pipes", "rails", "platforms", "wagons", "walls", "pylons", "transformers", "monument"];

    public List<MapDistrict> Districts { get; } = new();

    public List<MapArea> Water { get; } = new();

    public List<MapSpan> Bridges { get; } = new();

    public List<MapCrane> Cranes { get; } = new();

    public List<MapContainerPile> Stacks { get; } = new();

    public List<MapColumn> Chimneys { get; } = new();

    public List<MapColumn> Tanks { get; } = new();

    public List<MapPipe> Pipes { get; } = new();

    public List<MapSpan> Rails { get; } = new();

    public List<MapSpan> Platforms { get; } = new();

    public List<MapPlaced> Wagons { get; } = new();

    public List<MapSpan> Walls { get; } = new();

    public List<MapPlaced> Pylons { get; } = new();

    public List<MapPlaced> Transformers { get; } = new();

    public MapPlaced? Monument { get; set; }

    /// <summary>The district a ground point lies in (the first listed that covers it), or null.</summary>
    public MapDistrict? DistrictAt(Vector3 p)
    {
        foreach (var d in Districts)
        {
            if (d.Contains(p))
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Whether a district of that name is on the map (names match without regard to case).</summary>
    public bool HasDistrict(string name)
    {
        foreach (var d in Districts)
        {
            if (string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    internal static MapFeatures Read(EntryReader top)
    {
        var f = new MapFeatures();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (e, _) in top.List("districts"))
        {
            string? name = e.Text("name", required: true);
            string kind = e.Choice("kind", "downtown", DistrictKinds, required: true, what: "district kind");
            var area = Area(e, 10f, "district");
            e.Finish();
            if (name != null && name.Trim().Length == 0)
            {
                e.Error("name", "is empty; name the district");
            }
            else if (name != null && !names.Add(name))
            {
                e.Error("name", "another district is called '" + name + "'; each name once");
            }
            else if (name != null && area is { } a)
            {
                f.Districts.Add(new MapDistrict(name, kind, a.Min, a.Max));
            }
        }

        foreach (var (e, _) in top.List("water"))
        {
            var area = Area(e, 2f, "water");
            e.Finish();
            if (area is { } a)
            {
                f.Water.Add(new MapArea(a.Min, a.Max));
            }
        }

        ReadSpans(top, "bridges", f.Bridges, width: (3f, 1f, 20f), height: null, minLength: 2f);
        foreach (var (e, _) in top.List("cranes"))
        {
            var at = e.Ground("position");
            float yaw = e.Number("yaw", 0f);
            float height = e.Number("height", 22f, 8f, 60f);
            e.Finish();
            if (at != null)
            {
                f.Cranes.Add(new MapCrane(at.Value, yaw, height));
            }
        }

        foreach (var (e, _) in top.List("stacks"))
        {
            var at = e.Ground("position");
            float yaw = e.Number("yaw", 0f);
            int columns = e.Whole("columns", 3, 1, 12);
            int tiers = e.Whole("tiers", 2, 1, 5);
            e.Finish();
            if (at != null)
            {
                f.Stacks.Add(new MapContainerPile(at.Value, yaw, columns, tiers));
            }
        }

        ReadColumns(top, "chimneys", f.Chimneys, radius: (1.2f, 0.3f, 6f), height: (24f, 4f, 80f));
        ReadColumns(top, "tanks", f.Tanks, radius: (4f, 1f, 15f), height: (7f, 1f, 30f));
        foreach (var (e, _) in top.List("pipes"))
        {
            var points = GroundPoints(e, "points");
            float height = e.Number("height", 4.5f, 0.5f, 20f);
            float radius = e.Number("radius", 0.35f, 0.05f, 2f);
            e.Finish();
            if (points.Count >= 2)
            {
                f.Pipes.Add(new MapPipe(points, height, radius));
            }
            else
            {
                e.Error("points", "needs at least two places [x, z] for the pipe to run between");
            }
        }

        ReadSpans(top, "rails", f.Rails, width: null, height: null, minLength: 4f);
        ReadSpans(top, "platforms", f.Platforms, width: (5f, 2f, 20f), height: null, minLength: 4f);
        ReadPlaced(top, "wagons", f.Wagons);
        ReadSpans(top, "walls", f.Walls, width: null, height: (3f, 0.5f, 12f), minLength: 1f);
        ReadPlaced(top, "pylons", f.Pylons);
        ReadPlaced(top, "transformers", f.Transformers);
        if (top.Object("monument") is { } monument)
        {
            var at = monument.Ground("position");
            float yaw = monument.Number("yaw", 0f);
            monument.Finish();
            if (at != null)
            {
                f.Monument = new MapPlaced(at.Value, yaw);
            }
        }

        return f;
    }

    private static (Vector3 Min, Vector3 Max)? Area(EntryReader e, float least, string what)
    {
        var from = e.Ground("from");
        var to = e.Ground("to");
        if (from == null || to == null)
        {
            return null;
        }

        var size = Vector3.Abs(to.Value - from.Value);
        if (size.X < least || size.Z < least)
        {
            e.Error(string.Empty, "from and to must be at least " + least.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m apart in x and in z; the " + what + " is left out");
            return null;
        }

        return (Vector3.Min(from.Value, to.Value), Vector3.Max(from.Value, to.Value));
    }

    private static void ReadSpans(EntryReader top, string field, List<MapSpan> into, (float Default, float Min, float Max)? width, (float Default, float Min, float Max)? height, float minLength)
    {
        foreach (var (e, _) in top.List(field))
        {
            var from = e.Ground("from");
            var to = e.Ground("to");
            float w = width is { } wd ? e.Number("width", wd.Default, wd.Min, wd.Max) : 0f;
            float h = height is { } hd ? e.Number("height", hd.Default, hd.Min, hd.Max) : 0f;
            e.Finish();
            if (from == null || to == null)
            {
                continue;
            }

            if (Vector3.Distance(from.Value, to.Value) < minLength)
            {
                e.Error("to", "lies less than " + minLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m from from; the entry is left out");
                continue;
            }

            into.Add(new MapSpan(from.Value, to.Value, w, h));
        }
    }

    private static void ReadColumns(EntryReader top, string field, List<MapColumn> into, (float Default, float Min, float Max) radius, (float Default, float Min, float Max) height)
    {
        foreach (var (e, _) in top.List(field))
        {
            var at = e.Ground("position");
            float r = e.Number("radius", radius.Default, radius.Min, radius.Max);
            float h = e.Number("height", height.Default, height.Min, height.Max);
            e.Finish();
            if (at != null)
            {
                into.Add(new MapColumn(at.Value, r, h));
            }
        }
    }

    private static void ReadPlaced(EntryReader top, string field, List<MapPlaced> into)
    {
        foreach (var (e, _) in top.List(field))
        {
            var at = e.Ground("position");
            float yaw = e.Number("yaw", 0f);
            e.Finish();
            if (at != null)
            {
                into.Add(new MapPlaced(at.Value, yaw));
            }
        }
    }

    /// <summary>A list of ground places [x, z]; a bad element is reported and left out.</summary>
    private static List<Vector3> GroundPoints(EntryReader e, string name)
    {
        var points = new List<Vector3>();
        if (!e.TryGet(name, out var list))
        {
            e.Error(name, "missing (expected a list of [x, z])");
            return points;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            e.Error(name, "expected a list of [x, z]");
            return points;
        }

        int i = 0;
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2
                && p[0].ValueKind == JsonValueKind.Number && p[1].ValueKind == JsonValueKind.Number
                && float.IsFinite((float)p[0].GetDouble()) && float.IsFinite((float)p[1].GetDouble()))
            {
                points.Add(new Vector3((float)p[0].GetDouble(), 0f, (float)p[1].GetDouble()));
            }
            else
            {
                e.Check.Error(e.PathOf(name) + "[" + i + "]", "expected [x, z]; the place is left out");
            }

            i++;
        }

        return points;
    }
}

/// <summary>A named part of the city with its own look, between two ground corners.</summary>
public sealed record MapDistrict(string Name, string Kind, Vector3 Min, Vector3 Max)
{
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z;

    public Vector3 Centre => (Min + Max) * 0.5f;
}

/// <summary>An area between two ground corners.</summary>
public sealed record MapArea(Vector3 Min, Vector3 Max);

/// <summary>Something laid from one ground point to another (a bridge, a track, a platform, a wall), with a width or height where it has one.</summary>
public sealed record MapSpan(Vector3 From, Vector3 To, float Width, float Height);

/// <summary>A crane on the quay: its foot, the way its jib points and its height.</summary>
public sealed record MapCrane(Vector3 Position, float Yaw, float Height);

/// <summary>Shipping containers stacked side by side (<see cref="Columns"/>) and on top of each other (<see cref="Tiers"/>).</summary>
public sealed record MapContainerPile(Vector3 Position, float Yaw, int Columns, int Tiers);

/// <summary>Something round and upright: a chimney or a tank.</summary>
public sealed record MapColumn(Vector3 Position, float Radius, float Height);

/// <summary>A pipe run on trestles through ground points, at a height.</summary>
public sealed record MapPipe(IReadOnlyList<Vector3> Points, float Height, float Radius);

/// <summary>Something placed with a heading.</summary>
public sealed record MapPlaced(Vector3 Position, float Yaw);

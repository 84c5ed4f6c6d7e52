using System.Numerics;
using System.Text.Json;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The shared open map (map.json), checked: streets, city blocks with buildings, trees and street
/// props. Places on the ground are [x, z] in metres (y is 0); the map is centred on the origin.
/// A bad entry is reported with the file and its field and left out; the rest of the map is built.
/// </summary>
public sealed class MapFile
{
    public const float DefaultSize = 240f;

    private static readonly string[] Fields = ["size", "plaza", "yard", "parks", "roads", "streets", "buildings", "trees", "props"];

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>The most entries of each map list the game builds (named in levels/README.md).</summary>
    public const int ParkLimit = 32, RoadLimit = 200, BuildingLimit = 1000, TreeLimit = 2000, PropLimit = 1000, PathLimit = 16;

    /// <summary>Edge length of the square map.</summary>
    public float Size { get; set; } = DefaultSize;

    public MapPlaza? Plaza { get; set; }

    public MapYard? Yard { get; set; }

    public List<MapRoad> Roads { get; } = new();

    /// <summary>The districts' own streets (quay roads, lanes, works roads, drives), checked against what stands in the city.</summary>
    public List<MapStreet> Streets { get; } = new();

    /// <summary>Parks: open lawns between two corners, with footpaths.</summary>
    public List<MapPark> Parks { get; } = new();

    public List<MapBuilding> Buildings { get; } = new();

    public List<Vector3> Trees { get; } = new();

    public List<MapProp> Props { get; } = new();

    /// <summary>The districts and the structures that give each its look.</summary>
    public MapFeatures Features { get; set; } = new();

    /// <summary>The faults found in the file.</summary>
    public LevelCheck Check { get; set; } = new("map.json");

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "gameplay", "map.json");

    /// <summary>
    /// Reads and checks map.json. A missing or broken file gives an empty map of the default size; a
    /// bad entry is reported with file and field and left out (logged either way).
    /// </summary>
    public static MapFile Load(string? path = null)
    {
        // The shipped map: beside the program when it is there, else the game's embedded copy.
        string? embedded = path == null && !File.Exists(DefaultPath) && !Directory.Exists(DefaultPath) ? ShippedContent.ReadEmbedded("gameplay/map.json") : null;
        path ??= DefaultPath;
        string name = Path.GetFileName(path);
        var check = new LevelCheck(name);
        try
        {
            string text;
            if (embedded != null)
            {
                text = embedded;
            }
            else if (Directory.Exists(path))
            {
                check.Error(string.Empty, "is a folder, not a map file; the map is left bare");
                return new MapFile { Check = check };
            }
            else
            {
                // Only a regular file is opened (a pipe would hang the game, a device never ends), within the cap.
                var status = DataFile.TryReadText(path, LevelCatalog.MaxFileBytes, out text, out string reason, FileLinks.Follow);
                if (status != DataFileStatus.Read)
                {
                    check.Error(string.Empty, "cannot be read (" + (status == DataFileStatus.Missing ? "no such file" : reason) + "); the map is left bare");
                    return new MapFile { Check = check };
                }
            }

            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                check.Error(string.Empty, "holds no map object; the map is left bare");
                return new MapFile { Check = check };
            }

            JsonText.RequireWellFormedStrings(doc.RootElement);

            return Read(new EntryReader(check, doc.RootElement, string.Empty));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            check.Error(string.Empty, "cannot be used (" + JsonText.Reason(e) + "); the map is left bare");
        }

        return new MapFile { Check = check };
    }

    /// <summary>
    /// The bounds of the map at the path, read quietly (its faults are the map check's to report):
    /// its size when the file holds a usable one, else a map of the default size.
    /// </summary>
    public static MapBounds ReadBounds(string path)
    {
        var status = DataFile.TryReadText(path, LevelCatalog.MaxFileBytes, out string text, out _, FileLinks.Follow);
        if (status == DataFileStatus.Missing && string.Equals(Path.GetFullPath(path), Path.GetFullPath(DefaultPath), StringComparison.Ordinal)
            && ShippedContent.ReadEmbedded("gameplay/map.json") is { } embedded)
        {
            // The shipped map of a build that carries it inside.
            text = embedded;
            status = DataFileStatus.Read;
        }

        if (status != DataFileStatus.Read)
        {
            return MapBounds.Default;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("size", out var size)
                && size.ValueKind == JsonValueKind.Number && size.TryGetDouble(out double s) && s >= 40 && s <= 1000
                ? new MapBounds((float)s)
                : MapBounds.Default;
        }
        catch (JsonException)
        {
            return MapBounds.Default;
        }
    }

    /// <summary>Reads the map's fields from its top-level object.</summary>
    public static MapFile Read(EntryReader top)
    {
        var map = new MapFile { Check = top.Check };
        map.Size = top.Number("size", DefaultSize, 40f, 1000f);

        // The map's own places lie on it, as the levels' places do.
        top.Check.Bounds = new MapBounds(map.Size);

        if (top.Object("plaza") is { } plaza)
        {
            var centre = plaza.Ground("position");
            float size = plaza.Number("size", 0f, 1f, 400f);
            if (centre != null && size > 0f)
            {
                map.Plaza = new MapPlaza(centre.Value, size);
            }

            plaza.Finish();
        }

        if (top.Object("yard") is { } yard)
        {
            var from = yard.Ground("from");
            var to = yard.Ground("to");
            float gateX = yard.Number("gateX", 0f);
            if (from != null && to != null)
            {
                var size = Vector3.Abs(to.Value - from.Value);
                if (size.X < 10f || size.Z < 10f)
                {
                    yard.Error(string.Empty, "from and to must be at least 10 m apart in x and in z; the yard is left out");
                }
                else
                {
                    map.Yard = new MapYard(from.Value, to.Value, gateX);
                }
            }

            yard.Finish();
        }

        foreach (var (e, _) in top.List("parks", out _, ParkLimit))
        {
            var from = e.Ground("from");
            var to = e.Ground("to");
            float width = e.Number("pathWidth", 2.4f, 0.5f, 20f);
            var paths = ReadPaths(e);
            e.Finish();
            if (from != null && to != null)
            {
                var size = Vector3.Abs(to.Value - from.Value);
                if (size.X < 4f || size.Z < 4f)
                {
                    e.Error(string.Empty, "from and to must be at least 4 m apart in x and in z; the park is left out");
                }
                else
                {
                    map.Parks.Add(new MapPark(from.Value, to.Value, paths, width));
                }
            }
        }

        foreach (var (e, _) in top.List("roads", out _, RoadLimit))
        {
            var from = e.Ground("from");
            var to = e.Ground("to");
            float width = e.Number("width", 8f, 0.5f, 60f);
            e.Finish();
            if (from != null && to != null)
            {
                map.Roads.Add(new MapRoad(from.Value, to.Value, width));
            }
        }

        foreach (var (e, _) in top.List("buildings", out _, BuildingLimit))
        {
            var at = e.Ground("position");
            var size = e.Sizes("size", 3, 1f, "[width, height, depth]");
            int style = Style(e);
            e.Finish();
            if (at != null && size != null)
            {
                map.Buildings.Add(new MapBuilding(at.Value, new Vector3(size[0], size[1], size[2]), style));
            }
        }

        ReadTrees(top, map);
        map.Features = MapFeatures.Read(top);

        foreach (var (e, _) in top.List("props", out _, PropLimit))
        {
            string model = e.Choice("model", string.Empty, Player.Props.Known, required: true, what: "prop model");
            var at = e.Point("position");
            float yaw = e.Number("yaw", 0f);
            e.Finish();
            if (model.Length > 0)
            {
                map.Props.Add(new MapProp(model, at, yaw));
            }
        }

        // Last: a street is checked against every building, structure, tree and prop of the map.
        MapStreets.Read(top, map);

        foreach (var f in Fields)
        {
            top.Known(f);
        }

        foreach (var f in MapFeatures.Fields)
        {
            top.Known(f);
        }

        top.Finish();
        return map;
    }

    /// <summary>A park's footpaths: lists of at least two ground places [x, z]; a bad path is reported and left out.</summary>
    private static List<IReadOnlyList<Vector3>> ReadPaths(EntryReader park)
    {
        var paths = new List<IReadOnlyList<Vector3>>();
        if (!park.TryGet("paths", out var list))
        {
            return paths;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            park.Error("paths", "expected a list of paths, each a list of [x, z]");
            return paths;
        }

        park.WithinLimit("paths", list.GetArrayLength(), PathLimit);
        int i = 0;
        foreach (var path in list.EnumerateArray())
        {
            if (i >= PathLimit)
            {
                break;
            }

            var points = new List<Vector3>();
            bool good = path.ValueKind == JsonValueKind.Array && path.GetArrayLength() >= 2 && path.GetArrayLength() <= EntryReader.PointListLimit;
            if (good)
            {
                foreach (var p in path.EnumerateArray())
                {
                    if (p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2
                        && p[0].ValueKind == JsonValueKind.Number && p[1].ValueKind == JsonValueKind.Number
                        && float.IsFinite((float)p[0].GetDouble()) && float.IsFinite((float)p[1].GetDouble()))
                    {
                        points.Add(new Vector3((float)p[0].GetDouble(), 0f, (float)p[1].GetDouble()));
                    }
                    else
                    {
                        good = false;
                        break;
                    }
                }
            }

            for (int k = 0; good && k < points.Count; k++)
            {
                good = park.InBounds(points[k], park.PathOf("paths[" + i + "][" + k + "]"), ground: true);
            }

            if (good)
            {
                paths.Add(points);
            }
            else
            {
                park.Error("paths[" + i + "]", "expected a list of at least two [x, z]; the path is left out");
            }

            i++;
        }

        return paths;
    }

    /// <summary>A building's style: a name of <see cref="Models.CityMeshes.Styles"/> or its number.</summary>
    private static int Style(EntryReader e)
    {
        var styles = Models.CityMeshes.Styles;
        if (e.TryGet("style", out var v) && v.ValueKind == JsonValueKind.String)
        {
            return Array.IndexOf(styles, e.Choice("style", styles[0], styles, what: "building style"));
        }

        return e.Whole("style", 0, 0, styles.Length - 1);
    }

    private static void ReadTrees(EntryReader top, MapFile map)
    {
        if (!top.TryGet("trees", out var list))
        {
            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            top.Error("trees", "expected a list of [x, z]");
            return;
        }

        top.WithinLimit("trees", list.GetArrayLength(), TreeLimit);
        int i = 0;
        foreach (var t in list.EnumerateArray())
        {
            if (i >= TreeLimit)
            {
                break;
            }

            if (t.ValueKind == JsonValueKind.Array && t.GetArrayLength() == 2
                && t[0].ValueKind == JsonValueKind.Number && t[1].ValueKind == JsonValueKind.Number
                && float.IsFinite((float)t[0].GetDouble()) && float.IsFinite((float)t[1].GetDouble()))
            {
                var tree = new Vector3((float)t[0].GetDouble(), 0f, (float)t[1].GetDouble());
                if (top.InBounds(tree, "trees[" + i + "]", ground: true))
                {
                    map.Trees.Add(tree);
                }
            }
            else
            {
                top.Check.Error("trees[" + i + "]", "expected [x, z]; the tree is left out");
            }

            i++;
        }
    }
}

/// <summary>The paved square: centre and edge length.</summary>
public sealed record MapPlaza(Vector3 Position, float Size);

/// <summary>The fenced yard between two corners, with a gate in its north side centred on <see cref="GateX"/>.</summary>
public sealed record MapYard(Vector3 From, Vector3 To, float GateX);

/// <summary>A park between two corners: a lawn with footpaths (lists of ground places) of one width.</summary>
public sealed record MapPark(Vector3 From, Vector3 To, IReadOnlyList<IReadOnlyList<Vector3>> Paths, float PathWidth);

/// <summary>A straight street from one ground point to another.</summary>
public sealed record MapRoad(Vector3 From, Vector3 To, float Width);

/// <summary>A building: ground centre, size (width, height, depth), style (a number of <see cref="Models.CityMeshes.Styles"/>).</summary>
public sealed record MapBuilding(Vector3 Position, Vector3 Size, int Style);

/// <summary>A street prop by model name.</summary>
public sealed record MapProp(string Model, Vector3 Position, float Yaw);

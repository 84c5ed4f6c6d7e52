using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Builds the open map from a checked map file (<see cref="MapFile.Load"/> reads it): ground, streets with markings, pavements, buildings with
/// window bands, trees, street props, the yard and a boundary wall. Every solid thing gets a
/// static collider. What never moves (streets, buildings, walls, fences and benches) is
/// then merged into a few meshes per material and map cell (<see cref="StaticMerge"/>); loose
/// props, containers, lamps and trees stay objects of their own (the last two with simpler
/// stand-ins at a distance).
/// </summary>
public static class GameplayMap
{
    /// <summary>Edge of the map cells the still geometry is merged by (metres).</summary>
    public const float CellSize = StaticMerge.DefaultCellSize;

    /// <summary>Creates the map in the loop under a new root object and returns it; with <paramref name="lightsOn"/> (evening, night) its windows are lit.</summary>
    public static SceneObject Build(GameLoop loop, MapFile map, bool lightsOn = false)
    {
        var root = new SceneObject(loop, "Map");
        float half = map.Size * 0.5f;
        var city = new CityMeshes { LightsOn = lightsOn };

        BuildGround(root, half);
        DistrictBuilder.Lay(root, city, map);
        LayStreets(city, map);
        LayBuildings(root, city, map);
        BuildTrees(root, map);
        BuildProps(root, map, lightsOn);
        LayBoundary(root, city, half);
        LayYardFence(root, city, map);

        Still(Part(root, "Pavements", city.Pavement.Build("Pavements"), CityMeshes.PavementMaterial, castShadows: false));
        Still(Part(root, "Streets", city.Asphalt.Build("Streets"), CityMeshes.AsphaltMaterial, castShadows: false));
        Still(Part(root, "Markings", city.Paint.Build("Markings"), CityMeshes.PaintMaterial, castShadows: false));
        Still(Part(root, "Buildings", city.Walls.Build("Buildings"), CityMeshes.FacadeMaterial));
        Still(Part(root, "Windows", city.Glass.Build("Windows"), lightsOn ? CityMeshes.NightGlassMaterial : CityMeshes.GlassMaterial));
        for (int i = 0; lightsOn && i < city.LitWindows.Length; i++)
        {
            Still(Part(root, "LitWindows " + i, city.LitWindows[i].Build("LitWindows" + i), CityMeshes.LitWindowMaterial(i), castShadows: false));
        }
        Still(Part(root, "Boundary", city.Boundary.Build("Boundary"), CityMeshes.WallMaterial));
        Still(Part(root, "Steelwork", city.Steel.Build("Steelwork"), CityMeshes.SteelMaterial));
        Still(Part(root, "Water", city.Water.Build("Water"), CityMeshes.WaterMaterial, castShadows: false));
        Still(Part(root, "Embers", city.Embers.Build("Embers"), CityMeshes.EmberMaterial, castShadows: false));
        Still(Part(root, "Bronze", city.Bronze.Build("Bronze"), CityMeshes.BronzeMaterial));
        if (map.Yard != null)
        {
            Still(Part(root, "YardFenceMesh", city.Fence.Build("YardFence"), CityMeshes.FenceMaterial));
        }

        // The map is drawn from the merged pieces only: the switched-off sources let go of their
        // meshes, which held the whole map's geometry a second time (level 15: some 62 thousand
        // vertices, over 3 MiB).
        foreach (var source in StaticMerge.Merge(root, CellSize).Sources)
        {
            source.Mesh = null;
            source.LodMesh = null;
        }

        return root;
    }

    // ----- ground and streets -----

    private static void BuildGround(SceneObject root, float half)
    {
        float size = (half * 2) + 80;
        var (mesh, grass) = CityMeshes.Grass(size);
        var ground = Part(root, "Ground", mesh, grass, castShadows: false);
        ground.Layer = GameLayers.Ground;
        var body = ground.AddComponent<BoxCollider>();
        body.Size = new Vector3(size, 1f, size);
        body.Center = new Vector3(0, -0.5f, 0);
    }

    private static void LayStreets(CityMeshes city, MapFile map)
    {
        var roads = Ways(map);
        for (int i = 0; i < map.Roads.Count; i++)
        {
            var r = roads[i];
            city.Street(r.From, r.To, r.Width, p => NearCrossing(p, roads, r));
        }

        foreach (var street in map.Streets)
        {
            var own = new List<MapRoad>();
            for (int i = 0; i + 1 < street.Points.Count; i++)
            {
                own.Add(new MapRoad(street.Points[i], street.Points[i + 1], street.Width));
            }

            var others = roads.FindAll(w => !own.Exists(o => o.From == w.From && o.To == w.To && o.Width == w.Width));
            city.DistrictStreet(street.Kind, CutBack(street.Points, others), street.Width, MapStreet.Kerb(street.Kind), p => NearCrossing(p, others, null));
        }

        if (map.Plaza is { } plaza)
        {
            city.Plaza(plaza.Position, plaza.Size);
        }

        foreach (var park in map.Parks)
        {
            city.Park(Vector3.Min(park.From, park.To), Vector3.Max(park.From, park.To), park.Paths, park.PathWidth);
        }

        if (map.Yard is { } yard)
        {
            city.YardFloor(Vector3.Min(yard.From, yard.To), Vector3.Max(yard.From, yard.To));
        }
    }

    /// <summary>Every way's centre line piece by piece: the avenues first (one piece each, in their order), then the districts' streets.</summary>
    private static List<MapRoad> Ways(MapFile map)
    {
        var ways = new List<MapRoad>(map.Roads);
        foreach (var street in map.Streets)
        {
            for (int i = 0; i + 1 < street.Points.Count; i++)
            {
                ways.Add(new MapRoad(street.Points[i], street.Points[i + 1], street.Width));
            }
        }

        return ways;
    }

    /// <summary>
    /// The street's places with each end that lies on another way's surface moved back along the
    /// street to that surface's edge: the way it joins is drawn over the join, so the two never fight.
    /// </summary>
    private static List<Vector3> CutBack(IReadOnlyList<Vector3> points, List<MapRoad> others)
    {
        var cut = new List<Vector3>(points);
        for (int end = 0; end < 2; end++)
        {
            int at = end == 0 ? 0 : cut.Count - 1;
            int next = end == 0 ? 1 : cut.Count - 2;
            var from = cut[at];
            var dir = cut[next] - from;
            float length = dir.Length();
            if (length < 1f)
            {
                continue;
            }

            dir /= length;
            float t = 0f;
            while (t < length - 1f && OnAWay(from + (dir * t), others))
            {
                t += 0.1f;
            }

            cut[at] = from + (dir * t);
        }

        return cut;
    }

    private static bool OnAWay(Vector3 p, List<MapRoad> ways)
    {
        foreach (var w in ways)
        {
            if (MapStreets.DistanceToSegment(new Vector2(p.X, p.Z), new Vector2(w.From.X, w.From.Z), new Vector2(w.To.X, w.To.Z)) < w.Width * 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    private static bool NearCrossing(Vector3 p, List<MapRoad> roads, MapRoad? self)
    {
        foreach (var other in roads)
        {
            if (ReferenceEquals(other, self))
            {
                continue;
            }

            var a = other.From;
            var b = other.To;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            if (len2 < 0.01f)
            {
                continue;
            }

            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            if (Vector3.Distance(a + (ab * t), p) < (other.Width * 0.5f) + 3f)
            {
                return true;
            }
        }

        return false;
    }

    // ----- buildings -----

    private static void LayBuildings(SceneObject root, CityMeshes city, MapFile map)
    {
        var ways = Ways(map);
        var colliders = new SceneObject(root.Loop, "BuildingColliders");
        colliders.Transform.SetParent(root.Transform, false);
        foreach (var b in map.Buildings)
        {
            city.Building(b.Position, b.Size, b.Style, FrontOf(b.Position, ways));
            var solid = new SceneObject(root.Loop, "Building") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(colliders.Transform, false);
            solid.Transform.Position = b.Position + new Vector3(0, b.Size.Y * 0.5f, 0);
            solid.AddComponent<BoxCollider>().Size = b.Size + new Vector3(0.3f, 0, 0.3f);
        }
    }

    /// <summary>The side of a building that faces its nearest street: a unit vector along x or z.</summary>
    private static Vector3 FrontOf(Vector3 c, List<MapRoad> roads)
    {
        var best = Vector3.UnitZ;
        float nearest = float.MaxValue;
        foreach (var r in roads)
        {
            var ab = r.To - r.From;
            float len2 = ab.LengthSquared();
            float t = len2 < 0.01f ? 0f : Math.Clamp(Vector3.Dot(c - r.From, ab) / len2, 0f, 1f);
            var to = r.From + (ab * t) - c;
            float d = to.Length();
            if (d < nearest && d > 0.01f)
            {
                nearest = d;
                best = MathF.Abs(to.X) > MathF.Abs(to.Z) ? new Vector3(MathF.Sign(to.X), 0, 0) : new Vector3(0, 0, MathF.Sign(to.Z));
            }
        }

        return best;
    }

    // ----- trees and props -----

    private static void BuildTrees(SceneObject root, MapFile map)
    {
        var trees = new SceneObject(root.Loop, "Trees");
        trees.Transform.SetParent(root.Transform, false);
        var rng = new Random(11);
        foreach (var p in map.Trees)
        {
            float scale = 0.85f + ((float)rng.NextDouble() * 0.45f);
            var kind = rng.Next(2) == 0 ? TreeKind.Pine : TreeKind.Round;
            var tree = ModelKit.Tree(root.Loop, kind, rng.Next(3));
            tree.Layer = GameLayers.Props;
            tree.Transform.SetParent(trees.Transform, false);
            tree.Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau));
            tree.Transform.LocalScale = new Vector3(scale);
            var trunk = tree.AddComponent<BoxCollider>();
            trunk.Size = new Vector3(0.5f, 3f, 0.5f);
            trunk.Center = new Vector3(0, 1.5f, 0);
        }
    }

    private static void BuildProps(SceneObject root, MapFile map, bool lightsOn)
    {
        var props = new SceneObject(root.Loop, "Props");
        props.Transform.SetParent(root.Transform, false);
        int variant = 0;
        var pool = lightsOn ? StreetLamp.PoolMesh() : null;
        var poolMaterial = lightsOn ? StreetLamp.PoolMaterial() : null;
        foreach (var prop in map.Props)
        {
            var o = Player.BlastProps.Create(root.Loop, prop.Model, "Prop", variant++);
            o.Transform.SetParent(props.Transform, false);
            o.Transform.SetPositionAndRotation(prop.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.Yaw * MathF.PI / 180f));
            // Benches stand for good. Lamps do too, but each one switching to its simpler stand-in
            // by its own distance draws fewer faces than a merged cell of them; loose props fly,
            // and containers stay whole things.
            if (prop.Model is "bench")
            {
                Still(o);
            }
            else if (prop.Model is "lamp")
            {
                StreetLamp.Fit(o, lightsOn, pool, poolMaterial);
            }
        }
    }

    /// <summary>A fence round the yard with one gate in its north side, centred on the yard's gate x.</summary>
    private static void LayYardFence(SceneObject root, CityMeshes city, MapFile map)
    {
        if (map.Yard is not { } yard)
        {
            return;
        }

        var min = Vector3.Min(yard.From, yard.To);
        var max = Vector3.Max(yard.From, yard.To);
        float gateX = Math.Clamp(yard.GateX, min.X + 4f, max.X - 4f);
        var fences = new SceneObject(root.Loop, "YardFence");
        fences.Transform.SetParent(root.Transform, false);

        void Segment(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float length = d.Length();
            if (length < 0.5f)
            {
                return;
            }

            city.FenceRun(from, to);
            var solid = new SceneObject(root.Loop, "Fence") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(fences.Transform, false);
            solid.Transform.SetPositionAndRotation(((from + to) * 0.5f) + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
            solid.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2.4f, length);
        }

        Segment(new Vector3(min.X, 0, min.Z), new Vector3(gateX - 4f, 0, min.Z));
        Segment(new Vector3(gateX + 4f, 0, min.Z), new Vector3(max.X, 0, min.Z));
        Segment(new Vector3(max.X, 0, min.Z), new Vector3(max.X, 0, max.Z));
        Segment(new Vector3(max.X, 0, max.Z), new Vector3(min.X, 0, max.Z));
        Segment(new Vector3(min.X, 0, max.Z), new Vector3(min.X, 0, min.Z));
    }

    private static void LayBoundary(SceneObject root, CityMeshes city, float half)
    {
        for (int side = 0; side < 4; side++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            city.BoundaryWall(Vector3.Transform(new Vector3(0, 1.5f, half + 1f), rot), (half * 2) + 4f, rot);
            var solid = new SceneObject(root.Loop, "Boundary") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(root.Transform, false);
            solid.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 5f, half + 1f), rot), rot);
            solid.AddComponent<BoxCollider>().Size = new Vector3((half * 2) + 4f, 10f, 1f);
        }
    }

    // ----- helpers -----

    /// <summary>Marks an object (and what is below it) as never moving, for the merge at the end of the build.</summary>
    private static SceneObject Still(SceneObject o)
    {
        o.AddComponent<StaticGeometry>();
        return o;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows = true) =>
        SiteModels.Part(parent, name, mesh, material, castShadows);

    /// <summary>
    /// The bobbing marker over a place the player must go, <paramref name="height"/> metres above
    /// it, and its flag on the minimap (kept at the map's edge when out of range). A drop-off pad's
    /// marker differs in shape as well as colour: chevrons over it and an arrow on the minimap.
    /// </summary>
    internal static void ObjectiveMarker(SceneObject place, float height, Rgba color, bool dropOff = false)
    {
        var tag = new SceneObject(place.Loop, "Marker");
        tag.Transform.SetParent(place.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0, height, 0);
        var board = tag.AddComponent<Billboard>();
        // A place to go shows a diamond and a flag; a place to set someone down, chevrons and an arrow.
        board.Style = dropOff ? BillboardStyle.DropMarker : BillboardStyle.Marker;
        board.Color = color;
        board.Size = new Vector2(0.9f, 0.9f);
        board.Fill = 1f;
        board.Bob = 0.25f;

        var radar = place.AddComponent<MiniMapItem>();
        radar.Icon = dropOff ? UiIcon.ArrowDown : UiIcon.Flag;
        radar.Color = new Color(color.R, color.G, color.B, 1f);
        radar.Size = 20f;
        radar.ClampToEdge = true;
    }
}

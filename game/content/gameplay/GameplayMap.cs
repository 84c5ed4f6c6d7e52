/*
 * Turns a map file into scene objects in two steps: Load reads it into a MapFile, and Build lays
 * everything out under one root. Streets, buildings, yard fence and boundary collect their boxes
 * in MeshBuilders; Part puts each finished mesh on an object with a renderer, and Still marks that
 * object for merging. The merge has to come last in Build, since it works on what has been marked
 * by then. Flat surfaces are stacked in steps of a few centimetres or less so that they don't
 * flicker through each other; check a changed height against its neighbours.
 */
using System.Numerics;
using System.Text.Json;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Builds the open map from map.json: ground, streets with markings, pavements, buildings with
/// window bands, trees, street props, the yard and a boundary wall. Every solid thing gets a
/// static collider. What never moves (streets, buildings, walls, fences and benches) is
/// then merged into a few meshes per material and map cell (<see cref="StaticMerge"/>); loose
/// props, containers, lamps and trees stay objects of their own (the last two with simpler
/// stand-ins at a distance).
/// </summary>
public static class GameplayMap
{
    private const float WindowBand = 1.3f;
    /// <summary>
    /// Distance from the foot of one window band to the foot of the next; with bands 1.3 high, 2.1
    /// of wall stays between them.
    /// </summary>
    private const float FloorHeight = 3.4f;

    /// <summary>Edge of the map cells the still geometry is merged by (metres).</summary>
    public const float CellSize = StaticMerge.DefaultCellSize;

    /// <summary>
    /// Lets a hand-edited file carry comments and trailing commas. Nesting deeper than 32 raises a
    /// JsonException, which Load catches and answers with a bare map.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>
    /// Wall colours, picked with a building's Style as the index. Adding one at the end opens a new
    /// style; reordering them recolours existing maps.
    /// </summary>
    private static readonly Rgba[] Facades =
    [
        Rgba.FromBytes(176, 172, 164),
        Rgba.FromBytes(200, 178, 140),
        Rgba.FromBytes(120, 142, 160),
        Rgba.FromBytes(164, 92, 72),
    ];

    /// <summary>
    /// Resolved against the program's own folder rather than the working directory, so it makes no
    /// difference where the game is started from.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "gameplay", "map.json");

    /// <summary>
    /// Reads and checks map.json. A missing or broken file gives an empty map of the default size; a
    /// bad entry is reported with file and field and left out (logged either way).
    /// </summary>
    public static MapFile Load(string? path = null)
    {
        path ??= DefaultPath;
        string name = Path.GetFileName(path);
        // Collects the problems found. It travels with the MapFile on the failure paths and goes
        // into the reader on the good one.
        var check = new LevelCheck(name);
        try
        {
            // Tested before the read so that a folder gets a message of its own.
            if (Directory.Exists(path))
            {
                check.Error(string.Empty, "is a folder, not a map file; the map is left bare");
                return new MapFile { Check = check };
            }

            // Only a regular file is opened (a pipe would hang the game, a device never ends), within the cap.
            var status = DataFile.TryReadText(path, LevelCatalog.MaxFileBytes, out string text, out string reason);
            if (status != DataFileStatus.Read)
            {
                check.Error(string.Empty, "cannot be read (" + (status == DataFileStatus.Missing ? "no such file" : reason) + "); the map is left bare");
                return new MapFile { Check = check };
            }

            // The document is disposed when the method returns, and its elements become unusable
            // with it, so MapFile.Read must have taken out what it needs by then.
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                check.Error(string.Empty, "holds no map object; the map is left bare");
                return new MapFile { Check = check };
            }

            // Called for its effect only and before any field is read: a refusal has to arrive as
            // an exception, which the catch below turns into a bare map.
            JsonText.RequireWellFormedStrings(doc.RootElement);

            return MapFile.Read(new EntryReader(check, doc.RootElement, string.Empty));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // Control then falls through to a fresh MapFile, so entries read before the failure
            // are dropped rather than half used. Exceptions of other kinds go on to the caller.
            check.Error(string.Empty, "cannot be used (" + e.Message + "); the map is left bare");
        }

        return new MapFile { Check = check };
    }

    /// <summary>Creates the map under a new root object and returns it.</summary>
    public static SceneObject Build(MapFile map)
    {
        var root = new SceneObject("Map");
        // The map is centred on the origin: a Size of 200 reaches from -100 to 100 on X and Z.
        float half = map.Size * 0.5f;

        BuildGround(root, half);
        BuildRoads(root, map);
        BuildBuildings(root, map);
        BuildTrees(root, map);
        BuildProps(root, map);
        BuildBoundary(root, half);
        BuildYardFence(root, map);
        StaticMerge.Merge(root, CellSize);
        return root;
    }

    // ----- ground and streets -----

    private static void BuildGround(SceneObject root, float half)
    {
        var grass = new Material("Grass", Rgba.FromBytes(96, 132, 74))
        {
            Texture = new ProceduralTexture(TexturePattern.Noise, Rgba.FromBytes(104, 140, 78), Rgba.FromBytes(84, 118, 66), 64, 8, 3),
            TextureScale = 40f,
            Specular = 0.02f,
        };
        // The extra 80 carries the grass 40 past each map edge, so the ground goes on behind the
        // boundary wall.
        var ground = Part(root, "Ground", MeshBuilder.CreatePlane((half * 2) + 80, (half * 2) + 80, Rgba.White, 8, 8), grass, castShadows: false);
        ground.Layer = GameLayers.Ground;
        var body = ground.AddComponent<BoxCollider>();
        // One unit thick and centred at -0.5, the box has its top exactly at height 0. Streets,
        // plaza and yard add no colliders of their own, so this one surface carries whatever
        // stands on them.
        body.Size = new Vector3((half * 2) + 80, 1f, (half * 2) + 80);
        body.Center = new Vector3(0, -0.5f, 0);
    }

    private static void BuildRoads(SceneObject root, MapFile map)
    {
        var asphalt = new MeshBuilder();
        var paint = new MeshBuilder();
        var pavement = new MeshBuilder();
        var dark = Rgba.FromBytes(58, 60, 64);
        var walk = Rgba.FromBytes(150, 148, 142);
        var line = Rgba.FromBytes(236, 226, 180);
        var roads = map.Roads;

        foreach (var r in roads)
        {
            var a = r.From;
            var b = r.To;
            var dir = b - a;
            float length = dir.Length();
            // Skips roads too short to draw, which also keeps Normalize below from dividing by
            // zero when both ends coincide.
            if (length < 0.5f)
            {
                continue;
            }

            // Turns the box's own Z axis onto the road's direction, which is why the length goes
            // into the Z size. A road along +X gives Atan2(1, 0), a quarter turn.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            var mid = (a + b) * 0.5f;
            // The pavement is one wider slab under the asphalt, showing 2.5 on each side and past
            // each end. Its top is at 0.03, the asphalt's at 0.045, and the dashes lie on that up
            // to 0.055.
            pavement.Box(mid + new Vector3(0, 0.015f, 0), new Vector3(r.Width + 5f, 0.03f, length + 5f), walk, rot, BoxFaces.NoBottom);
            asphalt.Box(mid + new Vector3(0, 0.03f, 0), new Vector3(r.Width, 0.03f, length), dark, rot, BoxFaces.NoBottom);

            // Dashed centre line, left out where streets cross.
            var step = Vector3.Normalize(dir);
            // Dashes are 2.6 long with their centres 6 apart, and centres stay more than 3 from
            // the far end. A road of 20 gets them at 3, 9 and 15; one of 6 or less gets none.
            for (float t = 3f; t < length - 3f; t += 6f)
            {
                var p = a + (step * t);
                if (NearCrossing(p, roads, r))
                {
                    continue;
                }

                paint.Box(p + new Vector3(0, 0.05f, 0), new Vector3(0.18f, 0.01f, 2.6f), line, rot, BoxFaces.NoBottom);
            }
        }

        if (map.Plaza is { } plaza)
        {
            var centre = plaza.Position;
            pavement.Box(centre + new Vector3(0, 0.06f, 0), new Vector3(plaza.Size, 0.02f, plaza.Size), Rgba.FromBytes(138, 132, 124), null, BoxFaces.NoBottom);
            for (int tile = 0; tile < 6; tile++)
            {
                // Puts the joints in the middle of six equal strips: a plaza of 24 has them at
                // -10, -6, -2, 2, 6 and 10. They are 2.4 shorter than the plaza, which leaves room
                // for the 1.2 border at both ends.
                float off = (-plaza.Size * 0.5f) + ((tile + 0.5f) * plaza.Size / 6f);
                pavement.Box(centre + new Vector3(off, 0.072f, 0), new Vector3(0.08f, 0.01f, plaza.Size - 2.4f), Rgba.FromBytes(112, 106, 100), null, BoxFaces.NoBottom);
                pavement.Box(centre + new Vector3(0, 0.072f, off), new Vector3(plaza.Size - 2.4f, 0.01f, 0.08f), Rgba.FromBytes(112, 106, 100), null, BoxFaces.NoBottom);
            }

            for (int i = 0; i < 4; i++)
            {
                // One border strip per side, made by turning the same strip in quarter turns. Its
                // centre is 0.6 inside the edge and it is 1.2 deep, so its outer side meets the
                // plaza's edge.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2);
                pavement.Box(centre + Vector3.Transform(new Vector3(0, 0.075f, plaza.Size * 0.5f - 0.6f), rot), new Vector3(plaza.Size, 0.02f, 1.2f), Rgba.FromBytes(120, 112, 104), rot, BoxFaces.NoBottom);
            }

            pavement.Cylinder(centre + new Vector3(0, 0.08f, 0), 4.6f, 0.02f, Rgba.FromBytes(176, 140, 64), 40);
            // A smaller disc in the plaza's base colour, set 0.01 higher, covers the middle of the
            // first one and leaves only its rim showing as a ring.
            pavement.Cylinder(centre + new Vector3(0, 0.09f, 0), 4.1f, 0.02f, Rgba.FromBytes(138, 132, 124), 40);
        }

        if (map.Yard is { } yard)
        {
            // The two corners may be given in any order; sorting them per axis makes y0 the low
            // corner that the stripes count from.
            var y0 = Vector3.Min(yard.From, yard.To);
            var y1 = Vector3.Max(yard.From, yard.To);
            var c = (y0 + y1) * 0.5f;
            var size = Vector3.Abs(y1 - y0);
            pavement.Box(c + new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.02f, size.Z), Rgba.FromBytes(118, 112, 100), null, BoxFaces.NoBottom);
            // Hazard stripes along the yard's edge.
            for (float x = 0; x < size.X; x += 2f)
            {
                // Halving x numbers the stripes, and even ones are yellow: x = 0 yellow, 2 dark, 4
                // yellow. Both edges use the same colour at the same x.
                var stripe = (int)(x / 2f) % 2 == 0 ? Rgba.FromBytes(230, 180, 40) : Rgba.FromBytes(40, 40, 40);
                paint.Box(new Vector3(y0.X + x + 1f, 0.07f, y0.Z + 0.5f), new Vector3(2f, 0.01f, 1f), stripe, null, BoxFaces.NoBottom);
                paint.Box(new Vector3(y0.X + x + 1f, 0.07f, y1.Z - 0.5f), new Vector3(2f, 0.01f, 1f), stripe, null, BoxFaces.NoBottom);
            }
        }

        Still(Part(root, "Pavements", pavement.Build("Pavements"), Material.Lit("Pavement", Rgba.White, 0.05f), castShadows: false));
        Still(Part(root, "Streets", asphalt.Build("Streets"), Material.Lit("Asphalt", Rgba.White, 0.1f), castShadows: false));
        Still(Part(root, "Markings", paint.Build("Markings"), Material.Lit("Paint", Rgba.White, 0.1f), castShadows: false));
    }

    /// <summary>
    /// Tells whether a dash at p would fall on or close to another road. It takes the nearest point
    /// of each other road's centre line and compares the distance with half that road's width plus
    /// 3, so a road 8 wide clears dashes within 7.
    /// </summary>
    private static bool NearCrossing(Vector3 p, List<MapRoad> roads, MapRoad self)
    {
        foreach (var other in roads)
        {
            // The dash lies on its own road's centre line at distance zero, so without this skip
            // no dash would ever be painted.
            if (ReferenceEquals(other, self))
            {
                continue;
            }

            var a = other.From;
            var b = other.To;
            var ab = b - a;
            float len2 = ab.LengthSquared();
            // A road with almost no length has no direction to project on, and dividing by its
            // squared length would give no usable number.
            if (len2 < 0.01f)
            {
                continue;
            }

            // The clamp keeps the nearest point between the road's two ends, so a road that stops
            // short of p doesn't count as if it ran on.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            if (Vector3.Distance(a + (ab * t), p) < (other.Width * 0.5f) + 3f)
            {
                return true;
            }
        }

        return false;
    }

    // ----- buildings -----

    private static void BuildBuildings(SceneObject root, MapFile map)
    {
        var walls = new MeshBuilder();
        var glass = new MeshBuilder();
        var colliders = new SceneObject("BuildingColliders");
        colliders.Transform.SetParent(root.Transform, false);
        var glassColor = Rgba.FromBytes(70, 96, 124);
        var trim = Rgba.FromBytes(90, 88, 86);

        foreach (var b in map.Buildings)
        {
            var c = b.Position;
            var size = b.Size;
            // A Style outside the table takes the nearest entry: -1 gives the first colour, 9 the
            // last.
            var facade = Facades[Math.Clamp(b.Style, 0, Facades.Length - 1)];
            // The walls' top lies inside the roof trim and their foot on the ground: only the sides are seen.
            walls.Box(c + new Vector3(0, size.Y * 0.5f, 0), size, facade, null, BoxFaces.NoBottom & ~BoxFaces.PosY);
            // The roof trim overhangs the walls by 0.3 on each side, so it keeps its underside,
            // which can be seen from the street.
            walls.Box(c + new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), trim);
            walls.Box(c + new Vector3(0, 0.6f, 0), new Vector3(size.X + 0.3f, 1.2f, size.Z + 0.3f), facade.Scaled(0.8f), null, BoxFaces.NoBottom);
            if (size.Y > 14f)
            {
                // The foot of this rooftop block is at 0.25 above the walls, sunk into the 0.5
                // high trim, so its missing bottom face never shows.
                walls.Box(c + new Vector3(size.X * 0.2f, size.Y + 1.5f, -size.Z * 0.15f), new Vector3(3f, 2.5f, 3f), trim, null, BoxFaces.NoBottom);
            }

            // A height of 10 gives (10 - 2) / 3.4, cut to 2 floors. Low buildings are raised to
            // one floor and leave it to the check in the loop whether a band fits.
            int floors = Math.Max(1, (int)((size.Y - 2f) / FloorHeight));
            for (int f = 0; f < floors; f++)
            {
                float y = 2.4f + (f * FloorHeight) + (WindowBand * 0.5f);
                // Only stops the forced single floor: its band ends at 3.7, so buildings lower
                // than 4.3 get no windows. Counted floors leave more room than this under the
                // roof.
                if (y + (WindowBand * 0.5f) > size.Y - 0.6f)
                {
                    break;
                }

                // Each band's ends lie inside the walls.
                glass.Box(c + new Vector3(0, y, 0), new Vector3(size.X + 0.08f, WindowBand, size.Z - 1.6f), glassColor, null, BoxFaces.NoZ);
                // The two crossed boxes make the glass for all four sides. Each stands 0.04 out of
                // the walls it serves and is 1.6 shorter along them, leaving 0.8 of bare wall at
                // every corner.
                glass.Box(c + new Vector3(0, y, 0), new Vector3(size.X - 1.6f, WindowBand, size.Z + 0.08f), glassColor, null, BoxFaces.NoX);
            }

            var solid = new SceneObject("Building") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(colliders.Transform, false);
            solid.Transform.Position = c + new Vector3(0, size.Y * 0.5f, 0);
            // The added 0.3 matches the wider base course, so the solid box ends where that
            // visibly does, 0.15 outside the walls.
            solid.AddComponent<BoxCollider>().Size = size + new Vector3(0.3f, 0, 0.3f);
        }

        Still(Part(root, "Buildings", walls.Build("Buildings"), Material.Lit("Facade", Rgba.White, 0.08f)));
        Still(Part(root, "Windows", glass.Build("Windows"), new Material("Glass", Rgba.White) { Specular = 0.9f, Emission = Rgba.FromBytes(18, 26, 36) }));
    }

    // ----- trees and props -----

    private static void BuildTrees(SceneObject root, MapFile map)
    {
        var trees = new SceneObject("Trees");
        trees.Transform.SetParent(root.Transform, false);
        // The fixed seed gives the same trees on each build of the same map. Every tree takes four
        // draws in order: size, kind, variant, turn. Adding a draw, or inserting a tree early in
        // the list, changes all the trees after it.
        var rng = new Random(11);
        foreach (var p in map.Trees)
        {
            // Sizes run from 0.85 up to just under 1.3.
            float scale = 0.85f + ((float)rng.NextDouble() * 0.45f);
            var kind = rng.Next(2) == 0 ? TreeKind.Pine : TreeKind.Round;
            var tree = ModelKit.Tree(kind, rng.Next(3));
            tree.Layer = GameLayers.Props;
            tree.Transform.SetParent(trees.Transform, false);
            tree.Transform.SetPositionAndRotation(p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau));
            tree.Transform.LocalScale = new Vector3(scale);
            var trunk = tree.AddComponent<BoxCollider>();
            trunk.Size = new Vector3(0.5f, 3f, 0.5f);
            // Half the box's height, so that it stands on the tree's origin instead of reaching
            // into the ground.
            trunk.Center = new Vector3(0, 1.5f, 0);
        }
    }

    private static void BuildProps(SceneObject root, MapFile map)
    {
        var props = new SceneObject("Props");
        props.Transform.SetParent(root.Transform, false);
        int variant = 0;
        foreach (var prop in map.Props)
        {
            // The counter runs over all props, not per model, so inserting one in the list shifts
            // the variant number of those behind it.
            var o = Player.BlastProps.Create(prop.Model, "Prop", variant++);
            o.Transform.SetParent(props.Transform, false);
            o.Transform.SetPositionAndRotation(prop.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.Yaw * MathF.PI / 180f));
            // Benches stand for good. Lamps do too, but each one switching to its simpler stand-in
            // by its own distance draws fewer faces than a merged cell of them; loose props fly,
            // and containers stay whole things.
            if (prop.Model is "bench")
            {
                Still(o);
            }
        }
    }

    /// <summary>A fence round the yard with one gate in its north side, centred on <see cref="YardGateX"/>.</summary>
    private static void BuildYardFence(SceneObject root, MapFile map)
    {
        if (map.Yard is not { } yard)
        {
            return;
        }

        var min = Vector3.Min(yard.From, yard.To);
        var max = Vector3.Max(yard.From, yard.To);
        // Keeps the whole 8 wide opening inside the yard's side: for a yard from 0 to 40, a GateX
        // of 2 becomes 4. The yard must be at least 8 wide along X, since Math.Clamp throws when
        // its lower bound exceeds the upper.
        float gateX = Math.Clamp(yard.GateX, min.X + 4f, max.X - 4f);
        var fence = new MeshBuilder();
        var steel = Rgba.FromBytes(96, 100, 106);
        var fences = new SceneObject("YardFence");
        fences.Transform.SetParent(root.Transform, false);

        // Adds one straight stretch of fence to the shared mesh and gives it a collider object of
        // its own.
        void Segment(Vector3 from, Vector3 to)
        {
            var d = to - from;
            float length = d.Length();
            // Drops the stretch beside a gate that sits right at a corner, where both ends
            // coincide.
            if (length < 0.5f)
            {
                return;
            }

            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            var mid = (from + to) * 0.5f;
            fence.Box(mid + new Vector3(0, 0.9f, 0), new Vector3(0.06f, 0.08f, length), steel, rot);
            fence.Box(mid + new Vector3(0, 2.0f, 0), new Vector3(0.06f, 0.08f, length), steel, rot);
            // The panel is 1.1 high around 1.45, so it fills exactly the space between the rails
            // at 0.9 and 2.0.
            fence.Box(mid + new Vector3(0, 1.45f, 0), new Vector3(0.02f, 1.1f, length), steel.WithAlpha(1f).Scaled(1.25f), rot);
            // Posts stand at most about 3 apart, one at each end: a stretch of 10 gets 4, spaced
            // 3.33. The minimum of two also keeps the division by posts - 1 below from hitting
            // zero.
            int posts = Math.Max(2, (int)(length / 3f) + 1);
            for (int i = 0; i < posts; i++)
            {
                fence.Box(from + (d * (i / (float)(posts - 1))) + new Vector3(0, 1.1f, 0), new Vector3(0.14f, 2.2f, 0.14f), steel, null, BoxFaces.NoBottom);
            }

            var solid = new SceneObject("Fence") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(fences.Transform, false);
            solid.Transform.SetPositionAndRotation(mid + new Vector3(0, 1.2f, 0), rot);
            solid.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2.4f, length);
        }

        // The first two stretches share the low Z side and leave the gate open between them; the
        // other three close the ring.
        Segment(new Vector3(min.X, 0, min.Z), new Vector3(gateX - 4f, 0, min.Z));
        Segment(new Vector3(gateX + 4f, 0, min.Z), new Vector3(max.X, 0, min.Z));
        Segment(new Vector3(max.X, 0, min.Z), new Vector3(max.X, 0, max.Z));
        Segment(new Vector3(max.X, 0, max.Z), new Vector3(min.X, 0, max.Z));
        Segment(new Vector3(min.X, 0, max.Z), new Vector3(min.X, 0, min.Z));
        Still(Part(root, "YardFenceMesh", fence.Build("YardFence"), Material.Lit("Fence", Rgba.White, 0.4f)));
    }

    private static void BuildBoundary(SceneObject root, float half)
    {
        var wall = new MeshBuilder();
        var concrete = Rgba.FromBytes(128, 124, 118);
        var stripe = Rgba.FromBytes(220, 170, 40);
        for (int side = 0; side < 4; side++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2);
            // Each side is the same wall turned by a quarter. It is 1 thick and centred 1 outside
            // the map, so its inner face is 0.5 beyond the edge; the extra length of 4 makes
            // neighbours overlap at the corners.
            var centre = Vector3.Transform(new Vector3(0, 1.5f, half + 1f), rot);
            wall.Box(centre, new Vector3((half * 2) + 4f, 3f, 1f), concrete, rot, BoxFaces.NoBottom);
            // Slightly larger than the wall in both directions, so the stripe stands 0.025 proud
            // and doesn't share a surface with the concrete.
            wall.Box(centre + new Vector3(0, 1.1f, 0), new Vector3((half * 2) + 4.05f, 0.35f, 1.05f), stripe, rot);
            var solid = new SceneObject("Boundary") { Layer = GameLayers.Ground };
            solid.Transform.SetParent(root.Transform, false);
            solid.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 5f, half + 1f), rot), rot);
            // The collider is 10 high over a wall of 3, so what clears the visible top is still
            // stopped.
            solid.AddComponent<BoxCollider>().Size = new Vector3((half * 2) + 4f, 10f, 1f);
        }

        Still(Part(root, "Boundary", wall.Build("Boundary"), Material.Lit("Wall", Rgba.White, 0.05f)));
    }

    // ----- helpers -----

    /// <summary>Marks an object (and what is below it) as never moving, for the merge at the end of the build.</summary>
    private static SceneObject Still(SceneObject o)
    {
        o.AddComponent<StaticGeometry>();
        return o;
    }

    /// <summary>
    /// Adds a renderer but no collider and sets no layer; a caller that needs them adds them, as
    /// BuildGround does.
    /// </summary>
    internal static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<MeshRenderer>().Set(mesh, material, castShadows);
        return o;
    }

    /// <summary>
    /// The bobbing marker over a place the player must go, <paramref name="height"/> metres above
    /// it, and its flag on the minimap (kept at the map's edge when out of range).
    /// </summary>
    internal static void ObjectiveMarker(SceneObject place, float height, Rgba color)
    {
        // The marker hangs on a child so it can sit above the place and move with it, while the
        // minimap item goes on the place itself. Each call adds another pair, so call it once per
        // place.
        var tag = new SceneObject("Marker");
        tag.Transform.SetParent(place.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0, height, 0);
        var board = tag.AddComponent<Billboard>();
        board.Style = BillboardStyle.Marker;
        board.Color = color;
        board.Size = new Vector2(0.9f, 0.9f);
        board.Fill = 1f;
        board.Bob = 0.25f;

        var radar = place.AddComponent<MiniMapItem>();
        radar.Icon = UiIcon.Flag;
        radar.Color = new Color(color.R, color.G, color.B, 1f);
        radar.Size = 20f;
        radar.ClampToEdge = true;
    }
}

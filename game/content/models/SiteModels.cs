using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>
/// The meshes of the places a level puts on the map: fire pits, electric fields, furnaces,
/// objective beacons and drop-off pads. Each adds its visual parts under an object the level
/// builder made (which carries the gameplay components); nothing here has a collider or a rule.
/// </summary>
public static class SiteModels
{
    /// <summary>A child of <paramref name="parent"/> drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows = true)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<MeshRenderer>().Set(mesh, material, castShadows);
        return o;
    }

    /// <summary>A stone rim round glowing embers, <paramref name="size"/> (width, depth) centred on the object; flames are its effect.</summary>
    public static void FirePit(SceneObject pit, Vector2 size, int seed)
    {
        var rim = new MeshBuilder();
        var hot = new MeshBuilder();
        var stone = Rgba.FromBytes(60, 56, 52);
        rim.Box(new Vector3(0, 0.15f, (size.Y * 0.5f) + 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
        rim.Box(new Vector3(0, 0.15f, (-size.Y * 0.5f) - 0.25f), new Vector3(size.X + 1f, 0.3f, 0.5f), stone);
        rim.Box(new Vector3((size.X * 0.5f) + 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
        rim.Box(new Vector3((-size.X * 0.5f) - 0.25f, 0.15f, 0), new Vector3(0.5f, 0.3f, size.Y), stone);
        hot.Box(new Vector3(0, 0.05f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White);
        var rng = new Random(seed);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X * 0.8f, 0, ((float)rng.NextDouble() - 0.5f) * size.Y * 0.8f);
            float r = 0.3f + ((float)rng.NextDouble() * 0.35f);
            // Flat glowing embers: a few rings round them are as smooth as many.
            hot.Ellipsoid(p + new Vector3(0, 0.08f, 0), new Vector3(r, r * 0.35f, r * 0.8f), Rgba.FromBytes(255, 210, 110), null, 6, 14);
        }

        Part(pit, "Rim", rim.Build("PitRim"), Material.Lit("PitRim", Rgba.White, 0.05f));
        SiteEffects.Add(pit, "Flames", SiteEffects.PitFire(size), Vector3.Zero);
        Part(pit, "Flames", hot.Build("Flames"), Material.Glow("Flames", Rgba.FromBytes(255, 120, 30)), castShadows: false);
    }

    /// <summary>Posts along the longer side of <paramref name="size"/> with four live wires between them and a glowing floor; sparks are its effect.</summary>
    public static void ElectricField(SceneObject field, Vector2 size)
    {
        var rim = new MeshBuilder();
        var hot = new MeshBuilder();
        var post = Rgba.FromBytes(70, 74, 80);
        bool alongZ = size.Y >= size.X;
        float length = alongZ ? size.Y : size.X;
        int posts = Math.Max(2, (int)(length / 3f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float t = -length * 0.5f + (length * i / (posts - 1));
            var p = alongZ ? new Vector3(0, 1.3f, t) : new Vector3(t, 1.3f, 0);
            rim.Box(p, new Vector3(0.2f, 2.6f, 0.2f), post);
        }

        for (int k = 0; k < 4; k++)
        {
            float y = 0.5f + (k * 0.6f);
            hot.Box(new Vector3(0, y, 0), alongZ ? new Vector3(0.05f, 0.05f, length) : new Vector3(length, 0.05f, 0.05f), Rgba.White);
        }

        hot.Box(new Vector3(0, 0.03f, 0), new Vector3(size.X, 0.02f, size.Y), Rgba.FromBytes(120, 160, 255));
        Part(field, "Posts", rim.Build("FencePosts"), Material.Lit("FencePost", Rgba.White, 0.4f));
        Part(field, "Arcs", hot.Build("FenceArcs"), Material.Glow("Arc", Rgba.FromBytes(120, 190, 255)), castShadows: false);
        SiteEffects.Add(field, "Sparks", SiteEffects.FieldSparks(size), new Vector3(0, 1.3f, 0));
    }

    /// <summary>A furnace pit: a striped steel rim round a molten floor of <paramref name="size"/> (width, depth).</summary>
    public static void Furnace(SceneObject furnace, Vector2 size)
    {
        var rim = new MeshBuilder();
        var steel = Rgba.FromBytes(70, 66, 62);
        var stripe = Rgba.FromBytes(230, 180, 40);
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            var c = alongX ? new Vector3(0, 0.35f, sign * ((size.Y * 0.5f) + 0.3f)) : new Vector3(sign * ((size.X * 0.5f) + 0.3f), 0.35f, 0);
            var s = alongX ? new Vector3(size.X + 1.2f, 0.7f, 0.6f) : new Vector3(0.6f, 0.7f, size.Y);
            rim.Box(c, s, steel);
            rim.Box(c + new Vector3(0, 0.36f, 0), s + new Vector3(0.02f, -0.66f, 0.02f), stripe);
        }

        var melt = new MeshBuilder()
            .Box(new Vector3(0, 0.04f, 0), new Vector3(size.X, 0.04f, size.Y), Rgba.White)
            .Sphere(new Vector3(size.X * 0.2f, 0.05f, -size.Y * 0.15f), 0.5f, Rgba.FromBytes(255, 230, 150), 6, 8)
            .Sphere(new Vector3(-size.X * 0.25f, 0.05f, size.Y * 0.2f), 0.4f, Rgba.FromBytes(255, 230, 150), 6, 8);
        Part(furnace, "Rim", rim.Build("FurnaceRim"), Material.Lit("FurnaceRim", Rgba.White, 0.3f));
        Part(furnace, "Melt", melt.Build("Melt"), Material.Glow("Melt", Rgba.FromBytes(255, 90, 20)), castShadows: false);
    }

    /// <summary>An objective's beacon: a tall glowing column, a ring of <paramref name="radius"/> on the ground and a pad inside it.</summary>
    public static void Beacon(SceneObject marker, float radius, Rgba color)
    {
        var column = new MeshBuilder()
            .Cylinder(new Vector3(0, 24f, 0), 0.22f, 40f, Rgba.White, 10)
            .Build("BeaconColumn");
        Part(marker, "Column", column, Material.Glow("BeaconColumn", color), castShadows: false);
        var ring = new MeshBuilder()
            .Torus(new Vector3(0, 0.12f, 0), radius, 0.12f, Rgba.White)
            .Build("BeaconRing");
        Part(marker, "Ring", ring, Material.Glow("BeaconRing", color), castShadows: false);
        var pad = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.07f, 0), radius * 0.96f, 0.03f, Rgba.White, 28)
            .Build("BeaconPad");
        Part(marker, "Pad", pad, Material.Lit("BeaconPad", Rgba.FromBytes(150, 120, 50), 0.05f), castShadows: false);
    }

    /// <summary>The drop-off pad: a dark disc with glowing rings and a light beam of <paramref name="color"/>.</summary>
    public static void DropOffPad(SceneObject pad, Rgba color)
    {
        var disc = new MeshBuilder()
            .Cylinder(new Vector3(0, 0.06f, 0), 2.4f, 0.06f, Rgba.White, 32)
            .Build("DropOffDisc");
        Part(pad, "Pad", disc, Material.Lit("DropOffPad", Rgba.FromBytes(40, 70, 80), 0.3f), castShadows: false);
        var glow = new MeshBuilder()
            .Torus(new Vector3(0, 0.12f, 0), 2.2f, 0.12f, Rgba.White)
            .Torus(new Vector3(0, 0.12f, 0), 1.2f, 0.07f, Rgba.White)
            .Cylinder(new Vector3(0, 0.1f, 0), 0.5f, 0.04f, Rgba.White, 20)
            .Build("DropOffGlow");
        Part(pad, "Lights", glow, Material.Glow("DropOffLights", color), castShadows: false);
        var beam = new MeshBuilder()
            .Cylinder(new Vector3(0, 15f, 0), 0.3f, 30f, Rgba.White, 12)
            .Build("DropOffBeacon");
        Part(pad, "Beacon", beam, Material.Glow("DropOffBeacon", color), castShadows: false);
    }

    /// <summary>One leaf of a steel gate, <paramref name="width"/> wide and 2.8 m high, striped at its edge, standing on the object's origin.</summary>
    public static void GateLeaf(SceneObject leaf, float width)
    {
        var steel = Rgba.FromBytes(70, 78, 88);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.4f, 0), new Vector3(width, 2.8f, 0.12f), steel);
        for (float x = (-width * 0.5f) + 0.5f; x < width * 0.5f; x += 0.6f)
        {
            b.Box(new Vector3(x, 1.4f, 0), new Vector3(0.1f, 2.7f, 0.24f), steel.Scaled(1.25f));
        }

        b.Box(new Vector3(0, 2.75f, 0), new Vector3(width, 0.16f, 0.3f), steel.Scaled(0.8f));
        for (int i = 0; i < 4; i++)
        {
            b.Box(new Vector3((-width * 0.5f) + 0.2f, 0.4f + (i * 0.7f), 0), new Vector3(0.4f, 0.35f, 0.3f), i % 2 == 0 ? Rgba.FromBytes(230, 180, 40) : Rgba.FromBytes(30, 30, 30));
        }

        Part(leaf, "Leaf", b.Build("GateLeaf"), Material.Lit("Gate", Rgba.White, 0.4f));
    }

    /// <summary>A passenger train, visuals only: a locomotive and two coaches, 42 m long, facing −Z, standing on the origin (its front).</summary>
    public static SceneObject Train(GameLoop loop)
    {
        var root = new SceneObject(loop, "Train");
        var body = new MeshBuilder();
        var glass = new MeshBuilder();
        var red = Rgba.FromBytes(170, 40, 36);
        var cream = Rgba.FromBytes(232, 222, 196);
        var dark = Rgba.FromBytes(40, 42, 46);
        // The locomotive: a long bonnet ahead of the cab.
        body.Box(new Vector3(0, 2.2f, 6f), new Vector3(2.9f, 3.2f, 12f), red);
        body.Wedge(new Vector3(0, 3.3f, -0.6f), new Vector3(2.9f, 1.0f, 1.2f), red);
        body.Box(new Vector3(0, 3.95f, 6.5f), new Vector3(2.5f, 0.3f, 8f), dark);
        glass.Box(new Vector3(0, 3.0f, 0.05f), new Vector3(2.3f, 0.9f, 0.1f), Rgba.White);
        for (int c = 0; c < 2; c++)
        {
            float z = 13.5f + (c * 14.5f);
            body.Box(new Vector3(0, 2.3f, z + 7f), new Vector3(2.9f, 3.2f, 14f), cream);
            body.Box(new Vector3(0, 1.2f, z + 7f), new Vector3(2.95f, 0.5f, 14f), red);
            body.Box(new Vector3(0, 4.0f, z + 7f), new Vector3(2.6f, 0.25f, 13.6f), dark);
            for (int w = 0; w < 6; w++)
            {
                glass.Box(new Vector3(1.47f, 2.8f, z + 1.8f + (w * 2.1f)), new Vector3(0.06f, 0.9f, 1.5f), Rgba.White);
                glass.Box(new Vector3(-1.47f, 2.8f, z + 1.8f + (w * 2.1f)), new Vector3(0.06f, 0.9f, 1.5f), Rgba.White);
            }
        }

        for (float z = 2f; z < 42f; z += 4.6f)
        {
            body.Box(new Vector3(0, 0.55f, z), new Vector3(2.2f, 0.7f, 2.4f), dark);
        }

        Part(root, "Body", body.Build("TrainBody"), Material.Lit("Train", Rgba.White, 0.35f));
        Part(root, "Windows", glass.Build("TrainWindows"), Material.Glow("TrainWindows", Rgba.FromBytes(255, 236, 190)), castShadows: false);
        return root;
    }

    /// <summary>The small glowing disc that marks a route's waypoint (shared by every waypoint).</summary>
    public static (Mesh Mesh, Material Material) RouteMarker() =>
        (MeshBuilder.CreateCylinder(0.25f, 0.1f), Material.Glow("RouteMarker", Rgba.FromBytes(255, 220, 80)));
}

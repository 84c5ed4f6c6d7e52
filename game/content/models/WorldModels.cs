/*
 * Builds the static scenery as object trees: containers, buildings, props, trees and 10 by 10
 * ground tiles. Each public builder makes a root, folds its variant or kind into a known case, and
 * shows cached meshes on it with a material. Colours are either baked into the mesh, and then the
 * mesh key must tell them apart, or carried by a texture over a white mesh, and then the material
 * key does. Lamp posts and leafy trees also get a CameraObstacle, whose shapes repeat the measures
 * of the drawn mesh and have to change with it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>Containers, buildings, props, trees and ground tiles; each root stands on the ground at its origin.</summary>
internal static class WorldModels
{
    /// <summary>
    /// The index into this list is also part of the container's material key. The wrap uses the
    /// list's length, so a further colour needs no other change.
    /// </summary>
    private static readonly Rgba[] ContainerPaints =
    {
        Rgba.FromBytes(176, 52, 40), Rgba.FromBytes(40, 90, 160), Rgba.FromBytes(46, 130, 80), Rgba.FromBytes(220, 130, 30),
    };

    /// <summary>
    /// The index chooses the footprint of a building as well as its colour, so the length of this
    /// list matters to Building: a fifth entry would bring in a new depth of 12.
    /// </summary>
    private static readonly Rgba[] WallPaints =
    {
        Rgba.FromBytes(206, 192, 168), Rgba.FromBytes(170, 180, 190), Rgba.FromBytes(190, 120, 96), Rgba.FromBytes(150, 160, 140),
    };

    /// <summary>
    /// The long side runs along Z and the door end faces +Z. Negative variants count as their
    /// positive twin, so −5 gives paint 1.
    /// </summary>
    public static SceneObject Container(GameLoop loop, int variant)
    {
        int v = Math.Abs(variant) % ContainerPaints.Length;
        var paint = ContainerPaints[v];
        var root = Rig.Root(loop, "Container");
        // The paint lives in this striped texture, whose key carries the index. That lets all
        // colours share the one white shell mesh below.
        var ribs = KitMaterials.Textured("container" + v, new ProceduralTexture(TexturePattern.Stripes, paint, paint.Scaled(0.72f), 32, 8), 1.6f, 0.25f);
        Rig.Show(root, Rig.Cached("container.shell", b => b.Box(new Vector3(0, 1.3f, 0), new Vector3(2.44f, 2.5f, 6.06f), Rgba.White)), ribs);
        // The frame looks the same for all paints, so its key has no index. Posts reach x = ±1.27
        // where the shell ends at ±1.22, which makes the frame stand out from the walls.
        Rig.Show(root, Rig.Cached("container.frame", b =>
        {
            var dark = Rgba.FromBytes(48, 48, 52);
            foreach (float x in new[] { -1.2f, 1.2f })
            {
                foreach (float z in new[] { -3.02f, 3.02f })
                {
                    b.Box(new Vector3(x, 1.3f, z), new Vector3(0.14f, 2.6f, 0.14f), dark);
                }

                b.Box(new Vector3(x, 2.57f, 0), new Vector3(0.14f, 0.12f, 6.2f), dark);
                b.Box(new Vector3(x, 0.06f, 0), new Vector3(0.14f, 0.12f, 6.2f), dark);
            }

            // Two upright bars and a yellow plate mark the door end. The shell ends at z = 3.03,
            // and all three reach past it.
            b.Box(new Vector3(-0.3f, 1.3f, 3.04f), new Vector3(0.05f, 2.2f, 0.05f), Rgba.FromBytes(150, 150, 150));
            b.Box(new Vector3(0.3f, 1.3f, 3.04f), new Vector3(0.05f, 2.2f, 0.05f), Rgba.FromBytes(150, 150, 150));
            b.Box(new Vector3(0, 2.2f, 3.05f), new Vector3(1.2f, 0.35f, 0.02f), Rgba.FromBytes(240, 220, 60));
            return b;
        }), KitMaterials.Metal);
        return root;
    }

    /// <summary>
    /// The front door is on the −Z side. Variant sets colour and footprint, floors sets height, and
    /// the same pair gives the same building again.
    /// </summary>
    public static SceneObject Building(GameLoop loop, int variant, int floors)
    {
        int v = Math.Abs(variant) % WallPaints.Length;
        // Zero or negative floors become 1 and more than 12 become 12. Clamping before the key is
        // made lets 15 and 12 floors share their meshes, and holds the range to 4 × 12 = 48
        // shapes.
        floors = Math.Clamp(floors, 1, 12);
        // Width follows the odd or even index, depth the integer half of it: indices 0 to 3 give 8
        // × 8, 11 × 8, 8 × 10 and 11 × 10.
        float w = 8f + (v % 2 * 3f);
        float d = 8f + ((v / 2) * 2f);
        float h = floors * 3f;
        var wall = WallPaints[v];
        var root = Rig.Root(loop, "Building");
        // The texture depends on the wall index alone, so buildings of different heights share the
        // material.
        var windows = KitMaterials.Textured("windows" + v, new ProceduralTexture(TexturePattern.Windows, wall, Rgba.FromBytes(120, 160, 200), 128, 4, v + 3), 12f, 0.1f);
        string key = "building." + v + "." + floors;
        Rig.Show(root, Rig.Cached(key + ".walls", b => b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), Rgba.White)), windows);
        // The trim is baked in the wall's colour at 0.7, which the index in the key covers. The
        // roof slab fills h to h + 0.5, so the box and the cylinder on the roof start at h + 0.5.
        // Their places are fractions of w and d and therefore stay on the roof for each footprint.
        Rig.Show(root, Rig.Cached(key + ".trim", b =>
        {
            var trim = wall.Scaled(0.7f);
            // The second box is a plinth standing 0.1 out from the walls. The door's front lies
            // 0.11 out, so it still shows before the plinth; a thicker plinth would cover the
            // door's foot.
            b.Box(new Vector3(0, h + 0.25f, 0), new Vector3(w + 0.3f, 0.5f, d + 0.3f), trim)
             .Box(new Vector3(0, 0.3f, 0), new Vector3(w + 0.2f, 0.6f, d + 0.2f), trim)
             .Box(new Vector3(0, 1.2f, -(d * 0.5f) - 0.05f), new Vector3(1.6f, 2.4f, 0.12f), Rgba.FromBytes(70, 50, 40))
             .Box(new Vector3(0, 2.55f, -(d * 0.5f) - 0.4f), new Vector3(2.4f, 0.12f, 0.8f), trim)
             .RoundedBox(new Vector3(w * 0.2f, h + 1.0f, d * 0.15f), new Vector3(1.6f, 1.0f, 1.2f), 0.08f, Rgba.FromBytes(170, 172, 176))
             .Cylinder(new Vector3(-w * 0.25f, h + 0.9f, -d * 0.2f), 0.5f, 0.8f, Rgba.FromBytes(120, 124, 130), 14);
            return b;
        }), KitMaterials.Paint);
        return root;
    }

    /// <summary>
    /// The kind alone decides the look, so the mesh keys are fixed names. A kind without a case of
    /// its own gets the round pad of the default branch.
    /// </summary>
    public static SceneObject Prop(GameLoop loop, PropKind kind)
    {
        var root = Rig.Root(loop, kind.ToString());
        switch (kind)
        {
            case PropKind.Barrel:
                // The far barrel keeps the size and red of the near one but has 7 sides, and drops
                // the hoops and the yellow label.
                Rig.Show(root, Rig.Cached("prop.barrel", b => b
                    .Cylinder(new Vector3(0, 0.45f, 0), 0.3f, 0.9f, Rgba.FromBytes(190, 44, 32), 16)
                    .Torus(new Vector3(0, 0.2f, 0), 0.3f, 0.025f, Rgba.FromBytes(60, 60, 60), null, 16, 4)
                    .Torus(new Vector3(0, 0.7f, 0), 0.3f, 0.025f, Rgba.FromBytes(60, 60, 60), null, 16, 4)
                    .Box(new Vector3(0, 0.45f, -0.3f), new Vector3(0.22f, 0.22f, 0.02f), Rgba.FromBytes(240, 210, 40))), KitMaterials.Metal)
                    .Far(Rig.Cached("prop.barrel.far", b => b
                        .Cylinder(new Vector3(0, 0.45f, 0), 0.3f, 0.9f, Rgba.FromBytes(190, 44, 32), 7)));
                break;
            case PropKind.Crate:
                Rig.Show(root, Rig.Cached("prop.crate", b =>
                {
                    var wood = Rgba.FromBytes(176, 128, 76);
                    var edge = Rgba.FromBytes(120, 82, 46);
                    // The core is 1.16 wide and hangs 0.02 above the ground; the 1.2 high battens
                    // added below carry the crate's full height from 0 to 1.2.
                    b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.16f, 1.16f, 1.16f), wood);
                    // The four side faces are dressed by one body of code, with n as the outward
                    // normal. Top and bottom get no battens of their own.
                    foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    {
                        // The core's face lies at 0.58 and the battens span 0.57 to 0.61, so they
                        // bite into the wood and still stand out.
                        var c = new Vector3(0, 0.6f, 0) + (n * 0.59f);
                        // The thin measure must point along the normal, so X faces and Z faces
                        // need the box sizes swapped.
                        var along = MathF.Abs(n.X) > 0.5f ? new Vector3(0.04f, 1.2f, 0.14f) : new Vector3(0.14f, 1.2f, 0.04f);
                        var across = MathF.Abs(n.X) > 0.5f ? new Vector3(0.04f, 0.14f, 1.2f) : new Vector3(1.2f, 0.14f, 0.04f);
                        // Swapping the X and Z of the normal gives the sideways direction within
                        // the face: for (1, 0, 0) the uprights sit at z = ±0.53. At 0.14 wide they
                        // end at 0.6, flush with the crate's corner. The last box is the crossbar
                        // turned 45 degrees about the normal as a diagonal brace.
                        b.Box(c + new Vector3(n.Z * 0.53f, 0, n.X * 0.53f), along, edge)
                         .Box(c - new Vector3(n.Z * 0.53f, 0, n.X * 0.53f), along, edge)
                         .Box(c + new Vector3(0, 0.53f, 0), across, edge)
                         .Box(c - new Vector3(0, 0.53f, 0), across, edge)
                         .Box(c, across, edge, Quaternion.CreateFromAxisAngle(n, MathF.PI / 4f));
                    }

                    return b;
                }), KitMaterials.Matte)
                    .Far(Rig.Cached("prop.crate.far", b => b.Box(new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), Rgba.FromBytes(160, 114, 66))), Rig.CrateFarDistance);
                break;
            case PropKind.Fence:
                Rig.Show(root, Rig.Cached("prop.fence", b =>
                {
                    var wood = Rgba.FromBytes(150, 110, 70);
                    // Posts stand at x = −1.5, 0 and 1.5. The rails are 3.1 long, so fences set 3
                    // apart in a row overlap by 0.1 and leave no gap.
                    for (int i = 0; i < 3; i++)
                    {
                        b.Box(new Vector3(-1.5f + (i * 1.5f), 0.55f, 0), new Vector3(0.12f, 1.1f, 0.12f), wood.Scaled(0.85f));
                    }

                    b.Box(new Vector3(0, 0.8f, 0), new Vector3(3.1f, 0.12f, 0.05f), wood)
                     .Box(new Vector3(0, 0.4f, 0), new Vector3(3.1f, 0.12f, 0.05f), wood);
                    return b;
                }), KitMaterials.Matte);
                break;
            case PropKind.LampPost:
                // Only the head and the arm near it are kept from the camera; the pole has no
                // shape in LampHead.
                CameraSolid(root, LampHead);
                // The arm and head reach out towards −Z, which is the side to turn to the street.
                // The far version rebuilds pole, arm and head from boxes at nearly the same
                // places.
                Rig.Show(root, Rig.Cached("prop.lamppost", b => b
                    .Cylinder(new Vector3(0, 0.15f, 0), 0.16f, 0.3f, Rgba.FromBytes(50, 54, 60), 12)
                    .Tube(Vector3.Zero, new Vector3(0, 4.2f, 0), 0.08f, 0.06f, Rgba.FromBytes(60, 64, 70), 10)
                    .Tube(new Vector3(0, 4.15f, 0), new Vector3(0, 4.3f, -0.7f), 0.05f, 0.05f, Rgba.FromBytes(60, 64, 70), 8)
                    // A chamfer reads the same as a rounded edge four metres up, at a third of the faces.
                    .RoundedBox(new Vector3(0, 4.3f, -0.8f), new Vector3(0.3f, 0.12f, 0.5f), 0.04f, Rgba.FromBytes(60, 64, 70), null, 1)), KitMaterials.Metal)
                    .Far(Rig.Cached("prop.lamppost.far", b => b
                        .Box(new Vector3(0, 0.15f, 0), new Vector3(0.3f, 0.3f, 0.3f), Rgba.FromBytes(50, 54, 60), null, BoxFaces.NoBottom)
                        .Box(new Vector3(0, 2.2f, 0), new Vector3(0.13f, 3.9f, 0.13f), Rgba.FromBytes(60, 64, 70), null, BoxFaces.NoBottom)
                        .Box(new Vector3(0, 4.24f, -0.38f), new Vector3(0.1f, 0.1f, 0.64f), Rgba.FromBytes(60, 64, 70))
                        .Box(new Vector3(0, 4.3f, -0.8f), new Vector3(0.3f, 0.12f, 0.5f), Rgba.FromBytes(60, 64, 70))));
                // The bulb is separate because it glows. It reaches down to y = 4.215, below the
                // head's underside at 4.24, and so can be seen from the ground.
                Rig.Show(root, Rig.Cached("prop.lamppost.bulb", b => b.Box(new Vector3(0, 4.23f, -0.8f), new Vector3(0.22f, 0.03f, 0.4f), Rgba.White)), KitMaterials.Glow(Rgba.FromBytes(255, 236, 170)), false, "Lamp");
                break;
            case PropKind.Rock:
                Rig.Show(root, Rig.Cached("prop.rock", b => b
                    .Ellipsoid(new Vector3(0, 0.35f, 0), new Vector3(0.9f, 0.6f, 0.7f), Rgba.FromBytes(128, 124, 118), Rig.Euler(8, 20, 5), 6, 8)
                    .Ellipsoid(new Vector3(0.6f, 0.2f, 0.3f), new Vector3(0.45f, 0.35f, 0.4f), Rgba.FromBytes(112, 108, 102), Rig.Euler(0, -30, 12), 5, 7)), KitMaterials.Matte);
                break;
            case PropKind.TrafficCone:
                // The white band follows the cone's slope about 0.01 outside it. At y = 0.36 the
                // cone's radius is about 0.115 and the band's is 0.125, so a change to the cone's
                // taper needs one to the band.
                Rig.Show(root, Rig.Cached("prop.cone", b => b
                    .Box(new Vector3(0, 0.025f, 0), new Vector3(0.5f, 0.05f, 0.5f), Rgba.FromBytes(230, 90, 20))
                    .Frustum(new Vector3(0, 0.38f, 0), 0.19f, 0.03f, 0.66f, Rgba.FromBytes(240, 100, 20), 14)
                    .Frustum(new Vector3(0, 0.42f, 0), 0.125f, 0.1f, 0.12f, Rgba.FromBytes(245, 245, 245), 14)), KitMaterials.Paint);
                break;
            case PropKind.Bench:
                // The backrest is on the +Z side, so whoever sits here faces −Z.
                Rig.Show(root, Rig.Cached("prop.bench", b =>
                {
                    var wood = Rgba.FromBytes(160, 112, 66);
                    var iron = Rgba.FromBytes(50, 52, 56);
                    b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.06f, 0.45f), wood)
                     .Box(new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.3f, 0.05f), wood, Rig.Euler(-10, 0, 0));
                    foreach (float x in new[] { -0.75f, 0.75f })
                    {
                        b.Box(new Vector3(x, 0.22f, 0), new Vector3(0.06f, 0.45f, 0.4f), iron)
                         .Box(new Vector3(x, 0.65f, 0.22f), new Vector3(0.06f, 0.4f, 0.05f), iron);
                    }

                    return b;
                }), KitMaterials.Paint);
                break;
            default:
                // The green disc lies on top of the grey one, from y = 0.08 to 0.09, so their
                // upper faces do not share a plane.
                Rig.Show(root, Rig.Cached("prop.pad", b => b
                    .Cylinder(new Vector3(0, 0.04f, 0), 2.2f, 0.08f, Rgba.FromBytes(70, 74, 80), 32)
                    .Cylinder(new Vector3(0, 0.085f, 0), 1.7f, 0.01f, Rgba.FromBytes(50, 160, 90), 32)), KitMaterials.Paint, false);
                // The box and the wedge form an arrow inside the ring, with the wedge at the −Z
                // end. They are white here and get their green from the glow material.
                Rig.Show(root, Rig.Cached("prop.pad.ring", b => b
                    .Torus(new Vector3(0, 0.1f, 0), 2.0f, 0.07f, Rgba.White, null, 40, 6)
                    .Box(new Vector3(0, 0.1f, 0.3f), new Vector3(0.35f, 0.02f, 1.2f), Rgba.White)
                    .Wedge(new Vector3(0, 0.1f, -0.55f), new Vector3(0.9f, 0.02f, 0.6f), Rgba.White)), KitMaterials.Glow(Rgba.FromBytes(90, 255, 140)), false, "Ring");
                break;
        }

        return root;
    }

    // What the follow camera keeps out of (nothing else collides with them): the crowns as their
    // meshes draw them (the round crown's four balls, the pine's three cones), and a lamp's head.
    // The crowns start above a robot's head (the trunks are tall enough to stand under), so the
    // camera's pivot on a robot stands clear of them and the camera can be kept out.
    private static readonly CameraObstacleShape[] RoundCrown =
    [
        CameraObstacleShape.Sphere(new Vector3(0, 4.2f, 0), 1.45f),
        CameraObstacleShape.Sphere(new Vector3(0.9f, 3.8f, 0.3f), 0.95f),
        CameraObstacleShape.Sphere(new Vector3(-0.8f, 3.7f, -0.4f), 1.0f),
        CameraObstacleShape.Sphere(new Vector3(0.2f, 4.9f, -0.5f), 0.9f),
    ];

    /// <summary>
    /// These cones are placed by the centre of their base, while the mesh cones in Tree are placed
    /// by their middle. The lowest is drawn at y = 3.4 with height 2.2, so its base is 3.4 − 1.1 =
    /// 2.3. Subtract half the height when a drawn cone moves.
    /// </summary>
    private static readonly CameraObstacleShape[] PineCrown =
    [
        CameraObstacleShape.Cone(new Vector3(0, 2.3f, 0), 1.7f, 2.2f),
        CameraObstacleShape.Cone(new Vector3(0, 3.6f, 0), 1.35f, 2.0f),
        CameraObstacleShape.Cone(new Vector3(0, 4.9f, 0), 0.95f, 1.8f),
    ];

    /// <summary>
    /// The first sphere wraps the lamp's head, z −1.11 to −0.45 round a head of −1.05 to −0.55. The
    /// small one covers part of the arm behind it.
    /// </summary>
    private static readonly CameraObstacleShape[] LampHead =
    [
        CameraObstacleShape.Sphere(new Vector3(0, 4.28f, -0.78f), 0.33f),
        CameraObstacleShape.Sphere(new Vector3(0, 4.22f, -0.35f), 0.15f),
    ];

    /// <summary>
    /// The shape arrays are static and handed over as they are, so all objects of a kind are given
    /// the same array; do not change its entries for a single object.
    /// </summary>
    private static void CameraSolid(SceneObject root, CameraObstacleShape[] shapes) =>
        root.AddComponent<CameraObstacle>().Shapes = shapes;

    /// <summary>
    /// Kind chooses the shape and variant only the leaf tint. Pines and round trees get a camera
    /// obstacle, a dead tree has no crown and gets none.
    /// </summary>
    public static SceneObject Tree(GameLoop loop, TreeKind kind, int variant)
    {
        var root = Rig.Root(loop, "Tree");
        var bark = Rgba.FromBytes(110, 78, 52);
        // Three tints, matched by the three arms below: variants 4 and −4 both give 1. The number
        // goes into the keys of the leafy trees because the tint is baked into their meshes.
        int v = Math.Abs(variant) % 3;
        Rgba leaf = v switch
        {
            0 => Rgba.FromBytes(58, 122, 58),
            1 => Rgba.FromBytes(78, 140, 54),
            _ => Rgba.FromBytes(46, 104, 66),
        };
        switch (kind)
        {
            case TreeKind.Pine:
                CameraSolid(root, PineCrown);
                // The cones span y 2.3 to 4.5, 3.6 to 5.6 and 4.9 to 6.7, each overlapping the
                // next, and the trunk ends at 2.6 inside the lowest. The far mesh repeats these
                // places and sizes with half the sides, so edit both lists and PineCrown together.
                Rig.Show(root, Rig.Cached("tree.pine." + v, b => b
                    .Tube(Vector3.Zero, new Vector3(0, 2.6f, 0), 0.22f, 0.16f, bark, 10)
                    .Cone(new Vector3(0, 3.4f, 0), 1.7f, 2.2f, leaf.Scaled(0.85f), 14)
                    .Cone(new Vector3(0, 4.6f, 0), 1.35f, 2.0f, leaf, 14)
                    .Cone(new Vector3(0, 5.8f, 0), 0.95f, 1.8f, leaf.Scaled(1.1f), 14)), KitMaterials.Matte)
                    .Far(Rig.Cached("tree.pine.far." + v, b => b
                        .Tube(Vector3.Zero, new Vector3(0, 2.6f, 0), 0.22f, 0.16f, bark, 5)
                        .Cone(new Vector3(0, 3.4f, 0), 1.7f, 2.2f, leaf.Scaled(0.85f), 7)
                        .Cone(new Vector3(0, 4.6f, 0), 1.35f, 2.0f, leaf, 7)
                        .Cone(new Vector3(0, 5.8f, 0), 0.95f, 1.8f, leaf.Scaled(1.1f), 7)), Rig.TreeFarDistance);
                break;
            case TreeKind.Dead:
                // No leaves means no tint, so one key serves all variants. Both branches start on
                // the leaning trunk's axis: at y = 1.8 the trunk has drifted to x = 0.056, and the
                // branch begins at 0.05.
                Rig.Show(root, Rig.Cached("tree.dead", b => b
                    .Tube(Vector3.Zero, new Vector3(0.1f, 3.2f, 0), 0.22f, 0.1f, bark.Scaled(0.8f), 10)
                    .Tube(new Vector3(0.05f, 1.8f, 0), new Vector3(0.9f, 2.8f, 0.2f), 0.09f, 0.03f, bark.Scaled(0.8f), 6)
                    .Tube(new Vector3(0.08f, 2.4f, 0), new Vector3(-0.7f, 3.3f, -0.3f), 0.07f, 0.02f, bark.Scaled(0.8f), 6)), KitMaterials.Matte);
                break;
            default:
                CameraSolid(root, RoundCrown);
                // The four balls match RoundCrown centre for centre and radius for radius. The
                // trunk's top at 3.2 is hidden in the main ball, which starts at 2.75. The far
                // version keeps trunk and balls but leaves out the small branch.
                Rig.Show(root, Rig.Cached("tree.round." + v, b => b
                    .Tube(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.26f, 0.18f, bark, 10)
                    .Tube(new Vector3(0, 2.8f, 0), new Vector3(0.6f, 3.6f, 0.1f), 0.1f, 0.06f, bark, 6)
                    .Sphere(new Vector3(0, 4.2f, 0), 1.45f, leaf, 8, 12)
                    .Sphere(new Vector3(0.9f, 3.8f, 0.3f), 0.95f, leaf.Scaled(0.9f), 7, 10)
                    .Sphere(new Vector3(-0.8f, 3.7f, -0.4f), 1.0f, leaf.Scaled(1.08f), 7, 10)
                    .Sphere(new Vector3(0.2f, 4.9f, -0.5f), 0.9f, leaf.Scaled(1.15f), 7, 10)), KitMaterials.Matte)
                    .Far(Rig.Cached("tree.round.far." + v, b => b
                        .Tube(Vector3.Zero, new Vector3(0, 3.2f, 0), 0.26f, 0.18f, bark, 5)
                        .Sphere(new Vector3(0, 4.2f, 0), 1.45f, leaf, 4, 7)
                        .Sphere(new Vector3(0.9f, 3.8f, 0.3f), 0.95f, leaf.Scaled(0.9f), 4, 6)
                        .Sphere(new Vector3(-0.8f, 3.7f, -0.4f), 1.0f, leaf.Scaled(1.08f), 4, 6)
                        .Sphere(new Vector3(0.2f, 4.9f, -0.5f), 0.9f, leaf.Scaled(1.15f), 4, 6)), Rig.TreeFarDistance);
                break;
        }

        return root;
    }

    /// <summary>
    /// A tile is 10 by 10, centred on its root and drawn at y = 0.02. A kind without a case here
    /// becomes grass.
    /// </summary>
    public static SceneObject Ground(GameLoop loop, GroundKind kind)
    {
        var root = Rig.Root(loop, "Ground");
        switch (kind)
        {
            case GroundKind.Road:
            {
                var asphalt = KitMaterials.Textured("asphalt", new ProceduralTexture(TexturePattern.Noise, Rgba.FromBytes(62, 64, 68), Rgba.FromBytes(84, 86, 90), 64, 8, 7), 6f, 0.08f);
                // All the ground kinds ask for this same key, so the shape given with it must stay
                // the same in each case. The plane is white and the material alone makes it road,
                // sand, concrete or grass.
                Rig.Show(root, Rig.Cached("ground.tile", b => b.Plane(new Vector3(0, 0.02f, 0), 10f, 10f, Rgba.White)), asphalt, false);
                Rig.Show(root, Rig.Cached("ground.road.marks", b =>
                {
                    // The road runs along Z. Dashes of 1.6 are centred at z = −3.75, −0.25 and
                    // 3.25, and their tops at y = 0.04 lie above the asphalt at 0.02.
                    for (int i = 0; i < 3; i++)
                    {
                        b.Box(new Vector3(0, 0.03f, -3.75f + (i * 3.5f)), new Vector3(0.18f, 0.02f, 1.6f), Rgba.FromBytes(236, 200, 60));
                    }

                    // The edge lines are as long as the tile, so they join without a break when
                    // road tiles follow each other along Z.
                    b.Box(new Vector3(-4.6f, 0.03f, 0), new Vector3(0.15f, 0.02f, 10f), Rgba.FromBytes(230, 230, 230))
                     .Box(new Vector3(4.6f, 0.03f, 0), new Vector3(0.15f, 0.02f, 10f), Rgba.FromBytes(230, 230, 230));
                    return b;
                }), KitMaterials.Matte, false, "Markings");
                break;
            }

            case GroundKind.Sand:
                Rig.Show(root, Rig.Cached("ground.tile", b => b.Plane(new Vector3(0, 0.02f, 0), 10f, 10f, Rgba.White)),
                    KitMaterials.Textured("sand", new ProceduralTexture(TexturePattern.Noise, Rgba.FromBytes(204, 180, 130), Rgba.FromBytes(226, 204, 156), 64, 6, 11), 8f, 0.02f), false);
                break;
            case GroundKind.Concrete:
                Rig.Show(root, Rig.Cached("ground.tile", b => b.Plane(new Vector3(0, 0.02f, 0), 10f, 10f, Rgba.White)),
                    KitMaterials.Textured("concrete", new ProceduralTexture(TexturePattern.Grid, Rgba.FromBytes(168, 168, 164), Rgba.FromBytes(120, 120, 118), 64, 2, 5), 5f, 0.05f), false);
                break;
            default:
                // Going through GrassMaterial gives tiles the same look as the large planes that
                // use it.
                Rig.Show(root, Rig.Cached("ground.tile", b => b.Plane(new Vector3(0, 0.02f, 0), 10f, 10f, Rgba.White)), GrassMaterial, false);
                break;
        }

        return root;
    }

    /// <summary>The grass material, also for large ground planes.</summary>
    public static Material GrassMaterial =>
        KitMaterials.Textured("grass", new ProceduralTexture(TexturePattern.Noise, Rgba.FromBytes(78, 128, 58), Rgba.FromBytes(112, 156, 72), 64, 6, 3), 9f, 0.02f);
}

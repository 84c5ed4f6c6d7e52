/*
 * Assembles the elephant as a tree of named joints and hangs cached meshes on them, so a pose can
 * turn a joint and carry everything below it. Control runs once from the root through body, head
 * and trunk, then a loop mirrors the ears, legs and gun mounts across X. Every offset is measured
 * from the parent joint, so moving a joint shifts its whole branch. The mesh keys decide which
 * parts share geometry.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>
/// The armoured war elephant: "Body" (root of the pose, 2.5 m up), head with a three-part trunk
/// and ears, four legs reaching the ground, and two gun mounts on the back with muzzles
/// pointing forward (−Z).
/// </summary>
internal static class ElephantModel
{
    /// <summary>
    /// These colours go into the geometry itself, which lets all parts but the eyes share one metal
    /// material.
    /// </summary>
    private static readonly Rgba Steel = Rgba.FromBytes(128, 136, 148);
    private static readonly Rgba Plate = Rgba.FromBytes(88, 94, 106);
    private static readonly Rgba Dark = Rgba.FromBytes(48, 52, 60);
    private static readonly Rgba Accent = Rgba.FromBytes(232, 142, 40);
    private static readonly Rgba Ivory = Rgba.FromBytes(236, 228, 206);
    private static readonly Rgba Eye = Rgba.FromBytes(90, 230, 255);

    /// <summary>
    /// Returns the root of the new tree. Joint names are built here as plain strings, so renaming
    /// one breaks any code that looks it up by name.
    /// </summary>
    public static SceneObject Build(GameLoop loop, string name)
    {
        var m = KitMaterials.Metal;
        var glow = KitMaterials.Glow(Eye);
        var root = Rig.Root(loop, name);
        var body = Rig.Joint(root, "Body", new Vector3(0, 2.5f, 0));
        // The side plates end at 1.25 from the centre and the accent strips at 1.28, so the strips
        // stand 0.03 proud instead of lying flush.
        Rig.Show(body, Rig.Cached("elephant.body", b => b
            .Ellipsoid(Vector3.Zero, new Vector3(1.3f, 1.15f, 1.95f), Steel, null, 14, 20)
            .RoundedBox(new Vector3(0, 1.0f, 0.1f), new Vector3(1.6f, 0.3f, 2.4f), 0.12f, Plate)
            .RoundedBox(new Vector3(-1.1f, 0.1f, 0.1f), new Vector3(0.3f, 1.1f, 2.6f), 0.12f, Plate)
            .RoundedBox(new Vector3(1.1f, 0.1f, 0.1f), new Vector3(0.3f, 1.1f, 2.6f), 0.12f, Plate)
            .Box(new Vector3(-1.26f, 0.1f, 0.1f), new Vector3(0.04f, 0.18f, 2.2f), Accent)
            .Box(new Vector3(1.26f, 0.1f, 0.1f), new Vector3(0.04f, 0.18f, 2.2f), Accent)
            .Tube(new Vector3(0, 0.3f, 1.85f), new Vector3(0, -0.6f, 2.25f), 0.09f, 0.04f, Dark, 8)), m);

        var head = Rig.Joint(body, "Head", new Vector3(0, 0.45f, -1.75f));
        // Each tusk is two tubes: the second starts at the first one's end point with the same
        // 0.05 radius, so change both together or the tusk splits.
        Rig.Show(head, Rig.Cached("elephant.head", b => b
            .Ellipsoid(new Vector3(0, 0, -0.2f), new Vector3(0.82f, 0.85f, 0.78f), Steel, null, 12, 18)
            .RoundedBox(new Vector3(0, 0.55f, -0.35f), new Vector3(0.9f, 0.22f, 0.7f), 0.08f, Plate)
            .Box(new Vector3(0, 0.67f, -0.35f), new Vector3(0.12f, 0.04f, 0.6f), Accent)
            .Tube(new Vector3(-0.38f, -0.45f, -0.7f), new Vector3(-0.5f, -0.75f, -1.25f), 0.1f, 0.05f, Ivory, 10)
            .Tube(new Vector3(-0.5f, -0.75f, -1.25f), new Vector3(-0.45f, -0.7f, -1.55f), 0.05f, 0.01f, Ivory, 8)
            .Tube(new Vector3(0.38f, -0.45f, -0.7f), new Vector3(0.5f, -0.75f, -1.25f), 0.1f, 0.05f, Ivory, 10)
            .Tube(new Vector3(0.5f, -0.75f, -1.25f), new Vector3(0.45f, -0.7f, -1.55f), 0.05f, 0.01f, Ivory, 8)), m);
        // The eyes are a mesh of their own because they need the glow material.
        Rig.Show(head, Rig.Cached("elephant.eyes", b => b
            .Sphere(new Vector3(-0.5f, 0.18f, -0.72f), 0.09f, Eye, 6, 10)
            .Sphere(new Vector3(0.5f, 0.18f, -0.72f), 0.09f, Eye, 6, 10)), glow, false, "Eyes");

        var t1 = Rig.Joint(head, "Trunk1", new Vector3(0, -0.25f, -0.85f));
        Rig.Show(t1, Rig.Cached("elephant.trunk1", b => b.Sphere(Vector3.Zero, 0.3f, Plate, 8, 12).Tube(Vector3.Zero, new Vector3(0, -0.7f, -0.15f), 0.3f, 0.24f, Steel, 14)), m);
        // Each trunk joint sits at the end of the tube above it, and its sphere is slightly wider
        // than that end (0.245 against 0.24), covering the seam when the trunk bends.
        var t2 = Rig.Joint(t1, "Trunk2", new Vector3(0, -0.7f, -0.15f));
        Rig.Show(t2, Rig.Cached("elephant.trunk2", b => b.Sphere(Vector3.Zero, 0.245f, Plate, 8, 12).Tube(Vector3.Zero, new Vector3(0, -0.6f, -0.05f), 0.24f, 0.18f, Steel, 12)), m);
        var t3 = Rig.Joint(t2, "Trunk3", new Vector3(0, -0.6f, -0.05f));
        // The ring's −17° tilt follows the last tube, which runs 0.15 forward over 0.5 down, about
        // 16.7°.
        Rig.Show(t3, Rig.Cached("elephant.trunk3", b => b
            .Sphere(Vector3.Zero, 0.185f, Plate, 8, 12)
            .Tube(Vector3.Zero, new Vector3(0, -0.5f, -0.15f), 0.18f, 0.13f, Steel, 12)
            .Torus(new Vector3(0, -0.5f, -0.15f), 0.13f, 0.04f, Accent, Rig.Euler(-17, 0, 0), 14, 6)), m);

        foreach (int side in new[] { -1, 1 })
        {
            // The model faces −Z, so negative X is its left.
            string t = side < 0 ? ".L" : ".R";
            var ear = Rig.Joint(head, "Ear" + t, new Vector3(side * 0.7f, 0.1f, 0.05f));
            // Ear geometry depends on the side, so the key carries the suffix; one shared key
            // would mix up left and right.
            Rig.Show(ear, Rig.Cached("elephant.ear" + t, b => b
                .Ellipsoid(new Vector3(side * 0.3f, -0.1f, 0.25f), new Vector3(0.08f, 0.72f, 0.6f), Plate, Rig.Euler(0, side * -25f, 0), 10, 14)
                .Ellipsoid(new Vector3(side * 0.33f, -0.1f, 0.26f), new Vector3(0.06f, 0.55f, 0.44f), Accent, Rig.Euler(0, side * -25f, 0), 8, 12)), m);

            foreach (float z in new[] { -1.1f, 1.1f })
            {
                // For example, side −1 and z −1.1 give "Leg.FL".
                string legName = "Leg." + (z < 0 ? "F" : "B") + (side < 0 ? "L" : "R");
                var leg = Rig.Joint(body, legName, new Vector3(side * 0.82f, -0.6f, z));
                // One mesh serves all four legs since nothing in it depends on side or z. The hip
                // is at 2.5 − 0.6 = 1.9 and the foot ends 1.9 below it, at ground level.
                Rig.Show(leg, Rig.Cached("elephant.leg", b => b
                    .Sphere(Vector3.Zero, 0.46f, Plate, 8, 12)
                    .Tube(Vector3.Zero, new Vector3(0, -1.75f, 0), 0.44f, 0.36f, Steel, 16)
                    .Torus(new Vector3(0, -0.9f, 0), 0.42f, 0.06f, Dark, null, 18, 6)
                    .Cylinder(new Vector3(0, -1.8f, 0), 0.46f, 0.2f, Dark, 18)
                    .Box(new Vector3(0, -1.82f, -0.4f), new Vector3(0.5f, 0.14f, 0.12f), Ivory)), m);
            }

            var mount = Rig.Joint(body, "GunMount" + t, new Vector3(side * 0.7f, 1.2f, -0.3f));
            Rig.Show(mount, Rig.Cached("elephant.gun", b => b
                .Cylinder(new Vector3(0, 0.05f, 0), 0.32f, 0.16f, Dark, 16)
                .RoundedBox(new Vector3(0, 0.3f, -0.1f), new Vector3(0.42f, 0.34f, 0.7f), 0.06f, Plate)
                .Tube(new Vector3(-0.09f, 0.32f, -0.4f), new Vector3(-0.09f, 0.32f, -1.25f), 0.07f, 0.06f, Dark, 10)
                .Tube(new Vector3(0.09f, 0.32f, -0.4f), new Vector3(0.09f, 0.32f, -1.25f), 0.07f, 0.06f, Dark, 10)
                .Box(new Vector3(0, 0.48f, -0.1f), new Vector3(0.1f, 0.04f, 0.5f), Accent)), m);
            // Centred between the two barrels and 0.05 beyond their tips at −1.25. Both mounts use
            // this same name, so tell the muzzles apart by their parent.
            Rig.Joint(mount, "Muzzle", new Vector3(0, 0.32f, -1.3f));
        }

        return root;
    }
}

/*
 * Builds the visible object tree of one car, truck or jeep, standing on y = 0 with its nose
 * towards −Z. Build picks a paint from the variant, then a switch on the kind adds body, glass and
 * lights and sets the wheel measures. The common tail of the method turns those measures into a
 * near and a far wheel mesh and hangs them on four joints. Meshes go through Rig.Cached under
 * string keys, so whatever changes a shape or its baked colours has to show in its key.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>Cars, trucks and jeeps: a body and four wheels "Wheel.FL", "Wheel.FR", "Wheel.BL", "Wheel.BR" (axles along X).</summary>
internal static class VehicleModels
{
    private static readonly Rgba Tyre = Rgba.FromBytes(30, 30, 32);
    private static readonly Rgba Hub = Rgba.FromBytes(170, 174, 180);
    private static readonly Rgba Trim = Rgba.FromBytes(40, 42, 46);

    /// <summary>
    /// Hands back the root with its parts attached and leaves placing it to the caller. A kind
    /// outside the enum falls to the default case and takes the car's shape.
    /// </summary>
    public static SceneObject Build(GameLoop loop, VehicleKind kind, int variant)
    {
        Rgba[] paints = { Rgba.FromBytes(200, 40, 36), Rgba.FromBytes(40, 96, 200), Rgba.FromBytes(235, 190, 40), Rgba.FromBytes(230, 232, 236) };
        // The sign is dropped and the number wraps round the four paints, so 6 and −6 both give
        // index 2, the yellow one.
        var paint = paints[Math.Abs(variant) % paints.Length];
        var root = Rig.Root(loop, kind.ToString());
        // The paint is baked into the body mesh, so the key names kind and paint index: a truck of
        // variant 5 gives vehicle.Truck.1. Without the index, vehicles of different paints would
        // ask for the same mesh.
        string key = "vehicle." + kind + "." + (Math.Abs(variant) % paints.Length);
        // Each case must set all four measures, because the wheel code after the switch reads
        // them. halfTrack and axle are distances from the middle, so the truck's axle of 2.2 puts
        // its axles 4.4 apart.
        float wheelR;
        float halfTrack;
        float axle;
        float wheelW;
        switch (kind)
        {
            case VehicleKind.Truck:
                wheelR = 0.52f;
                halfTrack = 1.05f;
                axle = 2.2f;
                wheelW = 0.42f;
                // The load box ends at z = 3.1 and the door panel reaches 3.12, so the panel shows
                // instead of lying in the same plane.
                Rig.Show(root, Rig.Cached(key, b => b
                    .RoundedBox(new Vector3(0, 1.0f, 0), new Vector3(2.3f, 0.4f, 6.4f), 0.08f, Trim)
                    .RoundedBox(new Vector3(0, 1.85f, -2.3f), new Vector3(2.3f, 1.4f, 1.7f), 0.18f, paint)
                    .RoundedBox(new Vector3(0, 2.2f, 0.9f), new Vector3(2.4f, 2.2f, 4.4f), 0.06f, Rgba.FromBytes(214, 214, 206))
                    .Box(new Vector3(0, 2.2f, 3.11f), new Vector3(2.2f, 2.0f, 0.02f), Rgba.FromBytes(180, 180, 172))
                    .Box(new Vector3(0, 1.1f, -3.2f), new Vector3(2.3f, 0.3f, 0.12f), Trim)), KitMaterials.Paint);
                // Nothing in the glass depends on the paint, so one key serves all trucks. The
                // side panes reach x = ±1.18, just outside the cab's ±1.15.
                Rig.Show(root, Rig.Cached("vehicle.truck.glass", b => b
                    .Box(new Vector3(0, 2.15f, -3.15f), new Vector3(2.0f, 0.6f, 0.04f), Rgba.White)
                    .Box(new Vector3(-1.16f, 2.15f, -2.4f), new Vector3(0.04f, 0.55f, 0.9f), Rgba.White)
                    .Box(new Vector3(1.16f, 2.15f, -2.4f), new Vector3(0.04f, 0.55f, 0.9f), Rgba.White)), KitMaterials.Glass);
                Lights(root, "vehicle.truck.lights", new Vector3(0.8f, 1.35f, -3.16f), new Vector3(0.85f, 1.3f, 3.12f));
                break;
            case VehicleKind.Jeep:
                wheelR = 0.45f;
                halfTrack = 0.9f;
                axle = 1.35f;
                wheelW = 0.36f;
                // The cylinder at z = 2.05 is the spare wheel. Turned 90 degrees about X, its axis
                // lies along Z and it sits flat against the tail; it belongs to the body mesh and
                // has no joint.
                Rig.Show(root, Rig.Cached(key, b => b
                    .RoundedBox(new Vector3(0, 0.95f, 0), new Vector3(1.9f, 0.75f, 3.9f), 0.12f, paint)
                    .RoundedBox(new Vector3(0, 1.38f, -1.15f), new Vector3(1.85f, 0.12f, 1.4f), 0.04f, paint.Scaled(0.8f))
                    .Tube(new Vector3(-0.85f, 1.3f, 0.3f), new Vector3(-0.85f, 2.05f, 0.3f), 0.05f, 0.05f, Trim, 8)
                    .Tube(new Vector3(0.85f, 1.3f, 0.3f), new Vector3(0.85f, 2.05f, 0.3f), 0.05f, 0.05f, Trim, 8)
                    .Tube(new Vector3(-0.85f, 2.05f, 0.3f), new Vector3(0.85f, 2.05f, 0.3f), 0.05f, 0.05f, Trim, 8)
                    .RoundedBox(new Vector3(-0.45f, 1.45f, 0.4f), new Vector3(0.6f, 0.5f, 0.5f), 0.08f, Rgba.FromBytes(70, 60, 50))
                    .RoundedBox(new Vector3(0.45f, 1.45f, 0.4f), new Vector3(0.6f, 0.5f, 0.5f), 0.08f, Rgba.FromBytes(70, 60, 50))
                    .Cylinder(new Vector3(0, 1.15f, 2.05f), 0.42f, 0.25f, Tyre, 16, Rig.Euler(90, 0, 0))
                    .Box(new Vector3(0, 0.75f, -2.0f), new Vector3(1.95f, 0.2f, 0.12f), Trim)), KitMaterials.Paint);
                Rig.Show(root, Rig.Cached("vehicle.jeep.glass", b => b.Box(new Vector3(0, 1.65f, -0.4f), new Vector3(1.75f, 0.45f, 0.04f), Rgba.White, Rig.Euler(-15, 0, 0))), KitMaterials.Glass);
                Lights(root, "vehicle.jeep.lights", new Vector3(0.65f, 1.05f, -1.96f), new Vector3(0.8f, 1.0f, 1.96f));
                break;
            default:
                wheelR = 0.38f;
                halfTrack = 0.84f;
                axle = 1.35f;
                wheelW = 0.3f;
                // The far body uses plain boxes and leaves out the four slanted pillars. Hull,
                // roof and bumpers keep the same centres and sizes in both lists, so the outline
                // holds when the meshes swap; change them together.
                Rig.Show(root, Rig.Cached(key, b => b
                    .RoundedBox(new Vector3(0, 0.68f, 0), new Vector3(1.9f, 0.62f, 4.3f), 0.2f, paint)
                    .RoundedBox(new Vector3(0, 1.42f, 0.25f), new Vector3(1.7f, 0.08f, 2.0f), 0.04f, paint)
                    .Box(new Vector3(-0.8f, 1.16f, -0.72f), new Vector3(0.07f, 0.5f, 0.07f), paint, Rig.Euler(-35, 0, 0))
                    .Box(new Vector3(0.8f, 1.16f, -0.72f), new Vector3(0.07f, 0.5f, 0.07f), paint, Rig.Euler(-35, 0, 0))
                    .Box(new Vector3(-0.8f, 1.16f, 1.2f), new Vector3(0.07f, 0.5f, 0.07f), paint, Rig.Euler(30, 0, 0))
                    .Box(new Vector3(0.8f, 1.16f, 1.2f), new Vector3(0.07f, 0.5f, 0.07f), paint, Rig.Euler(30, 0, 0))
                    .Box(new Vector3(0, 0.5f, -2.17f), new Vector3(1.92f, 0.18f, 0.1f), Trim)
                    .Box(new Vector3(0, 0.5f, 2.17f), new Vector3(1.92f, 0.18f, 0.1f), Trim)), KitMaterials.Paint)
                    .Far(Rig.Cached(key + ".far", b => b
                        .Box(new Vector3(0, 0.68f, 0), new Vector3(1.9f, 0.62f, 4.3f), paint)
                        .Box(new Vector3(0, 1.42f, 0.25f), new Vector3(1.7f, 0.08f, 2.0f), paint, null, BoxFaces.NoBottom)
                        .Box(new Vector3(0, 0.5f, -2.17f), new Vector3(1.92f, 0.18f, 0.1f), Trim, null, BoxFaces.NoBottom)
                        .Box(new Vector3(0, 0.5f, 2.17f), new Vector3(1.92f, 0.18f, 0.1f), Trim, null, BoxFaces.NoBottom)));
                // One block stands for all the windows. It spans y 0.9 to 1.4, sinking into the
                // hull (top 0.99) and the roof (underside 1.38), so no gap opens at either.
                Rig.Show(root, Rig.Cached("vehicle.car.glass", b => b.RoundedBox(new Vector3(0, 1.15f, 0.25f), new Vector3(1.62f, 0.5f, 1.9f), 0.06f, Rgba.White)), KitMaterials.Glass)
                    .Far(Rig.Cached("vehicle.car.glass.far", b => b.Box(new Vector3(0, 1.15f, 0.25f), new Vector3(1.62f, 0.5f, 1.9f), Rgba.White, null, BoxFaces.NoBottom)));
                Lights(root, "vehicle.car.lights", new Vector3(0.62f, 0.78f, -2.16f), new Vector3(0.7f, 0.78f, 2.16f));
                break;
        }

        // A cylinder stands along Y, so the 90 degree turn about Z lays it along the axle. The hub
        // is 0.02 wider than the tyre, which keeps their end faces out of one plane.
        var wheel = Rig.Cached("vehicle.wheel." + kind, b => b
            .Cylinder(Vector3.Zero, wheelR, wheelW, Tyre, 18, Rig.Euler(0, 0, 90))
            .Cylinder(Vector3.Zero, wheelR * 0.55f, wheelW + 0.02f, Hub, 12, Rig.Euler(0, 0, 90)));
        var farWheel = Rig.Cached("vehicle.wheel.far." + kind, b => b
            .Cylinder(Vector3.Zero, wheelR, wheelW, Tyre, 7, Rig.Euler(0, 0, 90))
            .Cylinder(Vector3.Zero, wheelR * 0.55f, wheelW + 0.02f, Hub, 5, Rig.Euler(0, 0, 90)));
        // The signs put −Z at the front and −X on the left. A joint is raised by the wheel's
        // radius so that the tyre touches y = 0: the car's Wheel.FL stands at (−0.84, 0.38,
        // −1.35).
        foreach (var (n, x, z) in new[] { ("Wheel.FL", -1f, -1f), ("Wheel.FR", 1f, -1f), ("Wheel.BL", -1f, 1f), ("Wheel.BR", 1f, 1f) })
        {
            var w = Rig.Joint(root, n, new Vector3(x * halfTrack, wheelR, z * axle));
            Rig.Show(w, wheel, KitMaterials.Paint).Far(farWheel);
        }

        // Trucks and jeeps (cars have boxes of their own above): their bodies, a little coarser far away.
        Rig.FarVisuals(root, steps: 10);

        return root;
    }

    /// <summary>
    /// Each vector places the lamp on the +X side, and its partner is the same point with X
    /// negated. The keys say nothing of the positions, so a key must be passed the same vectors on
    /// each call.
    /// </summary>
    private static void Lights(SceneObject root, string key, Vector3 front, Vector3 back)
    {
        Rig.Show(root, Rig.Cached(key + ".front", b => b
            .Box(new Vector3(-front.X, front.Y, front.Z), new Vector3(0.34f, 0.14f, 0.04f), Rgba.White)
            .Box(front, new Vector3(0.34f, 0.14f, 0.04f), Rgba.White)), KitMaterials.Glow(Rgba.FromBytes(255, 246, 210)), false, "HeadLights");
        Rig.Show(root, Rig.Cached(key + ".back", b => b
            .Box(new Vector3(-back.X, back.Y, back.Z), new Vector3(0.3f, 0.12f, 0.04f), Rgba.White)
            .Box(back, new Vector3(0.3f, 0.12f, 0.04f), Rgba.White)), KitMaterials.Glow(Rgba.FromBytes(230, 30, 30)), false, "TailLights");
    }
}

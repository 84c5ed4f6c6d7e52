using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>
/// Builds a humanoid rig: root at the feet facing −Z, "Hips" about a metre up as the root of the
/// pose, spine, chest, neck, head, arms hanging along −Y and legs; each joint carries its visuals.
/// </summary>
internal static class Humanoid
{
    /// <summary>
    /// Size reaches the model in two ways that must agree: joint offsets are multiplied by the
    /// scale here, and meshes are scaled inside Part. No transform gets a scale of its own, so a
    /// new joint offset without the factor would drift away from its mesh at any scale other than
    /// 1.
    /// </summary>
    public static SceneObject Build(GameLoop loop, string name, HumanoidLook s)
    {
        float k = s.Scale;
        float sh = s.Shoulders;
        float bulk = s.Bulk;
        var root = Rig.Root(loop, name);

        // Offsets add up along the chain: at scale 1 the hips sit at 0.98, the spine at 1.08, the
        // chest at 1.28, the neck at 1.62 and the head at 1.70.
        var hips = Rig.Joint(root, "Hips", new Vector3(0, 0.98f, 0) * k);
        var spine = Rig.Joint(hips, "Spine", new Vector3(0, 0.1f, 0) * k);
        var chest = Rig.Joint(spine, "Chest", new Vector3(0, 0.2f, 0) * k);
        var neck = Rig.Joint(chest, "Neck", new Vector3(0, 0.34f, 0) * k);
        var head = Rig.Joint(neck, "Head", new Vector3(0, 0.08f, 0) * k);

        Rig.Show(hips, Part(s, "hips", b => s.Mechanical
            ? b.RoundedBox(new Vector3(0, -0.02f, 0), new Vector3(0.34f * sh, 0.18f, 0.22f), 0.05f, s.Dark)
               .RoundedBox(new Vector3(0, 0.0f, -0.1f), new Vector3(0.16f, 0.1f, 0.06f), 0.02f, s.Secondary)
            : b.RoundedBox(new Vector3(0, -0.02f, 0), new Vector3(0.32f * sh, 0.2f, 0.2f), 0.06f, s.Secondary)), s.Body);

        Rig.Show(spine, Part(s, "spine", b => s.Mechanical
            ? b.Cylinder(new Vector3(0, 0.08f, 0), 0.1f * sh, 0.18f, s.Dark, 12)
            : b.RoundedBox(new Vector3(0, 0.08f, 0), new Vector3(0.3f * sh, 0.2f, 0.18f), 0.06f, s.Primary)), s.Body);

        // The chest joint must exist before the arms and the camera anchor, which hang from it.
        BuildChest(chest, s);
        if (s.Mechanical)
        {
            Rig.Show(neck, Part(s, "neck", b => b.Cylinder(new Vector3(0, 0.03f, 0), 0.06f, 0.1f, s.Dark, 10)), s.Body);
        }
        else
        {
            // Matte is also what Body gives for people, so the bare neck looks the same under
            // light as the skin of the head.
            Rig.Show(neck, Part(s, "neck", b => b.Cylinder(new Vector3(0, 0.03f, 0), 0.05f, 0.1f, s.Skin, 10)), KitMaterials.Matte);
        }

        BuildHead(head, s);

        // The scale is already included here, so the arm joint below multiplies just its height.
        // The 0.04 puts the joint outside the armour, whose half width is 0.23 times the shoulder
        // factor. With shoulders 1.5 and scale 1.3 this gives (0.345 + 0.04) × 1.3, about 0.5.
        float shoulderX = ((0.23f * sh) + 0.04f) * k;
        foreach (int side in new[] { -1, 1 })
        {
            // The model faces −Z, so −X is its left. The suffix becomes part of the joint names,
            // such as "Hand.R", by which ModelKit describes the rig.
            string t = side < 0 ? ".L" : ".R";
            var upper = Rig.Joint(chest, "UpperArm" + t, new Vector3(side * shoulderX, 0.28f * k, 0));
            var lower = Rig.Joint(upper, "LowerArm" + t, new Vector3(0, -0.3f * k, 0));
            var hand = Rig.Joint(lower, "Hand" + t, new Vector3(0, -0.27f * k, 0));
            BuildArm(upper, lower, hand, s, side);

            var upLeg = Rig.Joint(hips, "UpperLeg" + t, new Vector3(side * 0.11f * sh, -0.05f, 0) * k);
            var lowLeg = Rig.Joint(upLeg, "LowerLeg" + t, new Vector3(0, -0.44f * k, 0));
            // The leg offsets bring the ankle to 0.98 − 0.05 − 0.44 − 0.42 = 0.07, and the foot
            // mesh reaches 0.07 below it, so the soles stand at height 0. Change one of these
            // lengths and the hip height must follow, or the feet float or sink.
            var foot = Rig.Joint(lowLeg, "Foot" + t, new Vector3(0, -0.42f * k, 0));
            BuildLeg(upLeg, lowLeg, foot, s, bulk);

            // The gun hangs from the right hand alone and needs that hand's joint, so it is built
            // inside the loop.
            if (side > 0 && s.Gun)
            {
                BuildGun(hand, s);
            }
        }

        if (s.CameraAnchor)
        {
            // An empty joint to the right of the chest, slightly behind it and 1.73 up at scale 1.
            // Being a child of the chest, it follows the upper body's pose.
            Rig.Joint(chest, "CameraAnchor", new Vector3(0.35f, 0.45f, 0.05f) * k);
        }

        // Far away the parts lose their bevels and fine rounding (the player is always near: no loss there).
        Rig.FarVisuals(root);

        return root;
    }

    private static Mesh Part(HumanoidLook s, string part, Func<MeshBuilder, MeshBuilder> build) => Rig.Scaled(s.Key + "." + part, s.Scale, build);

    /// <summary>
    /// Optional extras go into the chest mesh itself, so they add no objects and move rigidly with
    /// the chest. Shoulder cannons are read for machines only, the backpack for both kinds.
    /// </summary>
    private static void BuildChest(SceneObject chest, HumanoidLook s)
    {
        float sh = s.Shoulders;
        if (s.Mechanical)
        {
            Rig.Show(chest, Part(s, "chest", b =>
            {
                b.RoundedBox(new Vector3(0, 0.16f, 0), new Vector3(0.46f * sh, 0.36f, 0.28f), 0.07f, s.Primary)
                 .RoundedBox(new Vector3(0, 0.2f, -0.13f), new Vector3(0.34f * sh, 0.22f, 0.06f), 0.03f, s.Secondary)
                 .RoundedBox(new Vector3(0, 0.2f, 0.15f), new Vector3(0.3f * sh, 0.26f, 0.08f), 0.03f, s.Dark);
                if (s.Backpack)
                {
                    b.RoundedBox(new Vector3(0, 0.14f, 0.22f), new Vector3(0.32f, 0.34f, 0.16f), 0.04f, s.Secondary);
                }

                if (s.ShoulderCannons)
                {
                    foreach (int side in new[] { -1, 1 })
                    {
                        // The barrel starts at z −0.1, inside the housing whose front is at −0.13,
                        // so no gap shows, and ends at −0.32. Its sideways place follows the
                        // shoulder factor to stay above the arms.
                        b.RoundedBox(new Vector3(side * 0.3f * sh, 0.42f, 0.02f), new Vector3(0.14f, 0.14f, 0.3f), 0.03f, s.Dark)
                         .Tube(new Vector3(side * 0.3f * sh, 0.42f, -0.1f), new Vector3(side * 0.3f * sh, 0.42f, -0.32f), 0.045f, 0.04f, s.Secondary, 10);
                    }
                }

                return b;
            }), s.Body);
            // The core is a visual of its own because it needs the glow material, and it casts no
            // shadow. The 90° turn about X points the disc forwards, and its centre at z −0.165
            // lies just beyond the front plate's face at −0.16.
            Rig.Show(chest, Part(s, "core", b => b.Cylinder(new Vector3(0, 0.2f, -0.165f), 0.055f, 0.02f, s.Glow, 14, Rig.Euler(90, 0, 0))), KitMaterials.Glow(s.Glow), false, "Core");
        }
        else
        {
            Rig.Show(chest, Part(s, "chest", b =>
            {
                b.RoundedBox(new Vector3(0, 0.15f, 0), new Vector3(0.4f * sh, 0.36f, 0.22f), 0.08f, s.Primary);
                if (s.Backpack)
                {
                    b.RoundedBox(new Vector3(0, 0.16f, 0.16f), new Vector3(0.26f, 0.3f, 0.12f), 0.04f, s.Secondary);
                }

                return b;
            }), s.Body);
        }
    }

    /// <summary>
    /// Each style hangs one solid head and, except for Human, a second shadowless visual in the
    /// glow material. That one is named "Eyes" for Brute and Boss and "Visor" for the others, so
    /// code that searches by name must allow for both.
    /// </summary>
    private static void BuildHead(SceneObject head, HumanoidLook s)
    {
        var glow = KitMaterials.Glow(s.Glow);
        switch (s.Head)
        {
            case HeadStyle.Human:
                // The hair is set 0.015 back so the face stays clear: at height 0.17 the skin
                // reaches about z −0.101 and the hair −0.095.
                Rig.Show(head, Part(s, "head", b => b
                    .Ellipsoid(new Vector3(0, 0.12f, 0), new Vector3(0.1f, 0.125f, 0.11f), s.Skin)
                    .Ellipsoid(new Vector3(0, 0.17f, 0.015f), new Vector3(0.105f, 0.09f, 0.11f), s.Hair)
                    .Sphere(new Vector3(-0.035f, 0.13f, -0.1f), 0.014f, Rgba.FromBytes(30, 30, 30), 5, 6)
                    .Sphere(new Vector3(0.035f, 0.13f, -0.1f), 0.014f, Rgba.FromBytes(30, 30, 30), 5, 6)), KitMaterials.Matte);
                return;
            case HeadStyle.Helmet:
                Rig.Show(head, Part(s, "head", b => b
                    .Ellipsoid(new Vector3(0, 0.12f, 0), new Vector3(0.1f, 0.12f, 0.11f), s.Skin)
                    .Ellipsoid(new Vector3(0, 0.16f, 0.01f), new Vector3(0.13f, 0.1f, 0.14f), s.Primary)
                    .Box(new Vector3(0, 0.085f, -0.1f), new Vector3(0.17f, 0.05f, 0.04f), s.Dark)), KitMaterials.Paint);
                Rig.Show(head, Part(s, "visor", b => b.Box(new Vector3(0, 0.13f, -0.112f), new Vector3(0.16f, 0.035f, 0.02f), s.Glow)), glow, false, "Visor");
                return;
            case HeadStyle.Dome:
                Rig.Show(head, Part(s, "head", b => b
                    .Sphere(new Vector3(0, 0.13f, 0), 0.15f, s.Primary, 10, 16)
                    .Cylinder(new Vector3(0, 0.05f, 0), 0.13f, 0.06f, s.Dark, 16)), s.Body);
                // The bar's face lies at z −0.155, only 0.005 beyond the dome's radius of 0.15;
                // moved back further, its middle would sink into the sphere.
                Rig.Show(head, Part(s, "visor", b => b.Box(new Vector3(0, 0.13f, -0.135f), new Vector3(0.2f, 0.05f, 0.04f), s.Glow)), glow, false, "Visor");
                return;
            case HeadStyle.Slim:
                Rig.Show(head, Part(s, "head", b => b
                    .RoundedBox(new Vector3(0, 0.12f, 0), new Vector3(0.18f, 0.22f, 0.22f), 0.06f, s.Primary)
                    .Tube(new Vector3(0.06f, 0.22f, 0.04f), new Vector3(0.09f, 0.38f, 0.06f), 0.012f, 0.008f, s.Dark, 6)), s.Body);
                // The antenna's lamp shares the visor's mesh because both use the glow material.
                // Its place must follow the end of the antenna tube in the head mesh above.
                Rig.Show(head, Part(s, "visor", b => b
                    .Box(new Vector3(0, 0.13f, -0.112f), new Vector3(0.15f, 0.04f, 0.02f), s.Glow)
                    .Sphere(new Vector3(0.09f, 0.39f, 0.06f), 0.025f, s.Glow, 6, 8)), glow, false, "Visor");
                return;
            case HeadStyle.Horned:
                Rig.Show(head, Part(s, "head", b => b
                    .RoundedBox(new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.22f, 0.24f), 0.08f, s.Primary)
                    .Tube(new Vector3(-0.1f, 0.2f, 0), new Vector3(-0.2f, 0.36f, 0.06f), 0.035f, 0.005f, s.Secondary, 8)
                    .Tube(new Vector3(0.1f, 0.2f, 0), new Vector3(0.2f, 0.36f, 0.06f), 0.035f, 0.005f, s.Secondary, 8)), s.Body);
                Rig.Show(head, Part(s, "visor", b => b.RoundedBox(new Vector3(0, 0.12f, -0.12f), new Vector3(0.18f, 0.06f, 0.03f), 0.01f, s.Glow)), glow, false, "Visor");
                return;
            case HeadStyle.Brute:
                // The head sits lower and further forward than in the other styles, which gives
                // the hunched look without changing the rest pose.
                Rig.Show(head, Part(s, "head", b => b
                    .RoundedBox(new Vector3(0, 0.08f, -0.04f), new Vector3(0.26f, 0.2f, 0.26f), 0.07f, s.Primary)
                    .RoundedBox(new Vector3(0, 0.02f, -0.13f), new Vector3(0.22f, 0.08f, 0.08f), 0.02f, s.Dark)
                    .Cone(new Vector3(-0.1f, 0.2f, -0.02f), 0.04f, 0.12f, s.Secondary, 8)
                    .Cone(new Vector3(0.1f, 0.2f, -0.02f), 0.04f, 0.12f, s.Secondary, 8)), s.Body);
                // The eye centres lie exactly on the head's front face, −0.04 − 0.13 = −0.17, so
                // half of each sphere shows.
                Rig.Show(head, Part(s, "eyes", b => b
                    .Sphere(new Vector3(-0.06f, 0.1f, -0.17f), 0.025f, s.Glow, 6, 8)
                    .Sphere(new Vector3(0.06f, 0.1f, -0.17f), 0.025f, s.Glow, 6, 8)), glow, false, "Eyes");
                return;
            case HeadStyle.Boss:
                Rig.Show(head, Part(s, "head", b => b
                    .RoundedBox(new Vector3(0, 0.12f, 0), new Vector3(0.28f, 0.26f, 0.28f), 0.06f, s.Primary)
                    .Box(new Vector3(0, 0.27f, 0.02f), new Vector3(0.06f, 0.08f, 0.26f), s.Secondary)
                    .Tube(new Vector3(-0.13f, 0.18f, 0), new Vector3(-0.3f, 0.34f, -0.08f), 0.045f, 0.006f, s.Secondary, 8)
                    .Tube(new Vector3(0.13f, 0.18f, 0), new Vector3(0.3f, 0.34f, -0.08f), 0.045f, 0.006f, s.Secondary, 8)), s.Body);
                Rig.Show(head, Part(s, "eyes", b => b.Box(new Vector3(0, 0.13f, -0.142f), new Vector3(0.2f, 0.04f, 0.02f), s.Glow)), glow, false, "Eyes");
                return;
            // Takes Visor, which is the enum's first value and so also the head of a look that
            // sets none. The side discs are turned 90° about Z to face outwards.
            default:
                Rig.Show(head, Part(s, "head", b => b
                    .RoundedBox(new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.24f, 0.26f), 0.07f, s.Primary)
                    .RoundedBox(new Vector3(0, 0.24f, 0.02f), new Vector3(0.06f, 0.06f, 0.2f), 0.02f, s.Secondary)
                    .Cylinder(new Vector3(-0.125f, 0.12f, 0.01f), 0.045f, 0.03f, s.Dark, 10, Rig.Euler(0, 0, 90))
                    .Cylinder(new Vector3(0.125f, 0.12f, 0.01f), 0.045f, 0.03f, s.Dark, 10, Rig.Euler(0, 0, 90))), s.Body);
                Rig.Show(head, Part(s, "visor", b => b.RoundedBox(new Vector3(0, 0.13f, -0.128f), new Vector3(0.2f, 0.07f, 0.03f), 0.012f, s.Glow)), glow, false, "Visor");
                return;
        }
    }

    /// <summary>
    /// The segments run down −Y from their joints and stop 0.02 short of the next one; on machines
    /// the ball at the elbow covers that gap. Pads, spikes and fist size are read for machines
    /// only.
    /// </summary>
    private static void BuildArm(SceneObject upper, SceneObject lower, SceneObject hand, HumanoidLook s, int side)
    {
        float bulk = s.Bulk;
        // Arms need a mesh per side because the shoulder pad and spike are shifted outwards by the
        // side's sign.
        string t = side < 0 ? "L" : "R";
        if (s.Mechanical)
        {
            Rig.Show(upper, Part(s, "upperarm" + t, b =>
            {
                b.Sphere(Vector3.Zero, 0.085f * bulk, s.Dark, 8, 12)
                 .Tube(new Vector3(0, -0.02f, 0), new Vector3(0, -0.28f, 0), 0.065f * bulk, 0.055f * bulk, s.Primary, 12);
                // Spikes bring the pad with them even when ShoulderPads is off, as for the brute,
                // so that the cone has a base to stand on.
                if (s.ShoulderPads || s.Spikes)
                {
                    b.RoundedBox(new Vector3(side * 0.02f, 0.05f, 0), new Vector3(0.2f * bulk, 0.1f, 0.2f * bulk), 0.04f, s.Secondary);
                }

                if (s.Spikes)
                {
                    b.Cone(new Vector3(side * 0.03f, 0.15f, 0), 0.04f * bulk, 0.12f, s.Dark, 8);
                }

                return b;
            }), s.Body);
            Rig.Show(lower, Part(s, "lowerarm" + t, b => b
                .Sphere(Vector3.Zero, 0.06f * bulk, s.Dark, 8, 10)
                .Tube(new Vector3(0, -0.02f, 0), new Vector3(0, -0.25f, 0), 0.07f * bulk, 0.06f * bulk, s.Secondary, 12)), s.Body);
            float f = s.Fists;
            // Fist size multiplies on top of bulk: 0.09 × 1.75 × 1.6 gives the brute a fist 0.252
            // wide before scaling. The centre drops with the fist size too, while the hand joint
            // stays in place.
            Rig.Show(hand, Part(s, "hand" + t, b => b.RoundedBox(new Vector3(0, -0.06f * f, 0), new Vector3(0.09f, 0.11f, 0.1f) * bulk * f, 0.025f, s.Dark)), s.Body);
        }
        else
        {
            Rig.Show(upper, Part(s, "upperarm" + t, b => b
                .Sphere(Vector3.Zero, 0.065f * bulk, s.Primary, 8, 10)
                .Tube(new Vector3(0, -0.02f, 0), new Vector3(0, -0.28f, 0), 0.055f * bulk, 0.045f * bulk, s.Primary, 10)), s.Body);
            Rig.Show(lower, Part(s, "lowerarm" + t, b => b.Tube(Vector3.Zero, new Vector3(0, -0.25f, 0), 0.045f * bulk, 0.038f * bulk, s.Mechanical ? s.Primary : s.Skin, 10)), s.Body);
            Rig.Show(hand, Part(s, "hand" + t, b => b.Ellipsoid(new Vector3(0, -0.05f, 0), new Vector3(0.04f, 0.06f, 0.035f), s.Skin, null, 6, 8)), s.Body);
        }
    }

    /// <summary>
    /// The shapes are symmetrical, so both legs use the same keys and share their meshes. Anything
    /// added for one side only would need the side in the key, as the arms have.
    /// </summary>
    private static void BuildLeg(SceneObject upper, SceneObject lower, SceneObject foot, HumanoidLook s, float bulk)
    {
        var trousers = s.Mechanical ? s.Primary : s.Secondary;
        Rig.Show(upper, Part(s, "upperleg", b => b
            .Sphere(Vector3.Zero, 0.08f * bulk, s.Dark, 8, 10)
            .Tube(new Vector3(0, -0.02f, 0), new Vector3(0, -0.42f, 0), 0.085f * bulk, 0.07f * bulk, trousers, 12)), s.Body);
        Rig.Show(lower, Part(s, "lowerleg", b =>
        {
            b.Tube(Vector3.Zero, new Vector3(0, -0.4f, 0), 0.07f * bulk, 0.06f * bulk, s.Mechanical ? s.Secondary : trousers, 12);
            if (s.Mechanical)
            {
                // The knee plate moves forward with bulk, as the shin's radius does, so it stays
                // in front of the shin on heavy machines.
                b.RoundedBox(new Vector3(0, -0.02f, -0.06f * bulk), new Vector3(0.11f, 0.12f, 0.06f) * bulk, 0.02f, s.Dark);
            }

            return b;
        }), s.Body);
        var shoe = s.Mechanical ? s.Dark : Rgba.FromBytes(50, 45, 42);
        // Bulk widens the foot but leaves its height alone, which keeps the sole on the ground for
        // every build.
        Rig.Show(foot, Part(s, "foot", b => b.RoundedBox(new Vector3(0, -0.025f, -0.05f), new Vector3(0.12f * bulk, 0.09f, 0.26f), 0.03f, shoe)), s.Body);
    }

    /// <summary>
    /// Everything hangs from the "Gun" joint, so the weapon moves as one with the hand. The barrel
    /// points along −Z, the way the model faces in the rest pose.
    /// </summary>
    private static void BuildGun(SceneObject hand, HumanoidLook s)
    {
        float k = s.Scale;
        var gun = Rig.Joint(hand, "Gun", new Vector3(0, -0.08f, -0.02f) * k);
        Rig.Show(gun, Part(s, "gun", b => b
            .RoundedBox(new Vector3(0, 0.02f, -0.12f), new Vector3(0.08f, 0.1f, 0.4f), 0.02f, Rgba.FromBytes(52, 55, 62))
            .RoundedBox(new Vector3(0, -0.06f, 0.0f), new Vector3(0.05f, 0.12f, 0.07f), 0.015f, Rgba.FromBytes(35, 36, 40))
            .Tube(new Vector3(0, 0.03f, -0.3f), new Vector3(0, 0.03f, -0.48f), 0.025f, 0.025f, Rgba.FromBytes(30, 30, 34), 10)
            .Box(new Vector3(0, 0.08f, -0.1f), new Vector3(0.03f, 0.03f, 0.14f), s.Secondary)), KitMaterials.Metal);
        // The strip is centred at x 0.042, against a body side at 0.04, so it stands slightly
        // proud on the right side only.
        Rig.Show(gun, Part(s, "gunlight", b => b.Box(new Vector3(0.042f, 0.02f, -0.14f), new Vector3(0.006f, 0.02f, 0.2f), s.Glow)), KitMaterials.Glow(s.Glow), false, "GunLight");
        // An empty joint on the barrel's axis, 0.02 beyond its end at −0.48. If the barrel's
        // length or height changes, this offset must change with it.
        Rig.Joint(gun, "Muzzle", new Vector3(0, 0.03f, -0.5f) * k);
    }
}

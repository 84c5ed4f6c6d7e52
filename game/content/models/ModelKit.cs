using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>
/// The procedural model kit. Every factory returns a new root object standing at the origin and
/// facing −Z, with visuals only (physics and gameplay components are added by the caller).
/// Characters are hierarchies of named joints in the rest pose (standing, arms hanging along −Y):
/// humanoids "Hips" … "Foot.R" (the robot and the soldier also carry "Gun" with "Muzzle" under
/// "Hand.R", the robot "CameraAnchor" under "Chest"); the elephant "Body", "Head", "Trunk1"–"Trunk3",
/// ears, legs and "GunMount.L"/"GunMount.R" with a "Muzzle" each. Copies share their meshes.
/// </summary>
public static class ModelKit
{
    /// <summary>The player's robot in one of the four looks.</summary>
    public static SceneObject Robot(GameLoop loop, RobotLook look) => Humanoid.Build(loop, "Robot", RobotHumanoid(look));

    /// <summary>The robot of a player index (0–3; others wrap).</summary>
    public static SceneObject Robot(GameLoop loop, int playerIndex) => Robot(loop, (RobotLook)(((playerIndex % 4) + 4) % 4));

    public static SceneObject Elephant(GameLoop loop) => ElephantModel.Build(loop, "Elephant");

    /// <summary>
    /// The transformation model: "RobotForm" and "ElephantForm" under one root with a glowing
    /// "MorphCore" between them. It starts as the robot; the morph clip shrinks one form and grows
    /// the other through the scale of the two form objects.
    /// </summary>
    public static SceneObject Morph(GameLoop loop, RobotLook look = RobotLook.Vanguard)
    {
        var root = new SceneObject(loop, "Morph");
        var robot = Robot(loop, look);
        robot.Name = "RobotForm";
        robot.Transform.SetParent(root.Transform, false);
        var elephant = Elephant(loop);
        elephant.Name = "ElephantForm";
        elephant.Transform.SetParent(root.Transform, false);
        elephant.Transform.LocalScale = new Vector3(0.05f);
        var core = Rig.Joint(root, "MorphCore", new Vector3(0, 1.3f, 0));
        Rig.Show(core, Rig.Cached("morph.core", b => b.Sphere(Vector3.Zero, 0.35f, Rgba.White, 10, 14)), KitMaterials.Glow(Rgba.FromBytes(120, 220, 255)), false);
        core.Transform.LocalScale = new Vector3(0.3f);
        return root;
    }

    /// <summary>The heavy melee enemy: hunched, huge fists, spiked shoulders.</summary>
    public static SceneObject Brute(GameLoop loop) => Humanoid.Build(loop, "Brute", new HumanoidLook
    {
        Key = "brute",
        Scale = 1.3f,
        Bulk = 1.75f,
        Shoulders = 1.5f,
        Primary = Rgba.FromBytes(120, 58, 44),
        Secondary = Rgba.FromBytes(84, 80, 74),
        Dark = Rgba.FromBytes(40, 34, 32),
        Glow = Rgba.FromBytes(255, 60, 40),
        Head = HeadStyle.Brute,
        Spikes = true,
        Fists = 1.6f,
    });

    /// <summary>The ranged enemy: an armoured soldier with a rifle ("Gun"/"Muzzle" under "Hand.R").</summary>
    public static SceneObject Soldier(GameLoop loop) => Humanoid.Build(loop, "Soldier", new HumanoidLook
    {
        Key = "soldier",
        Scale = 1f,
        Bulk = 1.05f,
        Shoulders = 1f,
        Mechanical = false,
        Primary = Rgba.FromBytes(92, 104, 64),
        Secondary = Rgba.FromBytes(66, 72, 52),
        Dark = Rgba.FromBytes(40, 42, 36),
        Glow = Rgba.FromBytes(255, 80, 60),
        Skin = Rgba.FromBytes(196, 150, 116),
        Head = HeadStyle.Helmet,
        Backpack = true,
        Gun = true,
    });

    /// <summary>The boss: a towering black-and-gold machine with horns and shoulder cannons.</summary>
    public static SceneObject Boss(GameLoop loop) => Humanoid.Build(loop, "Boss", new HumanoidLook
    {
        Key = "boss",
        Scale = 1.75f,
        Bulk = 1.55f,
        Shoulders = 1.55f,
        Primary = Rgba.FromBytes(44, 44, 52),
        Secondary = Rgba.FromBytes(212, 164, 52),
        Dark = Rgba.FromBytes(26, 26, 30),
        Glow = Rgba.FromBytes(255, 130, 30),
        Head = HeadStyle.Boss,
        ShoulderPads = true,
        ShoulderCannons = true,
        Fists = 1.3f,
    });

    /// <summary>A civilian to rescue; the variant picks clothes, skin and hair.</summary>
    /// <summary>
    /// A person (variant 0–3: shirt, trousers, skin and hair). <paramref name="sturdy"/> gives the
    /// limbs and shoulders more body: a person carried small over a robot's shoulder, seen
    /// from a few metres, otherwise reads as a bundle of sticks.
    /// </summary>
    public static SceneObject Person(GameLoop loop, int variant = 0, bool sturdy = false)
    {
        int v = Math.Abs(variant) % 4;
        Rgba[] shirts = { Rgba.FromBytes(220, 70, 60), Rgba.FromBytes(60, 150, 210), Rgba.FromBytes(240, 200, 60), Rgba.FromBytes(150, 90, 190) };
        Rgba[] trousers = { Rgba.FromBytes(50, 60, 110), Rgba.FromBytes(70, 62, 50), Rgba.FromBytes(40, 40, 44), Rgba.FromBytes(110, 100, 80) };
        Rgba[] skins = { Rgba.FromBytes(232, 190, 150), Rgba.FromBytes(170, 118, 80), Rgba.FromBytes(210, 160, 120), Rgba.FromBytes(120, 80, 56) };
        Rgba[] hair = { Rgba.FromBytes(70, 44, 26), Rgba.FromBytes(20, 20, 22), Rgba.FromBytes(200, 160, 80), Rgba.FromBytes(40, 30, 26) };
        return Humanoid.Build(loop, "Person", new HumanoidLook
        {
            Key = "person" + v + (sturdy ? ".sturdy" : string.Empty),
            Scale = 0.94f,
            Bulk = sturdy ? 1.25f : 0.85f,
            Shoulders = sturdy ? 1f : 0.85f,
            Mechanical = false,
            Primary = shirts[v],
            Secondary = trousers[v],
            Skin = skins[v],
            Hair = hair[v],
            Head = HeadStyle.Human,
        });
    }

    public static SceneObject Vehicle(GameLoop loop, VehicleKind kind = VehicleKind.Car, int variant = 0) => VehicleModels.Build(loop, kind, variant);

    /// <summary>A shipping container (6 × 2.4 × 2.6 m); the variant picks the paint.</summary>
    public static SceneObject Container(GameLoop loop, int variant = 0) => WorldModels.Container(loop, variant);

    public static SceneObject Building(GameLoop loop, int variant = 0, int floors = 3) => WorldModels.Building(loop, variant, floors);

    public static SceneObject Prop(GameLoop loop, PropKind kind) => WorldModels.Prop(loop, kind);

    public static SceneObject Tree(GameLoop loop, TreeKind kind = TreeKind.Round, int variant = 0) => WorldModels.Tree(loop, kind, variant);

    /// <summary>A 10 × 10 m ground tile centred on the origin.</summary>
    public static SceneObject GroundTile(GameLoop loop, GroundKind kind = GroundKind.Grass) => WorldModels.Ground(loop, kind);

    /// <summary>A single large grass plane (the open map's floor), drawn as one mesh.</summary>
    public static SceneObject GroundPlane(GameLoop loop, float size)
    {
        var root = new SceneObject(loop, "GroundPlane");
        int res = Math.Clamp((int)(size / 10f), 1, 64);
        var mesh = Rig.Cached("ground.plane." + (int)size, b => b.Plane(Vector3.Zero, size, size, Rgba.White, res, res));
        root.AddComponent<MeshRenderer>().Set(mesh, WorldModels.GrassMaterial, false);
        return root;
    }

    private static HumanoidLook RobotHumanoid(RobotLook look) => look switch
    {
        RobotLook.Ironclad => new HumanoidLook
        {
            Key = "robot.ironclad",
            Scale = 1.06f,
            Bulk = 1.3f,
            Shoulders = 1.25f,
            Primary = Rgba.FromBytes(196, 52, 42),
            Secondary = Rgba.FromBytes(78, 78, 86),
            Dark = Rgba.FromBytes(36, 36, 42),
            Glow = Rgba.FromBytes(255, 160, 40),
            Head = HeadStyle.Dome,
            ShoulderPads = true,
            Gun = true,
            CameraAnchor = true,
        },
        RobotLook.Viper => new HumanoidLook
        {
            Key = "robot.viper",
            Scale = 0.97f,
            Bulk = 0.82f,
            Shoulders = 0.9f,
            Primary = Rgba.FromBytes(70, 186, 96),
            Secondary = Rgba.FromBytes(34, 38, 42),
            Dark = Rgba.FromBytes(24, 26, 30),
            Glow = Rgba.FromBytes(170, 255, 80),
            Head = HeadStyle.Slim,
            Gun = true,
            CameraAnchor = true,
        },
        RobotLook.Nova => new HumanoidLook
        {
            Key = "robot.nova",
            Scale = 1.02f,
            Bulk = 1.05f,
            Shoulders = 1.1f,
            Primary = Rgba.FromBytes(222, 172, 60),
            Secondary = Rgba.FromBytes(112, 62, 172),
            Dark = Rgba.FromBytes(40, 30, 50),
            Glow = Rgba.FromBytes(255, 90, 220),
            Head = HeadStyle.Horned,
            ShoulderPads = true,
            Gun = true,
            CameraAnchor = true,
        },
        _ => new HumanoidLook
        {
            Key = "robot.vanguard",
            Primary = Rgba.FromBytes(226, 230, 238),
            Secondary = Rgba.FromBytes(40, 112, 222),
            Dark = Rgba.FromBytes(46, 50, 62),
            Glow = Rgba.FromBytes(80, 230, 255),
            Head = HeadStyle.Visor,
            Gun = true,
            CameraAnchor = true,
        },
    };
}

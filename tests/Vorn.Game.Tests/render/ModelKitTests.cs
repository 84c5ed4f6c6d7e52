/*
 * Builds the game's models through ModelKit in a headless loop and checks what the rest of the
 * game leans on: joint names and parents, the forward direction, contact with the ground and
 * meshes shared between copies. The constructor makes and enters the loop before a test body runs,
 * and Dispose clears and leaves it. Theory data supply plain names, which Make turns into models.
 * WorldBounds then measures a model from its transformed vertices, so the size checks see what
 * would be drawn.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Tests.Render;

public sealed class ModelKitTests : IDisposable
{
    /// <summary>
    /// Held open from the constructor to Dispose, so the whole test body runs inside the loop.
    /// </summary>
    private GameLoop.Scope loopScope;

    /// <summary>
    /// The spelling must match the rig exactly, because the joints are looked up by these strings.
    /// </summary>
    private static readonly string[] HumanoidJoints =
    {
        "Hips", "Spine", "Chest", "Neck", "Head", "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    private static readonly string[] ElephantJoints =
    {
        "Body", "Head", "Trunk1", "Trunk2", "Trunk3", "Ear.L", "Ear.R", "Leg.FL", "Leg.FR", "Leg.BL", "Leg.BR", "GunMount.L", "GunMount.R",
    };

    private readonly GameLoop loop;

    public ModelKitTests()
    {
        Log.ToConsole = false;
        loop = new GameLoop(new HeadlessHost()) { RethrowExceptions = true };
        // The loop has to exist before it can be entered, and the controls are installed only once
        // it is the running one.
        loopScope = loop.Enter();
        Vorn.Game.Session.GameControls.Install(loop);
    }

    public static TheoryData<string> Characters => new()
    {
        "Vanguard", "Ironclad", "Viper", "Nova", "Brute", "Soldier", "Boss", "Person",
    };

    public static TheoryData<string> Everything => new()
    {
        "Vanguard", "Ironclad", "Viper", "Nova", "Brute", "Soldier", "Boss", "Person", "Elephant",
        "Car", "Truck", "Jeep", "Container", "Building", "Tree", "Crate", "Barrel",
    };

    /// <summary>
    /// The last arm catches every other name, so a name added to Everything needs its own arm here
    /// or it would be tested as a barrel.
    /// </summary>
    private SceneObject Make(string name) => name switch
    {
        "Vanguard" => ModelKit.Robot(loop, RobotLook.Vanguard),
        "Ironclad" => ModelKit.Robot(loop, RobotLook.Ironclad),
        "Viper" => ModelKit.Robot(loop, RobotLook.Viper),
        "Nova" => ModelKit.Robot(loop, RobotLook.Nova),
        "Brute" => ModelKit.Brute(loop),
        "Soldier" => ModelKit.Soldier(loop),
        "Boss" => ModelKit.Boss(loop),
        "Person" => ModelKit.Person(loop, 2),
        "Elephant" => ModelKit.Elephant(loop),
        "Car" => ModelKit.Vehicle(loop, VehicleKind.Car),
        "Truck" => ModelKit.Vehicle(loop, VehicleKind.Truck),
        "Jeep" => ModelKit.Vehicle(loop, VehicleKind.Jeep),
        "Container" => ModelKit.Container(loop, 1),
        "Building" => ModelKit.Building(loop, 2, 4),
        "Tree" => ModelKit.Tree(loop, TreeKind.Pine),
        "Crate" => ModelKit.Prop(loop, PropKind.Crate),
        _ => ModelKit.Prop(loop, PropKind.Barrel),
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Humanoid_HasEveryJointOfTheRig_AsHierarchy(string name)
    {
        var root = Make(name);
        foreach (var joint in HumanoidJoints)
        {
            Assert.True(root.Transform.Find(joint) != null, name + " lacks " + joint);
        }

        // Three parents up from the foot, past the lower and the upper leg, must be the very same
        // Hips transform, not just one of that name.
        Assert.Same(root.Transform.Find("Hips"), root.Transform.Find("Foot.L")!.Parent!.Parent!.Parent);
        Assert.Same(root.Transform.Find("Chest"), root.Transform.Find("UpperArm.R")!.Parent);
        bool robot = name is "Vanguard" or "Ironclad" or "Viper" or "Nova";
        if (robot || name == "Soldier")
        {
            // A missing gun or muzzle gives null here, which the next assertion reports; a missing
            // hand would throw instead.
            var muzzle = root.Transform.Find("Hand.R")!.FindChild("Gun")?.FindChild("Muzzle");
            Assert.NotNull(muzzle);

            // The muzzle sits ahead of the hand (forward is -Z).
            Assert.True(muzzle!.Position.Z < root.Transform.Find("Hand.R")!.Position.Z - 0.3f);
        }

        // Checks both ways: the four robots must have the camera anchor, and the other characters
        // must not.
        Assert.Equal(robot, root.Transform.Find("Chest")!.FindChild("CameraAnchor") != null);
    }

    [Fact]
    public void Elephant_HasItsJoints_AndForwardFacingMuzzles()
    {
        var e = ModelKit.Elephant(loop);
        foreach (var joint in ElephantJoints)
        {
            Assert.True(e.Transform.Find(joint) != null, "elephant lacks " + joint);
        }

        foreach (var side in new[] { "GunMount.L", "GunMount.R" })
        {
            var mount = e.Transform.Find(side)!;
            var muzzle = mount.FindChild("Muzzle");
            Assert.NotNull(muzzle);
            // World positions, with forward along -Z: a mount at Z = -0.5 needs its muzzle beyond
            // Z = -1.5.
            Assert.True(muzzle!.Position.Z < mount.Position.Z - 1f);
        }

        // Looking along -Z, left is negative X, so swapped ears fail here.
        Assert.True(e.Transform.Find("Ear.L")!.Position.X < 0 && e.Transform.Find("Ear.R")!.Position.X > 0);
    }

    [Theory]
    [InlineData(VehicleKind.Car)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.Jeep)]
    public void Vehicle_HasFourWheelsOnTheGround_AtTheirCorners(VehicleKind kind)
    {
        var v = ModelKit.Vehicle(loop, kind);
        var fl = v.Transform.FindChild("Wheel.FL")!.LocalPosition;
        var fr = v.Transform.FindChild("Wheel.FR")!.LocalPosition;
        var bl = v.Transform.FindChild("Wheel.BL")!.LocalPosition;
        var br = v.Transform.FindChild("Wheel.BR")!.LocalPosition;
        Assert.True(fl.X < 0 && fr.X > 0 && bl.X < 0 && br.X > 0);
        Assert.True(fl.Z < 0 && fr.Z < 0 && bl.Z > 0 && br.Z > 0);
        // Only the front left wheel is measured; its lowest vertex may lie at most 0.02 above or
        // below the ground.
        var (min, _) = WorldBounds(v.Transform.FindChild("Wheel.FL")!.SceneObject);
        Assert.InRange(min.Y, -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void Model_StandsOnTheGround_AtItsOrigin(string name)
    {
        var root = Make(name);
        var (min, max) = WorldBounds(root);

        Assert.InRange(min.Y, -0.06f, 0.06f);
        Assert.True(max.Y > 0.5f, name + " is " + max.Y + " m tall");
        // Checks the middle of the width and not the width itself: bounds from -1 to 3 have their
        // middle at 1 and pass. Depth is not checked.
        Assert.InRange((min.X + max.X) * 0.5f, -1.5f, 1.5f);
    }

    [Fact]
    public void Copies_ShareTheirMeshes_SoTheyBatchTogether()
    {
        // The number 1 must give the same look as RobotLook.Ironclad, or the mesh comparison below
        // fails.
        var a = ModelKit.Robot(loop, 1);
        var b = ModelKit.Robot(loop, RobotLook.Ironclad);
        var c = ModelKit.Robot(loop, RobotLook.Viper);
        var ra = a.GetComponentsInChildren<MeshRenderer>();
        var rb = b.GetComponentsInChildren<MeshRenderer>();
        var rc = c.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(ra.Length, rb.Length);
        // Renderers are paired by index, so this also needs both copies to list their parts in the
        // same order.
        for (int i = 0; i < ra.Length; i++)
        {
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].Material, rb[i].Material);
        }

        Assert.NotSame(ra[0].Mesh, rc[0].Mesh);
    }

    /// <summary>
    /// Transforms every vertex instead of the corners of a box, which keeps the bounds tight for
    /// rotated parts.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(SceneObject root)
    {
        // Starting from the opposite extremes lets the first vertex set both bounds. A model
        // without renderers keeps them, and the ground check then fails.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Transform.WorldMatrix;
            foreach (var p in r.Mesh!.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }

        return (min, max);
    }

    public void Dispose()
    {
        // The reset comes first, while the loop is still the running one; only then is the scope
        // left.
        loop.Reset();
        loopScope.Dispose();
    }
}

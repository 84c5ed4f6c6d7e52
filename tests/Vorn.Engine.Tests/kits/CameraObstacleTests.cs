using System.Numerics;
using Vorn.Engine.Kits;

namespace Vorn.Engine.Tests.Kits;

public sealed class CameraObstacleTests : EngineFixture
{
    private CameraObstacleSystem Tree(Vector3 at, float scale, params CameraObstacleShape[] shapes)
    {
        var tree = new SceneObject(Loop, "Tree");
        tree.Transform.Position = at;
        tree.Transform.LocalScale = new Vector3(scale);
        tree.AddComponent<CameraObstacle>().Shapes = shapes;
        var system = Loop.GetSystem<CameraObstacleSystem>();
        system.Gather(at, 20f);
        return system;
    }

    [Theory]
    // A sphere crown 3 m up, radius 1 (scaled 2: 6 m up, radius 2), cast at from the side at its height.
    [InlineData(1f, 10f, 3f, 10f - 1f - 0.25f)]
    [InlineData(2f, 10f, 6f, 10f - 2f - 0.25f)]
    [InlineData(1f, 10f, 5f, float.PositiveInfinity)]   // passes over it
    public void SphereCrown_StopsASweptSphereAtItsSurface(float scale, float from, float height, float expected)
    {
        var system = Tree(Vector3.Zero, scale, CameraObstacleShape.Sphere(new Vector3(0, 3, 0), 1f));
        float d = system.Cast(new Vector3(from, height, 0), -Vector3.UnitX, 30f, 0.25f);
        if (float.IsInfinity(expected))
        {
            Assert.Equal(30f, d);
        }
        else
        {
            Assert.Equal(expected, d, 3);
        }
    }

    [Fact]
    public void ConeCrown_StopsCastsAtItsSideAndItsBase_AndPassesOverOnesThatStartInside()
    {
        // A pine's cone: base 2 m up, 1.5 m wide at the base, 2 m tall.
        var system = Tree(Vector3.Zero, 1f, CameraObstacleShape.Cone(new Vector3(0, 2, 0), 1.5f, 2f));

        // Level through it half way up: the side is 0.75 m out there.
        float side = system.Cast(new Vector3(5, 3, 0), -Vector3.UnitX, 10f, 0f);
        Assert.Equal(5f - 0.75f, side, 2);

        // Straight up from below: the base.
        float under = system.Cast(new Vector3(0.5f, 0, 0), Vector3.UnitY, 10f, 0f);
        Assert.Equal(2f, under, 3);

        // Above its tip, and a cast starting inside, meet nothing.
        Assert.Equal(10f, system.Cast(new Vector3(5, 4.2f, 0), -Vector3.UnitX, 10f, 0f));
        Assert.Equal(10f, system.Cast(new Vector3(0, 2.5f, 0), Vector3.UnitX, 10f, 0f));
        Assert.NotNull(system.Holding(new Vector3(0.2f, 2.5f, 0)));
        Assert.Null(system.Holding(new Vector3(0.2f, 1.5f, 0)));
    }

    [Fact]
    public void FollowCamera_BehindACrown_StopsShortOfIt_AndFadesOneItIsStillIn()
    {
        var target = new SceneObject(Loop, "Robot");
        var cam = new SceneObject(Loop, "Camera");
        var follow = cam.AddComponent<CameraFollow>();
        follow.AlignWithTarget = false;
        follow.Pitch = 0f;
        follow.ShoulderOffset = Vector2.Zero;
        follow.Distance = 5f;
        follow.PivotHeight = 1.6f;
        follow.Follow(target.Transform);

        // A crown 3 m behind the robot at the pivot's height.
        var tree = new SceneObject(Loop, "Tree");
        tree.Transform.Position = new Vector3(0, 0, 3f);
        tree.AddComponent<CameraObstacle>().Shapes = [CameraObstacleShape.Sphere(new Vector3(0, 1.6f, 0), 1f)];
        Frames(3);
        Assert.True(cam.Transform.Position.Z < 1.8f, "camera at " + cam.Transform.Position + ", distance " + follow.CurrentDistance + ", detour " + follow.Detour);
        Assert.InRange(cam.Transform.Position.Z, 1.4f, 1.8f);   // at the crown's near side, less the camera's room

        follow.UseObstacles = false;
        Seconds(1.5f);   // it eases back out
        Assert.InRange(cam.Transform.Position.Z, 4.9f, 5.1f);

        // The robot stands deep in a crown wider than the camera's reach: no way out is left, so the tree fades.
        follow.UseObstacles = true;
        tree.GetComponent<CameraObstacle>()!.Shapes = [CameraObstacleShape.Sphere(new Vector3(0, 1.6f, 0), 8f)];
        var look = new Vorn.Engine.Render.Material("Leaves", new Vorn.Engine.Render.Rgba(0.2f, 0.6f, 0.2f, 1f));
        tree.AddComponent<Vorn.Engine.Render.MeshRenderer>().Set(Vorn.Engine.Render.MeshBuilder.CreateBox(Vector3.One), look);
        tree.Transform.Position = new Vector3(0, 0, 0.5f);
        Frames(3);
        Assert.True(tree.GetComponent<Vorn.Engine.Render.MeshRenderer>()!.Material!.Color.A < 0.5f, "the tree round the camera is not faded");
        tree.Transform.Position = new Vector3(0, 0, 30f);
        Frames(3);
        Assert.Same(look, tree.GetComponent<Vorn.Engine.Render.MeshRenderer>()!.Material);
    }
}

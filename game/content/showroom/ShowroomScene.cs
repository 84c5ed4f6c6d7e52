using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Showroom;

/// <summary>Every model of the game on a lit stage with an orbiting camera, for the people who build content.</summary>
public static class ShowroomScene
{
    [SceneDefinition("Showroom", 20)]
    public static void Build()
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        _ = lighting;
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50f, 35f, 0f);
        sun.AddComponent<Light>();

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.CreatePlane(80, 80), Material.Lit("Grass", Rgba.FromBytes(96, 140, 70)), false);

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 1, 0);
        box.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateRoundedBox(new Vector3(2, 2, 2), 0.3f), Material.Lit("Red", Rgba.Red, 0.5f));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(3, 1, 0);
        ball.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateSphere(1), Material.Lit("Yellow", Rgba.Yellow, 0.6f));
        for (int i = 0; i < 8; i++)
        {
            var c = new SceneObject("Cyl" + i);
            c.Transform.Position = new Vector3(-6 + (i * 1.5f), 0.75f, -4);
            c.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateCylinder(0.5f, 1.5f), Material.Lit("Blue", Rgba.FromBytes(60, 110, 220)));
        }

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 5, 10);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();
    }
}

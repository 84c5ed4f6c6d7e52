using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Player;

/// <summary>
/// What the two practice scenes (the robot's range and the elephant's yard) stand on: the game's
/// layers, fog and ambient light, the sun, a square of grass with its collider, plain solid
/// boxes for walls and targets, and the follow camera.
/// </summary>
public static class PracticeGround
{
    public static readonly Rgba Concrete = Rgba.FromBytes(150, 150, 146);

    /// <summary>
    /// Sets up, in the loop, layers, lighting with <paramref name="fogDensity"/>, a sun at
    /// <paramref name="sunPitch"/>/<paramref name="sunYaw"/> degrees, and a grass square of
    /// <paramref name="size"/> metres whose top lies at y 0.
    /// </summary>
    public static SceneObject Lay(GameLoop loop, float size, Rgba grass, float fogDensity, float sunPitch, float sunYaw)
    {
        GameLayers.Configure();
        var lighting = new SceneObject(loop, "Lighting").AddComponent<SceneLighting>();
        lighting.FogDensity = fogDensity;
        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(sunPitch, sunYaw, 0f);
        sun.AddComponent<Light>();

        var ground = Solid(loop, "Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size), grass, GameLayers.Ground);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        return ground;
    }

    /// <summary>A box with its collider, centred on <paramref name="position"/>.</summary>
    public static SceneObject Solid(GameLoop loop, string name, Vector3 position, Vector3 size, Rgba color, int layer)
    {
        var o = new SceneObject(loop, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(size), Material.Lit(name, color));
        return o;
    }

    /// <summary>The main camera at <paramref name="position"/>, following the player as in the levels.</summary>
    public static CameraFollow FollowCamera(GameLoop loop, Vector3 position, float far = 0f)
    {
        var cam = new SceneObject(loop, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = position;
        var camera = cam.AddComponent<Camera>();
        if (far > 0f)
        {
            camera.Far = far;
        }

        var follow = cam.AddComponent<CameraFollow>();
        PlayerRigs.SetUpFollowCamera(follow);
        return follow;
    }
}

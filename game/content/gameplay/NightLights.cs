using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The lights that move through an evening or night level: the headlights of every car of the
/// city traffic and of the convoys, and a lamp on each robot's chest and on the elephant's brow.
/// The renderer lights the scene with the few point lights nearest the camera, so the player's own
/// lamp and whatever drives past are what light the street round them.
/// </summary>
public static class NightLights
{
    public static readonly Rgba Headlight = Rgba.FromBytes(255, 236, 200);

    public static readonly Rgba Lamp = Rgba.FromBytes(210, 226, 255);

    public static void Fit(TrafficSpawner traffic, Player_Attributes[] robots, TransformManager forms, SceneObject levels)
    {
        foreach (var car in traffic.Cars)
        {
            Add(car.SceneObject, new Vector3(0, 0.9f, -(car.HalfLength + 3f)), Headlight, 1.6f, 12f);
        }

        foreach (var convoy in levels.GetComponentsInChildren<Convoy>(includeInactive: true))
        {
            foreach (var rider in convoy.Riders)
            {
                Add(rider.SceneObject, new Vector3(0, 1.1f, -6f), Headlight, 1.6f, 12f);
            }
        }

        foreach (var robot in robots)
        {
            if (robot.PlayerObject is { } rig)
            {
                var chest = rig.Transform.Find("Chest") ?? rig.Transform;
                Add(chest.SceneObject, new Vector3(0, 0.1f, -1.4f), Lamp, 1.3f, 9f);
            }
        }

        foreach (var elephant in forms.elephants)
        {
            if (elephant != null)
            {
                var head = elephant.Transform.Find("Head") ?? elephant.Transform;
                Add(head.SceneObject, new Vector3(0, 0.4f, -2.4f), Lamp, 1.5f, 12f);
            }
        }
    }

    private static void Add(SceneObject on, Vector3 local, Rgba color, float intensity, float range)
    {
        var o = new SceneObject(on.Loop, "NightLight");
        o.Transform.SetParent(on.Transform, false);
        o.Transform.LocalPosition = local;
        var light = o.AddComponent<PointLight>();
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
    }
}

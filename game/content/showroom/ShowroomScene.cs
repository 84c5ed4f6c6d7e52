/*
 * Builds a display stage in one pass: light, ground, rows of models, effects and finally the
 * camera. Static models go through a helper that sets them on the ground, while characters take a
 * second step that tries to give them an animator and a clip showcase. Once built, the scene runs
 * on its components: ShowroomEffects replays the one-shot effects and ShowroomOrbit moves the
 * camera. Positions are literal coordinates, and some effects repeat those of a model, so the two
 * have to be moved together.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Content.Showroom;

/// <summary>
/// Every model of the kit on one stage under the game's lighting, with the effects replaying and
/// a slowly orbiting camera (arrow keys turn and tilt, the wheel zooms).
/// </summary>
public static class ShowroomScene
{
    [SceneDefinition("Showroom", 20)]
    public static void Build(GameLoop loop)
    {
        new SceneObject(loop, "Lighting").AddComponent<SceneLighting>();
        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-48f, 150f, 0f);
        var light = sun.AddComponent<Light>();
        light.ShadowRange = 26f;

        Place(ModelKit.GroundPlane(loop, 240f), 0, 0, 0);
        // Five tiles, 10 units apart, centred on x = 0: i = -2 gives x = -20 and i = 2 gives x =
        // 20.
        for (int i = -2; i <= 2; i++)
        {
            Place(ModelKit.GroundTile(loop, GroundKind.Road), i * 10f, -9f, 0);
        }

        Place(ModelKit.GroundTile(loop, GroundKind.Concrete), -10f, 16f, 0);
        Place(ModelKit.GroundTile(loop, GroundKind.Concrete), 0f, 16f, 0);
        Place(ModelKit.GroundTile(loop, GroundKind.Sand), 10f, 16f, 0);

        // Front row: the four robots, the people to rescue and the enemies.
        Character(ModelKit.Robot(loop, RobotLook.Vanguard), -7.5f, 0, "Robot");
        Character(ModelKit.Robot(loop, RobotLook.Ironclad), -5.7f, 0, "Robot");
        Character(ModelKit.Robot(loop, RobotLook.Viper), -3.9f, 0, "Robot");
        Character(ModelKit.Robot(loop, RobotLook.Nova), -2.1f, 0, "Robot");
        Character(ModelKit.Person(loop, 0), -0.4f, 0.3f, "Person");
        Character(ModelKit.Person(loop, 1), 0.6f, 0.3f, "Person");
        Character(ModelKit.Person(loop, 2), 1.6f, 0.3f, "Person");
        Character(ModelKit.Person(loop, 3), 2.6f, 0.3f, "Person");
        Character(ModelKit.Soldier(loop), 4.2f, 0, "Soldier");
        // Kept in a variable because the billboard below is attached to this same object;
        // Character returns the model it was given.
        var brute = Character(ModelKit.Brute(loop), 6.2f, 0, "Brute");
        Character(ModelKit.Boss(loop), 9f, 0.4f, "Boss");
        var bar = brute.AddComponent<Billboard>();
        bar.Offset = new Vector3(0, 3.1f, 0);
        bar.Fill = 0.65f;

        // Second row: the elephant, the morph model and the vehicles.
        Character(ModelKit.Elephant(loop), -6f, 7f, "Elephant");
        Character(ModelKit.Morph(loop), -1.5f, 6f, "Morph");
        Place(ModelKit.Vehicle(loop, VehicleKind.Car, 0), 2.5f, 7f, 20f);
        Place(ModelKit.Vehicle(loop, VehicleKind.Jeep, 2), 6.5f, 7f, -15f);
        Place(ModelKit.Vehicle(loop, VehicleKind.Truck, 1), 11.5f, 8f, 10f);

        // Back: containers, buildings, trees and props.
        Place(ModelKit.Container(loop, 0), -11f, 15f, 90f);
        Place(ModelKit.Container(loop, 1), -4f, 15.5f, 80f);
        // Place always puts an object at y = 0, so the position is written again to raise this
        // container above the one at the same x and z. Only the position is replaced; the yaw of
        // 100 degrees stays.
        Place(ModelKit.Container(loop, 3), -4f, 15.5f, 100f).Transform.Position = new Vector3(-4f, 2.6f, 15.5f);
        Place(ModelKit.Building(loop, 0, 3), -14f, 28f, 0);
        Place(ModelKit.Building(loop, 1, 5), -2f, 30f, 0);
        Place(ModelKit.Building(loop, 2, 2), 10f, 27f, 0);
        Place(ModelKit.Building(loop, 3, 4), 22f, 29f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Pine, 0), 16f, 12f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Round, 1), 19f, 16f, 40f);
        Place(ModelKit.Tree(loop, TreeKind.Pine, 2), -17f, 10f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Round, 0), -19f, 4f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Dead, 0), 17f, 3f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Pine, 1), 24f, 6f, 0);
        Place(ModelKit.Tree(loop, TreeKind.Round, 2), -24f, 14f, 0);
        Place(ModelKit.Prop(loop, PropKind.Barrel), 3f, 14f, 0);
        Place(ModelKit.Prop(loop, PropKind.Barrel), 3.8f, 14.4f, 0);
        Place(ModelKit.Prop(loop, PropKind.Crate), 5.5f, 14f, 15f);
        // Raised over the crate at the same spot in the same way, keeping its own yaw of 40
        // degrees.
        Place(ModelKit.Prop(loop, PropKind.Crate), 5.5f, 14f, 40f).Transform.Position = new Vector3(5.5f, 1.2f, 14f);
        Place(ModelKit.Prop(loop, PropKind.Fence), 8.5f, 13f, 0);
        Place(ModelKit.Prop(loop, PropKind.Fence), 11.6f, 13f, 0);
        Place(ModelKit.Prop(loop, PropKind.Rock), 14f, 9f, 30f);
        Place(ModelKit.Prop(loop, PropKind.Bench), -9f, -5f, 180f);
        Place(ModelKit.Prop(loop, PropKind.LampPost), -12f, -5f, 180f);
        Place(ModelKit.Prop(loop, PropKind.LampPost), 12f, -5f, 180f);
        // Five cones from x = -3 to x = 3 in steps of 1.5.
        for (int i = 0; i < 5; i++)
        {
            Place(ModelKit.Prop(loop, PropKind.TrafficCone), -3f + (i * 1.5f), -6.5f, 0);
        }

        var pad = Place(ModelKit.Prop(loop, PropKind.DropOffPad), 15f, 0f, 0);
        var marker = pad.AddComponent<Billboard>();
        marker.Style = BillboardStyle.Marker;
        marker.Offset = new Vector3(0, 3f, 0);
        marker.Size = new Vector2(0.8f, 1.0f);
        marker.Color = Rgba.FromBytes(90, 255, 140);
        marker.BackColor = Rgba.FromBytes(20, 60, 30, 200);
        marker.Fill = 0.5f;
        marker.Bob = 0.15f;
        marker.AlwaysOnTop = true;

        // Effects: a burning barrel, and the one-shot effects replayed in turn.
        var fire = Effect(loop, "FireThrow", ParticlePresets.FireThrow(), new Vector3(3.4f, 1.1f, 13.2f), new Vector3(80f, 0, 0));
        // The fire is not in the director's list, so nothing there replays it; it relies on this
        // flag to start.
        fire.PlayOnEnable = true;
        var director = new SceneObject(loop, "EffectsDirector").AddComponent<ShowroomEffects>();
        // Played in array order, one per Interval. At the default 0.8 seconds the six take about
        // 4.8 seconds before the first comes round again. The blast ring shares x and z with the
        // elephant, and the explosion with the first container.
        director.Effects = new[]
        {
            Effect(loop, "MuzzleFlash", ParticlePresets.MuzzleFlash(), new Vector3(-7.2f, 0.9f, -0.55f), Vector3.Zero),
            Effect(loop, "ImpactSparks", ParticlePresets.ImpactSparks(), new Vector3(-4f, 1.2f, 13.4f), new Vector3(0, 180f, 0)),
            Effect(loop, "BlastRing", ParticlePresets.BlastRing(), new Vector3(-6f, 0.2f, 7f), Vector3.Zero),
            Effect(loop, "Dust", ParticlePresets.Dust(), new Vector3(6.2f, 0.05f, -0.6f), Vector3.Zero),
            Effect(loop, "NovaShockWave", ParticlePresets.NovaShockWave(), new Vector3(0f, 0.3f, 3.5f), Vector3.Zero),
            Effect(loop, "ContainerExplosion", ParticlePresets.ContainerExplosion(), new Vector3(-11f, 0.5f, 15f), Vector3.Zero),
        };

        var cam = new SceneObject(loop, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        var orbit = cam.AddComponent<ShowroomOrbit>();
        // These replace the orbit's defaults. Height is added to Center.Y, so the camera circles
        // at y = 1.5 + 4.5 = 6. At 3 degrees per second, a full turn takes two minutes when no key
        // is held.
        orbit.Center = new Vector3(0.5f, 1.5f, 4f);
        orbit.Speed = 3f;
        orbit.Radius = 15f;
        orbit.Height = 4.5f;
        orbit.Angle = -14f;
        // Holds only until the orbit's first LateUpdate, which computes position and view from its
        // own values: at -14 degrees and radius 15 that is roughly (-3.1, 6, -10.6).
        cam.Transform.Position = new Vector3(0, 7, -14);
        cam.Transform.LookAt(orbit.Center);
    }

    /// <summary>Where animators for the showroom's characters are attached (the kind names the clip set).</summary>
    private static void AttachAnimator(SceneObject model, string kind)
    {
        // When Attach returns null the model stays on stage without a showcase.
        if (Clips.CharacterAnimators.Attach(model, kind) != null)
        {
            var show = model.AddComponent<Clips.ClipShowcase>();
            show.Kind = kind;
            // Derives the offset from x so that neighbours differ: x = -7.5 gives 2.775 % 2 =
            // 0.775, and x = 9 gives 1.33. Abs keeps the result from 0 up to 2, since % takes the
            // sign of its left operand.
            show.Offset = MathF.Abs(model.Transform.Position.X * 0.37f) % 2f;
        }
    }

    /// <summary>
    /// Placing must come first, because AttachAnimator reads the model's x position.
    /// </summary>
    private static SceneObject Character(SceneObject model, float x, float z, string kind)
    {
        Place(model, x, z, 0);
        AttachAnimator(model, kind);
        return model;
    }

    /// <summary>
    /// Returns the same object, so a caller can go on to add components or override the height.
    /// </summary>
    private static SceneObject Place(SceneObject o, float x, float z, float yaw)
    {
        o.Transform.Position = new Vector3(x, 0, z);
        o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// Returns the component rather than its object, so the caller can set its flags or list it for
    /// replay; nothing is played here.
    /// </summary>
    private static ParticleEffect Effect(GameLoop loop, string name, ParticleSettings settings, Vector3 at, Vector3 euler)
    {
        var o = new SceneObject(loop, name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = euler;
        var e = o.AddComponent<ParticleEffect>();
        e.Settings = settings;
        return e;
    }
}

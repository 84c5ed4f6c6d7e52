using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The mission objects levels place: a person to rescue with its carried passenger and its lit
/// drop-off pad, and a parked vehicle (a dynamic body on four wheel colliders) to throw over.
/// </summary>
public static class MissionObjects
{
    public static readonly Rgba PadColor = Rgba.FromBytes(60, 220, 200);
    public static readonly Rgba PersonMarker = Rgba.FromBytes(90, 230, 120);

    /// <summary>The parts of one rescue.</summary>
    public sealed record RescueParts(RescueAI Person, SceneObject Passenger, ResuePointCollision DropOff, SceneObject Arrow);

    /// <summary>A waiting person at <paramref name="at"/> and its drop-off pad at <paramref name="dropOff"/> (hidden until the pick-up).</summary>
    public static RescueParts Rescue(SceneObject parent, string name, Vector3 at, float yaw, Vector3 dropOff, int variant)
    {
        var person = ModelKit.Person(parent.Loop, variant);
        person.Name = name;
        person.Layer = GameLayers.Zone;
        person.Transform.SetParent(parent.Transform, false);
        person.Transform.SetPositionAndRotation(at, LevelBuilder.Yaw(yaw));
        CharacterAnimators.Attach(person, "Person");
        person.AddComponent<WaitingPerson>();
        var touch = person.AddComponent<CapsuleCollider>();
        touch.IsTrigger = true;
        touch.Radius = 0.8f;
        touch.Height = 2f;
        touch.Center = new Vector3(0, 1f, 0);
        var marker = person.AddComponent<MiniMapItem>();
        marker.Icon = UiIcon.Heart;
        marker.Color = Color.FromBytes(90, 230, 120);
        marker.Size = 18f;
        marker.ClampToEdge = true;

        var arrow = new SceneObject(parent.Loop, name + " Arrow");
        arrow.Transform.SetParent(parent.Transform, false);
        arrow.Transform.Position = at + new Vector3(0, 2.7f, 0);
        var board = arrow.AddComponent<Billboard>();
        board.Style = BillboardStyle.Marker;
        board.Color = PersonMarker;
        board.Size = new Vector2(0.8f, 0.8f);
        board.Fill = 1f;
        board.Bob = 0.25f;

        var passenger = new SceneObject(parent.Loop, name + " Passenger", active: false);
        passenger.Transform.SetParent(parent.Transform, false);
        var carried = passenger.AddComponent<CarriedPassenger>();
        carried.InArms = Seated(passenger, "InArms", variant, 0.84f, true);
        carried.OnBack = Seated(passenger, "OnBack", variant, 0.9f, false);

        var pad = DropOffPad(parent, name + " Drop-off", dropOff);
        var drop = pad.AddComponent<ResuePointCollision>();
        drop.ResueMan = passenger;

        var rescue = person.AddComponent<RescueAI>();
        rescue.ResueMan = passenger;
        rescue.parkingPoint = pad;
        rescue.Arrow = arrow;
        return new RescueParts(rescue, passenger, drop, arrow);
    }

    /// <summary>
    /// A passenger model with its hips at its parent's origin: folded over the robot's shoulder when
    /// <paramref name="held"/> (facing the robot's back, head and arms hanging down behind it, legs
    /// down its front), else sitting upright and waving (on the elephant's back).
    /// </summary>
    private static SceneObject Seated(SceneObject parent, string name, int variant, float scale, bool held)
    {
        // Carried small, the person has sturdier limbs, so that in motion it still reads as a person.
        var p = ModelKit.Person(parent.Loop, variant, sturdy: true);
        p.Name = name;
        p.Transform.SetParent(parent.Transform, false);
        p.Transform.LocalScale = new Vector3(scale);
        var hips = (p.Transform.Find("Hips")?.LocalPosition ?? new Vector3(0f, 0.92f, 0f)) * scale;
        if (held)
        {
            // Turned to face backwards, then tipped over the shoulder: the back hangs down behind.
            var fold = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ShoulderFold * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            p.Transform.LocalRotation = fold;
            p.Transform.LocalPosition = -Vector3.Transform(hips, fold);
            // Folded at the hips, legs hanging in front of the carrier's chest, knees a little bent.
            Pose(p, "UpperLeg.L", 125f, 0f, -4f);
            Pose(p, "UpperLeg.R", 125f, 0f, 4f);
            Pose(p, "LowerLeg.L", -6f, 0f, 0f);
            Pose(p, "LowerLeg.R", -6f, 0f, 0f);
            // Arms dangling down the carrier's back.
            Pose(p, "UpperArm.L", 165f, 0f, -12f);
            Pose(p, "UpperArm.R", 160f, 0f, 12f);
            Pose(p, "Neck", -20f, 0f, 0f);
        }
        else
        {
            p.Transform.LocalPosition = -hips;
            Pose(p, "UpperLeg.L", 85f, 0f, -6f);
            Pose(p, "UpperLeg.R", 85f, 0f, 6f);
            Pose(p, "LowerLeg.L", -80f, 0f, 0f);
            Pose(p, "LowerLeg.R", -80f, 0f, 0f);
            // Waving from the elephant's back.
            Pose(p, "UpperArm.R", 10f, 0f, 150f);
            Pose(p, "UpperArm.L", 40f, 0f, -20f);
        }

        return p;
    }

    /// <summary>How far (degrees) the held passenger is tipped over the shoulder from upright (facing backwards).</summary>
    private const float ShoulderFold = 145f;

    private static void Pose(SceneObject model, string joint, float x, float y, float z)
    {
        var j = model.Transform.Find(joint);
        if (j != null)
        {
            j.LocalRotation = Transform.FromEuler(new Vector3(x, y, z));
        }
    }

    /// <summary>The lit pad with a beacon where a rescued passenger is dropped off; inactive until the pick-up.</summary>
    private static SceneObject DropOffPad(SceneObject parent, string name, Vector3 at)
    {
        var pad = new SceneObject(parent.Loop, name, active: false) { Layer = GameLayers.Zone };
        pad.Transform.SetParent(parent.Transform, false);
        pad.Transform.Position = at;
        var touch = pad.AddComponent<SphereCollider>();
        touch.IsTrigger = true;
        touch.Radius = 2.2f;
        touch.Center = new Vector3(0, 1f, 0);

        SiteModels.DropOffPad(pad, PadColor);

        GameplayMap.ObjectiveMarker(pad, 3f, PadColor, dropOff: true);
        return pad;
    }

    /// <summary>A parked vehicle: a dynamic body on four sensing wheels that counts once it is thrown over.</summary>
    public static CheckGroundDistance Vehicle(SceneObject parent, string name, VehicleKind kind, Vector3 at, float yaw, int variant)
    {
        var car = ModelKit.Vehicle(parent.Loop, kind, variant);
        car.Name = name;
        // Loose bodies are what the blasts throw.
        car.Layer = GameLayers.Blast;
        car.Transform.SetParent(parent.Transform, false);
        car.Transform.SetPositionAndRotation(at, LevelBuilder.Yaw(yaw));
        Props.FitCollider(car);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = kind == VehicleKind.Truck ? 3000f : 1200f;

        // Thrown onto its side or roof, it stays there.
        if (car.GetComponent<BoxCollider>() is { } shape)
        {
            BlastProps.StaysDown(car, shape);
        }

        car.AddComponent<NavObstacle>();
        var wheels = new List<SceneObject>();
        foreach (var n in new[] { "Wheel.FL", "Wheel.FR", "Wheel.BL", "Wheel.BR" })
        {
            var w = car.Transform.Find(n);
            if (w == null)
            {
                continue;
            }

            var wheel = w.SceneObject.AddComponent<WheelCollider>();
            wheel.Radius = MathF.Max(0.2f, w.LocalPosition.Y);
            wheel.SuspensionDistance = 0.2f;
            wheel.GroundMask = LayerMask.Of(GameLayers.Default) | LayerMask.Of(GameLayers.Ground);
            wheels.Add(w.SceneObject);
        }

        var marker = car.AddComponent<MiniMapItem>();
        marker.Icon = UiIcon.Circle;
        marker.Color = Color.FromBytes(255, 150, 40);
        marker.Size = 16f;
        marker.ClampToEdge = true;
        var check = car.AddComponent<CheckGroundDistance>();
        check.go = wheels.ToArray();
        return check;
    }
}

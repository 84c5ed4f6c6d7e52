using System.Numerics;
using Vorn.Game.Content.Models;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A parked vehicle to tip over ("vehicles"): kind car, jeep or truck, position, yaw and a paint
/// (variant 0–3). Thrown over so that no wheel touches the ground, it completes its objective once.
/// </summary>
public sealed class VehicleEntity : LevelTarget
{
    private static readonly string[] KindNames = ["car", "jeep", "truck"];

    public VehicleKind Kind { get; set; } = VehicleKind.Car;

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public int Variant { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a vehicle";

    protected override void ReadFields(EntryReader entry)
    {
        Kind = entry.Choice("kind", "car", KindNames, required: true, what: "vehicle kind") switch
        {
            "jeep" => VehicleKind.Jeep,
            "truck" => VehicleKind.Truck,
            _ => VehicleKind.Car,
        };
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        Variant = entry.Whole("variant", 0, 0, 3);
    }

    protected internal override void Build(LevelBuild build) =>
        MissionObjects.Vehicle(build.ParentFor(this), "Vehicle " + build.Number + "." + (Index + 1), Kind, Position, Yaw, Variant);
}

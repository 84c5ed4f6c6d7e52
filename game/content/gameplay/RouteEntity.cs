using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Content.Models;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A ride along a route ("routes"): the route's places (points, at least one) and what rides it
/// (model "car", "jeep", "truck", "person" or "train"; speed in m/s). The rider starts at the first
/// place, passes through obstacles, and is gone at the last — or, with <c>parks</c>, stays there.
/// With <c>appearsWith</c> it sets off when that objective starts. Each route is its own "Waypoints" object, so
/// routes of different levels never mix.
/// </summary>
public sealed class RouteEntity : LevelEntity
{
    private static readonly string[] Models = ["car", "jeep", "truck", "person", "train"];

    public List<Vector3> Points { get; set; } = new();

    public string Model { get; set; } = "car";

    public float Speed { get; set; } = 3f;

    /// <summary>The rider stops at the last place and stays there (a train at its platform) instead of leaving.</summary>
    public bool Parks { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        Points = entry.Points("points");
        if (Points.Count == 0)
        {
            entry.Error("points", "needs at least one place for the rider to go to");
        }

        Model = entry.Choice("model", "car", Models, what: "rider model");
        Speed = entry.Number("speed", 3f, 0.1f, 40f);
        Parks = entry.Flag("parks");
        ReadAppearsWith(entry);
    }

    protected internal override void Build(LevelBuild build)
    {
        var group = new SceneObject(build.Loop, "Route " + build.Number + "." + (Index + 1));
        group.Transform.SetParent(build.ParentFor(this).Transform, false);
        var route = new SceneObject(build.Loop, WaypointRider.RouteName);
        route.Transform.SetParent(group.Transform, false);
        var (marker, markerMaterial) = SiteModels.RouteMarker();
        for (int i = 0; i < Points.Count; i++)
        {
            var w = new SceneObject(build.Loop, "Waypoint " + (i + 1));
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = Points[i];
            w.AddComponent<MeshRenderer>().Set(marker, markerMaterial, false);
            w.AddComponent<Waypoint>();
        }

        var rider = Model switch
        {
            "person" => ModelKit.Person(build.Loop, Index),
            "jeep" => ModelKit.Vehicle(build.Loop, VehicleKind.Jeep, Index),
            "truck" => ModelKit.Vehicle(build.Loop, VehicleKind.Truck, Index),
            "train" => SiteModels.Train(build.Loop),
            _ => ModelKit.Vehicle(build.Loop, VehicleKind.Car, Index),
        };
        rider.Name = "Rider " + build.Number + "." + (Index + 1);
        rider.Transform.SetParent(group.Transform, false);
        rider.Transform.Position = Points[0];
        if (Points.Count > 1)
        {
            rider.Transform.Rotation = Transform.LookRotation(Points[1] - Points[0], Vector3.UnitY);
        }
        if (Model == "person")
        {
            Clips.CharacterAnimators.Attach(rider, "Person")?.SetBool(Vorn.Game.Player.PersonAnimator.Walking, true);
        }

        var ride = rider.AddComponent<WaypointRider>();
        ride.movementSpeed = Speed;
        if (Parks)
        {
            ride.RouteEnded = static r => r.Enabled = false;
        }
    }
}

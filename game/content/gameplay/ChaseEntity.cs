using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A getaway to stop ("chases"): a vehicle (<c>model</c> "car", "jeep" or "truck") waiting at the
/// first of its <c>points</c> when its objective starts; once the player comes within
/// <c>setOff</c> metres (or shoots it) it flees along the points at <c>speed</c>, braking into the
/// corners. <c>hits</c> hits of the player's guns stop it, smoking, and complete the objective
/// (kind "chase"). With <c>escapes</c> (the default) reaching the last place loses the level, it
/// got away (game-over reason 5); without, it drives the route round again.
/// </summary>
public sealed class ChaseEntity : LevelTarget
{
    /// <summary>The objective kind a getaway completes.</summary>
    public const string ObjectiveKind = "chase";

    private static readonly string[] Models = ["car", "jeep", "truck"];

    public List<Vector3> Points { get; set; } = new();

    public string Model { get; set; } = "car";

    public float Speed { get; set; } = 6f;

    public int Hits { get; set; } = 6;

    public float SetOff { get; set; } = 22f;

    public bool Escapes { get; set; } = true;

    public int Variant { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a getaway";

    protected override void ReadFields(EntryReader entry)
    {
        Points = entry.Points("points");
        if (Points.Count < 2)
        {
            entry.Error("points", "needs at least two places: where the getaway waits and where it runs to");
        }

        Model = entry.Choice("model", "car", Models, what: "getaway model");
        Speed = entry.Number("speed", 6f, 1f, 20f);
        Hits = entry.Whole("hits", 6, 1, 40);
        SetOff = entry.Number("setOff", 22f, 2f, 120f);
        Escapes = entry.Flag("escapes", true);
        Variant = entry.Whole("variant", 0, 0, 3);
    }

    protected internal override void Build(LevelBuild build)
    {
        var group = new SceneObject(build.Loop, "Chase " + build.Number + "." + (Index + 1));
        group.Transform.SetParent(build.ParentFor(this).Transform, false);
        var route = new SceneObject(build.Loop, WaypointRider.RouteName);
        route.Transform.SetParent(group.Transform, false);
        for (int i = 0; i < Points.Count; i++)
        {
            var w = new SceneObject(build.Loop, "Waypoint " + (i + 1));
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = Points[i];
        }

        var kind = Model switch { "jeep" => VehicleKind.Jeep, "truck" => VehicleKind.Truck, _ => VehicleKind.Car };
        var van = ModelKit.Vehicle(build.Loop, kind, Variant);
        van.Name = "Getaway " + build.Number + "." + (Index + 1);
        van.Layer = GameLayers.Traffic;
        van.Transform.SetParent(group.Transform, false);
        van.Transform.SetPositionAndRotation(Points[0], Transform.LookRotation(Points[1] - Points[0], Vector3.UnitY));
        Props.FitCollider(van);
        var body = van.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var marker = van.AddComponent<MiniMapItem>();
        marker.Icon = UiIcon.Flag;
        marker.Color = Color.FromBytes(240, 70, 60);
        marker.Size = 18f;
        marker.ClampToEdge = true;

        var smoke = SiteEffects.Add(van, "Engine smoke", SiteEffects.ChimneySmoke(0.6f), new Vector3(0f, 1.4f, -1.2f));
        smoke.PlayOnEnable = false;

        var rider = van.AddComponent<WaypointRider>();
        rider._waypoints = route.Transform;
        var getaway = van.AddComponent<Getaway>();
        getaway.Drive(rider);
        getaway.Speed = Speed / MathF.Sqrt(build.Rules.EnemyDelays);
        // The raiders' van is an enemy too: the difficulty makes it quicker or slower, and take more or fewer hits to stop.
        getaway.HitsToStop = Math.Max(1, (int)MathF.Round(Hits * build.Rules.EnemyHealth));
        getaway.SetOffRange = SetOff;
        getaway.Escapes = Escapes;
        getaway.EscapeReason = GameOverReasons.GotAway;
        getaway.Smoke = smoke;
        getaway.Marker = marker;
    }
}

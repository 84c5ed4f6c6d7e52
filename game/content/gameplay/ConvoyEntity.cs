using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A convoy to see through ("convoys"): <c>count</c> vehicles (model "truck", "jeep" or "car")
/// that drive the route's <c>points</c> at <c>speed</c>, one behind the other. They set off when
/// the level starts and halt while an enemy stands within <c>clearance</c> metres ahead of the
/// lead vehicle (the player it only nudges aside); arriving at the last place completes the
/// objective — once that objective is current (a convoy that gets there sooner waits). Its
/// objective is usually the last: the objectives before it clear the road.
/// </summary>
public sealed class ConvoyEntity : LevelTarget
{
    private static readonly string[] Models = ["truck", "jeep", "car"];

    public List<Vector3> Points { get; set; } = new();

    public string Model { get; set; } = "truck";

    public int Count { get; set; } = 3;

    public float Speed { get; set; } = 4f;

    public float Clearance { get; set; } = 22f;

    protected override bool Reports => true;

    protected override string Noun => "a convoy";

    /// <summary>A convoy drives from the start, but reports only in its objective's turn.</summary>
    public override bool WaitsForItsTurn => true;

    public override int? SpawnsWithObjective(LevelFile level) => null;

    protected override void ReadFields(EntryReader entry)
    {
        Points = entry.Points("points");
        if (Points.Count < 2)
        {
            entry.Error("points", "needs at least two places: where the convoy starts and where it goes");
        }

        Model = entry.Choice("model", "truck", Models, what: "convoy model");
        Count = entry.Whole("count", 3, 1, 6);
        Speed = entry.Number("speed", 4f, 0.5f, 20f);
        Clearance = entry.Number("clearance", 22f, 4f, 80f);
    }

    protected internal override void Build(LevelBuild build)
    {
        var group = new SceneObject(build.Loop, "Convoy " + build.Number + "." + (Index + 1));
        group.Transform.SetParent(build.Root.Transform, false);
        var route = new SceneObject(build.Loop, WaypointRider.RouteName);
        route.Transform.SetParent(group.Transform, false);
        for (int i = 0; i < Points.Count; i++)
        {
            var w = new SceneObject(build.Loop, "Waypoint " + (i + 1));
            w.Transform.SetParent(route.Transform, false);
            w.Transform.Position = Points[i];
        }

        var convoy = group.AddComponent<Convoy>();
        convoy.Level = build.Root;
        var kind = Model switch { "jeep" => VehicleKind.Jeep, "car" => VehicleKind.Car, _ => VehicleKind.Truck };
        var back = Vector3.Normalize(Points[0] - Points[1]);
        var riders = new WaypointRider[Count];
        for (int i = 0; i < Count; i++)
        {
            var v = ModelKit.Vehicle(build.Loop, kind, Index + i);
            v.Name = "Convoy " + kind + " " + (i + 1);
            v.Layer = GameLayers.Traffic;
            v.Transform.SetParent(group.Transform, false);
            v.Transform.SetPositionAndRotation(Points[0] + (back * (i * 9f)), Transform.LookRotation(-back, Vector3.UnitY));
            Props.FitCollider(v);
            var body = v.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var rider = v.AddComponent<WaypointRider>();
            rider._waypoints = route.Transform;
            rider.movementSpeed = Speed;
            rider.RouteEnded = convoy.Arrived;
            riders[i] = rider;
        }

        convoy.Riders = riders;
        convoy.Speed = Speed;
        convoy.Clearance = Clearance;
        if (Objective is int k && k >= 0 && k < build.Level.Objectives.Length)
        {
            var turn = new SceneObject(build.Loop, "Convoy turn");
            turn.Transform.SetParent(build.TargetsOf(k).Transform, false);
            turn.AddComponent<ConvoyTurn>().Convoy = convoy;
        }
    }
}

/// <summary>Drives a convoy's vehicles: halts them for enemies ahead and reports the arrival.</summary>
public sealed class Convoy : Component
{
    public WaypointRider[] Riders = [];

    /// <summary>The level's root: its enemies (of every objective) are the ones that stop the convoy.</summary>
    public SceneObject? Level;

    public float Speed = 4f;

    public float Clearance = 22f;

    private BaseBehaviour[] enemies = [];
    private int arrived;
    private bool reported;

    /// <summary>Its objective is current: arriving completes it.</summary>
    public bool MayReport { get; set; }

    /// <summary>Held up this step by an enemy ahead.</summary>
    public bool Halted { get; private set; }

    /// <summary>Every vehicle has reached the last place.</summary>
    public bool Home => arrived >= Riders.Length;

    protected override void Start()
    {
        enemies = Level?.GetComponentsInChildren<BaseBehaviour>(includeInactive: true) ?? [];
    }

    protected override void FixedUpdate()
    {
        var lead = Lead();
        if (lead != null)
        {
            Halted = Blocked(lead.Transform);
            float speed = Halted ? 0f : Speed;
            foreach (var r in Riders)
            {
                r.movementSpeed = speed;
            }
        }

        if (Home && MayReport && !reported)
        {
            reported = true;
            Log.Message("The convoy is through.");
            GameManager.Instance.TaskComplete();
        }
    }

    /// <summary>A rider at the end of the route parks there.</summary>
    public void Arrived(WaypointRider rider)
    {
        rider.Enabled = false;
        arrived++;
    }

    private WaypointRider? Lead()
    {
        foreach (var r in Riders)
        {
            if (r.Enabled && !r.SceneObject.IsDestroyed)
            {
                return r;
            }
        }

        return null;
    }

    private bool Blocked(Transform lead)
    {
        var at = lead.Position;
        var forward = lead.Forward;
        foreach (var e in enemies)
        {
            if (e.IsDead || e.SceneObject.IsDestroyed || !e.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = e.Transform.Position - at;
            d.Y = 0f;
            if (d.Length() < Clearance && Vector3.Dot(d, forward) > -2f)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Switched on with the convoy's objective: from now on its arrival counts.</summary>
public sealed class ConvoyTurn : Component
{
    public Convoy? Convoy;

    protected override void OnEnable()
    {
        if (Convoy != null)
        {
            Convoy.MayReport = true;
        }
    }
}

using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A blacked-out part of the city ("lights"): the street lamps within <c>radius</c> of
/// <c>position</c> are dark from the level's start and come on when objective <c>onWith</c>
/// starts (the power is back). Entry: position, radius, onWith.
/// </summary>
public sealed class LightsEntity : LevelEntity
{
    public Vector3 Position { get; set; }

    public float Radius { get; set; } = 30f;

    public int OnWith { get; set; }

    protected internal override void Read(EntryReader entry)
    {
        Position = entry.Point("position");
        Radius = entry.Number("radius", 30f, 1f, 240f);
        OnWith = entry.Whole("onWith", 0, 0);
        if (!entry.Has("onWith"))
        {
            entry.Error("onWith", "missing; name the objective whose start brings the power back (0 = the first)");
        }
    }

    protected internal override void CheckLevel(LevelFile level, LevelCheck check)
    {
        if (OnWith >= level.ObjectiveCount)
        {
            check.Error(Path + ".onWith", "expected an objective from 0 to " + Math.Max(0, level.ObjectiveCount - 1) + " (the place in objectives, 0 = the first)");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var lamps = new List<StreetLamp>();
        foreach (var o in build.Root.Loop.Scenes.AllObjects())
        {
            if (o.GetComponent<StreetLamp>() is { } lamp && Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(Position.X, Position.Z)) <= Radius)
            {
                lamp.SetLit(false);
                lamps.Add(lamp);
            }
        }

        var power = new SceneObject(build.Loop, "Power " + build.Number + "." + (Index + 1));
        power.Transform.SetParent(OnWith < build.Level.Objectives.Length ? build.TargetsOf(OnWith).Transform : build.Root.Transform, false);
        power.Transform.Position = Position;
        power.AddComponent<PowerReturns>().Lamps = lamps.ToArray();
    }
}

/// <summary>Switched on with its objective: the lamps of its part of town light up, one after another down the street.</summary>
public sealed class PowerReturns : Component
{
    public StreetLamp[] Lamps = [];

    /// <summary>Seconds between one lamp and the next coming on.</summary>
    public float Step = 0.25f;

    private float clock;
    private int next;

    protected override void OnEnable()
    {
        clock = 0f;
        next = 0;
        if (Lamps.Length > 0)
        {
            Log.Message("Power back: " + Lamps.Length + " street lamps come on.");
        }

        // Nearest first: the light spreads out from the restored substation.
        var at = Transform.Position;
        Array.Sort(Lamps, (a, b) => Vector3.DistanceSquared(a.Transform.Position, at).CompareTo(Vector3.DistanceSquared(b.Transform.Position, at)));
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        while (next < Lamps.Length && clock >= next * Step)
        {
            Lamps[next++].SetLit(true);
        }

        if (next >= Lamps.Length)
        {
            Enabled = false;
        }
    }
}

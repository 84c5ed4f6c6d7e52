using System.Numerics;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A person to rescue ("persons"): where the person waits (position, yaw), where the passenger is
/// dropped off (dropOff) and a look (variant 0–3). Delivering the passenger completes its objective.
/// </summary>
public sealed class PersonEntity : LevelTarget
{
    /// <summary>Closest a drop-off may be to the person.</summary>
    public const float MinDropOffDistance = 4f;

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public Vector3 DropOff { get; set; }

    public int Variant { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a person to rescue";

    protected override void ReadFields(EntryReader entry)
    {
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        DropOff = entry.Point("dropOff");
        Variant = entry.Whole("variant", 0, 0, 3);
        if (entry.Has("position") && entry.Has("dropOff") && Vector2.Distance(new Vector2(Position.X, Position.Z), new Vector2(DropOff.X, DropOff.Z)) < MinDropOffDistance)
        {
            entry.Error("dropOff", "must be at least " + MinDropOffDistance + " m from the person's position");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var parts = MissionObjects.Rescue(build.ParentFor(this), "Person " + build.Number + "." + (Index + 1), Position, Yaw, DropOff, Variant);

        // The objectives are built first: the rescue's own beacon goes once the person is carried.
        if (Objective is int k && k >= 0 && k < build.Level.Objectives.Length)
        {
            parts.Person.PickUpBeacon = build.Level.Objectives[k].FinishPoint;
        }
    }
}

using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Game.Content.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A destructible container ("containers"): kind "gunfire" (worn down by player bullets and the
/// elephant's guns) or "armoured" (only a blast that flings it breaks it), position and yaw. Breaking
/// it completes its objective, so it names one; the objective's beacon and radar flag, when it has
/// them, are hidden the moment it breaks.
/// </summary>
public sealed class ContainerEntity : LevelTarget
{
    public const string Gunfire = "gunfire";
    public const string Armoured = "armoured";

    private static readonly string[] KindNames = [Gunfire, Armoured];

    public string Kind { get; set; } = Gunfire;

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a container";

    protected override void ReadFields(EntryReader entry)
    {
        Kind = entry.Choice("kind", Gunfire, KindNames, what: "container kind");
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
    }

    protected internal override void Build(LevelBuild build)
    {
        var beacon = Objective is int k && k >= 0 && k < build.Level.Objectives.Length ? build.Level.Objectives[k].FinishPoint : null;
        var c = ContainerProps.Create(build.Loop, "Container " + build.Number + "." + Index, Kind == Armoured, beacon?.GetComponent<MiniMapItem>());
        c.arrow = beacon;
        c.Transform.SetParent(build.ParentFor(this).Transform, false);
        c.Transform.SetPositionAndRotation(Position, LevelBuilder.Yaw(Yaw));
    }
}

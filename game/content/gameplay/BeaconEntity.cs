using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Models;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// One objective ("objectives" in a level file): its instruction and its marked place. A place
/// to reach (kind "reach") completes itself when the player walks in; any other kind ("defeat",
/// "training", "rescue", ...) is completed by the target that names it. The marker is a light column
/// seen from afar, a glowing ring, a floating tag and a radar flag, shown while the objective is current.
/// </summary>
public sealed class BeaconEntity : LevelEntity
{
    public const string Reach = "reach";

    private static readonly Rgba BeaconColor = Rgba.FromBytes(255, 196, 40);

    public string Instruction { get; set; } = string.Empty;

    public string Kind { get; set; } = Reach;

    /// <summary>The marked place; null for an objective without a marker.</summary>
    public Vector3? Position { get; set; }

    public float Radius { get; set; } = 2.5f;

    protected internal override void Read(EntryReader entry)
    {
        Instruction = entry.Text("instruction") ?? string.Empty;
        if (string.IsNullOrWhiteSpace(Instruction) && !(entry.TryGet("instruction", out var given) && given.ValueKind != System.Text.Json.JsonValueKind.String))
        {
            entry.Warning("instruction", "missing or empty; the player is not told what to do");
        }

        Kind = ReadKind(entry);
        Position = entry.OptionalPoint("position");
        Radius = entry.Number("radius", 2.5f, 0.1f, 100f);
        if (Kind == Reach && Position == null && !entry.Has("position"))
        {
            entry.Error("position", "missing; a place to reach needs one");
        }
    }

    /// <summary>
    /// The objective's kind: one some registered level-entity kind completes (<see cref="LevelEntities.ObjectiveKinds"/>),
    /// matched without regard to case. An unknown kind is an error; it is kept as written, so nothing else is reported for it.
    /// </summary>
    private static string ReadKind(EntryReader entry)
    {
        if (!entry.Has("kind"))
        {
            return Reach;
        }

        string? text = entry.Text("kind");
        if (text == null)
        {
            return Reach;
        }

        foreach (var known in LevelEntities.ObjectiveKinds)
        {
            if (string.Equals(known, text, StringComparison.OrdinalIgnoreCase))
            {
                return known;
            }
        }

        entry.Error("kind", "unknown objective kind '" + Vorn.Engine.JsonText.Excerpt(text) + "'; expected one of " + string.Join(", ", LevelEntities.ObjectiveKinds));
        return text;
    }

    public override int? CompletesObjective(LevelFile level) => Kind == Reach ? Index : null;

    public override int? SpawnsWithObjective(LevelFile level) => Index;

    protected internal override void Build(LevelBuild build)
    {
        var info = build.Level.Objectives[Index];
        info.Instruction = Instruction;
        if (Position is not Vector3 at)
        {
            return;
        }

        var marker = new SceneObject(build.Loop, "Beacon " + build.Number + "." + (Index + 1));
        marker.Transform.SetParent(build.Root.Transform, false);
        marker.Transform.Position = at;
        info.FinishPoint = marker;

        SiteModels.Beacon(marker, Radius, BeaconColor);
        GameplayMap.ObjectiveMarker(marker, 2.6f, BeaconColor);

        if (Kind == Reach)
        {
            var zone = marker.AddComponent<PlayerTrigger>();
            zone.Radius = Radius;
            zone.CountsBody = true; // standing over the drawn ring counts, as a person sees it
            var report = marker.AddComponent<VornDemo>();
            zone.OnPlayerEnter.AddListener(report.TaskComplete);
        }
    }
}

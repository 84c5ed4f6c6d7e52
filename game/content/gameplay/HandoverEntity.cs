using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A hand-over point ("handovers"): walking into it (position, radius) while its objective is
/// current hands the controls to another robot of the level — one of its secondary spawns
/// (playerIndex) — and completes the objective. The robot that walked in is switched off.
/// </summary>
public sealed class HandoverEntity : LevelTarget
{
    public Vector3 Position { get; set; }

    public float Radius { get; set; } = 3f;

    public int PlayerIndex { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a hand-over point";

    protected override void ReadFields(EntryReader entry)
    {
        Position = entry.Point("position");
        Radius = entry.Number("radius", 3f, 0.5f, 30f);
        PlayerIndex = entry.Whole("playerIndex", 0, 0, 99);
        if (!entry.Has("playerIndex"))
        {
            entry.Error("playerIndex", "missing; name the secondary robot that takes over");
        }
    }

    protected internal override void CheckLevel(LevelFile level, LevelCheck check)
    {
        bool placed = false;
        foreach (var s in level.SecondaryPlayers)
        {
            placed |= s.PlayerIndex == PlayerIndex;
        }

        if (!level.EnableSecondarySpawns || !placed)
        {
            check.Error(Path + ".playerIndex", "robot " + PlayerIndex + " is not one of the level's secondary spawns (enableSecondarySpawns with secondaryPlayers)");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var o = new SceneObject(build.Loop, "Handover " + build.Number + "." + (Index + 1));
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        o.Transform.Position = Position;
        var zone = o.AddComponent<PlayerTrigger>();
        zone.Radius = Radius;
        int index = PlayerIndex;
        zone.OnPlayerEnter.AddListener(() =>
        {
            Log.Message("Hand-over: robot " + index + " takes the controls.");
            GameManager.Instance.SwitchPlayer(index, true);
            GameManager.Instance.TaskComplete();
        });
    }
}

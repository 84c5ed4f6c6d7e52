using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A deadline on one objective ("deadlines"): once the objective is current, it must be done within
/// seconds, or the people it protects are lost and the level with them (game-over reason 2). The
/// instruction should say how long there is; the remaining seconds are logged as the clock starts.
/// </summary>
public sealed class DeadlineEntity : LevelTarget
{
    public float Seconds { get; set; } = 60f;

    protected override bool Reports => false;

    protected override string Noun => "a deadline";

    protected override void ReadFields(EntryReader entry)
    {
        Seconds = entry.Number("seconds", 60f, 1f, 3600f);
        if (!entry.Has("objective"))
        {
            entry.Error("objective", "missing; a deadline runs for one objective (0 = the first)");
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var o = new SceneObject("Deadline " + build.Number + "." + (Index + 1));
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        var clock = o.AddComponent<ObjectiveDeadline>();
        clock.Objective = Objective ?? 0;
        clock.Seconds = Seconds;
    }
}

using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A deadline on one objective ("deadlines"): once the objective is current, it must be done within
/// seconds, or the people it protects are lost and the level with them (game-over reason 2). The
/// instruction says how long there is with "{deadline}", replaced by the seconds given here, so the
/// time is written in one place; the remaining seconds are logged as the clock starts and counted
/// down on the HUD.
/// </summary>
public sealed class DeadlineEntity : LevelTarget
{
    /// <summary>Written in the objective's instruction, it is replaced by the deadline ("40 seconds").</summary>
    public const string Placeholder = "{deadline}";

    /// <summary>The deadline as the instruction says it.</summary>
    public static string Say(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return s == 1 ? "1 second" : s.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds";
    }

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
        var o = new SceneObject(build.Loop, "Deadline " + build.Number + "." + (Index + 1));
        o.Transform.SetParent(build.ParentFor(this).Transform, false);
        var clock = o.AddComponent<ObjectiveDeadline>();
        clock.Objective = Objective ?? 0;
        clock.Seconds = Seconds;
        if (build.Hud != null)
        {
            clock.Chip = build.Hud.DeadlineChip;
            clock.Label = build.Hud.DeadlineText;
            clock.Back = build.Hud.DeadlineBox;
        }
    }
}

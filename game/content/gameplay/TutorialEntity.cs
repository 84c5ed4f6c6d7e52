using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// One training message ("tutorial") and the action that answers it: move, sprint, jump, crouch,
/// aim or fire. The messages of a level make one tutorial, which completes the level's objective of
/// kind "training" when the last message is answered and starts when that objective becomes current.
/// </summary>
public sealed class TutorialEntity : LevelEntity
{
    public const string TrainingKind = "training";

    public static readonly string[] Answers = ["move", "sprint", "jump", "crouch", "aim", "fire", "elephant", "attack", "robot"];

    public string Message { get; set; } = string.Empty;

    public string Answer { get; set; } = "move";

    protected internal override void Read(EntryReader entry)
    {
        Message = entry.Text("message") ?? string.Empty;
        if (string.IsNullOrWhiteSpace(Message))
        {
            entry.Warning("message", "missing or empty");
        }

        Answer = entry.Choice("answer", "move", Answers, required: true);
    }

    /// <summary>The level's training objective (the first of kind "training"), or null.</summary>
    private static int? TrainingObjective(LevelFile level)
    {
        foreach (var o in level.Objectives)
        {
            if (o.Kind == TrainingKind)
            {
                return o.Index;
            }
        }

        return null;
    }

    protected internal override void CheckLevel(LevelFile level, LevelCheck check)
    {
        if (Index == 0 && TrainingObjective(level) == null)
        {
            check.Error("tutorial", "the level has no objective of kind 'training' for the tutorial to complete");
        }
    }

    // The whole tutorial reports once; the first message stands for it.
    public override int? CompletesObjective(LevelFile level) => Index == 0 ? TrainingObjective(level) : null;

    public override int? SpawnsWithObjective(LevelFile level) => TrainingObjective(level);

    protected internal override void Build(LevelBuild build)
    {
        if (Index != 0)
        {
            return;
        }

        if (build.Hud == null)
        {
            Log.Warning(build.File.FileName + ": tutorial: no HUD to show the messages on; the tutorial is left out.");
            return;
        }

        var entries = build.File.Of<TutorialEntity>();
        var messages = new string[entries.Count];
        var answers = new string[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            messages[i] = entries[i].Message;
            answers[i] = entries[i].Answer;
        }

        var holder = new SceneObject(build.Loop, "Tutorial");
        holder.Transform.SetParent(build.ParentFor(this).Transform, false);
        var items = build.Hud.BuildTutorialPanel(messages, out var panel);
        var tutorial = holder.AddComponent<GameTutorial>();
        tutorial.Instruction = items;
        tutorial.MsgPanel = panel;
        var drills = holder.AddComponent<TutorialDrills>();
        drills.Tutorial = tutorial;
        drills.Answers = answers;
    }
}

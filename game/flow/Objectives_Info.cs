using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>One objective: its marker (may be absent), its instruction text and its own targets.</summary>
public sealed class Objectives_Info
{
    public SceneObject? FinishPoint;

    /// <summary>
    /// The objective's own targets (enemies, people, containers ...), may be absent: switched on
    /// when the objective becomes current and left on after it, so nothing can complete it early.
    /// </summary>
    public SceneObject? Targets;

    public string Instruction = string.Empty;

    /// <summary>
    /// What the objective is about, as the level built it (its enemies, the person and the drop-off
    /// pad, the container, the vehicle): what the objective marker points at while it is current.
    /// </summary>
    public List<SceneObject> Focus = new();
}

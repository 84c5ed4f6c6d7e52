using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>One objective: its marker (may be absent) and its instruction text.</summary>
public sealed class Objectives_Info
{
    public SceneObject? FinishPoint;

    public string Instruction = string.Empty;
}

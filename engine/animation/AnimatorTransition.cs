namespace Vorn.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another: all conditions must hold, and with an
/// exit time the source must also have played that far (normalised). The destination fades in
/// over <see cref="Duration"/> (seconds, or a fraction of the source's length when
/// <see cref="FixedDuration"/> is off) starting at normalised time <see cref="Offset"/>.
/// Triggers among the conditions are consumed when the transition fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition(AnimatorState destination)
    {
        Destination = destination;
    }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    public float Duration { get; set; } = 0.2f;

    public bool FixedDuration { get; set; } = true;

    public float Offset { get; set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Bool true or trigger set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition Exit(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = MathF.Max(0, seconds);
        FixedDuration = true;
        return this;
    }

    internal bool ConditionsHold(AnimatorParameters p)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].Holds(p))
            {
                return false;
            }
        }

        return true;
    }

    internal void ConsumeTriggers(AnimatorParameters p)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            int idx = conditions[i].Index;
            if (idx >= 0 && p.Controller.Parameters[idx].Type == AnimatorParameterType.Trigger)
            {
                p.Values[idx] = 0;
            }
        }
    }

    internal void Resolve(AnimatorController controller)
    {
        foreach (var c in conditions)
        {
            c.Index = controller.IndexOf(c.Parameter);
            if (c.Index < 0)
            {
                Log.Warning("Transition to " + Destination.Name + ": parameter \"" + c.Parameter + "\" does not exist !");
            }
        }
    }
}

namespace Vorn.Engine.Animation;

/// <summary>
/// A state of a layer: the motion it plays, its speed (optionally times a float parameter), its
/// outgoing transitions and the behaviours whose hooks run on entry, update and exit.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateBehaviour> behaviours = new();

    public AnimatorState(string name, Motion? motion)
    {
        Name = name;
        Motion = motion;
    }

    public string Name { get; }

    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = string.Empty;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Behaviour templates; each animator works on its own copies.</summary>
    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    internal int Index { get; set; }

    internal int SpeedParameterIndex { get; set; } = -1;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>(T behaviour)
        where T : StateBehaviour
    {
        behaviours.Add(behaviour);
        return behaviour;
    }

    public override string ToString() => Name;
}

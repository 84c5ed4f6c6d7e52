namespace Vorn.Engine.Animation;

/// <summary>
/// A layer of a controller: its own state machine, a default weight, an optional joint mask (the
/// layer then poses only those joints) and whether the IK pass runs for it.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);

    public AnimatorLayer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Joint names this layer may pose; null means every joint its clips animate.</summary>
    public HashSet<string>? Mask { get; set; }

    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>The state the layer starts in (the first added unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        if (byName.ContainsKey(name))
        {
            throw new ArgumentException("A state named " + name + " already exists in layer " + Name, nameof(name));
        }

        var s = new AnimatorState(name, motion) { Index = states.Count };
        states.Add(s);
        byName[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => byName.TryGetValue(name, out var s) ? s : null;

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }
}

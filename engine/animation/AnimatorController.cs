namespace Vorn.Engine.Animation;

/// <summary>
/// A shared, data-only description of a character's animation: parameters and layers of states.
/// Many animators may use one controller; each keeps its own parameter values and state times.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorLayer> layers = new();
    private List<AnimationClip>? clips;
    private bool resolved;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>The joint whose rest height the clips were authored for (see <see cref="SetSizeReference"/>).</summary>
    public string? SizeReferenceJoint { get; private set; }

    public float SizeReferenceHeight { get; private set; }

    /// <summary>
    /// Declares that the clips' rest-relative offsets and root motion were authored for a rig whose
    /// <paramref name="joint"/> rests <paramref name="height"/> above its parent; an animator on a
    /// bigger or smaller rig scales them by the ratio (unless its position scale is set by hand).
    /// </summary>
    public AnimatorController SetSizeReference(string joint, float height)
    {
        SizeReferenceJoint = joint;
        SizeReferenceHeight = height;
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        if (parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException("Parameter " + name + " already exists", nameof(name));
        }

        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        resolved = false;
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        layers.Add(l);
        resolved = false;
        return l;
    }

    /// <summary>Slot of a parameter, or −1.</summary>
    public int IndexOf(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Every clip any state may play.</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            EnsureResolved();
            return clips!;
        }
    }

    /// <summary>Ties names to slots once the controller is complete (done by the first animator using it).</summary>
    internal void EnsureResolved()
    {
        if (resolved)
        {
            return;
        }

        resolved = true;
        clips = new List<AnimationClip>();
        foreach (var layer in layers)
        {
            foreach (var t in layer.AnyStateTransitions)
            {
                t.Resolve(this);
            }

            foreach (var s in layer.States)
            {
                s.SpeedParameterIndex = s.SpeedParameter == null ? -1 : IndexOf(s.SpeedParameter);
                s.Motion?.Resolve(this);
                s.Motion?.GatherClips(clips);
                foreach (var t in s.Transitions)
                {
                    t.Resolve(this);
                    if (!t.HasExitTime && t.Conditions.Count == 0)
                    {
                        // A transition with nothing to wait for would fire on every step.
                        Log.Warning("Transition " + s.Name + " -> " + t.Destination.Name + " has no condition and no exit time; it waits for the end of the state");
                        t.HasExitTime = true;
                        t.ExitTime = 1f;
                    }
                }
            }
        }

        // The clip events' receivers are resolved now, before the first one fires.
        foreach (var clip in clips)
        {
            foreach (var e in clip.Events)
            {
                e.PrepareReceivers();
            }
        }
    }
}

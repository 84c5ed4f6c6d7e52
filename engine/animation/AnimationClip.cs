using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>
/// A keyframed pose animation: joint curves by name, a length in seconds, a loop flag, root-motion
/// curves (the character's travel in its own space and its turn about up) and events at
/// normalised times.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<JointCurve> curves = new();
    private readonly Dictionary<string, JointCurve> byPath = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> events = new();
    private readonly List<float> rootTimes = new();
    private readonly List<Vector3> rootPositions = new();
    private readonly List<float> rootYaws = new();

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public float Length { get; }

    public bool Loop { get; set; }

    public IReadOnlyList<JointCurve> Curves => curves;

    /// <summary>Events sorted by normalised time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public bool HasRootMotion => rootTimes.Count > 0;

    /// <summary>The curve of a joint, created on first use.</summary>
    public JointCurve Joint(string path)
    {
        if (!byPath.TryGetValue(path, out var c))
        {
            c = new JointCurve(path, this);
            byPath[path] = c;
            curves.Add(c);
        }

        return c;
    }

    public AnimationClip AddEvent(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < events.Count && events[i].NormalizedTime <= e.NormalizedTime)
        {
            i++;
        }

        events.Insert(i, e);
        return this;
    }

    /// <summary>
    /// Root motion as a key: where the character has travelled (its own space, forward is −Z) and
    /// how far it has turned (degrees about up) at the given time. Keys between are linear.
    /// </summary>
    public AnimationClip RootKey(float time, Vector3 travelled, float yawDegrees = 0f)
    {
        int i = 0;
        while (i < rootTimes.Count && rootTimes[i] < time)
        {
            i++;
        }

        rootTimes.Insert(i, time);
        rootPositions.Insert(i, travelled);
        rootYaws.Insert(i, yawDegrees);
        return this;
    }

    /// <summary>Steady travel over the whole clip: a velocity in the character's space (units/s) and a turn rate (degrees/s).</summary>
    public AnimationClip SetSteadyRootMotion(Vector3 velocity, float yawDegreesPerSecond = 0f)
    {
        rootTimes.Clear();
        rootPositions.Clear();
        rootYaws.Clear();
        RootKey(0, Vector3.Zero, 0);
        RootKey(Length, velocity * Length, yawDegreesPerSecond * Length);
        return this;
    }

    /// <summary>The root's travel and turn at a clip time in [0, Length].</summary>
    public void SampleRoot(float time, out Vector3 position, out float yaw)
    {
        int n = rootTimes.Count;
        if (n == 0)
        {
            position = Vector3.Zero;
            yaw = 0;
            return;
        }

        if (time <= rootTimes[0])
        {
            position = rootPositions[0];
            yaw = rootYaws[0];
            return;
        }

        if (time >= rootTimes[n - 1])
        {
            position = rootPositions[n - 1];
            yaw = rootYaws[n - 1];
            return;
        }

        int i = 1;
        while (rootTimes[i] < time)
        {
            i++;
        }

        float span = rootTimes[i] - rootTimes[i - 1];
        float f = span > 0 ? (time - rootTimes[i - 1]) / span : 0;
        position = Vector3.Lerp(rootPositions[i - 1], rootPositions[i], f);
        yaw = rootYaws[i - 1] + ((rootYaws[i] - rootYaws[i - 1]) * f);
    }

    /// <summary>
    /// The root's travel between two normalised times of playback (which may run past 1 on a
    /// looping clip: every completed cycle adds one whole cycle's travel).
    /// </summary>
    public void RootDelta(float fromNormalized, float toNormalized, out Vector3 delta, out float yaw)
    {
        RootAt(toNormalized, out var p1, out float y1);
        RootAt(fromNormalized, out var p0, out float y0);
        delta = p1 - p0;
        yaw = y1 - y0;
    }

    private void RootAt(float normalized, out Vector3 p, out float yaw)
    {
        if (!Loop)
        {
            SampleRoot(Math.Clamp(normalized, 0f, 1f) * Length, out p, out yaw);
            return;
        }

        float cycles = MathF.Floor(normalized);
        SampleRoot((normalized - cycles) * Length, out p, out yaw);
        if (cycles != 0)
        {
            SampleRoot(Length, out var end, out float endYaw);
            SampleRoot(0, out var start, out float startYaw);
            p += (end - start) * cycles;
            yaw += (endYaw - startYaw) * cycles;
        }
    }

    /// <summary>The clip time that a normalised playback time shows.</summary>
    public float ClipTime(float normalized) => Loop
        ? (normalized - MathF.Floor(normalized)) * Length
        : Math.Clamp(normalized, 0f, 1f) * Length;

    internal override void Collect(AnimatorParameters parameters, float weight, LeafBuffer leaves) => leaves.Add(this, weight);

    internal override void GatherClips(List<AnimationClip> clips)
    {
        if (!clips.Contains(this))
        {
            clips.Add(this);
        }
    }

    internal override void Resolve(AnimatorController controller)
    {
    }

    public override string ToString() => Name;
}

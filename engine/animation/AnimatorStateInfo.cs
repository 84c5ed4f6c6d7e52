namespace Vorn.Engine.Animation;

/// <summary>
/// What a layer plays: the state, its normalised time (whole cycles count up past 1), the length
/// in seconds of one cycle of its motion at speed 1, and its playback speed.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, bool loop)
    {
        State = state;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public AnimatorState? State { get; }

    public string Name => State?.Name ?? string.Empty;

    public float NormalizedTime { get; }

    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public bool IsValid => State != null;

    public bool IsName(string name) => State != null && string.Equals(State.Name, name, StringComparison.Ordinal);

    public bool IsTag(string tag) => State != null && string.Equals(State.Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name + " @" + NormalizedTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}

namespace Vorn.Engine.Animation;

/// <summary>
/// An operation called by name on the components of the animated object when playback passes a
/// normalised time of its clip (0 = start, 1 = end); once per pass of the clip.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float normalizedTime, string functionName)
    {
        NormalizedTime = Math.Clamp(normalizedTime, 0f, 1f);
        FunctionName = functionName;
    }

    public float NormalizedTime { get; }

    public string FunctionName { get; }

    public AnimationEventArgument ArgumentKind { get; init; }

    public float FloatArgument { get; init; }

    public int IntArgument { get; init; }

    public string? StringArgument { get; init; }

    /// <summary>Resolves the receivers of this event's operation for every component type.</summary>
    internal void PrepareReceivers()
    {
        switch (ArgumentKind)
        {
            case AnimationEventArgument.Float:
                Messages.Prepare<float>(FunctionName);
                break;
            case AnimationEventArgument.Int:
                Messages.Prepare<int>(FunctionName);
                break;
            case AnimationEventArgument.String:
                Messages.Prepare<string>(FunctionName);
                break;
            default:
                Messages.Prepare(FunctionName);
                break;
        }
    }

    internal void Fire(SceneObject target)
    {
        switch (ArgumentKind)
        {
            case AnimationEventArgument.Float:
                Messages.Send(target, FunctionName, FloatArgument);
                break;
            case AnimationEventArgument.Int:
                Messages.Send(target, FunctionName, IntArgument);
                break;
            case AnimationEventArgument.String:
                Messages.Send(target, FunctionName, StringArgument ?? string.Empty);
                break;
            default:
                Messages.Send(target, FunctionName);
                break;
        }
    }
}

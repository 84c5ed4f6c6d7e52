namespace Vorn.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions weighted by parameters.</summary>
public abstract class Motion
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Adds the clips this motion plays, with their weights, for the given parameters.</summary>
    internal abstract void Collect(AnimatorParameters parameters, float weight, LeafBuffer leaves);

    /// <summary>Every clip the motion may play (for binding joints).</summary>
    internal abstract void GatherClips(List<AnimationClip> clips);

    /// <summary>Resolves parameter names to slots of the controller.</summary>
    internal abstract void Resolve(AnimatorController controller);
}

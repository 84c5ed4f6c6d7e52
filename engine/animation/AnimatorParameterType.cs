namespace Vorn.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition consumes (resets) when it fires.</summary>
    Trigger,
}

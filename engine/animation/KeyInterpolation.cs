namespace Vorn.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Straight line (slerp for rotations).</summary>
    Linear,

    /// <summary>Eases in and out of every key (smoothstep on the segment).</summary>
    Smooth,
}

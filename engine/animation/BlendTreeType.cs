namespace Vorn.Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by threshold; the two around the parameter blend.</summary>
    Simple1D,

    /// <summary>Children at points of a plane of two parameters (gradient-band weighting).</summary>
    Freeform2D,
}

namespace Vorn.Engine.Physics;

/// <summary>Whether the drawn transform of a body is blended between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform jumps to each step's pose.</summary>
    None,

    /// <summary>The transform is blended from the previous step's pose to the latest one.</summary>
    Interpolate,
}

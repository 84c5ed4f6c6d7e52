using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>A motion placed in a blend tree: a threshold on a line or a point on a plane.</summary>
public sealed class BlendTreeChild
{
    public BlendTreeChild(Motion motion, float threshold)
    {
        Motion = motion;
        Threshold = threshold;
    }

    public BlendTreeChild(Motion motion, Vector2 position)
    {
        Motion = motion;
        Position = position;
    }

    public Motion Motion { get; }

    public float Threshold { get; }

    public Vector2 Position { get; }
}

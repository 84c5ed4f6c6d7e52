/*
 * Turns one or two parameter values into a weight per child and passes the weighted children on
 * until clips reach the leaf buffer. Resolve looks up the parameter indices; Collect reads the
 * values, has ComputeWeights fill the scratch array and gives each child the incoming weight times
 * its own, so weights multiply down through nested trees. Add keeps the scratch array as long as
 * the child list, which ComputeWeights relies on.
 */
using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>
/// Blends child motions by one parameter (thresholds on a line) or two (points on a plane). All
/// children play at the same normalised time, so cycles stay in step.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> children = new();
    private float[] weights = Array.Empty<float>();
    private int xIndex = -1;
    private int yIndex = -1;

    public BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY = null)
    {
        Name = name;
        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public BlendTreeType Type { get; }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    public IReadOnlyList<BlendTreeChild> Children => children;

    public BlendTree Add(Motion motion, float threshold)
    {
        children.Add(new BlendTreeChild(motion, threshold));
        // The 1D weighting walks neighbouring pairs and treats the first and last child as the
        // ends of the range, so thresholds must ascend. The sort is unstable: children with equal
        // thresholds may swap places.
        children.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        weights = new float[children.Count];
        return this;
    }

    public BlendTree Add(Motion motion, float x, float y)
    {
        children.Add(new BlendTreeChild(motion, new Vector2(x, y)));
        weights = new float[children.Count];
        return this;
    }

    /// <summary>The children's weights for a point (summing to 1); written into the given span.</summary>
    public void ComputeWeights(float x, float y, Span<float> result)
    {
        int n = children.Count;
        // The early returns below write only one or two entries, so values left from the previous
        // call must go first. A span shorter than the child count throws here.
        result.Slice(0, n).Clear();
        if (n == 0)
        {
            return;
        }

        if (n == 1)
        {
            result[0] = 1;
            return;
        }

        if (Type == BlendTreeType.Simple1D)
        {
            if (x <= children[0].Threshold)
            {
                result[0] = 1;
                return;
            }

            if (x >= children[n - 1].Threshold)
            {
                result[n - 1] = 1;
                return;
            }

            for (int i = 0; i < n - 1; i++)
            {
                float a = children[i].Threshold;
                float b = children[i + 1].Threshold;
                if (x >= a && x <= b)
                {
                    // With thresholds 0, 2 and 6 and x = 3, the pair 2 and 6 gives f = 0.25, so
                    // the weights are 0, 0.75 and 0.25. Equal thresholds give 0 instead of
                    // dividing by zero.
                    float f = b > a ? (x - a) / (b - a) : 0;
                    result[i] = 1 - f;
                    result[i + 1] = f;
                    return;
                }
            }

            return;
        }

        // Gradient bands: each child's influence falls off towards every other child.
        var p = new Vector2(x, y);
        float total = 0;
        for (int i = 0; i < n; i++)
        {
            var pi = children[i].Position;
            float w = 1;
            for (int j = 0; j < n && w > 0; j++)
            {
                if (i == j)
                {
                    continue;
                }

                var pij = children[j].Position - pi;
                float len2 = pij.LengthSquared();
                // Children at the same point have no direction between them and would divide by
                // zero; skipping the pair leaves both with equal weight.
                if (len2 < 1e-8f)
                {
                    continue;
                }

                // Falls from 1 at child i to 0 at child j, and the smallest value over the other
                // children wins. For children at (0,0) and (1,0), the point (0.25,0) gives 0.75
                // and 0.25.
                float h = 1 - (Vector2.Dot(p - pi, pij) / len2);
                w = MathF.Min(w, Math.Clamp(h, 0f, 1f));
            }

            result[i] = w;
            total += w;
        }

        if (total <= 1e-6f)
        {
            // Outside every band: take the nearest child.
            int best = 0;
            float bd = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(p, children[i].Position);
                if (d < bd)
                {
                    bd = d;
                    best = i;
                }
            }

            result[best] = 1;
            return;
        }

        for (int i = 0; i < n; i++)
        {
            result[i] /= total;
        }
    }

    internal override void Collect(AnimatorParameters parameters, float weight, LeafBuffer leaves)
    {
        int n = children.Count;
        if (n == 0)
        {
            return;
        }

        // A negative index is looked up again on each call, while a found one is kept until
        // Resolve runs.
        if (xIndex < 0)
        {
            xIndex = parameters.Controller.IndexOf(ParameterX);
        }

        if (yIndex < 0 && ParameterY != null)
        {
            yIndex = parameters.Controller.IndexOf(ParameterY);
        }

        // Each tree owns its scratch, so nested trees never overwrite their parent's weights.
        ComputeWeights(Read(parameters, xIndex), Read(parameters, yIndex), weights);
        for (int i = 0; i < n; i++)
        {
            float w = weights[i];
            // Negligible children are dropped, so their clips never enter the buffer.
            if (w > 1e-5f)
            {
                children[i].Motion.Collect(parameters, weight * w, leaves);
            }
        }
    }

    /// <summary>
    /// The unsigned cast turns −1 into a huge number, so one comparison rejects both a missing
    /// parameter and an index past the end; either reads as 0.
    /// </summary>
    private static float Read(AnimatorParameters p, int index) => (uint)index < (uint)p.Values.Length ? p.Values[index] : 0f;

    internal override void GatherClips(List<AnimationClip> clips)
    {
        foreach (var c in children)
        {
            c.Motion.GatherClips(clips);
        }
    }

    internal override void Resolve(AnimatorController controller)
    {
        xIndex = controller.IndexOf(ParameterX);
        yIndex = ParameterY == null ? -1 : controller.IndexOf(ParameterY);
        if (xIndex < 0)
        {
            Log.Warning("Blend tree " + Name + ": parameter \"" + ParameterX + "\" does not exist !");
        }

        if (ParameterY != null && yIndex < 0)
        {
            Log.Warning("Blend tree " + Name + ": parameter \"" + ParameterY + "\" does not exist !");
        }

        foreach (var c in children)
        {
            c.Motion.Resolve(controller);
        }
    }
}

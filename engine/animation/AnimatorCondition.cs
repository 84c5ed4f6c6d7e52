/*
 * Tests one animator's parameter value for being non-zero or against a threshold, finding the slot
 * by name when needed and keeping it for later calls.
 */
namespace Vorn.Engine.Animation;

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed class AnimatorCondition
{
    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }

    public AnimatorConditionMode Mode { get; }

    public float Threshold { get; }

    internal int Index { get; set; } = -1;

    internal bool Holds(AnimatorParameters p)
    {
        if (Index < 0 || Index >= p.Values.Length)
        {
            // Added after the controller was first used, or a name that does not exist.
            Index = p.Controller.IndexOf(Parameter);
            // A name without a slot, or a slot past the end of the values, fails the test in every
            // mode, even IfNot and NotEqual.
            if (Index < 0 || Index >= p.Values.Length)
            {
                return false;
            }
        }

        float v = p.Values[Index];
        // Greater and Less are strict, while equality has a tolerance: with threshold 2, a value
        // of 2.00005 passes Equals and 2.001 passes NotEqual.
        return Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > Threshold,
            AnimatorConditionMode.Less => v < Threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - Threshold) < 1e-4f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - Threshold) >= 1e-4f,
            _ => false,
        };
    }
}

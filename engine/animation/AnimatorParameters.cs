/*
 * Holds the current parameter values in arrays where slot i belongs to the controller's parameter
 * i, the index that transitions and blend trees use.
 */
namespace Vorn.Engine.Animation;

/// <summary>One animator's parameter values (ints and bools are held exactly as floats).</summary>
internal sealed class AnimatorParameters
{
    public AnimatorParameters(AnimatorController controller)
    {
        Controller = controller;
        // Sized once here, so a parameter added to the controller later gets no slot.
        Values = new float[controller.Parameters.Count];
        Velocities = new float[Values.Length];
        Reset();
    }

    public AnimatorController Controller { get; }

    public float[] Values { get; }

    public float[] Velocities { get; }

    public void Reset()
    {
        for (int i = 0; i < Values.Length; i++)
        {
            Values[i] = Controller.Parameters[i].DefaultValue;
            Velocities[i] = 0;
        }
    }
}

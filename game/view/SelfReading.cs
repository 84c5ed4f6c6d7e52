using System.Numerics;

namespace Vorn.Game.View;

/// <summary>The player's own form as the screen shows it: which form, where it stands and faces, how it moves.</summary>
public sealed class SelfReading
{
    /// <summary>A form is in play (not switched off, not between forms).</summary>
    public bool Present { get; internal set; }

    /// <summary>The elephant is in play (else the robot).</summary>
    public bool Elephant { get; internal set; }

    /// <summary>The morph between the forms plays (the action camera shows it; nothing answers the controls).</summary>
    public bool Morphing { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>Which way the form faces.</summary>
    public Vector3 Forward { get; internal set; }

    /// <summary>The form's right.</summary>
    public Vector3 Right { get; internal set; }

    /// <summary>Where the form's eyes are (a robot's head, the elephant's back).</summary>
    public Vector3 Eye { get; internal set; }

    /// <summary>Speed over the ground, metres a second (from the last frames).</summary>
    public float Speed { get; internal set; }
}

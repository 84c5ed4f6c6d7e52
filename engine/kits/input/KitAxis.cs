namespace Vorn.Engine.Kits;

/// <summary>One named axis: this frame's value and the scripted part of it.</summary>
internal sealed class KitAxis
{
    public KitAxis(string name, bool clamped)
    {
        Name = name;
        Clamped = clamped;
    }

    public string Name { get; }

    /// <summary>Movement axes stay within -1..1; look axes carry mouse deltas, within <see cref="InputKitSystem.LookAxisLimit"/>.</summary>
    public bool Clamped { get; }

    public float Value;
    public float Scripted;
    public float OnScreen;

    /// <summary>This frame's part from the bound devices.</summary>
    public float Device;

    /// <summary>A look axis: scaled by the look sensitivity; <see cref="LookVertical"/> ones flip with inverted look.</summary>
    public bool Look;

    public bool LookVertical;
}

namespace Vorn.Engine.Kits;

/// <summary>One named button: held, pressed and released this frame, and what holds it.</summary>
internal sealed class KitButton
{
    public KitButton(string name) => Name = name;

    public string Name { get; }

    public bool Held;
    public bool WasHeld;
    public bool Pressed;
    public bool Released;

    public bool ScriptHeld;
    public bool ScriptTap;
    public int OnScreenHolds;
    public bool OnScreenTap;

    /// <summary>This frame's part from the bound devices.</summary>
    public bool DeviceHeld;
    public bool DeviceTap;
}

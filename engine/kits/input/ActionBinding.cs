namespace Vorn.Engine.Kits;

/// <summary>
/// One row of a binding table: what drives one named button, or one side of a named axis. The
/// keyboard/mouse part has two slots (primary and alternate) that the player may rebind; so has
/// the gamepad part of a button row (buttons and triggers). Sticks stay as they are.
/// </summary>
public sealed class ActionBinding
{
    public ActionBinding(string id, string control, string label, float axisSide = 0f)
    {
        Id = id;
        Control = control;
        Label = label;
        AxisSide = axisSide;
    }

    /// <summary>Stable name of the row, kept in the player's options ("Jump", "MoveForward").</summary>
    public string Id { get; }

    /// <summary>The named button or axis of the input kit the row drives.</summary>
    public string Control { get; }

    /// <summary>What the player reads in the controls list.</summary>
    public string Label { get; }

    /// <summary>0 for a button; +1 or −1 for the side of an axis the row pushes.</summary>
    public float AxisSide { get; }

    public bool IsAxis => AxisSide != 0f;

    public InputControl Primary;

    public InputControl Alternate;

    public InputControl DefaultPrimary { get; private set; } = InputControl.None;

    public InputControl DefaultAlternate { get; private set; } = InputControl.None;

    /// <summary>Gamepad buttons that hold it.</summary>
    public PadButton[] PadButtons = [];

    /// <summary>A gamepad axis that drives it: an axis row takes its value, a button row is held past <see cref="PadThreshold"/>.</summary>
    public PadAxis? PadAxis;

    /// <summary>Reads the pad axis the other way round (sticks report up as negative).</summary>
    public bool InvertPadAxis;

    public float PadThreshold = 0.5f;

    /// <summary>How the gamepad part reads in the controls list ("A", "left stick", "RT").</summary>
    public string PadLabel = string.Empty;

    /// <summary>Whether the player may rebind its keyboard/mouse slots (pause and look stay fixed).</summary>
    public bool Remappable = true;

    /// <summary>A keyboard key tapped whenever the gamepad presses this row (the platform's back key for Start).</summary>
    public Key PadEchoKey;

    /// <summary>Holds <see cref="PadEchoKey"/> down while the pad holds the row, instead of tapping it once.</summary>
    public bool PadEchoHold;

    /// <summary>Whether the kit's look handling scales this axis (captured mouse movement, sensitivity, inversion).</summary>
    public bool IsLook;

    /// <summary>For a look row: 1 takes the mouse's sideways movement, 2 its upward movement, 0 none.</summary>
    public int MouseAxis;

    /// <summary>Sets both slots and remembers them as the defaults.</summary>
    public ActionBinding Keys(InputControl primary, InputControl? alternate = null)
    {
        Primary = DefaultPrimary = primary;
        Alternate = DefaultAlternate = alternate ?? InputControl.None;
        return this;
    }

    /// <summary>The gamepad's two slots of a button row (buttons or triggers), which the player may rebind.</summary>
    public PadControl PadPrimary = PadControl.None;

    public PadControl PadAlternate = PadControl.None;

    public PadControl DefaultPadPrimary { get; private set; } = PadControl.None;

    public PadControl DefaultPadAlternate { get; private set; } = PadControl.None;

    /// <summary>Whether the player may rebind the gamepad slots (button rows that may be rebound).</summary>
    public bool PadRemappable => Remappable && !IsAxis && !IsLook;

    public ActionBinding Pad(string label, params PadButton[] buttons)
    {
        PadLabel = label;
        PadButtons = buttons;
        PadSlots(buttons.Length > 0 ? PadControl.Of(buttons[0]) : PadControl.None, buttons.Length > 1 ? PadControl.Of(buttons[1]) : PadControl.None);
        return this;
    }

    public ActionBinding Pad(string label, PadAxis axis, bool invert = false, float threshold = 0.5f)
    {
        PadLabel = label;
        PadAxis = axis;
        InvertPadAxis = invert;
        PadThreshold = threshold;
        PadSlots(PadControl.Of(axis), PadControl.None);
        return this;
    }

    /// <summary>Sets both gamepad slots of a button row and remembers them as the defaults.</summary>
    public ActionBinding PadSlots(PadControl primary, PadControl alternate)
    {
        PadPrimary = DefaultPadPrimary = primary;
        PadAlternate = DefaultPadAlternate = alternate;
        return this;
    }

    /// <summary>Gamepad slot 0 is the primary, 1 the alternate.</summary>
    public PadControl PadSlot(int slot) => slot == 0 ? PadPrimary : PadAlternate;

    public void SetPadSlot(int slot, PadControl control)
    {
        if (slot == 0)
        {
            PadPrimary = control;
        }
        else
        {
            PadAlternate = control;
        }
    }

    /// <summary>The two gamepad slots back to the defaults.</summary>
    public void ResetPad()
    {
        PadPrimary = DefaultPadPrimary;
        PadAlternate = DefaultPadAlternate;
    }

    /// <summary>The gamepad side as read in the controls list: the slots of a button row ("RT / RB"), else the stick's label.</summary>
    public string PadText => IsAxis || IsLook ? PadLabel
        : PadPrimary.IsNone && PadAlternate.IsNone ? string.Empty
        : PadAlternate.IsNone ? PadPrimary.DisplayName
        : PadPrimary.IsNone ? PadAlternate.DisplayName
        : PadPrimary.DisplayName + " / " + PadAlternate.DisplayName;

    /// <summary>The two keyboard/mouse slots back to the defaults.</summary>
    public void Reset()
    {
        Primary = DefaultPrimary;
        Alternate = DefaultAlternate;
    }

    /// <summary>Slot 0 is the primary, 1 the alternate.</summary>
    public InputControl Slot(int slot) => slot == 0 ? Primary : Alternate;

    public void SetSlot(int slot, InputControl control)
    {
        if (slot == 0)
        {
            Primary = control;
        }
        else
        {
            Alternate = control;
        }
    }

    /// <summary>The keyboard/mouse side as read in the controls list ("W / Up arrow").</summary>
    public string KeysText => Alternate.IsNone ? Primary.DisplayName : Primary.IsNone ? Alternate.DisplayName : Primary.DisplayName + " / " + Alternate.DisplayName;

    public ActionBinding Copy() => (ActionBinding)MemberwiseClone();
}

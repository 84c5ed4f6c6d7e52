using System.Globalization;

namespace Vorn.Engine.Kits;

/// <summary>One gamepad button, or one trigger (held past half its travel), or nothing.</summary>
public readonly record struct PadControl(int Button, int Trigger)
{
    public static readonly PadControl None = new(-1, -1);

    public static PadControl Of(PadButton button) => new((int)button, -1);

    /// <summary>A trigger: <see cref="PadAxis.LeftTrigger"/> or <see cref="PadAxis.RightTrigger"/>.</summary>
    public static PadControl Of(PadAxis trigger) => trigger is PadAxis.LeftTrigger or PadAxis.RightTrigger ? new(-1, (int)trigger) : None;

    /// <summary>Every control a pad offers for binding, in the order the panel names them.</summary>
    public static readonly PadControl[] All =
    [
        Of(PadButton.A), Of(PadButton.B), Of(PadButton.X), Of(PadButton.Y),
        Of(PadButton.LeftBumper), Of(PadButton.RightBumper), Of(PadAxis.LeftTrigger), Of(PadAxis.RightTrigger),
        Of(PadButton.LeftStick), Of(PadButton.RightStick),
        Of(PadButton.DPadUp), Of(PadButton.DPadDown), Of(PadButton.DPadLeft), Of(PadButton.DPadRight),
        Of(PadButton.Back), Of(PadButton.Start),
    ];

    public bool IsNone => Button < 0 && Trigger < 0;

    /// <summary>The name kept in files and shown to the player: "A", "LB", "LT", "LS", "DPadUp", "Start", or "None".</summary>
    public string Name => Trigger >= 0 ? ((PadAxis)Trigger == PadAxis.LeftTrigger ? "LT" : "RT")
        : Button < 0 ? "None"
        : (PadButton)Button switch
        {
            PadButton.LeftBumper => "LB",
            PadButton.RightBumper => "RB",
            PadButton.LeftStick => "LS",
            PadButton.RightStick => "RS",
            var b => b.ToString(),
        };

    /// <summary>What a player reads: "A", "LT", "LS click", "D-pad up", "-" for nothing.</summary>
    public string DisplayName => Trigger < 0 && Button >= 0 ? (PadButton)Button switch
    {
        PadButton.LeftStick => "LS click",
        PadButton.RightStick => "RS click",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => Name,
    } : IsNone ? "-" : Name;

    /// <summary>Reads a name written by <see cref="Name"/> (case does not matter). False for anything else.</summary>
    public static bool TryParse(string? text, out PadControl control)
    {
        control = None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string s = text.Trim();
        if (s.Equals("None", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        foreach (var c in All)
        {
            if (string.Equals(c.Name, s, StringComparison.OrdinalIgnoreCase))
            {
                control = c;
                return true;
            }
        }

        return false;
    }

    /// <summary>Held this frame (a trigger past half its travel).</summary>
    public bool IsHeld(InputState input) =>
        Trigger >= 0 ? input.GetAxis((PadAxis)Trigger) > 0.5f : Button >= 0 && input.GetPadButton((PadButton)Button);

    /// <summary>A button that went down this frame (triggers report only being held).</summary>
    public bool WentDown(InputState input) => Trigger < 0 && Button >= 0 && input.GetPadButtonDown((PadButton)Button);

    public override string ToString() => Name.ToString(CultureInfo.InvariantCulture);
}

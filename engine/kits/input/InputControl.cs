using System.Globalization;

namespace Vorn.Engine.Kits;

/// <summary>One keyboard key or one mouse button (0 left, 1 right, 2 middle), or nothing.</summary>
public readonly record struct InputControl(Key Key, int MouseButton)
{
    public static readonly InputControl None = new(Key.None, -1);

    public static InputControl Of(Key key) => new(key, -1);

    public static InputControl Mouse(int button) => new(Key.None, button is >= 0 and < 3 ? button : -1);

    public bool IsNone => Key == Key.None && MouseButton < 0;

    public bool IsMouse => MouseButton >= 0;

    /// <summary>The name kept in files: a key's name ("W", "Space", "LeftShift", "5"), "Mouse0".."Mouse2", or "None".</summary>
    public string Name => IsMouse ? "Mouse" + MouseButton.ToString(CultureInfo.InvariantCulture)
        : Key == Key.None ? "None"
        : Key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (Key - Key.Alpha0))).ToString()
        : Key.ToString();

    /// <summary>What a player reads: "Left mouse", "Space", "Up arrow", "L Shift", "—" for nothing.</summary>
    public string DisplayName => MouseButton switch
    {
        0 => "Left mouse",
        1 => "Right mouse",
        2 => "Middle mouse",
        _ => Key switch
        {
            Key.None => "-",
            Key.UpArrow => "Up arrow",
            Key.DownArrow => "Down arrow",
            Key.LeftArrow => "Left arrow",
            Key.RightArrow => "Right arrow",
            Key.LeftShift => "L Shift",
            Key.RightShift => "R Shift",
            Key.LeftControl => "L Ctrl",
            Key.RightControl => "R Ctrl",
            Key.LeftAlt => "L Alt",
            Key.RightAlt => "R Alt",
            Key.Return => "Enter",
            _ => Name,
        },
    };

    /// <summary>Reads a name written by <see cref="Name"/> (case does not matter). False for anything else.</summary>
    public static bool TryParse(string? text, out InputControl control)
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

        if (s.Length == 6 && s.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase) && s[5] is >= '0' and <= '2')
        {
            control = Mouse(s[5] - '0');
            return true;
        }

        if (s.Length == 1 && char.IsAsciiDigit(s[0]))
        {
            control = Of(Key.Alpha0 + (s[0] - '0'));
            return true;
        }

        // Names only: a number would be read as a key code by the enum parser.
        if (s.Length > 0 && char.IsAsciiLetter(s[0]) && Enum.TryParse(s, true, out Key key) && Enum.IsDefined(key) && key != Key.None)
        {
            control = Of(key);
            return true;
        }

        return false;
    }

    /// <summary>Held this frame (mouse buttons only when <paramref name="mouseFree"/>: not pressed on the UI).</summary>
    public bool IsHeld(InputState input, bool mouseFree) =>
        IsMouse ? mouseFree && input.GetMouseButton(MouseButton) : Key != Key.None && input.GetKey(Key);

    /// <summary>Went down this frame, including a key pressed and released within it.</summary>
    public bool WentDown(InputState input, bool mouseFree) =>
        IsMouse ? mouseFree && input.GetMouseButtonDown(MouseButton) : Key != Key.None && input.GetKeyDown(Key);

    public override string ToString() => Name;
}

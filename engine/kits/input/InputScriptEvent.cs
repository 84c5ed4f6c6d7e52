/*
 * Turns one line of script text into an event, or into an error text that the caller logs.
 * TryParse splits the line with Tokenize, checks the time, and then picks the argument rules by
 * command, with ParseMouse, ParseTouch and ParseKey covering the longer forms. Two-word commands
 * are joined into one, so "key down W" becomes keydown, and InputScript switches on those joined
 * names. A returned event has passed its range checks, which InputScript relies on when it indexes
 * by button.
 */
using System.Globalization;

namespace Vorn.Engine.Kits;

/// <summary>One parsed line of a scripted input timeline.</summary>
internal sealed class InputScriptEvent
{
    private InputScriptEvent(double time, string command)
    {
        Time = time;
        Command = command;
    }

    public double Time { get; }

    /// <summary>axis, press, release, tap, keydown, keyup, keytap, click, mousemove, mousedelta, mousedown, mouseup, touchdown, touchmove, touchup, log, quit, waitscene, waitui.</summary>
    public string Command { get; }

    /// <summary>
    /// Axis, button, scene or element name, or the message of a log event; empty for commands that
    /// use none.
    /// </summary>
    public string Name { get; private init; } = "";

    public Key Key { get; private init; }

    public float X { get; private init; }

    public float Y { get; private init; }

    /// <summary>Mouse button or touch id.</summary>
    public int Button { get; private init; }

    /// <summary>
    /// Returns either an event with a null error or null with an error text.
    /// </summary>
    public static InputScriptEvent? TryParse(string line, out string? error)
    {
        var t = Tokenize(line, out error);
        if (t == null)
        {
            return null;
        }

        // The count is tested first so that t[0] and t[1] exist. The invariant culture keeps '.'
        // as the decimal point on every machine, and NaN, infinite and negative times are refused
        // because they cannot be placed on the timeline.
        if (t.Count < 2 || !double.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            error = "expected a time in seconds and a command";
            return null;
        }

        // Commands ignore case, while names keep theirs because Arg reads the untouched tokens.
        string cmd = t[1].ToLowerInvariant();
        // Arguments start after the time and the command: "1.5 press Jump" has three tokens, so
        // argc is 1 and Arg(0) is "Jump".
        int argc = t.Count - 2;
        string Arg(int i) => t[i + 2];
        error = null;
        switch (cmd)
        {
            case "axis":
                if (argc == 2 && Num(Arg(1), out float v))
                {
                    return new InputScriptEvent(time, cmd) { Name = Arg(0), X = v };
                }

                error = "axis needs a name and a value";
                return null;
            case "press":
            case "release":
            case "tap":
            case "click":
                if (argc == 1)
                {
                    return new InputScriptEvent(time, cmd) { Name = Arg(0) };
                }

                error = cmd + " needs one name";
                return null;
            case "quit":
                // Extra words after quit are ignored.
                return new InputScriptEvent(time, cmd);
            case "wait":
                // The count test comes first so that Arg(0) is not read past the end of the list.
                if (argc == 2 && Arg(0).ToLowerInvariant() is "scene" or "ui")
                {
                    return new InputScriptEvent(time, "wait" + Arg(0).ToLowerInvariant()) { Name = Arg(1) };
                }

                error = "wait needs 'scene NAME' or 'ui NAME'";
                return null;
            case "log":
                // Joined from tokens, so quote marks disappear and runs of spaces outside quotes
                // shrink to one.
                return new InputScriptEvent(time, cmd) { Name = string.Join(' ', t.Skip(2)) };
            case "key":
                if (argc == 2 && ParseKey(Arg(1), out var key) && Arg(0).ToLowerInvariant() is "down" or "up" or "tap")
                {
                    return new InputScriptEvent(time, "key" + Arg(0).ToLowerInvariant()) { Key = key };
                }

                error = "key needs down, up or tap and a key name or code";
                return null;
            case "mouse":
                return ParseMouse(time, t, out error);
            case "touch":
                return ParseTouch(time, t, out error);
            default:
                error = "unknown command '" + JsonText.Excerpt(t[1]) + "'";
                return null;
        }
    }

    private static InputScriptEvent? ParseMouse(double time, List<string> t, out string? error)
    {
        error = null;
        string sub = t.Count > 2 ? t[2].ToLowerInvariant() : "";
        if ((sub is "move" or "delta") && t.Count == 5 && Num(t[3], out float x) && Num(t[4], out float y))
        {
            return new InputScriptEvent(time, "mouse" + sub) { X = x, Y = y };
        }

        if (sub is "down" or "up")
        {
            // The button is optional: "mouse down" has three tokens and means button 0. More than
            // four tokens fall through to the general usage error below.
            int b = 0;
            if (t.Count == 4 && (!int.TryParse(t[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out b) || b < 0 || b > 2))
            {
                error = "mouse button must be 0, 1 or 2";
                return null;
            }

            if (t.Count <= 4)
            {
                return new InputScriptEvent(time, "mouse" + sub) { Button = b };
            }
        }

        error = "mouse needs 'move X Y', 'delta DX DY', 'down [BUTTON]' or 'up [BUTTON]'";
        return null;
    }

    private static InputScriptEvent? ParseTouch(double time, List<string> t, out string? error)
    {
        error = null;
        string sub = t.Count > 2 ? t[2].ToLowerInvariant() : "";
        // The id must be a whole number of zero or more. A bad id, a wrong count or a bad
        // coordinate all end in the same usage error.
        if (t.Count >= 4 && int.TryParse(t[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id >= 0)
        {
            if ((sub is "down" or "move") && t.Count == 6 && Num(t[4], out float x) && Num(t[5], out float y))
            {
                return new InputScriptEvent(time, "touch" + sub) { Button = id, X = x, Y = y };
            }

            if (sub == "up" && t.Count == 4)
            {
                return new InputScriptEvent(time, "touchup") { Button = id };
            }
        }

        error = "touch needs 'down ID X Y', 'move ID X Y' or 'up ID'";
        return null;
    }

    /// <summary>
    /// The finite check turns down "NaN" and values too large for a float, so they cannot reach an
    /// axis or a position.
    /// </summary>
    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool ParseKey(string s, out Key key)
    {
        // A single digit means the number-row key and not a key code: "5" gives Alpha0 + 5. This
        // needs the ten Alpha keys to have consecutive values.
        if (s.Length == 1 && char.IsAsciiDigit(s[0]))
        {
            key = Key.Alpha0 + (s[0] - '0');
            return true;
        }

        // Other whole numbers are taken as key codes, accepted only when the enum defines them and
        // they are not None.
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code))
        {
            key = (Key)code;
            return Enum.IsDefined(key) && key != Key.None;
        }

        // Names ignore case. Enum.TryParse also accepts comma-separated names, whose combined
        // value may not be a real key, so IsDefined checks the result.
        return Enum.TryParse(s, true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    /// <summary>
    /// Null comes back only for an unclosed quote; a blank line gives an empty list.
    /// </summary>
    private static List<string>? Tokenize(string line, out string? error)
    {
        error = null;
        var list = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }

            // A quote counts only at the start of a token. Inside a bare word it is an ordinary
            // character, so a"b c" splits into a"b and c".
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0)
                {
                    error = "unclosed quote";
                    return null;
                }

                // The quotes are dropped, there is no escape for a quote inside, and "" gives an
                // empty token.
                list.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                continue;
            }

            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }

            list.Add(line[start..i]);
        }

        return list;
    }
}

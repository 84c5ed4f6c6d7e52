/*
 * Turns a text timeline into a time-sorted event list and plays it into the input devices, the
 * input kit and the UI. Load reads the text and hands it to Parse, which builds the instance.
 * Apply, meant to run once per frame, moves the clock, passes due events to Run, then writes the
 * held keys, mouse buttons, pointer and touches again. Run changes the held state kept here, so
 * the second half of Apply must follow the first. A wait event stops the clock until WaitOver
 * finds its scene or control ready.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// A scripted input timeline (replays, demos, tests): each line is "TIME COMMAND ARGUMENTS", the
/// time in seconds since the script started, counted in unscaled frame time so it also runs while
/// the game is paused. Names with spaces are quoted. Held keys, buttons and mouse buttons stay
/// held until released. See README.md ("Scripted input") for the commands.
/// </summary>
public sealed class InputScript : IInputFeeder
{
    /// <summary>
    /// Sorted by time and not changed after construction; next is the index of the first event not
    /// yet taken.
    /// </summary>
    private readonly List<InputScriptEvent> events;
    private readonly HashSet<Key> heldKeys = new();
    private readonly bool[] heldMouse = new bool[3];
    private readonly Dictionary<int, Vector2> touches = new();
    private Vector2? mouse;
    private bool touchesShown;
    private InputScriptEvent? waitingFor;
    /// <summary>
    /// Motion summed from this frame's mousedelta events. It is handed over once and zeroed, while
    /// the mouse position above is written again on each Apply.
    /// </summary>
    private Vector2 pendingDelta;
    private int next;
    /// <summary>
    /// Negative means not started: the first Apply sets it to 0 without adding that frame's delta,
    /// so events at time 0 run in that first call.
    /// </summary>
    private double elapsed = -1;

    private InputScript(List<InputScriptEvent> events) => this.events = events;

    /// <summary>Seconds since the script started.</summary>
    public double Elapsed => Math.Max(0, elapsed);

    /// <summary>
    /// Turns true once the last event is taken, even if that event is a wait that still holds or
    /// keys are still held down. An empty script is finished from the start.
    /// </summary>
    public bool Finished => next >= events.Count;

    public int EventCount => events.Count;

    /// <summary>Reads a script file; null (with an error logged) when it cannot be read. Bad lines are skipped with a warning.</summary>
    public static InputScript? Load(string path)
    {
        var status = DataFile.TryReadText(path, DataFile.ScriptCap, out string text, out string reason, FileLinks.Follow);
        if (status != DataFileStatus.Read)
        {
            if (status == DataFileStatus.Missing)
            {
                reason = "no such file";
            }

            Log.Error("Input file '" + path + "' could not be read (" + reason + "); running without scripted input.");
            return null;
        }

        return Parse(text, path);
    }

    /// <summary>Parses script text; bad lines are skipped with a warning naming the line.</summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var list = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the '\r' of Windows line ends, since the split is on '\n' only.
            // A '#' starts a comment only as the first character of a line.
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var ev = InputScriptEvent.TryParse(line, out string? error);
            if (ev == null)
            {
                Log.Warning("Input file '" + source + "' line " + (i + 1) + ": " + error + "; the line is skipped.");
                continue;
            }

            list.Add(ev);
        }

        // Stable by time: lines with the same time keep their order.
        var ordered = list.Select((e, idx) => (e, idx)).OrderBy(p => p.e.Time).ThenBy(p => p.idx).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    public void Apply(GameLoop loop, InputState input)
    {
        // While a wait holds, the script's clock stands still (later lines keep their spacing).
        if (waitingFor == null || WaitOver(loop))
        {
            waitingFor = null;
            // Frames spent waiting add nothing here. If a wait at 2.0 holds for three seconds, a
            // line at 2.5 still comes about half a second after the wait ends.
            elapsed = elapsed < 0 ? 0 : elapsed + loop.Time.UnscaledDeltaTime;
            // The small tolerance absorbs rounding in the summed deltas, so an event at 0.5 runs
            // when the clock reads 0.4999995. The loop also ends at a wait, which holds back later
            // events with the same time.
            while (waitingFor == null && next < events.Count && events[next].Time <= elapsed + 1e-6)
            {
                var e = events[next++];
                if (e.Command is "waitscene" or "waitui")
                {
                    // Set before the test because WaitOver reads this field. A wait that is
                    // already met is cleared below without a message, and the following events can
                    // still run in this frame.
                    waitingFor = e;
                    if (!WaitOver(loop))
                    {
                        Log.Message("Scripted input waits for " + (e.Command == "waitscene" ? "scene '" : "UI element '") + e.Name + "'.");
                    }
                    else
                    {
                        waitingFor = null;
                    }

                    continue;
                }

                Run(loop, input, e);
            }
        }

        // The window host rewrites the devices every frame: keep what the script holds.
        foreach (var k in heldKeys)
        {
            input.SetKey(k, true);
        }

        for (int b = 0; b < 3; b++)
        {
            if (heldMouse[b])
            {
                input.SetMouseButton(b, true);
            }
        }

        if (mouse is Vector2 m)
        {
            input.MousePosition = m;
        }

        if (pendingDelta != Vector2.Zero)
        {
            // Added to the motion already there rather than replacing it, so device movement and
            // scripted movement combine.
            input.MouseDelta += pendingDelta;
            pendingDelta = Vector2.Zero;
        }

        // touchesShown allows one more pass after the last touch is lifted, to clear it from the
        // input. After that, device touches are left alone; until then the scripted ones replace
        // them.
        if (touches.Count > 0 || touchesShown)
        {
            input.ClearTouches();
            touchesShown = touches.Count > 0;
            foreach (var (id, pos) in touches)
            {
                input.AddTouch(new TouchPoint(id, pos));
            }
        }
    }

    private bool WaitOver(GameLoop loop)
    {
        // Call only while waitingFor is set. A scene wait needs an exact, case-sensitive name and
        // no load in progress; a UI wait needs an element with an interactable Selectable, so a
        // missing element just keeps waiting.
        var w = waitingFor!;
        if (w.Command == "waitscene")
        {
            return string.Equals(loop.Scenes.Active.Name, w.Name, StringComparison.Ordinal) && !loop.IsLoading;
        }

        var s = loop.GetSystem<UISystem>().FindElement(w.Name)?.GetComponent<Selectable>();
        return s != null && s.IsInteractableInHierarchy();
    }

    private void Run(GameLoop loop, InputState input, InputScriptEvent e)
    {
        // Unknown axis or button names only log a warning, and the script carries on with the next
        // event.
        var kit = loop.GetSystem<InputKitSystem>();
        switch (e.Command)
        {
            case "axis":
                if (!kit.SetScriptedAxis(e.Name, e.X))
                {
                    Log.Warning("Scripted input: axis '" + JsonText.Excerpt(e.Name) + "' is not defined.");
                }

                break;
            case "press":
            case "release":
                if (!kit.SetScriptedButton(e.Name, e.Command == "press"))
                {
                    Log.Warning("Scripted input: button '" + JsonText.Excerpt(e.Name) + "' is not defined.");
                }

                break;
            case "tap":
                if (!kit.TapScriptedButton(e.Name))
                {
                    Log.Warning("Scripted input: button '" + JsonText.Excerpt(e.Name) + "' is not defined.");
                }

                break;
            case "keydown":
                heldKeys.Add(e.Key);
                input.SetKey(e.Key, true);
                break;
            case "keyup":
                heldKeys.Remove(e.Key);
                input.SetKey(e.Key, false);
                break;
            case "keytap":
                input.TapKey(e.Key);
                break;
            case "click":
                loop.GetSystem<UISystem>().Click(e.Name);
                break;
            case "mousemove":
                mouse = new Vector2(e.X, e.Y);
                break;
            case "mousedelta":
                // Several deltas due in one frame add up: 10 and then 5 on X give 15. A mousemove
                // overwrites instead, so the last one wins.
                pendingDelta += new Vector2(e.X, e.Y);
                break;
            case "mousedown":
                // The parser admits only buttons 0 to 2, which keeps this index inside the
                // three-element array.
                heldMouse[e.Button] = true;
                input.SetMouseButton(e.Button, true);
                break;
            case "mouseup":
                heldMouse[e.Button] = false;
                input.SetMouseButton(e.Button, false);
                break;
            case "touchdown":
            case "touchmove":
                // Down and move do the same thing, so a move for an id that is not down puts it
                // down.
                touches[e.Button] = new Vector2(e.X, e.Y);
                break;
            case "touchup":
                touches.Remove(e.Button);
                break;
            case "log":
                Log.Message(e.Name);
                break;
            case "quit":
                Log.Message("Scripted input: quit.");
                Device.Quit();
                break;
            default:
                break;
        }
    }
}

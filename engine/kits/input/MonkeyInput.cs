/*
 * Feeds random input into a running game, one Apply per frame. Each Apply lists the live controls,
 * then does at most one thing: finish a pending click, start a new one, or let Act pick another
 * action. It then writes the held state to the devices. Keys, mouse buttons, touches and pad state
 * persist between frames, while the named axes and buttons go straight to the input kit.
 * MonkeySoak registers it with the loop, calls ReleaseEverything before loading a scene itself,
 * and uses FindLiveControls for its own checks.
 */
using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// Random input for soak runs: keys held and tapped, the mouse moved, dragged and clicked, touches
/// put down, moved and lifted, gamepad buttons and sticks, the named move axes and buttons pushed,
/// and — most often — a click
/// on one of the UI controls that are live on screen, pressed and released where it is drawn as a
/// player would. The same seed gives the same input for the same frames.
/// </summary>
public sealed class MonkeyInput : IInputFeeder
{
    private static readonly Key[] Keys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.Space,
        Key.C, Key.LeftShift, Key.Z, Key.Escape, Key.Return, Key.Tab, Key.Backspace, Key.E, Key.Q, Key.R,
        Key.F, Key.Alpha1, Key.Alpha2, Key.Alpha5, Key.F1, Key.LeftControl,
    };

    /// <summary>
    /// The order matters: Act picks movement from the first two entries and look from the last two
    /// by index.
    /// </summary>
    private static readonly string[] Axes = { "Joystick Move X", "Joystick Move Y", "Mouse X", "Mouse Y" };

    private static readonly string[] Buttons = { "Jump", "Sprint", "Zoom", "Fire" };

    /// <summary>
    /// The one source of chance here. Adding, removing or reordering a draw changes everything that
    /// follows for a given seed.
    /// </summary>
    private readonly Random rng;
    private readonly HashSet<Key> heldKeys = new();
    private readonly bool[] heldMouse = new bool[3];
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly List<(Selectable Control, RectF Rect)> live = new();
    /// <summary>
    /// Indexed by casting to and from PadButton, and the axes likewise with PadAxis, so both enums
    /// must count up from 0 without gaps.
    /// </summary>
    private readonly bool[] heldPad = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<PadAxis>().Length];
    /// <summary>
    /// Stays true after the first pad action, even through ReleaseEverything, so the cleared
    /// buttons and axes are still written to the device.
    /// </summary>
    private bool padUsed;
    private Vector2 mouse;
    /// <summary>
    /// Countdown to the release of a click; -1 means none is pending.
    /// </summary>
    private int releaseMouseIn = -1;
    private int releaseButton;
    private bool touchesShown;

    public MonkeyInput(int seed) => rng = new Random(seed);

    /// <summary>Chance per frame of a click on a live control (the rest is spread over the other actions).</summary>
    public double ClickChance { get; set; } = 0.04;

    /// <summary>Chance per frame of some other action.</summary>
    public double ActionChance { get; set; } = 0.25;

    public int Actions { get; private set; }

    public int Clicks { get; private set; }

    /// <summary>Live, interactable controls on screen this frame (as last seen by <see cref="Apply"/>).</summary>
    public int LiveControls => live.Count;

    /// <summary>Lets go of everything held (a scene change made by the soak itself).</summary>
    public void ReleaseEverything(GameLoop loop)
    {
        heldKeys.Clear();
        Array.Clear(heldMouse);
        Array.Clear(heldPad);
        Array.Clear(padAxes);
        // touchesShown is left as it is, so the next Apply still clears the touches that were on
        // show.
        touches.Clear();
        // The held buttons were cleared above, so the pending release of a click is dropped with
        // them.
        releaseMouseIn = -1;
        var kit = loop.GetSystem<InputKitSystem>();
        foreach (string axis in Axes)
        {
            // The kit is told separately because the named axes and buttons are not kept in the
            // collections cleared above.
            kit.SetScriptedAxis(axis, 0f);
        }

        foreach (string button in Buttons)
        {
            kit.SetScriptedButton(button, false);
        }
    }

    /// <summary>Collects the controls a pointer press would reach now.</summary>
    public static void FindLiveControls(UISystem ui, List<(Selectable Control, RectF Rect)> into)
    {
        into.Clear();
        var items = ui.DrawItems;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Leaves out items one unit or less in width or height, and those disabled themselves
            // or through their parents. A control with several matching draw items is listed once
            // for each, which makes it likelier to be clicked.
            if (item.Handler is Selectable s && item.Interactable && item.Rect.Width > 1 && item.Rect.Height > 1 && s.IsInteractableInHierarchy())
            {
                into.Add((s, item.Rect));
            }
        }
    }

    public void Apply(GameLoop loop, InputState input)
    {
        var ui = loop.GetSystem<UISystem>();
        FindLiveControls(ui, live);
        // At least 1, so positions and clamps still have a range when the host reports a size of
        // zero.
        float w = Math.Max(1, loop.Host.Width), h = Math.Max(1, loop.Host.Height);

        // The test reads the value before lowering it. A count of 1 drops to 0 on the next Apply
        // and releases on the one after; a count of 2 takes one Apply more. In between, no new
        // click can start, but other actions can, so the pointer may move while pressed.
        if (releaseMouseIn >= 0 && releaseMouseIn-- == 0)
        {
            heldMouse[releaseButton] = false;
            input.SetMouseButton(releaseButton, false);
            Actions++;
        }
        else if (releaseMouseIn < 0 && live.Count > 0 && rng.NextDouble() < ClickChance)
        {
            // A click on a live control: down where it is drawn, up a frame or two later.
            var (_, rect) = live[rng.Next(live.Count)];
            // Aims at the middle 60% of each side, away from the edges: a control at X 50 with
            // width 100 is hit between 70 and 130.
            mouse = new Vector2(rect.X + (rect.Width * (0.2f + (0.6f * rng.NextSingle()))), rect.Y + (rect.Height * (0.2f + (0.6f * rng.NextSingle()))));
            // Set before the button goes down, so the press belongs to the new position.
            input.MousePosition = mouse;
            releaseButton = 0;
            heldMouse[0] = true;
            input.SetMouseButton(0, true);
            releaseMouseIn = rng.Next(1, 3);
            Clicks++;
            Actions++;
        }
        else if (rng.NextDouble() < ActionChance)
        {
            // Reached only when no release or click happened this frame. With live controls and no
            // pending release, the default chances give 0.96 * 0.25, or about 0.24 per frame.
            Act(loop, input, w, h);
            Actions++;
        }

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

        if (padUsed)
        {
            input.GamepadConnected = true;
            for (int b = 0; b < heldPad.Length; b++)
            {
                // Writes the whole pad and not just what is held, so a button toggled off is
                // reported as up.
                input.SetPadButton((PadButton)b, heldPad[b]);
            }

            for (int a = 0; a < padAxes.Length; a++)
            {
                input.SetAxis((PadAxis)a, padAxes[a]);
            }
        }

        // Written on each Apply, so the pointer sits at the origin until a first move or click.
        input.MousePosition = mouse;
        // The extra pass through touchesShown removes the last touch once none are left.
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

    private void Act(GameLoop loop, InputState input, float w, float h)
    {
        var kit = loop.GetSystem<InputKitSystem>();
        // Fourteen equal slots: key toggles and movement axes take two each, the other actions
        // one, and slot 13 falls to the default.
        switch (rng.Next(14))
        {
            case 0:
            case 1:
            {
                var k = Keys[rng.Next(Keys.Length)];
                // Remove reports whether the key was held, so one call serves as a toggle: a held
                // key is let go, a free one is put down.
                if (!heldKeys.Remove(k))
                {
                    heldKeys.Add(k);
                }
                else
                {
                    input.SetKey(k, false);
                }

                break;
            }

            case 2:
                input.TapKey(Keys[rng.Next(Keys.Length)]);
                break;
            case 3:
                mouse = new Vector2(rng.NextSingle() * w, rng.NextSingle() * h);
                break;
            case 4:
                // Up to 100 either way on X and 60 on Y, for this frame only.
                input.MouseDelta += new Vector2((rng.NextSingle() - 0.5f) * 200f, (rng.NextSingle() - 0.5f) * 120f);
                break;
            case 5:
            {
                int b = rng.Next(3);
                heldMouse[b] = !heldMouse[b];
                input.SetMouseButton(b, heldMouse[b]);
                break;
            }

            case 6:
            {
                // Ids run from 0 to 3, so at most four touches are down at once; drawing an id
                // already down lifts it.
                int id = rng.Next(4);
                if (!touches.Remove(id))
                {
                    touches[id] = new Vector2(rng.NextSingle() * w, rng.NextSingle() * h);
                }

                break;
            }

            case 7:
                // Walks a copy of the ids because the loop writes to the dictionary. Each touch
                // moves up to 40 per axis and is kept inside the window.
                foreach (int id in touches.Keys.ToArray())
                {
                    touches[id] = Vector2.Clamp(touches[id] + new Vector2((rng.NextSingle() - 0.5f) * 80f, (rng.NextSingle() - 0.5f) * 80f), Vector2.Zero, new Vector2(w, h));
                }

                break;
            case 8:
            case 9:
                // One time in three the axis returns to 0, otherwise it gets a value from -1 to 1.
                kit.SetScriptedAxis(Axes[rng.Next(2)], rng.Next(3) == 0 ? 0f : (rng.NextSingle() * 2f) - 1f);
                break;
            case 10:
                // Look axes get 0 half the time, otherwise a value from -2 to 2.
                kit.SetScriptedAxis(Axes[2 + rng.Next(2)], rng.Next(2) == 0 ? 0f : (rng.NextSingle() - 0.5f) * 4f);
                break;
            case 11:
            {
                padUsed = true;
                int b = rng.Next(heldPad.Length);
                heldPad[b] = !heldPad[b];
                break;
            }

            case 12:
            {
                padUsed = true;
                int a = rng.Next(padAxes.Length);
                // Back to rest one time in three. Otherwise axes from LeftTrigger onward get 0 to
                // 1 and those before it -1 to 1, so the triggers must stay last in PadAxis.
                padAxes[a] = rng.Next(3) == 0 ? 0f : a >= (int)PadAxis.LeftTrigger ? rng.NextSingle() : (rng.NextSingle() * 2f) - 1f;
                break;
            }
            default:
            {
                string b = Buttons[rng.Next(Buttons.Length)];
                // Half the draws tap the button, a quarter hold it and a quarter release it,
                // whether or not it was held.
                if (rng.Next(2) == 0)
                {
                    kit.TapScriptedButton(b);
                }
                else
                {
                    kit.SetScriptedButton(b, rng.Next(2) == 0);
                }

                break;
            }
        }
    }
}

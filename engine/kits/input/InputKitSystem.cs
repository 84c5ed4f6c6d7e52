using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// Settles the named controls once per frame, after the UI handled pointers. What drives each
/// named button and axis comes from the <see cref="BindingTable"/> the game registered with
/// <see cref="UseBindings"/>: keyboard keys and mouse buttons (a mouse press on the UI does not
/// count), gamepad buttons, sticks and triggers, with captured mouse movement for look rows. On
/// top come the on-screen controls and the scripted values. Without a table only on-screen and
/// scripted input drive the controls.
/// </summary>
public sealed class InputKitSystem : EngineSystem
{
    private readonly Dictionary<string, KitAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KitButton> buttons = new(StringComparer.Ordinal);
    private readonly List<KitAxis> axisList = new();
    private readonly List<KitButton> buttonList = new();
    private readonly List<OnScreenJoystick> sticks = new();
    private readonly List<OnScreenTouchPad> pads = new();
    private readonly List<KitAxis?> rowAxis = new();
    private readonly List<KitButton?> rowButton = new();
    private bool warnedUnknown;
    private int captureFrames;

    public InputKitSystem()
    {
        Axis(InputKit.MoveX, true);
        Axis(InputKit.MoveY, true);
        Axis(InputKit.LookX, false).Look = true;
        var lookY = Axis(InputKit.LookY, false);
        lookY.Look = true;
        lookY.LookVertical = true;
        Button(InputKit.Jump);
        Button(InputKit.Sprint);
        Button(InputKit.Zoom);
        Button(InputKit.Fire);
    }

    /// <summary>The table in use (null until the game registers one).</summary>
    public BindingTable? Bindings { get; private set; }

    /// <summary>
    /// Uses <paramref name="table"/> from the next frame on: every row's named control is
    /// registered (look rows and axis rows as axes, the others as buttons). The table is read
    /// live, so a rebinding of one of its rows holds at once.
    /// </summary>
    public void UseBindings(BindingTable table)
    {
        Bindings = table;
        rowAxis.Clear();
        rowButton.Clear();
        foreach (var row in table.Rows)
        {
            if (row.IsAxis || row.IsLook)
            {
                if (!axes.ContainsKey(row.Control))
                {
                    Axis(row.Control, !row.IsLook);
                }

                rowAxis.Add(axes[row.Control]);
                rowButton.Add(null);
            }
            else
            {
                if (!buttons.ContainsKey(row.Control))
                {
                    Button(row.Control);
                }

                rowAxis.Add(null);
                rowButton.Add(buttons[row.Control]);
            }
        }
    }

    public override int Order => -50;

    public float MouseSensitivity { get; set; } = 0.05f;

    /// <summary>
    /// The most a look axis carries in one frame, before the look sensitivity: a mouse thrown 4,000
    /// pixels across in a single frame at the default sensitivity (a stick gives at most
    /// <see cref="StickLookSpeed"/>). Whatever a device, an on-screen pad or a script puts in
    /// beyond it is cut to it, so the camera turns by a finite amount and never reaches infinity.
    /// </summary>
    public const float LookAxisLimit = 200f;

    /// <summary>How far a stick must move before it counts, as a part of its travel (the rest is spread over what is left).</summary>
    public float StickDeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0.15f;
    }

    private float deadZone = 0.15f;

    public bool InvertLook { get; set; }

    /// <summary>The player's look sensitivity: multiplies the whole look axes (mouse, stick, look pad and script).</summary>
    public float LookScale { get; set; } = 1f;

    /// <summary>Scale of the right stick on the look axes (per frame, like a mouse delta in axis units).</summary>
    public float StickLookSpeed { get; set; } = 0.6f;

    public float GetAxis(string name) => FindAxis(name)?.Value ?? 0f;

    public bool GetButton(string name) => FindButton(name)?.Held ?? false;

    public bool GetButtonDown(string name) => FindButton(name)?.Pressed ?? false;

    public bool GetButtonUp(string name) => FindButton(name)?.Released ?? false;

    /// <summary>Whether the name is a known axis or button.</summary>
    public bool IsKnown(string name) => axes.ContainsKey(name) || buttons.ContainsKey(name);

    // ----- what on-screen controls and scripts write -----

    /// <summary>Sets the scripted part of an axis (kept until changed). Returns false for an unknown name.</summary>
    public bool SetScriptedAxis(string name, float value)
    {
        var a = FindAxis(name);
        if (a == null || !float.IsFinite(value))
        {
            return false;
        }

        a.Scripted = a.Clamped ? Math.Clamp(value, -1f, 1f) : Math.Clamp(value, -LookAxisLimit, LookAxisLimit);
        return true;
    }

    /// <summary>Holds or releases a button from a script. Returns false for an unknown name.</summary>
    public bool SetScriptedButton(string name, bool held)
    {
        var b = FindButton(name);
        if (b == null)
        {
            return false;
        }

        b.ScriptHeld = held;
        return true;
    }

    /// <summary>A press and release within this frame: pressed this frame, not held.</summary>
    public bool TapScriptedButton(string name)
    {
        var b = FindButton(name);
        if (b == null)
        {
            return false;
        }

        b.ScriptTap = true;
        return true;
    }

    internal void Attach(OnScreenJoystick s)
    {
        if (!sticks.Contains(s))
        {
            sticks.Add(s);
        }
    }

    internal void Detach(OnScreenJoystick s) => sticks.Remove(s);

    internal void Attach(OnScreenTouchPad p)
    {
        if (!pads.Contains(p))
        {
            pads.Add(p);
        }
    }

    internal void Detach(OnScreenTouchPad p) => pads.Remove(p);

    internal void AddOnScreenAxis(string name, float value)
    {
        var a = FindAxis(name);
        if (a != null && float.IsFinite(value))
        {
            a.OnScreen += value;
        }
    }

    internal void OnScreenButton(string name, bool down)
    {
        var b = FindButton(name);
        if (b == null)
        {
            return;
        }

        if (down)
        {
            b.OnScreenHolds++;
            b.OnScreenTap = true;
        }
        else if (b.OnScreenHolds > 0)
        {
            b.OnScreenHolds--;
        }
    }

    // ----- the frame -----

    public override void EarlyUpdate()
    {
        var input = Loop.Input;
        var ui = Loop.FindSystem<UISystem>();
        bool pad = input.GamepadConnected;
        for (int i = 0; i < sticks.Count; i++)
        {
            var v = sticks[i].Value;
            if (v != Vector2.Zero)
            {
                AddOnScreenAxis(sticks[i].HorizontalAxis, v.X);
                AddOnScreenAxis(sticks[i].VerticalAxis, v.Y);
            }
        }

        for (int i = 0; i < pads.Count; i++)
        {
            var (dx, dy) = pads[i].TakeDelta();
            if (dx != 0f || dy != 0f)
            {
                AddOnScreenAxis(pads[i].HorizontalAxis, dx);
                AddOnScreenAxis(pads[i].VerticalAxis, dy);
            }
        }

        // The first frame of a capture carries the cursor's jump to the window centre, not a look.
        // (The window host captures one frame after the request and sees the jump one frame later.)
        // A capture asked for but held off by a panel (a briefing over a running level) is none:
        // the free pointer moving to the panel's button must not turn the view behind it.
        bool captured = input.MouseCaptured || input.MouseCaptureRequested;
        captureFrames = captured ? Math.Min(captureFrames + 1, 1000) : 0;
        bool settled = Loop.Host.IsHeadless || captureFrames > 2;
        Vector2 mouse = captured && settled ? input.MouseDelta * MouseSensitivity : Vector2.Zero;
        bool mouseFree = ui == null || !ui.MouseHeldOnUi;

        for (int i = 0; i < axisList.Count; i++)
        {
            axisList[i].Device = 0f;
        }

        for (int i = 0; i < buttonList.Count; i++)
        {
            buttonList[i].DeviceHeld = false;
            buttonList[i].DeviceTap = false;
        }

        var table = Bindings;
        if (table != null)
        {
            var rows = table.Rows;
            for (int i = 0; i < rows.Count && i < rowAxis.Count; i++)
            {
                ReadRow(rows[i], rowAxis[i], rowButton[i], input, pad, mouseFree, mouse);
            }
        }

        float scale = float.IsFinite(LookScale) ? LookScale : 1f;
        for (int i = 0; i < axisList.Count; i++)
        {
            var a = axisList[i];
            Settle(a, a.Device);
            if (a.Look)
            {
                a.Value *= a.LookVertical && InvertLook ? -scale : scale;
            }
        }

        for (int i = 0; i < buttonList.Count; i++)
        {
            var b = buttonList[i];
            Settle(b, b.DeviceHeld, b.DeviceTap);
        }
    }

    private void ReadRow(ActionBinding row, KitAxis? axis, KitButton? button, InputState input, bool pad, bool mouseFree, Vector2 mouse)
    {
        bool keys = row.Primary.IsHeld(input, mouseFree) || row.Alternate.IsHeld(input, mouseFree);
        bool padHeld = false;
        bool padDown = false;
        float padValue = 0f;
        if (pad)
        {
            if (axis == null)
            {
                // A button row: its two gamepad slots, as the player bound them.
                padHeld = row.PadPrimary.IsHeld(input) || row.PadAlternate.IsHeld(input);
                padDown = row.PadPrimary.WentDown(input) || row.PadAlternate.WentDown(input);
            }
            else if (row.PadAxis is PadAxis pa)
            {
                padValue = input.GetAxis(pa) * (row.InvertPadAxis ? -1f : 1f);
            }
        }

        if (axis != null)
        {
            if (row.IsLook)
            {
                axis.Look = true;
                axis.LookVertical |= row.MouseAxis == 2;
                float m = row.MouseAxis == 1 ? mouse.X : row.MouseAxis == 2 ? -mouse.Y : 0f;
                axis.Device += m + (DeadZone(padValue) * StickLookSpeed);
                return;
            }

            if (keys)
            {
                axis.Device += row.AxisSide;
            }

            // Each side of a stick takes its own half of the stick's travel.
            float v = DeadZone(padValue);
            axis.Device += row.AxisSide > 0 ? MathF.Max(0f, v) : MathF.Min(0f, v);
            return;
        }

        if (button == null)
        {
            return;
        }

        button.DeviceHeld |= keys || padHeld;
        button.DeviceTap |= (!row.Primary.IsMouse && row.Primary.WentDown(input, mouseFree)) ||
            (!row.Alternate.IsMouse && row.Alternate.WentDown(input, mouseFree));

        if (row.PadEchoKey != Key.None && pad)
        {
            if (row.PadEchoHold)
            {
                if (padHeld)
                {
                    input.SetKey(row.PadEchoKey, true);
                }
            }
            else if (padDown)
            {
                input.TapKey(row.PadEchoKey);
            }
        }
    }

    public override void SceneUnloaded()
    {
        for (int i = 0; i < buttonList.Count; i++)
        {
            buttonList[i].OnScreenHolds = 0;
        }
    }

    /// <summary>Adds a further named axis (on-screen and scripted input only).</summary>
    public void RegisterAxis(string name, bool clamped = true)
    {
        if (!axes.ContainsKey(name))
        {
            Axis(name, clamped);
        }
    }

    /// <summary>Adds a further named button (on-screen and scripted input only).</summary>
    public void RegisterButton(string name)
    {
        if (!buttons.ContainsKey(name))
        {
            Button(name);
        }
    }

    private void Settle(KitAxis a, float device)
    {
        float v = device + a.OnScreen + a.Scripted;
        if (!float.IsFinite(v))
        {
            v = 0f;
        }

        a.Value = a.Clamped ? Math.Clamp(v, -1f, 1f) : Math.Clamp(v, -LookAxisLimit, LookAxisLimit);
        a.OnScreen = 0f;
    }

    private static void Settle(KitButton b, bool device, bool deviceTap)
    {
        b.WasHeld = b.Held;
        b.Held = device || b.ScriptHeld || b.OnScreenHolds > 0;
        b.Pressed = (b.Held && !b.WasHeld) || b.ScriptTap || b.OnScreenTap || deviceTap;
        b.Released = !b.Held && b.WasHeld;
        b.ScriptTap = false;
        b.OnScreenTap = false;
    }

    private float DeadZone(float v) => MathF.Abs(v) < deadZone ? 0f : (v - (MathF.Sign(v) * deadZone)) / (1f - deadZone);

    private KitAxis Axis(string name, bool clamped)
    {
        var a = new KitAxis(name, clamped);
        axes[name] = a;
        axisList.Add(a);
        return a;
    }

    private KitButton Button(string name)
    {
        var b = new KitButton(name);
        buttons[name] = b;
        buttonList.Add(b);
        return b;
    }

    private KitAxis? FindAxis(string name)
    {
        if (axes.TryGetValue(name, out var a))
        {
            return a;
        }

        WarnUnknown(name);
        return null;
    }

    private KitButton? FindButton(string name)
    {
        if (buttons.TryGetValue(name, out var b))
        {
            return b;
        }

        WarnUnknown(name);
        return null;
    }

    private void WarnUnknown(string name)
    {
        if (!warnedUnknown && !axes.ContainsKey(name) && !buttons.ContainsKey(name))
        {
            warnedUnknown = true;
            Log.Warning("Input control '" + name + "' is not defined; it reads as released and zero.");
        }
    }
}

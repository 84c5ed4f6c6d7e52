using System.Numerics;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>
/// Settles the named controls once per frame, after the UI handled pointers: keyboard (WASD and
/// arrows, Space, Shift), mouse (buttons; movement while captured for aiming), Z for zoom, gamepad (sticks,
/// A for jump, left stick click or left bumper for sprint, triggers for zoom and fire), on-screen
/// controls and scripted values are combined. Gamepad B holds the crouch key C and Start taps the
/// back key, so keyboard checks see them too.
/// </summary>
public sealed class InputKitSystem : EngineSystem
{
    private const float StickDeadZone = 0.15f;

    private readonly Dictionary<string, KitAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KitButton> buttons = new(StringComparer.Ordinal);
    private readonly List<KitAxis> axisList = new();
    private readonly List<KitButton> buttonList = new();
    private readonly KitAxis moveX, moveY, lookX, lookY;
    private readonly KitButton jump, sprint, zoom, fire;
    private readonly List<OnScreenJoystick> sticks = new();
    private readonly List<OnScreenTouchPad> pads = new();
    private bool warnedUnknown;
    private int captureFrames;

    public InputKitSystem()
    {
        moveX = Axis(InputKit.MoveX, true);
        moveY = Axis(InputKit.MoveY, true);
        lookX = Axis(InputKit.LookX, false);
        lookY = Axis(InputKit.LookY, false);
        jump = Button(InputKit.Jump);
        sprint = Button(InputKit.Sprint);
        zoom = Button(InputKit.Zoom);
        fire = Button(InputKit.Fire);
    }

    public override int Order => -50;

    public float MouseSensitivity { get; set; } = 0.05f;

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

        a.Scripted = a.Clamped ? Math.Clamp(value, -1f, 1f) : value;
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
        if (a != null)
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

        float kx = Key2(input, Key.D, Key.RightArrow) - Key2(input, Key.A, Key.LeftArrow);
        float ky = Key2(input, Key.W, Key.UpArrow) - Key2(input, Key.S, Key.DownArrow);
        float px = pad ? DeadZone(input.GetAxis(PadAxis.LeftX)) : 0f;
        float py = pad ? -DeadZone(input.GetAxis(PadAxis.LeftY)) : 0f;
        Settle(moveX, kx + px);
        Settle(moveY, ky + py);

        // The first frame of a capture carries the cursor's jump to the window centre, not a look.
        // (The window host captures one frame after the request and sees the jump one frame later.)
        bool captured = input.MouseCaptured || input.MouseCaptureRequested;
        captureFrames = captured ? Math.Min(captureFrames + 1, 1000) : 0;
        bool settled = Loop.Host.IsHeadless || captureFrames > 2;
        Vector2 mouse = captured && settled ? input.MouseDelta * MouseSensitivity : Vector2.Zero;
        float rx = pad ? DeadZone(input.GetAxis(PadAxis.RightX)) * StickLookSpeed : 0f;
        float ry = pad ? -DeadZone(input.GetAxis(PadAxis.RightY)) * StickLookSpeed : 0f;
        Settle(lookX, mouse.X + rx);
        Settle(lookY, -mouse.Y + ry);
        float scale = float.IsFinite(LookScale) ? LookScale : 1f;
        lookX.Value *= scale;
        lookY.Value *= InvertLook ? -scale : scale;

        bool mouseFree = ui == null || !ui.MouseHeldOnUi;
        Settle(jump, input.GetKey(Key.Space) || (pad && input.GetPadButton(PadButton.A)), input.GetKeyDown(Key.Space));
        Settle(sprint, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ||
            (pad && (input.GetPadButton(PadButton.LeftStick) || input.GetPadButton(PadButton.LeftBumper))), false);
        Settle(zoom, (mouseFree && input.GetMouseButton(1)) || input.GetKey(Key.Z) || (pad && input.GetAxis(PadAxis.LeftTrigger) > 0.5f),
            input.GetKeyDown(Key.Z));
        Settle(fire, (mouseFree && input.GetMouseButton(0)) ||
            (pad && (input.GetAxis(PadAxis.RightTrigger) > 0.5f || input.GetPadButton(PadButton.RightBumper))), false);

        // Any other names the game registered take only on-screen and scripted input.
        for (int i = 4; i < axisList.Count; i++)
        {
            Settle(axisList[i], 0f);
        }

        for (int i = 4; i < buttonList.Count; i++)
        {
            Settle(buttonList[i], false, false);
        }

        if (pad)
        {
            if (input.GetPadButton(PadButton.B))
            {
                input.SetKey(Key.C, true);
            }

            if (input.GetPadButtonDown(PadButton.Start) || input.GetPadButtonDown(PadButton.Back))
            {
                input.TapKey(Key.Escape);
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
        a.Value = a.Clamped ? Math.Clamp(v, -1f, 1f) : v;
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

    private static float Key2(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : (v - (MathF.Sign(v) * StickDeadZone)) / (1f - StickDeadZone);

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

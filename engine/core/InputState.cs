using System.Numerics;

namespace Vorn.Engine;

/// <summary>Gamepad axes.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>Gamepad buttons (Xbox names).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>One touch point in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// The input devices' state for one frame. The host fills it at the start of every frame; the
/// scripted input timeline may then change it. "Pressed" means down this frame but not the last.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 512;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly float[] axes = new float[6];
    private readonly bool[] pad = new bool[16];
    private readonly bool[] previousPad = new bool[16];
    private readonly List<TouchPoint> touches = new();
    private readonly List<Key> pressedQueue = new();

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Whether the game's window has the keyboard focus (always, without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Whether the host holds the mouse captured (hidden, unbounded movement).</summary>
    public bool MouseCaptured { get; set; }

    /// <summary>Asked by the game: capture the mouse (aiming) or release it.</summary>
    public bool WantMouseCaptured { get; set; }

    /// <summary>Set while a panel needs the pointer: the mouse stays free whatever <see cref="WantMouseCaptured"/> asks.</summary>
    public bool MouseCaptureBlocked { get; set; }

    /// <summary>Whether the mouse is to be captured: asked for and not blocked by a panel.</summary>
    public bool MouseCaptureRequested => WantMouseCaptured && !MouseCaptureBlocked;

    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>Keys whose press arrived this frame, even if released within it.</summary>
    public IReadOnlyList<Key> KeysPressedThisFrame => pressedQueue;

    /// <summary>Moves this frame's state to "previous" before the host writes the new one.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, previousKeys, KeyCount);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        pressedQueue.Clear();
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k > 0 && k < KeyCount)
        {
            // A key written up and down again in one frame (the host, then a script) is not a new press.
            if (down && !keys[k] && !previousKeys[k])
            {
                pressedQueue.Add(key);
            }

            keys[k] = down;
        }
    }

    /// <summary>Records a press that was released within the same frame.</summary>
    public void TapKey(Key key)
    {
        if (!pressedQueue.Contains(key))
        {
            pressedQueue.Add(key);
        }
    }

    public bool GetKey(Key key) => (int)key is > 0 and < KeyCount && keys[(int)key];

    public bool GetKeyDown(Key key) => (GetKey(key) && !previousKeys[(int)key]) || pressedQueue.Contains(key);

    public bool GetKeyUp(Key key) => (int)key is > 0 and < KeyCount && !keys[(int)key] && previousKeys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if (button is >= 0 and < 3)
        {
            mouse[button] = down;
        }
    }

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && mouse[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouse[button] && !previousMouse[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !mouse[button] && previousMouse[button];

    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public float GetAxis(PadAxis axis) => axes[(int)axis];

    public void SetPadButton(PadButton b, bool down) => pad[(int)b] = down;

    public bool GetPadButton(PadButton b) => pad[(int)b];

    public bool GetPadButtonDown(PadButton b) => pad[(int)b] && !previousPad[(int)b];

    public void ClearTouches() => touches.Clear();

    public void AddTouch(TouchPoint t) => touches.Add(t);

    /// <summary>Releases everything (a window that lost focus, a scene switch in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
        touches.Clear();
    }
}

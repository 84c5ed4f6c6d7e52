using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Tests.Play;

/// <summary>
/// A scripted player at the keyboard and mouse: holds keys and mouse buttons, and moves the mouse
/// the way a player lines the crosshair up with what they see. Each frame it looks where a world
/// point is drawn on the screen and moves the mouse a part of the way from the crosshair to it.
/// </summary>
public sealed class PlayerHands : IInputFeeder
{
    private readonly HashSet<Key> held = new();
    private readonly List<Key> released = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] clicks = new bool[3];

    /// <summary>The world point the player steers the crosshair to, or null to leave the mouse alone.</summary>
    public Func<Vector3?>? Goal { get; set; }

    /// <summary>Where the crosshair is on the screen (pixels); the screen centre unless set.</summary>
    public Func<Vector2>? Crosshair { get; set; }

    /// <summary>Mouse pixels per pixel of error, per frame.</summary>
    public float Gain { get; set; } = 0.12f;

    /// <summary>The largest mouse movement in one frame, in pixels.</summary>
    public float MaxStep { get; set; } = 25f;

    /// <summary>Pixels between the crosshair and the goal at the start of the last frame (infinite without a goal on screen).</summary>
    public float Error { get; private set; } = float.PositiveInfinity;

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key)
    {
        if (held.Remove(key))
        {
            released.Add(key);
        }
    }

    public void Press(int button) => buttons[button] = true;

    public void Lift(int button) => buttons[button] = false;

    /// <summary>A mouse button pressed for exactly one frame.</summary>
    public void Click(int button) => clicks[button] = true;

    public void Apply(GameLoop loop, InputState input)
    {
        foreach (var k in held)
        {
            input.SetKey(k, true);
        }

        // A key stays as last written: one let go is written up once.
        foreach (var k in released)
        {
            input.SetKey(k, false);
        }

        released.Clear();

        for (int b = 0; b < 3; b++)
        {
            input.SetMouseButton(b, buttons[b] || clicks[b]);
            clicks[b] = false;
        }

        Error = float.PositiveInfinity;
        var goal = Goal?.Invoke();
        var cam = loop.GetSystem<RenderSystem>().ActiveCamera;
        if (goal == null || cam == null)
        {
            return;
        }

        var screen = cam.WorldToScreenPoint(goal.Value, loop.Host.Width, loop.Host.Height);
        var centre = Crosshair?.Invoke() ?? new Vector2(loop.Host.Width / 2f, loop.Host.Height / 2f);
        if (screen.Z <= 0f)
        {
            // Behind the camera: turn towards it at full speed.
            input.MouseDelta += new Vector2(MaxStep, 0f);
            return;
        }

        var error = new Vector2(screen.X, screen.Y) - centre;
        Error = error.Length();
        var step = error * Gain;
        float length = step.Length();
        if (length > MaxStep)
        {
            step *= MaxStep / length;
        }

        input.MouseDelta += step;
    }
}

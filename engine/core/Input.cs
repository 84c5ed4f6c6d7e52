/*
 * Forwards each query to the running loop's InputState and stores nothing itself, so answers
 * follow whichever loop is running.
 */
using System.Numerics;

namespace Vorn.Engine;

/// <summary>Raw device input of the running frame.</summary>
public static class Input
{
    public static InputState State => GameLoop.Running.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// Also true for a press released within the same frame, when GetKey already returns false.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>
    /// A button outside 0 to 2 reads as false.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static float MouseWheel => State.MouseWheel;
}

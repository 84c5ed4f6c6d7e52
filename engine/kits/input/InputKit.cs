namespace Vorn.Engine.Kits;

/// <summary>
/// The game's named controls, merged from keyboard, mouse, gamepad, on-screen controls and the
/// scripted input timeline. Axes give a value; buttons give held, pressed this frame and released
/// this frame. Values are settled before the per-frame calls and hold for the whole frame
/// (physics steps of that frame included).
/// </summary>
public static class InputKit
{
    public const string MoveX = "Joystick Move X";
    public const string MoveY = "Joystick Move Y";
    public const string LookX = "Mouse X";
    public const string LookY = "Mouse Y";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Zoom = "Zoom";
    public const string Fire = "Fire";

    private static InputKitSystem Kit => GameLoop.Running.GetSystem<InputKitSystem>();

    public static float GetAxis(string name) => Kit.GetAxis(name);

    public static bool GetButton(string name) => Kit.GetButton(name);

    public static bool GetButtonDown(string name) => Kit.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Kit.GetButtonUp(name);

    /// <summary>Look speed: axis units per pixel of captured mouse movement.</summary>
    public static float MouseSensitivity
    {
        get => Kit.MouseSensitivity;
        set => Kit.MouseSensitivity = value;
    }

    /// <summary>Multiplier of both look axes, whatever feeds them (the player's look sensitivity).</summary>
    public static float LookScale
    {
        get => Kit.LookScale;
        set => Kit.LookScale = value;
    }

    /// <summary>Flips the vertical look axis, whatever feeds it.</summary>
    public static bool InvertLook
    {
        get => Kit.InvertLook;
        set => Kit.InvertLook = value;
    }
}

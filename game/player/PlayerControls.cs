using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>The named controls the player's components read from the input kit.</summary>
internal static class PlayerControls
{
    public const string MoveX = "Joystick Move X";
    public const string MoveY = "Joystick Move Y";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string Zoom = "Zoom";
    public const string Fire = "Fire";

    public static float Axis(string name) => InputKit.GetAxis(name);

    public static bool Held(string name) => InputKit.GetButton(name);

    public static bool Pressed(string name) => InputKit.GetButtonDown(name);

    public static bool Released(string name) => InputKit.GetButtonUp(name);
}

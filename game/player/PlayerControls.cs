/*
 * Forwards the player components' input reads to InputKit and keeps no state, with control names
 * taken from GameControls so both use the same strings.
 */
using Vorn.Engine.Kits;

namespace Vorn.Game.Player;

/// <summary>The named controls the player's components read from the input kit (the game's table names them).</summary>
internal static class PlayerControls
{
    public const string MoveX = GameControls.MoveX;
    public const string MoveY = GameControls.MoveY;
    /// <summary>
    /// Carries the LookX string despite its name, as MouseY carries LookY.
    /// </summary>
    public const string MouseX = GameControls.LookX;
    public const string MouseY = GameControls.LookY;
    public const string Jump = GameControls.Jump;
    public const string Sprint = GameControls.Sprint;
    public const string Zoom = GameControls.Zoom;
    public const string Fire = GameControls.Fire;

    public static float Axis(string name) => InputKit.GetAxis(name);

    public static bool Held(string name) => InputKit.GetButton(name);

    /// <summary>
    /// Asks for the press through GetButtonDown, whereas Held asks for the button's state.
    /// </summary>
    public static bool Pressed(string name) => InputKit.GetButtonDown(name);

    public static bool Released(string name) => InputKit.GetButtonUp(name);
}

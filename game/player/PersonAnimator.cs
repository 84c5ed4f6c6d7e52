namespace Vorn.Game.Player;

/// <summary>
/// The animator contract of people (those waiting for rescue and the walkers of the streets):
/// the bools the controller (game/content/clips) reads and its states.
/// </summary>
public static class PersonAnimator
{
    // ----- parameters -----
    public const string Walking = "Walking";
    public const string Waving = "Waving";

    // ----- base layer states -----
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string WaveState = "Wave";
}

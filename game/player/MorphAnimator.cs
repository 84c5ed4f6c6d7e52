namespace Vorn.Game.Player;

/// <summary>
/// The form-switch model's animator contract: the two bools that start a morph and the
/// states the controller (game/content/clips) passes through; driven by <see cref="Transformation"/>.
/// </summary>
public static class MorphAnimator
{
    // ----- parameters -----
    public const string ToElephant = "ToElephant";
    public const string ToRobot = "ToRobot";

    // ----- base layer states -----

    /// <summary>The robot form, where the model starts each time it is switched on.</summary>
    public const string RobotState = "Robot";

    public const string ToElephantState = "ToElephant";
    public const string ElephantState = "Elephant";
    public const string ToRobotState = "ToRobot";

    /// <summary>The robot again after the way back (a state of its own, so the morph can start over).</summary>
    public const string RobotAgainState = "RobotAgain";
}

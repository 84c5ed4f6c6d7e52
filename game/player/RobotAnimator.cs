namespace Vorn.Game.Player;

/// <summary>
/// The robot's animator contract: the parameter and state names the controller defines
/// (game/content/clips) and the movement and aiming components drive. One place for them all.
/// </summary>
public static class RobotAnimator
{
    // ----- parameters -----
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    public const string StrafeForward = "StrafeForward";
    public const string StrafeTurn = "StrafeTurn";
    public const string Aim = "Aim";
    public const string Shoot = "Shoot";

    // ----- base layer states -----
    public const string GroundedState = "Grounded";
    public const string CrouchingState = "Crouching";
    public const string AirborneState = "Airborne";
    public const string StrafeState = "Strafe";

    // ----- arms layer states -----
    public const string EmptyState = "Empty";
    public const string AimState = "Aim";
    public const string ShootState = "Shoot";
}

/// <summary>The robot rig's body and movement values, shared by the rig builder and the test rigs.</summary>
public static class RobotRig
{
    public const float Mass = 80f;
    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.8f;
    public const float JumpPower = 7.5f;

    /// <summary>How far below the feet the ground probe reaches.</summary>
    public const float GroundCheckDistance = 0.45f;
}

/*
 * A few bare objects are wired to a TransformManager to check what each level allows, which
 * player's forms are used and where they start. Build sets the level, creates the objects, runs
 * two frames and returns what the tests inspect. The manager takes its level and player from the
 * shared GameManager, so a test must set these before the scene starts. No gameplay controller is
 * built, and the manager has to manage without one.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>Which levels offer the form switch and the special attack, on a small fixture scene.</summary>
public sealed class LevelRulesTests : PlayerFixture
{
    private sealed record Scene(TransformManager Forms, SceneObject Cross, SceneObject ToElephant, SceneObject ToRobot, SceneObject Special, SceneObject Robot, SceneObject Elephant);

    /// <summary>
    /// The fields are assigned between BeginBuild and EndBuild, before any frame runs, so the
    /// manager starts with its references in place. The elephant is created inactive and the robot
    /// active. Leaving out placements gives an empty list.
    /// </summary>
    private Scene Build(int level, Transform?[]? placements = null)
    {
        GameManager.Instance.CurrentLevel = level;
        Loop.BeginBuild();
        var robot = new SceneObject(Loop, "Robot") { Tag = "Player" };
        var elephant = new SceneObject(Loop, "Elephant", false) { Tag = "Player" };
        var cross = new SceneObject(Loop, "GunReticle");
        var toElephant = new SceneObject(Loop, "ToElephant");
        var toRobot = new SceneObject(Loop, "ToRobot");
        var special = new SceneObject(Loop, "SpecialAttackBtn");
        var holder = new SceneObject(Loop, "Transformation");
        var transformation = holder.AddComponent<Transformation>();
        transformation.TransformAnimation = [new SceneObject(Loop, "Morph", false)];
        var forms = holder.AddComponent<TransformManager>();
        forms.robots = [robot];
        forms.elephants = [elephant];
        forms.transformation = transformation;
        forms.crossHair = cross;
        forms.ToElephant = toElephant;
        forms.ToRobot = toRobot;
        forms.SpecialAttackBtn = special;
        forms.playerPositions = placements ?? [];
        holder.AddComponent<FormControls>().Forms = forms;
        Loop.EndBuild();
        Frames(2);
        return new Scene(forms, cross, toElephant, toRobot, special, robot, elephant);
    }

    /// <summary>
    /// The two rules are independent: level 5 offers the switch without the special attack, level 2
    /// the reverse, and level 9 neither. The reticle follows the switch, not the special attack.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(3, false, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    [InlineData(7, false, true)]
    [InlineData(8, false, true)]
    [InlineData(9, false, false)]
    [InlineData(10, true, false)]
    [InlineData(11, true, false)]
    [InlineData(12, true, false)]
    [InlineData(13, false, true)]
    [InlineData(14, false, true)]
    [InlineData(15, true, false)]
    public void LevelRules_HideTheSwitchAndTheSpecialAttack_WhereTheLevelOffersNone(int level, bool switchShown, bool specialShown)
    {
        var s = Build(level);
        Assert.Equal(switchShown, s.ToElephant.ActiveSelf);
        Assert.Equal(switchShown, s.ToRobot.ActiveSelf);
        Assert.Equal(switchShown, s.Cross.ActiveSelf);
        Assert.Equal(specialShown, s.Special.ActiveSelf);
    }

    /// <summary>
    /// Hiding the buttons is not enough, because the key reaches the switch through its named
    /// action; that path has to be closed on such a level too.
    /// </summary>
    [Fact]
    public void LevelNine_TheSwitchKeyDoesNothingEither()
    {
        var s = Build(9);
        Loop.GetSystem<InputKitSystem>().TapScriptedButton(FormControls.TransformAction);
        Frames(2);
        Assert.False(s.Forms.IsSwitching);
        Assert.True(s.Robot.ActiveSelf);
        Assert.Equal(currentTransformationState.Robot, s.Forms.state);
    }

    [Fact]
    public void NoGameplayController_StartsAsTheRobot_WithoutThrowing()
    {
        var s = Build(1);
        Assert.True(s.Robot.ActiveSelf);
        Assert.False(s.Elephant.ActiveSelf);
        Assert.Same(s.Robot, s.Forms.activePlayer);
    }

    /// <summary>
    /// Each form list has one entry, so index 7 is out of range and must fall back to 0. The player
    /// is set before Build because the choice is made as the scene starts.
    /// </summary>
    [Fact]
    public void OutOfRangePlayer_WarnsAndUsesTheFirstForms()
    {
        GameManager.Instance.CurrentPlayer = 7;
        var s = Build(1);
        Assert.Equal(0, s.Forms.activePalyerIndex);
        Assert.True(Log.Contains("Player 7 has no robot and elephant in the TransformManager; player 0 is used."));
    }

    /// <summary>
    /// Level numbers start at 1 and list entries at 0: level 1 reads entry 0, while level 9 would
    /// need entry 8 of a list of 2 and keeps the primary spawn with a warning.
    /// </summary>
    [Fact]
    public void StartPlacement_ComesFromTheLevelsEntry_AndALevelBeyondTheListWarns()
    {
        var first = new SceneObject(Loop, "Start 1").Transform;
        first.SetPositionAndRotation(new Vector3(3, 0, -4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
        var placements = new Transform?[] { first, null };

        var s = Build(1, placements);
        Assert.Equal(new Vector3(3, 0, -4), s.Robot.Transform.Position);
        Assert.Equal(first.Rotation, s.Robot.Transform.Rotation);

        // Clears the first scene, so the second Build does not leave two managers and two sets of
        // forms side by side.
        Loop.Reset();
        var t = Build(9, placements);
        Assert.True(Log.Contains("No start placement for level 9 (2 levels have one); the primary spawn is used."));
        Assert.True(t.Robot.ActiveSelf);
    }
}

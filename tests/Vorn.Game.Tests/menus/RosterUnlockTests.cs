/*
 * Loads the real PlayerSelection scene, so the level requirement and the unlock text come from the
 * game's own roster.
 */
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

/// <summary>The shipped roster: the third robot opens once the campaign reaches level 5 (after level 4 is won).</summary>
public sealed class RosterUnlockTests : MenuFixture
{
    /// <summary>
    /// Level 4 is just below the requirement, 5 meets it exactly and 16 is well past it.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(16, false)]
    public void ThirdRobot_OpensAtLevelFive(int savedLevel, bool locked)
    {
        SaveData.Instance = new SaveData(savedLevel, 0);
        GameManager.Instance.Initialized = true;
        Enter("PlayerSelection");
        var screen = FindComponent<Vorn_PlayerSelection>();
        screen.PlayerNumber(2);
        Frames(1);

        var viper = screen.Players[2];
        Assert.Equal(locked, viper.Locked);
        // The last player stays playable even when locked, so this holds only while the roster
        // continues beyond the third robot.
        Assert.Equal(!locked, screen.Selection_UI.PlayBtn!.Interactable);
        Assert.Equal(locked ? "Reach level 5 to unlock " + viper.Name + "." : string.Empty, screen.Selection_UI.InfoText!.Value);
    }
}

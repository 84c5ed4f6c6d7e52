/*
 * Walks the robot into a crate in level 7 and follows the bullet count on the gun, in the settings
 * store and on the HUD. LevelSeven seeds the stored count, loads the level and dismisses the
 * briefing; Put then moves the robot, and a few frames let the pickup happen. Tests that need an
 * exact count set it on the gun after loading.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Challenge;

/// <summary>Ammunition crates in a shipped level: bullets for the walk-in, empty until they fill again, and the HUD's warning.</summary>
public sealed class AmmoCrateTests : GameplayFixture
{
    /// <summary>
    /// The stored count must be written before the scene loads. It need not be what the gun ends up
    /// with, since a level can start the player with more than was stored.
    /// </summary>
    private (Vorn_GameController Controller, AmmoCrate Crate) LevelSeven(int bullets)
    {
        SettingsStore.SetInt(aimNshoot.BulletsKey, bullets);
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(7, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var crate = SceneObject.FindFirstObjectOfType<AmmoCrate>()!;
        Assert.NotNull(crate);
        return (c, crate);
    }

    /// <summary>
    /// Moves body and transform together and clears the velocity, so that the two agree and no
    /// earlier motion carries the robot off the spot.
    /// </summary>
    private static void Put(SceneObject rig, Vector3 at)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = at;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = at;
    }

    [Fact]
    public void Crate_GivesItsBullets_ThenFillsAgainAfterItsRespawn()
    {
        var (c, crate) = LevelSeven(0);
        aimNshoot.Instance!._shoot.CurrentBullets = 10;
        var rig = c.PlayerMain!;
        Put(rig, crate.Transform.Position + new Vector3(0.9f, 0.1f, 0f));
        Frames(5);

        Assert.Equal(10 + crate.Amount, aimNshoot.CurrentBullets);
        Assert.False(crate.Full);
        Assert.False(crate.FullLook!.ActiveSelf);
        Assert.False(crate.Marker!.IsMarkerVisible);
        // The stored count has to match the gun's within the same few frames, so a pickup is saved
        // without waiting for the level to end.
        Assert.Equal(10 + crate.Amount, SettingsStore.GetInt(aimNshoot.BulletsKey, 0));

        // Standing in the empty crate gives nothing more until it has filled again.
        Seconds(crate.RespawnSeconds - 1f);
        Assert.Equal(10 + crate.Amount, aimNshoot.CurrentBullets);
        // The two waits add up to half a second past RespawnSeconds. The robot has not moved, so
        // the refill reaches it without a new walk-in, and only once: 10 plus two amounts.
        Seconds(1.5f);
        Assert.Equal(10 + (2 * crate.Amount), aimNshoot.CurrentBullets);
    }

    [Fact]
    public void Crate_LeftFull_WhenTheGunIsFull()
    {
        var (c, crate) = LevelSeven(aimNshoot.MaxBullets);
        Put(c.PlayerMain!, crate.Transform.Position + new Vector3(0.9f, 0.1f, 0f));
        Frames(5);

        Assert.Equal(aimNshoot.MaxBullets, aimNshoot.CurrentBullets);
        Assert.True(crate.Full);
        // A full gun would hide a wasted pickup, so the crate's own tally is checked as well.
        Assert.Equal(0, crate.Given);
    }

    [Theory]
    [InlineData(100, 0, false)]
    [InlineData(20, 1, true)]
    [InlineData(0, 2, true)]
    public void AmmoChip_WarnsWhenLow_AndSaysWhereMoreIs_WhenEmpty(int bullets, int state, bool warning)
    {
        var (_, _) = LevelSeven(0);
        aimNshoot.Instance!._shoot.CurrentBullets = bullets;
        Frames(2);

        var chip = SceneObject.FindFirstObjectOfType<AmmoWarning>()!;
        Assert.Equal(state, chip.State);
        Assert.Equal(warning, chip.Warning!.SceneObject.ActiveSelf);
        if (state == 2)
        {
            Assert.Equal("NO AMMO - find a crate", chip.Warning.Value);
            Assert.Equal(AmmoWarning.Empty, chip.Count!.Color);
        }
    }
}

/*
 * Plays the shipped boss's special attack three ways: broken off by a hit, left to finish, and
 * ended by death. Each test gets its boss from one helper and starts the special with another,
 * then reads the animator state, the fire particles, the isStarted flag of the state loop and
 * TickCount to tell whether fire and loop ended up as they should.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Enemies;

/// <summary>The shipped boss and its fire-throw special attack, cut short or played out.</summary>
public sealed class BossFireThrowTests : EnemyFixture
{
    /// <summary>
    /// The player's health pool has to exist before the special lands, and the two frames let boss
    /// and target wake before the view is given its target by hand.
    /// </summary>
    private BaseBehaviour Boss(out PlayerHealthManager health)
    {
        health = new SceneObject(Loop, "PlayerHealth").AddComponent<PlayerHealthManager>();
        health.playerHealthAmount = 1000f;
        var target = Target(new Vector3(0, 0, -2.5f), withLookAt: true);
        var boss = EnemyPrefabs.Create(Loop, EnemyKind.Boss, Vector3.Zero, 180f, [Vector3.Zero]);
        Frames(2);
        boss.View!.Target = target.Transform;
        boss.useSpecial = false; // one special at a time: this test starts it
        return boss;
    }

    /// <summary>
    /// Leaves the boss mid-special: fire burning and the state loop paused, which is the starting
    /// point each test depends on.
    /// </summary>
    private void StartSpecial(BaseBehaviour boss)
    {
        boss.SpecialAttack();
        Seconds(0.6f); // past the clip's StartFireThrow event
        Assert.Equal(EnemyAnimator.SpecialState, boss.Anim!.GetCurrentStateInfo(0).Name);
        Assert.True(boss.SpecialParticle!.IsEmitting);
        Assert.False(boss.isStarted);
    }

    [Fact]
    public void HitDuringTheSpecial_StopsTheFire_AndTheBossFightsOn()
    {
        var boss = Boss(out _);
        StartSpecial(boss);
        // The loop is paused here, so ticks beyond this count can only come from a loop that the
        // hit restarted.
        int ticks = boss.TickCount;

        boss.SceneObject.SendMessage("ApplyDamage", 20f);
        Frames(2);

        Assert.Equal(EnemyAnimator.HitState, boss.Anim!.GetCurrentStateInfo(0).Name);
        Assert.False(boss.SpecialParticle!.IsEmitting);
        Assert.True(boss.isStarted);
        Seconds(3f);
        Assert.True(boss.TickCount > ticks + 2, "the state loop never ran again");
        Assert.NotEqual(EnemyAnimator.SpecialState, boss.Anim.GetCurrentStateInfo(0).Name);
        Assert.NotEqual(EnemyAnimator.HitState, boss.Anim.GetCurrentStateInfo(0).Name);
        Assert.Equal(180f, boss.Health);
    }

    [Fact]
    public void SpecialPlayedOut_StopsTheFireOnce_AndResumesTheLoopOnce()
    {
        var boss = Boss(out var health);
        StartSpecial(boss);
        // The 30 points are already gone 0.6 s in, so damage lands when the fire starts, not when
        // it ends.
        Assert.Equal(970f, health.playerHealthAmount);

        Seconds(2.4f);

        Assert.False(boss.SpecialParticle!.IsEmitting);
        Assert.True(boss.isStarted);
        Assert.NotEqual(EnemyAnimator.SpecialState, boss.Anim!.GetCurrentStateInfo(0).Name);
        int ticks = boss.TickCount;
        Seconds(1f);
        Assert.InRange(boss.TickCount - ticks, 1, 8); // one loop running (0.25 s per tick), not two
    }

    [Fact]
    public void DeathDuringTheSpecial_StopsTheFire()
    {
        var boss = Boss(out _);
        StartSpecial(boss);

        // Ten hits of 20 use up the boss's 200 health; a single hit leaves 180 in the test above.
        for (int i = 0; i < 10; i++)
        {
            boss.SceneObject.SendMessage("ApplyDamage", 20f);
        }

        Frames(2);
        Assert.True(boss.IsDead);
        Assert.False(boss.SpecialParticle!.IsEmitting);
        Assert.False(boss.isStarted);
    }
}

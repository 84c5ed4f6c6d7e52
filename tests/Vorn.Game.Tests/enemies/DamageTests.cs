/*
 * Checks what a hit does to an enemy: health and overhead bar, death and delayed removal, the coin
 * reward, damage sent back to the player, and the ragdoll switch. Enemies come from the fixture's
 * factory, with fields such as Health or DeadReward set in its setup callback because they must be
 * in place before the enemy wakes. Hits go in through SendMessage or by calling ApplyDamage
 * directly, and results are read from the enemy, the log and the GameManager and SaveData
 * singletons.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Enemies;

public sealed class DamageTests : EnemyFixture
{
    /// <summary>
    /// A hit costs a fixed 20 health and the amount passed in is ignored: 1, 9999, a pack of 3 and
    /// 0 take 100 to 80, 60, 40 and 20, and the fifth hit reaches zero. The log lines ending in
    /// "called20" show the same fixed figure.
    /// </summary>
    [Fact]
    public void FiveHits_KillAHundredHealthEnemy_WhateverTheAmount_AndTheBarEmpties()
    {
        var e = Enemy<BaseBehaviour>();
        var bar = e.FG!;
        var fills = new List<float>();
        e.SceneObject.SendMessage("ApplyDamage", 1f);
        fills.Add(bar.FillAmount);
        e.SceneObject.SendMessage("ApplyDamage", 9999f);
        fills.Add(bar.FillAmount);
        // A DamagePack argument reaches a separate handler, which logs its own message but takes
        // the same 20.
        e.SceneObject.SendMessage("ApplyDamage", new DamagePack(3, null));
        fills.Add(bar.FillAmount);
        e.SceneObject.SendMessage("ApplyDamage", 0f);
        fills.Add(bar.FillAmount);
        Assert.Equal(new[] { 0.8f, 0.6f, 0.4f, 0.2f }, fills.Select(f => MathF.Round(f, 3)));
        Assert.Equal(EnemyAnimator.HitState, e.Anim!.GetCurrentStateInfo(0).Name);
        Assert.False(e.IsDead);
        e.SceneObject.SendMessage("ApplyDamage", 5f);
        Assert.True(e.IsDead);
        Assert.False(bar.Transform.Parent!.Parent!.SceneObject.ActiveSelf); // the bar's root is hidden
        Assert.False(e.Enabled);
        Assert.False(e.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Equal(EnemyAnimator.DeadState, e.Anim.GetCurrentStateInfo(0).Name);
        Assert.True(Log.Contains("Give Damage of Base Behaviour called20"));
        Assert.True(Log.Contains("Give Damage with damage pack  of Base Behaviour called20"));
        Assert.True(Log.Contains("Dead"));
    }

    /// <summary>
    /// The bar is measured against the health the enemy woke with, not against 100: 30 less 20
    /// leaves 10, and 10 / 30 is a third. The second hit takes more than is left and kills.
    /// </summary>
    [Fact]
    public void ThirtyHealth_ShowsAThirdAfterOneHit_AndDiesOnTheSecond()
    {
        var e = Enemy<BaseBehaviour>(x => x.Health = 30f);
        e.ApplyDamage(50f);
        Assert.Equal(1f / 3f, e.FG!.FillAmount, 3);
        e.ApplyDamage(50f);
        Assert.True(e.IsDead);
    }

    /// <summary>
    /// The objective is counted when the body is removed, about 2 s after death, and not at death
    /// itself: at 1.9 s the count is still 2, and at 2.1 s it is 1 and the object is destroyed.
    /// </summary>
    [Fact]
    public void Removal_CountsTheObjectiveAfterDelayTime_OnceEvenIfHitAgain()
    {
        GameManager.Instance.Objectives = 2;
        int delayed = 0;
        var e = Enemy<BaseBehaviour>(x => x.Health = 20f);
        e.DelayedEventDead.AddListener(() => delayed++);
        e.ApplyDamage(1f);
        e.ApplyDamage(1f); // a hit on a dead enemy changes nothing
        Seconds(1.9f);
        Assert.False(e.SceneObject.IsDestroyed);
        Assert.Equal(2, GameManager.Instance.Objectives);
        Seconds(0.2f);
        Assert.True(e.SceneObject.IsDestroyed);
        Assert.Equal(1, delayed);
        Assert.Equal(1, GameManager.Instance.Objectives);
        Assert.Equal(1, Log.Count("Dead"));
    }

    /// <summary>
    /// AddAmount is hooked to EventDead by hand because the factory does not do it. Both enemies
    /// run it on death, so GiveReward alone decides: the total is 25, not 124. The missing
    /// SavedGame.json shows that a reward changes the record in memory without writing it to disk.
    /// </summary>
    [Fact]
    public void Reward_PaysCoinsOnlyWhenGiven_IntoTheRecordNotTheFile()
    {
        var paying = Enemy<BaseBehaviour>(x =>
        {
            x.DeadReward = new OnDeadReward { GiveReward = true, RewardAmount = 25 };
            x.EventDead.AddListener(x.AddAmount);
            x.Health = 20f;
        });
        var stingy = Enemy<BaseBehaviour>(x =>
        {
            x.DeadReward = new OnDeadReward { GiveReward = false, RewardAmount = 99 };
            x.EventDead.AddListener(x.AddAmount);
            x.Health = 20f;
        });
        paying.ApplyDamage(1f);
        stingy.ApplyDamage(1f);
        Assert.Equal(25, SaveData.Instance.Coins);
        Assert.NotNull(paying.Transform.FindChild("RewardSound"));
        Assert.False(File.Exists(Path.Combine(DataDir, "SavedGame.json")));
    }

    [Fact]
    public void Reward_AtTheCoinLimit_Saturates_InsteadOfWrappingNegative()
    {
        // Only 10 coins fit below the limit, so a plain int addition of 25 would wrap to a
        // negative total.
        SaveData.Instance.Coins = int.MaxValue - 10;
        var paying = Enemy<BaseBehaviour>(x =>
        {
            x.DeadReward = new OnDeadReward { GiveReward = true, RewardAmount = 25 };
            x.EventDead.AddListener(x.AddAmount);
            x.Health = 20f;
        });
        paying.ApplyDamage(1f);

        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
    }

    /// <summary>
    /// Without a target or a LookAt the call costs the player nothing. With one, 30.9 takes 30 from
    /// the pool, as the fraction is dropped, while the log keeps the full figure.
    /// </summary>
    [Fact]
    public void SendDamage_ReachesThePlayerOnlyWithATargetOrLookAt()
    {
        var player = new SceneObject(Loop, "PlayerHealth");
        var pool = player.AddComponent<Vorn.Game.Player.PlayerHealthManager>();
        Frames(1);
        var e = Enemy<BaseBehaviour>();
        float before = pool.playerHealthAmount;
        e.SendDamage(30.9f);
        Assert.Equal(before, pool.playerHealthAmount);
        e.View!.LookAt = Target(new Vector3(0, 0, -300), withLookAt: true).Transform; // no range test
        e.SendDamage(30.9f);
        Assert.Equal(before - 30, pool.playerHealthAmount);
        Assert.True(Log.Contains("Damage30.9"));
    }

    [Fact]
    public void Ragdoll_StartsOffAndSwitchesOn()
    {
        // The pelvis is built inside the setup callback so that its body and collider are there
        // when the enemy gathers its ragdoll parts on waking; one added later would not be in the
        // arrays.
        var e = Enemy<BaseBehaviour>(x =>
        {
            x.useAnimation = false;
            var pelvis = new SceneObject(Loop, "Pelvis");
            pelvis.Transform.SetParent(x.Transform, false);
            pelvis.AddComponent<Rigidbody>();
            pelvis.AddComponent<SphereCollider>().Radius = 0.2f;
            x.Pelvis = pelvis.Transform;
        });
        Assert.Single(e.body);
        Assert.True(e.body[0].IsKinematic);
        Assert.False(e.Col[0].Enabled);
        e.RagdollActive(true);
        Assert.False(e.body[0].IsKinematic);
        Assert.True(e.Col[0].Enabled);
    }
}

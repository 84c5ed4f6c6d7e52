/*
 * Covers close combat: hit boxes that are live only during a swing, the table that gives each
 * attack its box and damage, and the special attack that pauses the state loop. Tests put the
 * animator straight into an attack state and run a frame, so that the state's behaviour arms the
 * matching box, and then either call the box's trigger handler or let physics find the contact.
 * Damage is read from a DamageReceiver on the foe or from the player's health pool.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Tests.Player;
using static Vorn.Game.Enemies.BaseBehaviour;

namespace Vorn.Game.Tests.Enemies;

public sealed class MeleeTests : EnemyFixture
{
    /// <summary>
    /// The order of the boxes fixes the indexes used below: 0 is the right hand, 1 the left kick.
    /// The table ties Attack1 to the hand for 15 and Attack2 to the kick for 25. All of it is made
    /// in the setup callback because the enemy gathers its boxes as it is enabled.
    /// </summary>
    private BaseBehaviour Brute(bool shoot = false)
    {
        return Enemy<BaseBehaviour>(x =>
        {
            x.shoot = shoot;
            foreach (var (name, type, side) in new[] { ("Hand.R", AIHitBoxDamage.ColliderType.RightHand, 0.6f), ("Foot.L", AIHitBoxDamage.ColliderType.LeftKick, -0.3f) })
            {
                var box = new SceneObject(Loop, name) { Layer = GameLayers.Enemy };
                box.Transform.SetParent(x.Transform, false);
                box.Transform.LocalPosition = new Vector3(side, 1f, -0.8f);
                var c = box.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.5f, 0.5f, 0.5f);
                c.IsTrigger = true;
                box.AddComponent<AIHitBoxDamage>().Type = type;
            }

            x.BaseAttackAnimationOverrideController = new[]
            {
                new AnimationOverrideBaseAttack { ClipName = AnimationNameAttack.Attack1, Type = AIHitBoxDamage.ColliderType.RightHand, Damage = 15f },
                new AnimationOverrideBaseAttack { ClipName = AnimationNameAttack.Attack2, Type = AIHitBoxDamage.ColliderType.LeftKick, Damage = 25f },
            };
        });
    }

    /// <summary>
    /// The layer is changed after Target has set the player layer, so the same body can stand in
    /// for a foe or a bystander.
    /// </summary>
    private SceneObject Foe(Vector3 at, int layer)
    {
        var f = Target(at);
        f.Layer = layer;
        f.AddComponent<DamageReceiver>();
        return f;
    }

    /// <summary>
    /// Two enemies are built from the same recipe to show that an attack state arms only the boxes
    /// of the enemy whose animator plays it.
    /// </summary>
    [Fact]
    public void HitBoxes_AreGatheredAndSwitchedOffAtEnable_AndTheHookBindsToItsOwnEnemy()
    {
        var a = Brute();
        var b = Brute();
        Assert.Equal(2, a.HitBox.Length);
        Assert.All(a.HitBox, c => Assert.False(c.Enabled));
        Assert.Same(a, a.HitBoxDamageCache[0].Control);
        a.Anim!.Play(EnemyAnimator.Attack2State);
        Frames(1);
        Assert.True(a.HitBox[1].Enabled); // Attack2 uses the left kick
        Assert.Equal(25f, a.HitBoxDamageCache[1].DamageAmount);
        Assert.All(b.HitBox, c => Assert.False(c.Enabled)); // the other enemy's boxes stay off
    }

    /// <summary>
    /// The trigger handler is called directly and both bodies stand well away from the boxes, so
    /// physics adds no contacts of its own. The first contact on the right layer uses up the
    /// arming: two calls leave a single 15.
    /// </summary>
    [Fact]
    public void ArmedHitBox_CountsOneContactPerArming_AndIgnoresOtherLayers()
    {
        var e = Brute();
        var box = e.HitBoxDamageCache[0];
        var foe = Foe(new Vector3(5, 0, 5), GameLayers.Player);
        var bystander = Foe(new Vector3(-5, 0, 5), GameLayers.Props);
        e.Anim!.Play(EnemyAnimator.Attack1State);
        Frames(1);
        Assert.True(box.Attack);
        box.OnTriggerEnter(bystander.GetComponent<Collider>()!);
        Assert.True(box.Attack); // another layer neither counts nor disarms
        box.OnTriggerEnter(foe.GetComponent<Collider>()!);
        box.OnTriggerEnter(foe.GetComponent<Collider>()!);
        Assert.Equal(new[] { 15f }, foe.GetComponent<DamageReceiver>()!.Amounts);
        Assert.Empty(bystander.GetComponent<DamageReceiver>()!.Amounts);

        // The swing has to be left first, as leaving the state is what switches the box off and
        // entering it again is what arms it.
        e.Anim.Play(EnemyAnimator.IdleState);
        Frames(1);
        Assert.False(e.HitBox[0].Enabled);
        Assert.False(box.Attack);
        e.Anim.Play(EnemyAnimator.Attack1State); // a second swing arms it again
        Frames(1);
        box.OnTriggerEnter(foe.GetComponent<Collider>()!);
        Assert.Equal(2, foe.GetComponent<DamageReceiver>()!.Amounts.Count);
    }

    [Fact]
    public void Swing_ThroughPhysics_HurtsAFoeStandingInTheHitBoxOnce()
    {
        var e = Brute();
        // The foe's capsule is centred 0.9 above its origin, so lowering the origin by 0.9 puts
        // that centre exactly on the hit box.
        var foe = Foe(e.HitBox[0].Transform.Position - new Vector3(0, 0.9f, 0), GameLayers.Player);
        // These frames pass with the box still off, so the foe is already inside it when the swing
        // begins.
        Frames(3);
        e.Anim!.Play(EnemyAnimator.Attack1State);
        Frames(30);
        Assert.Single(foe.GetComponent<DamageReceiver>()!.Amounts);
    }

    /// <summary>
    /// The table is read when an attack is first entered and the result is kept. The later edit to
    /// 99 and the left kick has no effect: the next swing still arms box 0 with 15.
    /// </summary>
    [Fact]
    public void AttackTableChangedAfterFirstSwing_KeepsTheResolvedBoxAndDamage()
    {
        var e = Brute();
        e.Anim!.Play(EnemyAnimator.Attack1State);
        Frames(1);
        e.BaseAttackAnimationOverrideController[0].Damage = 99f;
        e.BaseAttackAnimationOverrideController[0].Type = AIHitBoxDamage.ColliderType.LeftKick;
        e.Anim.Play(EnemyAnimator.IdleState);
        Frames(1);
        e.Anim.Play(EnemyAnimator.Attack1State);
        Frames(1);
        Assert.True(e.HitBox[0].Enabled);
        Assert.Equal(15f, e.HitBoxDamageCache[0].DamageAmount);
    }

    /// <summary>
    /// With shoot set, entering an attack state arms nothing, even though the boxes and the table
    /// are there.
    /// </summary>
    [Fact]
    public void Shooter_AttackStatesSwitchNoHitBoxOn()
    {
        var e = Brute(shoot: true);
        e.Anim!.Play(EnemyAnimator.Attack1State);
        Frames(1);
        Assert.All(e.HitBox, c => Assert.False(c.Enabled));
    }

    /// <summary>
    /// The special is already scheduled when the enemy wakes and has struck by 2.05 s, taking the
    /// pool from 1000 to 700. The loop then stays paused until StopFireThrow is called.
    /// </summary>
    [Fact]
    public void SpecialAttack_PausesTheLoop_DamagesThePlayer_AndResumesOnStopFireThrow()
    {
        var health = new SceneObject(Loop, "PlayerHealth").AddComponent<Vorn.Game.Player.PlayerHealthManager>();
        health.playerHealthAmount = 1000f;
        Frames(1);
        var t = Target(new Vector3(0, 0, -3));
        var e = Enemy<BaseBehaviour>(x =>
        {
            x.useSpecial = true;
            x.SpecialDamage = 300f;
            x.AttackState = State.Attack;
            x.UpdateDelay = 0f;
            x.GetComponent<FieldOfView>()!.Target = t.Transform;
        });
        Assert.True(e.IsInvoking("SpecialAttack"));
        Seconds(2.05f);
        Assert.False(e.isStarted);
        Assert.Equal(EnemyAnimator.SpecialState, e.Anim!.GetCurrentStateInfo(0).Name);
        Assert.Equal(700f, health.playerHealthAmount);
        int ticks = e.TickCount;
        // Twice the length of the 2 s special clip, which shows that the end of the clip does not
        // restart the loop by itself.
        Seconds(4f);
        Assert.Equal(ticks, e.TickCount); // paused
        Assert.Equal(State.Attack, e.AttackState);
        e.useSpecial = false; // no second special, whose pause would race the next tick
        e.StopFireThrow();
        Assert.True(e.isStarted);
        // No frame has run since the call, so StopFireThrow makes the first tick of the new loop
        // at once.
        Assert.Equal(ticks + 1, e.TickCount); // a new loop, resuming from the state it was in
        Seconds(3.5f);
        Assert.True(e.TickCount > ticks + 1);
    }
}

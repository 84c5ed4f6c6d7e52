/*
 * Checks how a shooting enemy aims, fires and gives up a lost target. Gunner builds an enemy with
 * two muzzles and a test bullet; the tests then set the view's Target and LookAt by hand and call
 * the firing methods directly instead of waiting for animation or ticks. InstantiateBullet both
 * fires and checks whether the target is gone, so the lost-target tests call it as well and then
 * read AttackState.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Enemies;

namespace Vorn.Game.Tests.Enemies;

public sealed class ShootingTests : EnemyFixture
{
    /// <summary>
    /// The muzzles are children of the enemy, so they turn and move with it; InstantiateBullet uses
    /// LookObject and InstantiateBullet1 the second one. The bullet is a trigger without gravity.
    /// </summary>
    private ShootingBehaviour Gunner(float accuracy = 0.5f)
    {
        return Enemy<ShootingBehaviour>(x =>
        {
            x.shoot = true;
            x.accuracy = accuracy;
            var muzzle = new SceneObject(Loop, "Muzzle");
            muzzle.Transform.SetParent(x.Transform, false);
            muzzle.Transform.LocalPosition = new Vector3(0.3f, 1.4f, -0.6f);
            x.LookObject = muzzle;
            var muzzle1 = new SceneObject(Loop, "Muzzle1");
            muzzle1.Transform.SetParent(x.Transform, false);
            muzzle1.Transform.LocalPosition = new Vector3(-0.3f, 1.4f, -0.6f);
            x.LookObject1 = muzzle1;
            x.Bullet = new Prefab("TestBullet", loop =>
            {
                var b = new SceneObject(loop, "Bullet");
                var rb = b.AddComponent<Rigidbody>();
                rb.Mass = 15f;
                rb.UseGravity = false;
                var c = b.AddComponent<SphereCollider>();
                c.Radius = 0.1f;
                c.IsTrigger = true;
                b.AddComponent<Vorn.Game.Player.Bullet>();
                return b;
            });
        });
    }

    [Fact]
    public void AimingError_IsOneSided_AndVanishesAtFullAccuracy()
    {
        var e = Gunner();
        var p = new Vector3(3, 1, -7);
        // The error is random, so many draws are checked. At accuracy 0.5 it adds 0 to 5 on X and
        // on Y, never subtracts, and leaves Z alone.
        for (int i = 0; i < 200; i++)
        {
            var q = e.FindTargetPositionUsingAccuracy(p);
            Assert.InRange(q.X, p.X, p.X + 5f);
            Assert.InRange(q.Y, p.Y, p.Y + 5f);
            Assert.Equal(p.Z, q.Z);
        }

        e.accuracy = 1f;
        Assert.Equal(p, e.FindTargetPositionUsingAccuracy(p));
    }

    [Fact]
    public void Shot_ComesFromThePool_WithTheEnemysLayersAndDamage_AimedAtLookAt()
    {
        var e = Gunner(accuracy: 1f);
        var t = Target(new Vector3(0, 0, -15), withLookAt: true);
        e.View!.Target = t.Transform;
        e.View.LookAt = t.Transform.FindChild("Chest");
        e.InstantiateBullet();
        e.InstantiateBullet1();
        Assert.Equal(2, e.ShotCount);
        // Both muzzles draw from the same named pool, so two shots leave two bullets spawned
        // there.
        Assert.Equal(2, Engine.Kits.PoolManager.Instance[ShootingBehaviour.PoolName].SpawnedCount);
        var look = e.View.LookAt!.Position;
        var muzzle = e.LookObject!.Transform;
        // The muzzle itself is turned towards LookAt when firing; 0.9999 allows an error of about
        // 0.8°.
        Assert.True(Vector3.Dot(Vector3.Normalize(look - muzzle.Position), muzzle.Forward) > 0.9999f);
    }

    [Fact]
    public void NoTargetNoLookAt_FiresNothing()
    {
        var e = Gunner();
        e.InstantiateBullet();
        Assert.Equal(0, e.ShotCount);
    }

    [Fact]
    public void LostTargetCheck_SendsTheShooterBackToPatrol_WhenTheTargetsParentIsOff()
    {
        var e = Gunner();
        var form = new SceneObject(Loop, "PlayerForms");
        var t = Target(new Vector3(0, 0, -10), withLookAt: true, parent: form);
        e.View!.Target = t.Transform;
        e.View.LookAt = t.Transform.FindChild("Chest");
        // Both are switched off first, as during an attack, so that finding them on again at the
        // end proves the shooter did it.
        e.View.Enabled = false;
        e.Tracker!.Enabled = false;
        e.AttackState = State.Attack;
        e.InstantiateBullet();
        Assert.Equal(State.Attack, e.AttackState); // still active: nothing happens
        // Only the parent is switched off; the target's own flag is not touched. The next shot
        // notices it.
        form.SetActive(false);
        e.InstantiateBullet();
        Assert.Equal(State.Patrol, e.AttackState);
        Assert.True(e.View.Enabled);
        Assert.True(e.Tracker.Enabled);
        Assert.Null(e.View.Target);
        Assert.Null(e.View.LookAt);
    }

    [Fact]
    public void TargetWithoutParent_IsNeverTreatedAsGone()
    {
        var e = Gunner();
        var t = Target(new Vector3(0, 0, -10));
        e.View!.Target = t.Transform;
        e.AttackState = State.Attack;
        // The check goes by the target's parent. This target has none, so switching it off changes
        // neither the state nor the target.
        t.SetActive(false);
        e.InstantiateBullet();
        Assert.Equal(State.Attack, e.AttackState);
        Assert.Same(t.Transform, e.View.Target);
    }
}

/*
 * Checks a launcher's shots from firing to recycling: what a hit delivers, how often the gun may
 * fire and when a miss is given up. A shooter with its own collider and a gun mounted on it fires
 * along -Z. The target records the damage it receives, and frames are run until the hit or the
 * lifetime ends the shot. The pools are then inspected to see that the projectile went back and is
 * used again.
 */
using System.Numerics;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Kits;

public sealed class WeaponLauncherTests : EngineFixture
{
    /// <summary>
    /// Keeps each pack in order of arrival, so a test can count hits as well as compare their
    /// contents.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<DamagePack> Packs = new();

        public void ApplyDamage(DamagePack pack) => Packs.Add(pack);
    }

    private (SceneObject Owner, WeaponLauncher Gun) MakeShooter()
    {
        // The owner has its own collider around the muzzle: shots must pass through it.
        var owner = new SceneObject(Loop, "Elephant");
        owner.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var gun = new SceneObject(Loop, "GunMount.L");
        gun.Transform.SetParent(owner.Transform, false);
        var launcher = gun.AddComponent<WeaponLauncher>();
        launcher.Damage = 7;
        return (owner, launcher);
    }

    /// <summary>
    /// The target is 2 high and centred on the given point, so a level shot along its axis meets
    /// the middle of the box.
    /// </summary>
    private Receiver MakeTarget(Vector3 at)
    {
        var target = new SceneObject(Loop, "Enemy");
        target.Transform.Position = at;
        target.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        return target.AddComponent<Receiver>();
    }

    [Fact]
    public void WeaponLauncher_ShotDeliversDamagePackToWhatItHits_AndReturnsToPool()
    {
        var (owner, gun) = MakeShooter();
        var target = MakeTarget(new Vector3(0, 0, -20));   // straight ahead (forward is -Z)
        var flash = new SceneObject(Loop, "Flash").AddComponent<ParticleEffect>();
        flash.Settings = ParticlePresets.MuzzleFlash();
        gun.MuzzleEffect = flash;
        Frames(2);

        Assert.True(gun.Fire());
        Assert.True(flash.IsPlaying);
        var shot = gun.LastProjectile!;
        // Waits for the hit itself, for up to 60 frames, so the test does not depend on the
        // projectile's exact flight time.
        RunUntil(() => target.Packs.Count > 0, 60);

        var pack = Assert.Single(target.Packs);
        // The pack names the owner at the root, not the mount that carries the launcher.
        Assert.Equal(new DamagePack(7, owner), pack);
        Assert.False(shot.SceneObject.ActiveSelf);
        // The spent projectile is idle again, while the impact effect is still out of its own
        // pool.
        Assert.Equal(1, PoolManager.Instance["LauncherProjectile"].IdleCount);
        Assert.Equal(1, PoolManager.Instance["LauncherImpact"].SpawnedCount);

        // The next shot reuses the same copy.
        Seconds(0.2f);
        Assert.True(gun.Fire());
        Assert.Same(shot, gun.LastProjectile);
        RunUntil(() => target.Packs.Count > 1, 60);
    }

    [Fact]
    public void WeaponLauncher_RespectsFireInterval_AndIsSilentWhenSwitchedOff()
    {
        var (_, gun) = MakeShooter();
        gun.FireInterval = 0.5f;
        Frames(2);
        Assert.True(gun.Fire());
        // Refused because no time has passed since the first shot. The wait of 0.55 s below only
        // just clears the 0.5 s interval.
        Assert.False(gun.Fire());
        Seconds(0.55f);
        Assert.True(gun.Fire());

        gun.Enabled = false;
        Seconds(1f);
        Assert.False(gun.Fire());
        // Four calls were made but only the two accepted ones count.
        Assert.Equal(2, gun.ShotsFired);
    }

    [Fact]
    public void LauncherProjectile_MissingEverything_IsSpentAfterItsLifetime()
    {
        var (_, gun) = MakeShooter();
        gun.ProjectileLifetime = 0.5f;
        var target = MakeTarget(new Vector3(30, 0, 0));   // off to the side
        Frames(2);
        gun.Fire();
        var shot = gun.LastProjectile!;
        // The two waits straddle the 0.5 s lifetime: still live at 0.4 s, spent at 0.6 s.
        Seconds(0.4f);
        Assert.True(shot.IsLive);
        Seconds(0.2f);
        Assert.False(shot.IsLive);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Empty(target.Packs);
    }
}

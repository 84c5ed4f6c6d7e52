using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

public sealed class ShootingTests : PlayerFixture
{
    /// <summary>Bullets in flight: the robot's bullets that are not parked for reuse.</summary>
    private static int BulletsOut => SceneObject.FindAllWithTag("PlayerBullet").Count(o => o.GetComponent<Bullet>() is { Parked: false });

    /// <summary>
    /// Zoom is a toggle: the single zoom frame here enters aiming, and one more zoom in a test
    /// leaves it again. The frame before it lets the new shooter run once first.
    /// </summary>
    private aimNshoot AimingShooter(bool infinite)
    {
        Ground();
        var aim = Shooter(new Vector3(0, 0, 0), infinite);
        Frames(1);
        FrameWith(aim, zoom: true);
        Assert.True(aim.isAiming);
        return aim;
    }

    [Fact]
    public void Fire_GivesOneBulletPerPress_EvenWhenAFrameHoldsSeveralSteps()
    {
        SettingsStore.SetInt(aimNshoot.BulletsKey, 10);
        var aim = AimingShooter(infinite: false);

        aim._inputs.AssignValue(false, true, 0, 0);
        // The press stays set through the whole frame of 0.1 s, so a gun that fired on each step
        // would leave 5 bullets of the 10 instead of 9.
        Loop.RunFrame(0.1f); // five physics steps see the same press
        aim._inputs.AssignValue(false, false, 0, 0);
        Frames(5);

        Assert.Equal(1, BulletsOut);
        Assert.Equal(9, aimNshoot.CurrentBullets);

        // The count reaches the store when the gun is lowered.
        Assert.Equal(10, SettingsStore.GetInt(aimNshoot.BulletsKey));
        // This second zoom ends the aiming begun in AimingShooter, which is what lowers the gun.
        FrameWith(aim, zoom: true);
        Assert.Equal(9, SettingsStore.GetInt(aimNshoot.BulletsKey));
    }

    [Fact]
    public void Fire_PressInAFrameWithoutAPhysicsStep_IsFiredByTheNextStep()
    {
        SettingsStore.SetInt(aimNshoot.BulletsKey, 10);
        var aim = AimingShooter(infinite: false);

        aim._inputs.AssignValue(false, true, 0, 0);
        // The press is already released when physics next runs, so it has to be remembered between
        // frames or the shot would be lost.
        Loop.RunFrame(0f); // a fast frame: no physics step sees the press
        aim._inputs.AssignValue(false, false, 0, 0);
        Frames(3);

        Assert.Equal(1, BulletsOut);
        Assert.Equal(9, aimNshoot.CurrentBullets);
    }

    /// <summary>
    /// Three presses are made in each row. The endless gun shows 100 and stays there; a gun with no
    /// stored count has 0 and fires nothing; a gun with 2 stored fires twice and the third press
    /// does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, null, 100, 3, 100)]
    [InlineData(false, null, 0, 0, 0)]
    [InlineData(false, 2, 2, 2, 0)]
    public void Ammunition_FollowsTheStoredCount(bool infinite, int? stored, int afterEnable, int bulletsFired, int left)
    {
        // A null leaves the key out of the store altogether, which is a different case from a
        // stored 0.
        if (stored is int s)
        {
            SettingsStore.SetInt(aimNshoot.BulletsKey, s);
        }

        var aim = AimingShooter(infinite);
        Assert.Equal(afterEnable, aimNshoot.CurrentBullets);
        for (int i = 0; i < 3; i++)
        {
            FrameWith(aim, fire: true);
            Frames(2);
        }

        // Nothing stands in the line of fire, so the bullets are still flying and BulletsOut
        // equals the number of shots.
        Assert.Equal(bulletsFired, BulletsOut);
        Assert.Equal(left, aimNshoot.CurrentBullets);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), aim.GetComponent<BulletsTracker>()!.BulletAmount!.Value);
        Assert.True(aim._shoot.Crosshair!.SceneObject.ActiveSelf);

        // Switching the robot off keeps the count; an endless gun never writes one.
        aim.SceneObject.SetActive(false);
        // Without a stored count the key must still be missing, and GetInt gives its default 0.
        // With 2 stored the key exists and holds the 0 left after both shots.
        Assert.Equal(stored != null, SettingsStore.HasKey(aimNshoot.BulletsKey));
        Assert.Equal(stored == null ? 0 : left, SettingsStore.GetInt(aimNshoot.BulletsKey, 0));
    }

    [Fact]
    public void Fire_DoesNothing_WhileNotAiming()
    {
        SettingsStore.SetInt(aimNshoot.BulletsKey, 10);
        Ground();
        // Built without AimingShooter, so zoom is never pressed and the gun stays lowered despite
        // ten bullets in store.
        var aim = Shooter(Vector3.Zero);
        Frames(1);

        FrameWith(aim, fire: true);
        Frames(3);

        Assert.False(aim.isAiming);
        Assert.False(aim._shoot.Crosshair!.SceneObject.ActiveSelf);
        Assert.Equal(0, BulletsOut);
        Assert.Equal(10, aimNshoot.CurrentBullets);
    }

    [Theory]
    [InlineData(GameLayers.Enemy, true)]
    [InlineData(GameLayers.Ground, true)]
    [InlineData(GameLayers.Props, false)]
    public void Bullet_HurtsOnlyTargetLayers_ButAlwaysEndsWithAnImpact(int layer, bool inMask)
    {
        var aim = AimingShooter(infinite: true);
        // The ground bit is in the mask in each row, so the Props row tests a layer left out of a
        // mask that isn't empty. In the Ground row the same bit is joined twice, which changes
        // nothing.
        int mask = inMask ? LayerMask.Of(layer) | LayerMask.Of(GameLayers.Ground) : LayerMask.Of(GameLayers.Ground);
        aim._shoot.Mask = mask;
        var target = StaticBox("Target", new Vector3(0, 1.5f, -12f), new Vector3(4, 3, 0.1f), layer);
        var hits = target.AddComponent<DamageReceiver>();
        Frames(1);

        FrameWith(aim, fire: true);
        Assert.Equal(1, BulletsOut);
        // The near face is at z -11.95 and the muzzle near -0.6. At about 42 m/s those 11.35 m
        // take some 17 frames, so 30 are enough for the hit, while the impact, which lasts 60, is
        // still counted as spawned.
        Frames(30);

        Assert.Equal(0, BulletsOut);
        Assert.Equal(aimNshoot.BulletsAhead, BulletRack.Instance.ParkedCount(PlayerPrefabs.Bullet)); // back in the rack with the ones built ahead
        Assert.Equal(1, PoolManager.Instance.GetPool(Bullet.ImpactPool).SpawnedCount);
        // The impact is required either way; only the damage depends on the mask, one hit of 20 or
        // an empty list.
        Assert.Equal(inMask ? new[] { 20f } : Array.Empty<float>(), hits.Amounts.ToArray());
    }

    [Fact]
    public void Bullets_AreReused_OnceTheyHaveEnded()
    {
        var aim = AimingShooter(infinite: true);
        StaticBox("Wall", new Vector3(0, 1.5f, -6f), new Vector3(6, 3, 0.5f), GameLayers.Props);
        Frames(1);
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            FrameWith(aim, fire: true);
            // Only bullets in flight are added, so the parked spares don't count. The set compares
            // objects, and a second bullet taking any of the shots would make it two entries.
            seen.UnionWith(SceneObject.FindAllWithTag("PlayerBullet").Where(o => o.GetComponent<Bullet>() is { Parked: false }));
            // The wall's near face is at z -5.75, about 5 m from the muzzle, so a shot ends after
            // some 8 frames and is parked well before the next press.
            Frames(20);
        }

        Assert.Single(seen); // each shot ended on the wall before the next, so one bullet did it all
        Assert.Equal(0, BulletsOut);
        Assert.Equal(aimNshoot.BulletsAhead, SceneObject.FindAllWithTag("PlayerBullet").Length); // none built beyond those made ahead
        var impacts = PoolManager.Instance.GetPool(Bullet.ImpactPool);
        // Shots come 21 frames apart and an impact lasts 60, so about three are out at once.
        // Spawned plus idle is the total of copies, which must not grow with the number of shots.
        Assert.InRange(impacts.SpawnedCount + impacts.IdleCount, 1, aimNshoot.BulletsAhead / 2); // twelve impacts, only the copies made ahead
    }

    [Fact]
    public void AimCameraGuard_PullsTheAnchorIn_WhileAWallIsBehind()
    {
        var aim = AimingShooter(infinite: true);
        var anchor = aim._aim.CameraPosition!;
        var guard = anchor.SceneObject.AddComponent<AimCameraGuard>();
        guard.RestPosition = anchor.LocalPosition;
        guard.Pivot = aim._shoot.RaycastPoint;
        guard.Mask = GameLayers.AimMask;
        Frames(2);
        Assert.Equal(guard.RestPosition, anchor.LocalPosition);

        var wall = StaticBox("Wall", new Vector3(0, 1.5f, 1.2f), new Vector3(6, 3, 0.4f), GameLayers.Default);
        Frames(2);
        // The wall is 0.4 deep around z 1.2, so its face towards the shooter lies at z 1.0. The
        // anchor must stop a guard radius short of that, with 0.01 of slack.
        Assert.True(anchor.Position.Z < 1.0f - guard.Radius + 0.01f, "anchor at " + anchor.Position);

        SceneObject.Destroy(wall);
        Frames(2);
        Assert.Equal(guard.RestPosition, anchor.LocalPosition);
    }

    [Fact]
    public void Instance_StaysWithTheFirst_UntilAnotherRigIsShownInPlaceOfIt()
    {
        var first = Shooter(Vector3.Zero, infinite: true);
        var second = Shooter(new Vector3(3, 0, 0), infinite: true);
        Frames(1);
        Assert.Same(first, aimNshoot.Instance);

        // Both live: the first keeps the flag even when the second is switched off and on again.
        second.SceneObject.SetActive(false);
        second.SceneObject.SetActive(true);
        Assert.Same(first, aimNshoot.Instance);

        // The first rig hidden and the second shown: its aiming now drives the shared flag.
        first.SceneObject.SetActive(false);
        // The second rig is already on, so it is switched off and on to be enabled anew while the
        // first is hidden.
        second.SceneObject.SetActive(false);
        second.SceneObject.SetActive(true);
        Assert.Same(second, aimNshoot.Instance);
        FrameWith(second, zoom: true);
        Assert.True(aimNshoot.Aiming);
    }

    /// <summary>
    /// The aiming ray stops at whatever is on the mask (the aim point is there), but the crosshair
    /// turns red only over something a shot would hurt: a wall or the ground in the way leaves it
    /// white, so red tells the player the shot will count.
    /// </summary>
    [Fact]
    public void Crosshair_TurnsRed_OnlyOverSomethingAShotWouldHurt()
    {
        var aim = AimingShooter(infinite: true);
        var image = aim._shoot.Crosshair!.SceneObject.GetComponent<Image>()!;
        Frames(2);
        Assert.Equal(Color.White, image.Color);

        var wall = StaticBox("Wall", new Vector3(0, 1.5f, -8f), new Vector3(4, 3, 1), GameLayers.Default);
        Frames(2);
        Assert.Equal(-7.5f, aim.AimPoint.Z, 2);
        Assert.True(aim.AimOnTarget);
        Assert.Equal(Color.White, image.Color);

        SceneObject.Destroy(wall);
        StaticBox("Target", new Vector3(0, 1.5f, -8f), new Vector3(4, 3, 1), GameLayers.Enemy).AddComponent<DamageReceiver>();
        Frames(2);

        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(-7.5f, aim.AimPoint.Z, 2);
    }

    [Fact]
    public void Zoom_Twice_ReturnsToFreeMode_WithTheCameraLeftWhereItWas()
    {
        var cam = new SceneObject(Loop, "Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 3, 6);
        var follow = cam.AddComponent<CameraFollow>();
        var aim = AimingShooter(infinite: true);
        Assert.False(follow.Enabled);
        Assert.Same(aim.Transform, follow.Target);

        Assert.Same(aim._aim.CameraPosition, cam.Transform.Parent);
        Assert.Equal(aim._aim.CameraPosition!.Position, cam.Transform.Position);
        Assert.Equal(1f, aim._shoot.FPS!.Alpha);
        Assert.Equal(0f, aim._TPS!.Alpha);
        Assert.True(Input.State.WantMouseCaptured);

        var placed = cam.Transform.Position;
        FrameWith(aim, zoom: true);

        Assert.False(aim.isAiming);
        Assert.Null(cam.Transform.Parent);
        Assert.True(follow.Enabled);
        Assert.True(Vector3.Distance(placed, cam.Transform.Position) < 1e-4f);
        Assert.Equal(1f, aim._TPS.Alpha);
        Assert.True(aim._TPS.BlocksRaycasts);
        Assert.Equal(0f, aim._shoot.FPS.Alpha);
        Assert.False(aim._shoot.FPS.Interactable);
        Assert.False(Input.State.WantMouseCaptured);
    }

    [Fact]
    public void UpDownLook_StaysInsideItsClamp_HoweverLongTheStickIsHeld()
    {
        var aim = AimingShooter(infinite: true);
        aim._updownLook.LerpSpeed = 10f;
        for (int i = 0; i < 300; i++)
        {
            FrameWith(aim, lookY: 1f);
            Assert.InRange(aim.Y, aim._updownLook.ClampY.X, aim._updownLook.ClampY.Y);
        }

        // Compared without tolerance: after 300 frames the smoothed angle must sit on the limit
        // itself, not just close to it.
        Assert.Equal(aim._updownLook.ClampY.Y, aim.Y);
        for (int i = 0; i < 300; i++)
        {
            FrameWith(aim, lookY: -1f);
        }

        Assert.Equal(aim._updownLook.ClampY.X, aim.Y);
    }

    [Fact]
    public void SidewayLook_TurnsTheShooterAboutItsUpAxis()
    {
        var aim = AimingShooter(infinite: true);
        aim._sidewayLook.LerpSpeed = 1000f; // no smoothing: the look value applies at once
        FrameWith(aim, lookX: 2f);

        Assert.Equal(2f, aim.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>Where a target stands against the shooter (eye at z 0, chest at z −0.1, muzzle at x 0.3, z −0.6).</summary>
    [Theory]
    [InlineData(0.3f, 1.4f, -0.6f, 1f, 1f, 1f, true)] // the muzzle is inside it
    [InlineData(0.3f, 1.4f, -0.4f, 0.3f, 0.3f, 0.05f, true)] // between the chest and the muzzle, off the aiming ray
    [InlineData(0f, 1.4f, -0.9f, 1.2f, 2f, 0.6f, true)] // a body pressed against the gun: the muzzle is past its face
    [InlineData(0f, 1.4f, -4f, 1.2f, 2f, 0.6f, false)] // a few metres out: a bullet flies there
    public void Shot_HitsATargetAtPointBlank_WhereABulletCouldNotStart(float x, float y, float z, float w, float h, float d, bool pointBlank)
    {
        var aim = AimingShooter(infinite: true);
        var target = StaticBox("Target", new Vector3(x, y, z), new Vector3(w, h, d), GameLayers.Enemy);
        var hits = target.AddComponent<DamageReceiver>();
        Frames(1);

        for (int i = 0; i < 5; i++)
        {
            FrameWith(aim, fire: true);
            // At point blank the damage has to land with no bullet left in flight. In the far row
            // a bullet does fly, so only the total damage is checked.
            if (pointBlank)
            {
                Assert.Equal(0, BulletsOut);
            }

            // In the far row the face is at z -3.7, about 3.1 m from the muzzle or 5 frames of
            // flight, so ten frames settle each shot before the next.
            Frames(10);
        }

        // Five presses give exactly five hits, so a shot that is lost or counted twice, by the
        // point-blank path and by a bullet, fails here.
        Assert.Equal(new[] { 20f, 20f, 20f, 20f, 20f }, hits.Amounts.ToArray());
    }
}

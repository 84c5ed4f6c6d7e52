/*
 * The elephant rig is tested on flat ground without loading a level. Elephant builds ground, HUD
 * and rig, after which a test drives the rig through scripted stick axes or by passing button
 * names to the HUD, steps frames, and reads positions, blast counts or log entries. Sixty frames
 * make one second, so frame counts stand for the delays being checked. Some tests build only the
 * HUD, to cover the time before an elephant or gun exists.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;
using Vorn.Game.Tests.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>The elephant rig on a slab: steering, walls, attacks and guns, driven through the named controls.</summary>
public sealed class ElephantTests : PlayerFixture
{
    private InputKitSystem Kit => Loop.GetSystem<InputKitSystem>();

    /// <summary>
    /// The rig is placed before it is activated, and the two frames that follow let the HUD's
    /// per-frame search find both guns. Tests that fire rely on that search having finished.
    /// </summary>
    private (SceneObject Rig, ElephantAIController Ai, UIController Hud) Elephant(Vector3 at)
    {
        Ground();
        var hud = new SceneObject(Loop, "Hud").AddComponent<UIController>();
        var rig = ElephantRigs.Create(Loop, 0);
        rig.Transform.Position = at;
        rig.SetActive(true);
        Frames(2);
        return (rig, rig.GetComponent<ElephantAIController>()!, hud);
    }

    /// <summary>
    /// Makes a one-metre cube on the layer that blasts act on. With its centre at a height of 0.5
    /// it rests on the ground.
    /// </summary>
    private Rigidbody Crate(string name, Vector3 at, float mass)
    {
        var o = new SceneObject(Loop, name) { Layer = GameLayers.Blast };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// The rig starts out facing -Z, so walking forward lowers Z, and one second should give about
    /// -5.
    /// </summary>
    [Fact]
    public void Stick_SteersLikeATank_FiveMetresAndThirtyDegreesASecond()
    {
        var (rig, _, _) = Elephant(Vector3.Zero);
        Kit.SetScriptedAxis(InputKit.MoveY, 1f);
        Frames(60);
        Kit.SetScriptedAxis(InputKit.MoveY, 0f);
        Assert.InRange(-rig.Transform.Position.Z, 4.7f, 5.3f);
        Assert.InRange(MathF.Abs(rig.Transform.Position.X), 0f, 0.01f);

        Kit.SetScriptedAxis(InputKit.MoveX, 1f);
        Frames(60);
        Kit.SetScriptedAxis(InputKit.MoveX, 0f);
        Vector3 f = rig.Transform.Forward;
        // Gives 0 when facing -Z and grows towards +X. After a 30 degree right turn forward is
        // about (0.5, 0, -0.87), and atan2(0.5, 0.87) is 30.
        float yaw = MathF.Atan2(f.X, -f.Z) * (180f / MathF.PI);
        Assert.InRange(yaw, 27f, 33f); // stick right turns right
        Assert.Equal(0f, rig.Transform.Position.Y, 2);
    }

    /// <summary>
    /// The box is 2 deep and centred at z = -10, which puts its near face at -9. Five seconds at 5
    /// metres a second would reach -25 if nothing stopped the rig.
    /// </summary>
    [Fact]
    public void Walking_IntoABuilding_StopsAtItsWall_AndSlidesAlongItAtAnAngle()
    {
        var (rig, _, _) = Elephant(Vector3.Zero);
        StaticBox("Building", new Vector3(0, 3, -10), new Vector3(30, 6, 2), GameLayers.Ground);
        Kit.SetScriptedAxis(InputKit.MoveY, 1f);
        Frames(300);
        float z = rig.Transform.Position.Z;
        Assert.InRange(z, -9f + 0.0f - 0.5f, -5f); // stopped short of the wall face at z = -9

        // Turned 45 degrees it slides along the wall instead of stopping dead.
        rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        float x = rig.Transform.Position.X;
        Frames(60);
        Kit.SetScriptedAxis(InputKit.MoveY, 0f);
        Assert.True(rig.Transform.Position.X > x + 1.5f, $"slid from x {x} to {rig.Transform.Position.X}");
        Assert.True(rig.Transform.Position.Z > -9f);
    }

    /// <summary>
    /// The presses come at frames 0 and 15, so the blasts are due at about 60 and 75. The checks at
    /// frames 61 and 76 each fall just after one, which shows that the second press neither cancels
    /// nor delays the first.
    /// </summary>
    [Fact]
    public void TwoQuickNormalAttacks_GiveTwoBlasts_EachASecondAfterItsPress()
    {
        var (rig, ai, hud) = Elephant(Vector3.Zero);
        var animator = rig.GetComponent<Animator>()!;
        var crate = Crate("Crate", new Vector3(3, 0.5f, 0), 40f);
        Frames(30);

        hud.OnButtonClick("NormalAttack");
        Assert.True(animator.GetBool(ElephantAnimator.IsHit));
        Assert.Equal(0f, animator.GetFloat(ElephantAnimator.AttackNo));
        Frames(15);
        hud.OnButtonClick("NormalAttack");
        Frames(46);
        Assert.Equal(1, ai.BlastCount);
        Assert.False(animator.GetBool(ElephantAnimator.IsHit)); // the first end already clears it
        Assert.Equal(1, Log.Count("BlastEnd"));
        Assert.True(Log.Contains("game object name is Crate"));
        Frames(15);
        Assert.Equal(2, ai.BlastCount);
        Assert.Equal(2, Log.Count("BlastEnd"));
        Assert.True(crate.Position.Y > 1f || crate.Velocity.Y > 1f);
    }

    /// <summary>
    /// The stomp is due 90 frames after the press, so the checks at 85 and 91 enclose it. The
    /// crates lie equally far from the elephant, on mirrored sides, which leaves mass, 5 against
    /// 1500, as the only difference; both must leave the ground at nearly the same speed.
    /// </summary>
    [Fact]
    public void SpecialAttack_LandsAfterOneAndAHalfSeconds_AndThrowsEveryMassAlike()
    {
        var (rig, ai, hud) = Elephant(Vector3.Zero);
        var light = Crate("Light", new Vector3(4, 0.5f, 2), 5f);
        var heavy = Crate("Heavy", new Vector3(-4, 0.5f, 2), 1500f);
        Frames(40);
        hud.OnButtonClick("ElephantHit");
        Assert.Equal(1f, rig.GetComponent<Animator>()!.GetFloat(ElephantAnimator.AttackNo));
        Frames(85);
        Assert.Equal(0, ai.BlastCount);
        Frames(6);
        Assert.Equal(1, ai.BlastCount);
        Assert.InRange(light.Velocity.Y, ElephantRigs.BlastRadius - 1.5f, ElephantRigs.BlastRadius + 0.5f);
        Assert.InRange(heavy.Velocity.Y, ElephantRigs.BlastRadius - 1.5f, ElephantRigs.BlastRadius + 0.5f);
    }

    [Fact]
    public void EleFire_FiresBothGuns_FirstGunFirst_AfterThePerFrameSearchFoundThem()
    {
        var (_, _, hud) = Elephant(Vector3.Zero);
        Assert.Equal(1, Log.Count("Found miniGuns "));
        Assert.Equal(2, hud.miniGunTag.Length);
        // Both launchers add to one list, so it records the order of the shots as well as their
        // number.
        var order = new List<WeaponLauncher>();
        hud.wl1!.Fired += order.Add;
        hud.wl2!.Fired += order.Add;

        hud.OnButtonClick("EleFire");

        Assert.Equal(new[] { hud.wl1, hud.wl2 }, order);
        // An unknown name and null must both be ignored: the count stays at 2.
        hud.OnButtonClick("Something else");
        hud.OnButtonClick(null);
        Assert.Equal(2, order.Count);
    }

    /// <summary>
    /// The presses must be harmless with nothing to act on; an attack without an elephant leaves a
    /// log entry.
    /// </summary>
    [Fact]
    public void HudActions_BeforeAnyElephantOrGunExists_DoNothingAndDoNotThrow()
    {
        var hud = new SceneObject(Loop, "Hud").AddComponent<UIController>();
        Frames(1);
        hud.OnButtonClick("EleFire");
        hud.OnButtonClick("NormalAttack");
        hud.OnButtonClick("ElephantHit");
        Assert.Null(hud.wl1);
        Assert.True(Log.Contains("No active elephant to attack with; the button press is ignored."));
    }

    [Fact]
    public void OneGunOnly_EleFireFiresIt_AndTheSecondStaysEmpty()
    {
        var (rig, _, hud) = Elephant(Vector3.Zero);
        // Emptying the list and switching off the right mount undoes what the setup's search
        // found, so the direct call below has only the left gun to find.
        hud.miniGunTag = [];
        rig.Transform.Find("GunMount.R")!.SceneObject.SetActive(false);
        hud.FindWithDelay();
        Assert.NotNull(hud.wl1);
        Assert.Null(hud.wl2);
        int before = hud.wl1!.ShotsFired;
        hud.OnButtonClick("EleFire");
        Assert.Equal(before + 1, hud.wl1.ShotsFired);
        Assert.Equal(1, Log.Count("Game Object Name is :::minigun and name is :GunMount.L"));
    }

    /// <summary>
    /// The first call leaves the counter at 4 and it ends at -1, five steps lower. At one retry a
    /// second that takes about five seconds, so eight are enough, and no call may still be pending
    /// afterwards.
    /// </summary>
    [Fact]
    public void DelayedGunSearch_WithNoGuns_RetriesSixTimesASecondApart_ThenStops()
    {
        var hud = new SceneObject(Loop, "Hud").AddComponent<UIController>();
        Frames(1);
        hud.FindWithDelay();
        Assert.Equal(4, hud.NoOfTriesToFind);
        Frames(60 * 8);
        Assert.Equal(-1, hud.NoOfTriesToFind);
        Assert.False(hud.IsInvoking("FindWithDelay"));
    }

    /// <summary>
    /// The target's near face is 15.5 metres ahead, and a shot has 20 frames, a third of a second,
    /// to reach it. Each damage pack must name the elephant rig as its source, not the gun that
    /// fired.
    /// </summary>
    [Fact]
    public void GunShot_HitsAnEnemyAhead_WithADamagePack()
    {
        var (rig, _, hud) = Elephant(Vector3.Zero);
        var target = StaticBox("Target", new Vector3(0, 1, -16), new Vector3(3, 2, 1), GameLayers.Enemy);
        var receiver = target.AddComponent<DamageReceiver>();
        hud.OnButtonClick("EleFire");
        Frames(20);
        Assert.NotEmpty(receiver.Packs);
        Assert.All(receiver.Packs, p => Assert.Same(rig, p.Source));
    }
}

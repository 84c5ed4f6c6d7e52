/*
 * Breaks containers with robot gunfire, a thrown crate, a blast and the elephant's damage packs,
 * and checks what each does to the open-objective count. Tests set GameManager.Instance.Objectives
 * before the damage, since a break lowers that shared number. Containers come from the Container
 * helper with chosen strength, or from ContainerProps.Create when the wreck matters. Breaking and
 * removal are separate moments: taskCompleted is read soon after the hit, IsDestroyed only after
 * many more frames.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>Destructible containers: every way one breaks counts its task once and hides its marker.</summary>
public sealed class ContainerTests : PlayerFixture
{
    /// <summary>
    /// The break takes heath divided by damage accepted hits: 40 and 20 need two, 10 and 10 need
    /// one. A dynamic container goes on the Blast layer with a 2000 kg body, so that blasts using
    /// BlastMask can fling it; a static one has no Rigidbody and sits on Props.
    /// </summary>
    private ContainerDestroy Container(Vector3 at, float heath, float damage, bool dynamic = false, float shock = 0f)
    {
        var o = new SceneObject(Loop, "Container") { Layer = dynamic ? GameLayers.Blast : GameLayers.Props };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        o.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateBox(new Vector3(2, 2, 4)), Material.Glow("c", Rgba.White), false);
        if (dynamic)
        {
            o.AddComponent<Rigidbody>().Mass = 2000f;
        }

        var c = o.AddComponent<ContainerDestroy>();
        c.heath = heath;
        c.damageAmunt = damage;
        c.shockSpeed = shock;
        c.miniMap = o.AddComponent<MiniMapItem>();
        c.arrow = new SceneObject(Loop, "Arrow");
        return c;
    }

    private aimNshoot Gunner()
    {
        var aim = Shooter(new Vector3(0, 0, 10), infinite: true);
        return aim;
    }

    [Fact]
    public void RobotBullets_BreakItOnce_EvenWithMoreBulletsArrivingBeforeRemoval()
    {
        Ground();
        GameManager.Instance.Objectives = 2;
        var box = Container(new Vector3(0, 1, 0), 40f, 20f);
        var aim = Gunner();
        Frames(5);
        // Aim has to be up before the firing loop, so one zoom frame comes first and isAiming is
        // checked.
        FrameWith(aim, zoom: true);
        Assert.True(aim.isAiming);
        // Two hits are enough at 40 heath and 20 damage, so the remaining shots go at a container
        // that is already broken but may not be removed yet.
        for (int shot = 0; shot < 6; shot++)
        {
            FrameWith(aim, fire: true);
            Frames(12);
        }

        Assert.True(box.taskCompleted, "hits " + box.Hits + " " + string.Join(";", Log.Captured.Select(e => e.Text).TakeLast(8)));
        Assert.True(box.Hits >= 2);
        Assert.Equal(1, GameManager.Instance.Objectives); // one task reported, never two
        Assert.False(box.miniMap!.IsMarkerVisible);
        Assert.False(box.arrow!.ActiveSelf);
        Assert.False(box.GetComponent<MeshRenderer>()!.Enabled);
        // Removal lags the break. Checking the count again afterwards catches a second report made
        // while the object is being destroyed.
        Frames(130);
        Assert.True(box.IsDestroyed);
        Assert.Equal(1, GameManager.Instance.Objectives);
    }

    /// <summary>A broken container does not vanish: its walls and roof fly out and lie round the spot, after the container itself is gone, then sink away.</summary>
    [Fact]
    public void BrokenContainer_BreaksIntoPiecesThatLieAroundForAWhile()
    {
        Ground();
        GameManager.Instance.Objectives = 2;
        var box = ContainerProps.Create(Loop, "Container", armoured: false);
        box.Transform.Position = new Vector3(0, 0, 0);
        var wreck = box.wreck!;
        Assert.False(wreck.SceneObject.ActiveSelf);
        var aim = Gunner();
        Frames(5);
        FrameWith(aim, zoom: true);
        // The strength is set by ContainerProps here, so the loop fires until the container
        // breaks, with eight shots as the limit.
        for (int shot = 0; shot < 8 && !box.taskCompleted; shot++)
        {
            FrameWith(aim, fire: true);
            Frames(12);
        }

        Assert.True(box.taskCompleted);
        Assert.True(wreck.Burst);
        Assert.True(wreck.SceneObject.ActiveInHierarchy);
        Frames(180);
        Assert.True(box.IsDestroyed);
        // The wreck has to outlive its container; if it were destroyed along with it, the pieces
        // would vanish too.
        Assert.False(wreck.IsDestroyed);
        Assert.Equal(wreck.Pieces.Length, wreck.PiecesResting);
        foreach (var piece in wreck.Pieces)
        {
            var at = piece.Position;
            Assert.InRange(at.Y, -0.01f, 0.2f);                          // down on the ground
            Assert.InRange(new Vector2(at.X, at.Z).Length(), 0.5f, 20f);  // round the spot, not all in one place
            Assert.True(piece.SceneObject.GetComponent<MeshRenderer>()!.IsActiveAndEnabled);
        }

        // The 180 frames already run are not subtracted, which leaves about three seconds of slack
        // past the end of the sinking.
        Frames((int)((wreck.Lifetime + wreck.SinkTime) * 60f));
        Assert.True(wreck.IsDestroyed);
    }

    [Fact]
    public void StandingOnTheGround_DoesNoDamage_ButAThrownCrateBreaksItAndReports()
    {
        Ground();
        GameManager.Instance.Objectives = 1;
        // The box is 2 m high and centred at 1.2, so it drops 0.2 m and settles. That small
        // landing must leave heath at 10.
        var box = Container(new Vector3(0, 1.2f, 0), 10f, 10f, dynamic: true);
        Frames(120);
        Assert.Equal(10f, box.heath);
        Assert.False(box.taskCompleted);

        var crate = new SceneObject(Loop, "Crate") { Layer = GameLayers.Blast };
        crate.Transform.Position = new Vector3(6, 1.5f, 0);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 50f;
        // The crate's near face starts 4.5 m from the container's side, so at 12 m/s it arrives
        // after roughly 0.4 s, well within the 60 frames that follow.
        body.Velocity = new Vector3(-12, 0, 0);
        Frames(60);

        Assert.True(box.taskCompleted);
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.False(box.miniMap!.IsMarkerVisible);
    }

    [Fact]
    public void ArmouredContainer_IgnoresGunfire_ButBreaksWhenABlastFlingsIt()
    {
        Ground();
        GameManager.Instance.Objectives = 1;
        // With heath 1 and damage 1 a single accepted hit would break it, so any gunfire that got
        // through would show at once.
        var box = Container(new Vector3(3, 1.05f, 0), 1f, 1f, dynamic: true, shock: 8f);
        box.takesGunfire = false;
        Frames(60);
        // Gunfire reaches ApplyDamage both as a plain float and as a DamagePack, and takesGunfire
        // = false has to stop both.
        box.SceneObject.SendMessage("ApplyDamage", 20f);
        box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, new SceneObject(Loop, "Elephant") { Tag = "Player" }));
        Helper.DestructionBlast(Vector3.Zero, 4f, GameLayers.BlastMask); // a robot landing: too weak
        Frames(60);
        Assert.False(box.taskCompleted);

        Helper.DestructionBlast(Vector3.Zero, ElephantRigs.BlastRadius, GameLayers.BlastMask);
        // Read before any frame runs, so the failure message can show the launch speed beside the
        // later one.
        var v0 = box.GetComponent<Rigidbody>()!.Velocity;
        Frames(3);
        Assert.True(box.taskCompleted, "v0 " + v0 + " now " + box.GetComponent<Rigidbody>()!.Velocity + " hits " + box.Hits);
        Assert.Equal(0, GameManager.Instance.Objectives);

        // Its crash back to the ground afterwards reports nothing more.
        Frames(200);
        Assert.Equal(0, GameManager.Instance.Objectives);
        // Hits staying at 1 shows that the landing was not counted, not merely that it went
        // unreported.
        Assert.Equal(1, box.Hits);
    }

    [Fact]
    public void ElephantGuns_CountAsGunfire_EnemyPacksDoNot()
    {
        Ground();
        GameManager.Instance.Objectives = 1;
        var box = Container(new Vector3(0, 1, 0), 40f, 20f);
        Frames(2);
        // The pack's sender decides: one tagged Enemy leaves Hits at 0, while the same 20 points
        // from a Player sender count.
        box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, new SceneObject(Loop, "Soldier") { Tag = "Enemy" }));
        Assert.Equal(0, box.Hits);
        var elephant = new SceneObject(Loop, "Elephant") { Tag = "Player" };
        box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, elephant));
        box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, elephant));
        // Two packs use up the 40 heath, so this third one must be ignored: Hits stays at 2 and
        // Objectives stops at 0 instead of going to -1.
        box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, elephant));
        Assert.True(box.taskCompleted);
        Assert.Equal(2, box.Hits);
        Assert.Equal(0, GameManager.Instance.Objectives);
    }
}

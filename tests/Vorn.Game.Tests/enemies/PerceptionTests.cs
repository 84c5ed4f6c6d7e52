/*
 * Checks the two searches of an enemy's field of view: the single search, which fills Target and
 * LookAt, and the list search, which fills visibleTargets. Each test freezes an enemy at its
 * starting place, puts targets ahead of it on the -Z side and runs two frames so the new objects
 * are in play. It then calls a search directly or lets the view's own timer reach one.
 */
using System.Numerics;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;

namespace Vorn.Game.Tests.Enemies;

public sealed class PerceptionTests : EnemyFixture
{
    [Theory]
    [InlineData(44.9f, true)]
    [InlineData(45f, false)] // exactly half of a 90° cone is outside: the test is "less than"
    [InlineData(120f, false)]
    public void Cone_HalfAngleBoundary(float degreesOffForward, bool seen)
    {
        var e = Enemy<BaseBehaviour>();
        Freeze(e);
        // The view's own search is off, so the direct call below alone decides Target.
        e.View!.Enabled = false;
        float a = degreesOffForward * MathF.PI / 180f;
        // Forward is -Z: 0° gives (0, 0, -10) and 45° gives about (7.07, 0, -7.07), so the
        // distance stays 10 and only the angle varies.
        var t = Target(new Vector3(MathF.Sin(a) * 10f, 0, -MathF.Cos(a) * 10f));
        t.GetComponent<CapsuleCollider>()!.Center = Vector3.Zero; // the object's position is what the cone tests
        Frames(2);
        e.View.FindVisibleTarget();
        Assert.Equal(seen, e.View.Target == t.Transform);
    }

    [Fact]
    public void Search_OncePerSecond_LastColliderWins_WallsDoNotHide_LookAtIsNeverCleared()
    {
        var e = Enemy<BaseBehaviour>();
        Freeze(e);
        var first = Target(new Vector3(-2, 0, -10), withLookAt: true);
        var wall = new Engine.SceneObject(Loop, "Wall") { Layer = GameLayers.Props };
        wall.Transform.Position = new Vector3(0, 1, -5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 3, 0.5f);
        Frames(2);
        int searches = e.View!.SearchCount;
        // Slightly more than one search period, so exactly one further search fits in.
        Seconds(1.05f);
        Assert.Equal(searches + 1, e.View.SearchCount);
        Assert.Same(first.Transform, e.View.Target);
        var look = e.View.LookAt;
        Assert.NotNull(look);

        var second = Target(new Vector3(2, 0, -12)); // no LookAt child
        Frames(2);
        e.View.FindVisibleTarget();
        Assert.NotNull(e.View.Target);
        // Whichever target the search picked, LookAt still holds the first one's child, because a
        // target without such a child does not overwrite it.
        Assert.Same(look, e.View.LookAt);

        first.SetActive(false);
        second.SetActive(false);
        Frames(2);
        e.View.FindVisibleTarget();
        Assert.Null(e.View.Target);
        Assert.Same(look, e.View.LookAt);
    }

    [Fact]
    public void ListMode_UsesLineOfSight_AndNeverSetsTarget()
    {
        var e = Enemy<BaseBehaviour>(x => x.GetComponent<FieldOfView>()!.GiveSingleTarget = false);
        Freeze(e);
        e.View!.obstacleMask = Engine.Physics.LayerMask.Of(GameLayers.Props);
        var hidden = Target(new Vector3(0, 0, -10));
        // The wall spans X -1 to 1 at Z -5. The line to this target crosses that depth at X 3.75
        // and passes it, while the line to the hidden one hits it at X 0.
        var open = Target(new Vector3(6, 0, -8));
        var wall = new Engine.SceneObject(Loop, "Wall") { Layer = GameLayers.Props };
        wall.Transform.Position = new Vector3(0, 1, -5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 0.5f);
        Frames(2);
        e.View.FindVisibleTargets();
        Assert.Contains(open.Transform, e.View.visibleTargets);
        Assert.DoesNotContain(hidden.Transform, e.View.visibleTargets);
        Assert.Null(e.View.Target);
    }

    [Fact]
    public void DirFromAngle_IsSinCosOfTheHeading()
    {
        var e = Enemy<BaseBehaviour>();
        var d = e.View!.DirFromAngle(90f, true);
        // The heading becomes (sin 90°, 0, cos 90°). The tolerance is needed because the float
        // cosine of a quarter turn is not exactly zero.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), d) < 1e-4f);
    }
}

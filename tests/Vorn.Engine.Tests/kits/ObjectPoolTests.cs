/*
 * Checks that pooled scene objects are recycled correctly: a despawned copy comes back for the
 * next spawn with fresh placement, hooks and physics state. The tests build a Prefab from a
 * factory, then spawn, despawn and spawn again, either through PoolManager by pool key or on one
 * pool taken from GetPool. A counting component on the copy's child records the lifecycle calls.
 * Frames are run between steps so that engine work has happened before the counts and states are
 * read.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Kits;

public sealed class ObjectPoolTests : EngineFixture
{
    /// <summary>
    /// Counts lifecycle calls per copy. Awakes tells building from reuse: a recycled copy gains a
    /// spawn and a despawn but no further awake.
    /// </summary>
    private sealed class Hooks : Component, IPoolable
    {
        public int Awakes;
        public int Spawns;
        public int Despawns;

        protected internal override void Awake() => Awakes++;

        public void OnSpawned() => Spawns++;

        public void OnDespawned() => Despawns++;
    }

    /// <summary>
    /// The factory builds in the loop it is handed, not in a fixed one, which the test with a
    /// second loop depends on. Hooks sits on the child, so the counts also show that the pool
    /// reaches components below the root.
    /// </summary>
    private static Prefab MakeTemplate(string name) => new(name, loop =>
    {
        var root = new SceneObject(loop, name);
        var child = new SceneObject(loop, "Child");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<Hooks>();
        return root;
    });

    [Fact]
    public void Pool_ReusesDespawnedCopy_WithHooksAndNewPlacement()
    {
        var template = MakeTemplate("Bullet");
        var pools = PoolManager.Instance;
        var first = pools.Spawn("VBullet", template, new Vector3(1, 2, 3), Quaternion.Identity);
        Frames(1);
        var hooks = first.GetComponentInChildren<Hooks>()!;
        Assert.Equal(1, hooks.Spawns);
        Assert.True(pools.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, hooks.Despawns);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The only idle copy goes out again here, so the position and rotation asserted below must
        // come from this call and not from the first spawn.
        var second = pools.Spawn("VBullet", template, new Vector3(5, 0, 0), rot);
        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), second.Transform.Position);
        // A dot product near 1 means the same rotation while allowing for rounding, which
        // comparing the quaternions exactly would not.
        Assert.True(Quaternion.Dot(rot, second.Transform.Rotation) > 0.9999f);
        Assert.Equal(2, hooks.Spawns);
        Assert.Equal(1, hooks.Awakes);

        // The second spawn is still out and nothing is idle, so the pool has to build a new copy,
        // which makes two spawned at once.
        var third = pools.Spawn("VBullet", template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(second, third);
        Assert.Equal(2, pools["VBullet"].SpawnedCount);
    }

    [Fact]
    public void Pool_BuildsItsCopiesInItsOwnLoop_WhileAnotherLoopIsEntered()
    {
        var other = new GameLoop(new HeadlessHost());
        var pools = other.GetSystem<PoolManager>();
        var template = MakeTemplate("Shot");
        // One warmed copy followed by two spawns covers both ways of building: the first spawn
        // takes the idle copy and the second has to build its own.
        pools.Prewarm("VShot", template, 1);
        var warmed = pools.Spawn("VShot", template, Vector3.Zero, Quaternion.Identity);
        var fresh = pools.Spawn("VShot", template, Vector3.One, Quaternion.Identity);

        Assert.NotSame(warmed, fresh);
        Assert.Same(other, warmed.Loop);
        Assert.Same(other, fresh.Loop);
        Assert.Null(SceneObject.Find("Shot")); // nothing landed in the loop entered here
    }

    [Fact]
    public void Pool_Prewarm_BuildsIdleCopiesThatSpawnsHandOut()
    {
        var template = MakeTemplate("Bullet");
        var pool = PoolManager.Instance.GetPool("VBullet");
        pool.Prewarm(template, 3);
        pool.Prewarm(template, 3);   // already that size: builds nothing more
        Assert.Equal(3, pool.IdleCount);
        var copy = pool.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Equal(2, pool.IdleCount);
        Assert.True(copy.ActiveInHierarchy);
        Frames(1);
        Assert.Equal(1, copy.GetComponentInChildren<Hooks>()!.Spawns);
    }

    [Fact]
    public void Pool_KeepsCopiesPerTemplate_AndDropsDestroyedCopies()
    {
        var a = MakeTemplate("A");
        var b = MakeTemplate("B");
        var pool = PoolManager.Instance.GetPool("Mixed");
        var ca = pool.Spawn(a, Vector3.Zero, Quaternion.Identity);
        pool.Despawn(ca);
        // Copy A is idle in this same pool, so a pool that ignored the template would hand it out
        // here under the wrong name.
        var cb = pool.Spawn(b, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(ca, cb);
        Assert.Equal("B", cb.Name);

        // A copy destroyed while idle is never handed out again.
        SceneObject.Destroy(ca);
        Frames(1);
        var again = pool.Spawn(a, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(ca, again);
        Assert.False(again.IsDestroyed);
    }

    [Fact]
    public void PoolManager_Despawn_DestroysObjectsThatCameFromNoPool()
    {
        var loose = new SceneObject(Loop, "Loose");
        // False reports that no pool owned the object, yet the call still disposes of it: a frame
        // later it is destroyed.
        Assert.False(PoolManager.Instance.Despawn(loose));
        Frames(1);
        Assert.True(loose.IsDestroyed);
    }

    [Fact]
    public void Pool_ReusedCopy_StartsWithoutTheOldBodyVelocity()
    {
        var template = new Prefab("Ball", loop =>
        {
            var o = new SceneObject(loop, "Ball");
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            // With gravity off, the velocity set below is the only thing that can move the ball.
            o.AddComponent<Rigidbody>().UseGravity = false;
            return o;
        });
        var pools = PoolManager.Instance;
        var first = pools.Spawn("Balls", template, Vector3.Zero, Quaternion.Identity);
        Frames(2);
        // At 60 frames a second this is half a unit per frame. If it survived the pooling, the
        // reused ball would be about 2.5 units off after five frames, far beyond the tolerance
        // checked at the end.
        first.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -30);
        Frames(5);
        pools.Despawn(first);
        Frames(2);

        var again = pools.Spawn("Balls", template, new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Same(first, again);
        Frames(5);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), again.Transform.Position) < 1e-3f, "moved to " + again.Transform.Position);
    }
}

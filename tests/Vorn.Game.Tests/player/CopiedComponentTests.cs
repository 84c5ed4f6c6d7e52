/*
 * Clones a live shooter and a live brute with SceneObject.Instantiate, then writes to the clone
 * and reads the source back. A write that shows up in the source would mean both objects hold one
 * record. Reference checks cover the opposite rule: bullet, clip, controller, meshes and materials
 * must be the very same instances on both sides.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Render;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Player;

/// <summary>Copies of live robots and enemies own their records and share their assets.</summary>
public sealed class CopiedComponentTests : PlayerFixture
{
    [Fact]
    public void CopiedShooter_HasItsOwnAmmunition_AndItsOwnMuzzle()
    {
        var aim = Shooter(new Vector3(0, 0, 0));
        Frames(1);
        int before = aim._shoot.CurrentBullets;

        var copy = SceneObject.Instantiate(aim.SceneObject, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<aimNshoot>()!;
        copy._shoot.CurrentBullets = before - 7;

        Assert.NotSame(aim._shoot, copy._shoot);
        Assert.Equal(before, aim._shoot.CurrentBullets);
        // A muzzle reference carried over unchanged would still point into the source's hierarchy,
        // so it has to be redirected to the matching child of the clone.
        Assert.True(copy._shoot.SpawnPosition!.IsChildOf(copy.Transform));
        Assert.Same(aim._shoot.Bullet, copy._shoot.Bullet);
    }

    [Fact]
    public void CopiedEnemy_HasItsOwnReward_AndSharesMeshesClipsAndController()
    {
        var brute = EnemyPrefabs.Create(Loop, EnemyKind.Brute, Vector3.Zero, 0f, [Vector3.Zero]);
        Frames(1);

        var copy = SceneObject.Instantiate(brute.SceneObject, new Vector3(4, 0, 0), Quaternion.Identity).GetComponent<BaseBehaviour>()!;
        copy.DeadReward.RewardAmount = 999;

        Assert.NotSame(brute.DeadReward, copy.DeadReward);
        Assert.NotEqual(999, brute.DeadReward.RewardAmount);
        Assert.Same(brute.DeadReward.Clip, copy.DeadReward.Clip);
        Assert.Same(brute.GetComponent<Animator>()!.Controller, copy.GetComponent<Animator>()!.Controller);
        var meshes = brute.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        var copied = copy.SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        // Equal lengths keep the index below in range; pairing by index also relies on both
        // hierarchies being walked in the same order.
        Assert.Equal(meshes.Length, copied.Length);
        for (int i = 0; i < meshes.Length; i++)
        {
            Assert.Same(meshes[i].Mesh, copied[i].Mesh);
            Assert.Same(meshes[i].Material, copied[i].Material);
        }
    }
}

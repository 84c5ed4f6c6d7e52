using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Physics;

/// <summary>
/// A body record handed again to an object switched off and on (pooled enemies, hit boxes,
/// effects) must behave as a newly made one from its first step on.
/// </summary>
public sealed class BodyReuseTests : PhysicsFixture
{
    private SceneObject hand = null!;
    private SceneObject hitBox = null!;
    private Recorder target = null!;

    /// <summary>A kinematic hit box held half a metre out from a hand, and a post to strike.</summary>
    private void Build(bool hitBoxOn)
    {
        // One physics step a frame, so a pause is counted in steps.
        Host.FrameTime = Time.FixedDeltaTime;
        Ground();
        var post = StaticBox(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f), name: "Post");
        target = post.AddComponent<Recorder>();
        hand = new SceneObject(Loop, "Hand");
        hand.Transform.Position = new Vector3(-3f, 1f, 0f);
        hitBox = new SceneObject(Loop, "HitBox");
        hitBox.Transform.SetParent(hand.Transform, false);
        hitBox.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var c = hitBox.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        hitBox.AddComponent<Rigidbody>().IsKinematic = true;
        hitBox.SetActive(hitBoxOn);
    }

    /// <summary>The hit box is switched on as the swing starts; the hand reaches the post before the next step.</summary>
    private void Strike()
    {
        hitBox.SetActive(true);
        hand.Transform.Position = new Vector3(2.2f, 1f, 0f);
        Frames(3);
        var local = hitBox.Transform.LocalPosition;
        Assert.True(Vector3.Distance(local, new Vector3(0.5f, 0f, 0f)) < 1e-4f, "the hit box was left at " + local + " from its hand");
        Assert.Contains("TriggerEnter:HitBox", target.Calls);
        var found = new Collider[4];
        int n = Vorn.Engine.Physics.Physics.OverlapSphere(new Vector3(2.7f, 1f, 0f), 0.1f, found, triggers: QueryTriggers.Collide);
        Assert.Contains(found.Take(n), f => f.Name == "HitBox");
    }

    [Fact]
    public void ANewKinematicBody_FollowsItsHandFromItsFirstStep()
    {
        Build(hitBoxOn: false);
        Frames(2);
        Strike();
    }

    /// <summary>Switched off and on again after a pause of a frame up to well past the time a body takes to fall asleep.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(90)]
    public void AKinematicBodyTakenAgainFromThePool_FollowsItsHandFromItsFirstStep(int framesOff)
    {
        Build(hitBoxOn: true);
        Frames(30);
        hitBox.SetActive(false);
        Frames(framesOff);
        Strike();
    }

    /// <summary>A dynamic body given back to the pool, its record then taken by a kinematic one.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(90)]
    public void ARecordLeftByAnotherBody_ServesAKinematicOneAsANewRecordWould(int framesOff)
    {
        Build(hitBoxOn: false);
        var crate = Box(new Vector3(-8f, 0.5f, -8f), mass: 80f, name: "Crate");
        crate.Drag = 3f;
        Frames(30);
        crate.SceneObject.SetActive(false);
        Frames(framesOff);
        Strike();
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Fx;

namespace Vorn.Engine.Tests.Animation;

/// <summary>
/// Components of objects that a scene builds switched off get ready while the scene loads: an
/// animator binds (and plays from the pose its joints have when it first shows), a particle effect
/// makes its pool.
/// </summary>
public sealed class BindAheadTests : EngineFixture
{
    private static AnimatorController Crouch()
    {
        var clip = new AnimationClip("crouch", 1f);
        clip.Joint("Hips").Offset(0, 0, -0.3f, 0);
        var c = new AnimatorController("crouch");
        c.AddLayer("Base").AddState("Crouch", clip);
        return c;
    }

    private SceneObject Rig(AnimatorController c)
    {
        var root = new SceneObject(Loop, "rig");
        var hips = new SceneObject(Loop, "Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        root.AddComponent<Animator>().Controller = c;
        return root;
    }

    [Fact]
    public void AnAnimatorBuiltSwitchedOff_IsBoundAtLoad_AndFirstShowsFromItsPoseThen()
    {
        SceneObject? rig = null;
        SceneObject? other = null;
        Loop.Registry.Register("Ahead", 92, () =>
        {
            rig = Rig(Crouch());
            rig.SetActive(false);
            other = Rig(Crouch());
            other.SetActive(false);
        });
        Loop.LoadSceneNow("Ahead");
        var hips = rig!.Transform.Find("Hips")!;

        // Another one shows first, so what is measured below is the showing itself, not first calls.
        other!.SetActive(true);
        Frames(2);

        // Moved while switched off: the offset applies to where it stands when it shows.
        hips.LocalPosition = new Vector3(0, 2, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.SetActive(true);
        long showing = GC.GetAllocatedBytesForCurrentThread() - before;
        Frames(3);

        Assert.Equal(1.7f, hips.LocalPosition.Y, 3);
        Assert.True(showing < 512, "showing the rig allocated " + showing + " B (a bind while playing)");
    }

    [Fact]
    public void AnAnimatorSwitchedOnInTheBuild_BindsAsBefore()
    {
        SceneObject? rig = null;
        Loop.Registry.Register("Shown", 93, () => rig = Rig(Crouch()));
        Loop.LoadSceneNow("Shown");
        Frames(3);
        Assert.Equal(0.7f, rig!.Transform.Find("Hips")!.LocalPosition.Y, 3);
    }

    [Fact]
    public void AnEffectBuiltSwitchedOff_MakesItsPoolAtLoad_AndPlaysItsFullBurstWhenShown()
    {
        ParticleEffect? fx = null;
        ParticleEffect? other = null;
        var burst = new ParticleSettings { Burst = 400, Duration = 0.1f, LifetimeMin = 1f, LifetimeMax = 1f, MaxParticles = 400 };
        Loop.Registry.Register("FxAhead", 94, () =>
        {
            foreach (var name in new[] { "a", "b" })
            {
                var o = new SceneObject(Loop, name);
                var e = o.AddComponent<ParticleEffect>();
                e.Settings = burst;
                o.SetActive(false);
                if (name == "a")
                {
                    fx = e;
                }
                else
                {
                    other = e;
                }
            }
        });
        Loop.LoadSceneNow("FxAhead");

        // The other one shows first, so what is measured below is the showing itself, not first calls.
        other!.SceneObject.SetActive(true);
        other.Play();
        Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fx!.SceneObject.SetActive(true);
        fx.Play();
        long showing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(400, fx.AliveCount);
        Assert.True(showing < 1024, "showing the effect allocated " + showing + " B (its 400-particle pool made while playing)");
    }
}

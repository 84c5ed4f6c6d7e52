/*
 * Checks how an Animator turns clips, blend trees, fades, layers, root motion, events and inverse
 * kinematics into joint poses on a small one-armed rig. Tests usually build clips and a controller
 * in code, pass the controller to Rig, advance time and compare the result with values worked out
 * by hand. Time moves in two ways: Frames and Seconds run whole frames of the fixture's loop,
 * while Evaluate steps one animator by an exact number of seconds. The nested components receive
 * the animator's callbacks, either recording them or supplying the hand goal during the IK pass.
 */
using System.Numerics;
using Vorn.Engine.Animation;

namespace Vorn.Engine.Tests.Animation;

public sealed class AnimatorPoseTests : EngineFixture
{
    /// <summary>
    /// Creates the joint in its parent's loop and places it by a local offset, so with no rotations
    /// the offsets simply add up down the chain.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>
    /// The rest pose that the expected numbers below depend on: hips at height 1, chest at 1.5,
    /// shoulder at (0.2, 1.5, 0) and hand at (0.2, 0.9, 0). Both arm bones are 0.3 long, so the
    /// hand reaches at most 0.6 from the shoulder. Changing an offset here changes those
    /// expectations.
    /// </summary>
    private (SceneObject Root, Animator Animator) Rig(AnimatorController c)
    {
        var root = new SceneObject(Loop, "rig");
        var hips = Child(root, "Hips", new Vector3(0, 1, 0));
        var chest = Child(hips, "Chest", new Vector3(0, 0.5f, 0));
        var upper = Child(chest, "UpperArm.R", new Vector3(0.2f, 0, 0));
        var lower = Child(upper, "LowerArm.R", new Vector3(0, -0.3f, 0));
        Child(lower, "Hand.R", new Vector3(0, -0.3f, 0));
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        return (root, a);
    }

    /// <summary>
    /// Clip events find these methods by name, so renaming one breaks the event strings in the
    /// tests. The list keeps the calls in the order they arrive.
    /// </summary>
    private sealed class EventSink : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// Records the frame number too, so a test can tell in which frame the event fired and not
        /// only that it did.
        /// </summary>
        public void Step() => Calls.Add("Step@" + Engine.Time.FrameCount);

        public void Fire() => Calls.Add("Fire");

        public void Amount(float v) => Calls.Add("Amount " + v);
    }

    [Fact]
    public void BlendTree1D_MixesRotationsByTheParameter()
    {
        var zero = new AnimationClip("a", 1f);
        zero.Joint("Chest").Rot(0, 0, 0, 0);
        var ninety = new AnimationClip("b", 1f);
        ninety.Joint("Chest").Rot(0, 0, 90, 0);
        var c = new AnimatorController("blend").AddFloat("X");
        // The thresholds are 0 and 1, so X = 0.5 weighs both clips equally and turns the chest
        // halfway from 0 to 90 degrees.
        c.AddLayer("Base").AddState("Move", new BlendTree("tree", BlendTreeType.Simple1D, "X").Add(zero, 0).Add(ninety, 1));
        var (root, a) = Rig(c);
        var chest = root.Transform.Find("Chest")!;

        a.SetFloat("X", 0.5f);
        Frames(1);
        Assert.Equal(45f, chest.LocalEulerAngles.Y, 1);
        a.SetFloat("X", 3f); // beyond the last threshold: the last child alone
        Frames(1);
        Assert.Equal(90f, chest.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void CopiedCharacter_AnimatesItsOwnJoints_IndependentlyOfTheOriginal()
    {
        var zero = new AnimationClip("a", 1f);
        zero.Joint("Chest").Rot(0, 0, 0, 0);
        // Offsets are added to the joint's rest position: 1 - 0.3 puts the hips at 0.7.
        zero.Joint("Hips").Offset(0, 0, -0.3f, 0);
        var ninety = new AnimationClip("b", 1f);
        ninety.Joint("Chest").Rot(0, 0, 90, 0);
        var c = new AnimatorController("blend").AddFloat("X");
        c.AddLayer("Base").AddState("Move", new BlendTree("tree", BlendTreeType.Simple1D, "X").Add(zero, 0).Add(ninety, 1));
        var (root, a) = Rig(c);
        Frames(2);
        Assert.Equal(0.7f, root.Transform.Find("Hips")!.LocalPosition.Y, 3); // posed when copied

        // The copy is taken while the hips stand at 0.7, not at their rest height. Had the copy
        // taken that pose as its rest, the hips check below would give 0.7 instead of 1.
        var copy = SceneObject.Instantiate(root, new Vector3(3, 0, 0), Quaternion.Identity);
        var b = copy.GetComponent<Animator>()!;
        // Opposite values on the two animators show that parameters belong to the animator: each
        // chest must follow its own X. At X = 1 only the second clip counts, and it has no hips
        // offset.
        b.SetFloat("X", 1f);
        a.SetFloat("X", 0f);
        Frames(2);
        Assert.Equal(0f, root.Transform.Find("Chest")!.LocalEulerAngles.Y, 1);
        Assert.Equal(90f, copy.Transform.Find("Chest")!.LocalEulerAngles.Y, 1);
        Assert.Equal(1f, copy.Transform.Find("Hips")!.LocalPosition.Y, 3); // offsets from the true rest pose
        // The original and its copy are the only animators in this test's own loop.
        Assert.Equal(2, Loop.GetSystem<AnimationSystem>().Count);
    }

    [Fact]
    public void CrossFade_BlendsThePosesOverItsTime_ThenHandsOver()
    {
        var zero = new AnimationClip("a", 1f);
        zero.Joint("Chest").Rot(0, 0, 0, 0);
        var ninety = new AnimationClip("b", 1f);
        ninety.Joint("Chest").Rot(0, 0, 90, 0);
        var c = new AnimatorController("fade");
        var l = c.AddLayer("Base");
        l.AddState("A", zero);
        l.AddState("B", ninety);
        var (root, a) = Rig(c);
        var chest = root.Transform.Find("Chest")!;
        // Lets the animator enter state A before the fade is requested.
        Frames(1);

        a.CrossFadeInFixedTime("B", 0.5f);
        Assert.True(a.IsInTransition(0));
        // Half of the 0.5 s fade, so the pose lies midway between 0 and 90 degrees, while A is
        // still the current state and B the next one.
        a.Evaluate(0.25f);
        Assert.Equal(45f, chest.LocalEulerAngles.Y, 0);
        Assert.True(a.GetCurrentStateInfo(0).IsName("A") && a.GetNextStateInfo(0).IsName("B"));
        // Brings the total to 0.55 s, past the end of the fade. B's clip lasts 1 s and has run
        // since the fade began, so its normalized time is 0.55 and not the 0.05 s since the
        // handover.
        a.Evaluate(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("B"));
        Assert.Equal(90f, chest.LocalEulerAngles.Y, 1);
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, 0.54f, 0.56f); // B ran during the fade
    }

    [Fact]
    public void BlendTree2D_WeightsSumToOne_AndAChildPointGetsFullWeight()
    {
        var clip = new AnimationClip("c", 1f);
        var tree = new BlendTree("t", BlendTreeType.Freeform2D, "X", "Y")
            .Add(clip, 0, 0).Add(clip, 0, 1).Add(clip, 1, 0).Add(clip, -1, 0).Add(clip, 0, -1);
        // One weight per child, in the order the children were added. The array is reused, so each
        // call must overwrite what the last one left or the sum would grow beyond 1.
        var w = new float[5];
        // The points lie between children, far outside them at (2, 2), and exactly on the first
        // child.
        foreach (var (x, y) in new[] { (0.3f, 0.6f), (-0.8f, -0.1f), (2f, 2f), (0f, 0f) })
        {
            tree.ComputeWeights(x, y, w);
            Assert.Equal(1f, w.Sum(), 4);
            Assert.All(w, v => Assert.InRange(v, 0f, 1f));
        }

        // This is the position of the third child, hence index 2.
        tree.ComputeWeights(1, 0, w);
        Assert.Equal(1f, w[2], 4);
    }

    [Fact]
    public void Events_FireOncePerPass_AtTheirTimes_EvenAcrossALongStep()
    {
        var walk = new AnimationClip("walk", 1f);
        walk.AddEvent(0.26f, "Step").AddEvent(0.76f, "Step").AddEvent(new AnimationEvent(0.5f, "Amount") { ArgumentKind = AnimationEventArgument.Float, FloatArgument = 2.5f });
        var c = new AnimatorController("ev");
        c.AddLayer("Base").AddState("Walk", walk);
        var (root, a) = Rig(c);
        var sink = root.AddComponent<EventSink>();

        // Twelve frames of 1/60 s stop short of the first event at 0.26 s.
        Seconds(0.2f);
        Assert.Empty(sink.Calls);
        // Six more frames: frame 15 ends at 0.25 s and frame 16 at about 0.267 s, so the event
        // belongs to frame 16.
        Seconds(0.1f); // passes 0.26 s in frame 16
        Assert.Equal(new[] { "Step@16" }, sink.Calls);
        Seconds(1f);
        Assert.Equal(3, sink.Calls.Count(s => s.StartsWith("Step", StringComparison.Ordinal))); // 0.26, 0.76 and 1.26 within 1.3 s
        // The event at 0.5 s was passed once; its next pass would be at 1.5 s.
        Assert.Equal(1, sink.Calls.Count(s => s == "Amount 2.5"));

        sink.Calls.Clear();
        // The clip goes from 1.3 s to 3.3 s and passes the step events at 1.76, 2.26, 2.76 and
        // 3.26 s, which makes four.
        a.Evaluate(2f); // a stall: two whole cycles in one step
        Assert.Equal(4, sink.Calls.Count(s => s.StartsWith("Step", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_OnAOneShotClip_FireOnceAtStartAndNeverAgain()
    {
        // Event times are fractions of the clip, so 1 means its end at 0.5 s. The event at 0 has
        // to fire on entering the state, as no later step passes that point.
        var attack = new AnimationClip("attack", 0.5f, loop: false).AddEvent(0f, "Fire").AddEvent(1f, "Step");
        var c = new AnimatorController("ev");
        c.AddLayer("Base").AddState("Attack", attack);
        var (root, _) = Rig(c);
        var sink = root.AddComponent<EventSink>();
        // Four times the clip's length, so an event that repeated while the clip rests at its end
        // would raise the count above two.
        Seconds(2f);
        Assert.Equal("Fire", sink.Calls[0]);
        Assert.Equal(2, sink.Calls.Count);
    }

    /// <summary>
    /// With this component on the object, the animator reports its root motion here and leaves the
    /// transform alone.
    /// </summary>
    private sealed class MoveCatcher : Component, IAnimatorMoveHandler
    {
        public Vector3 Total;

        public void OnAnimatorMove(Animator animator) => Total += animator.DeltaPosition;
    }

    [Fact]
    public void RootMotion_MovesAlongTheCharactersForward_OrGoesToTheHandlerInstead()
    {
        // A steady 2 units per second along -Z, turning 45 degrees per second.
        var walk = new AnimationClip("walk", 0.8f).SetSteadyRootMotion(new Vector3(0, 0, -2f), 45f);
        var c = new AnimatorController("rm");
        c.AddLayer("Base").AddState("Walk", walk);

        var (root, a) = Rig(c);
        a.ApplyRootMotion = true;
        root.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0)); // facing −X
        // A tiny first step enters the state; position and rotation are then set back so that the
        // measured step starts from known values.
        a.Evaluate(0.001f);
        root.Transform.Position = Vector3.Zero;
        root.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        a.Evaluate(0.1f);
        Assert.Equal(0.2f, a.DeltaPosition.Length(), 3);
        // The tolerance leaves room for the 4.5 degrees turned during the step, whose cosine is
        // about 0.997.
        Assert.True(Vector3.Dot(Vector3.Normalize(a.DeltaPosition), -Vector3.UnitX) > 0.99f);
        Assert.Equal(94.5f, root.Transform.EulerAngles.Y, 1); // 45 °/s for 0.1 s added

        var (other, b) = Rig(c);
        var catcher = other.AddComponent<MoveCatcher>();
        b.ApplyRootMotion = true;
        for (int i = 0; i < 100; i++)
        {
            b.Evaluate(0.02f); // 2 s across several loops of the 0.8 s clip
        }

        Assert.Equal(Vector3.Zero, other.Transform.Position); // the handler owns the motion
        // 2 units per second for 2 s. This is the length of the summed vector, so it also shows
        // that the root did not turn: a 90 degree turn along the way would have left only about
        // 3.6. Motion lost at a loop's wrap would shorten it too.
        Assert.Equal(4f, catcher.Total.Length(), 2);
    }

    /// <summary>
    /// Sets the goal anew in each IK pass, at full weight, so the hand's position and rotation come
    /// from the goal alone. The animator calls it for layers with IKPass set.
    /// </summary>
    private sealed class HandPlacer : Component, IAnimatorIKHandler
    {
        public Vector3 Target;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            a.SetIKRotation(AvatarIKGoal.RightHand, Quaternion.Identity);
            a.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    /// <summary>
    /// From the shoulder at (0.2, 1.5, 0) the first three goals are about 0.52, 0.45 and 0.46 away,
    /// within the arm's 0.6. The last is 1.3 away.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.2f, -0.3f, true)]
    [InlineData(0.2f, 1.5f, -0.45f, true)]
    [InlineData(0.0f, 1.9f, 0.1f, true)]
    [InlineData(1.5f, 1.5f, 0f, false)]
    public void TwoBoneIK_PutsTheHandOnAReachableGoal_AndStretchesTowardsAFarOne(float x, float y, float z, bool reachable)
    {
        var idle = new AnimationClip("idle", 1f);
        idle.Joint("UpperArm.R").Rot(0, 0, 0, 0);
        var c = new AnimatorController("ik");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        layer.AddState("Idle", idle);
        var (root, a) = Rig(c);
        var placer = root.AddComponent<HandPlacer>();
        placer.Target = new Vector3(x, y, z);
        Frames(1);

        var shoulder = root.Transform.Find("UpperArm.R")!.Position;
        var hand = root.Transform.Find("Hand.R")!;
        if (reachable)
        {
            Assert.True(Vector3.Distance(hand.Position, placer.Target) < 1e-3f, "hand at " + hand.Position);
        }
        else
        {
            // Out of reach, the arm must point straight at the goal with both bones in line, 0.3 +
            // 0.3 from the shoulder.
            var dir = Vector3.Normalize(placer.Target - shoulder);
            Assert.True(Vector3.Dot(Vector3.Normalize(hand.Position - shoulder), dir) > 0.999f);
            Assert.Equal(0.6f, Vector3.Distance(hand.Position, shoulder), 2);
        }

        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // rotation goal must hold even when the position is out of reach.
        Assert.True(MathF.Abs(Quaternion.Dot(hand.Rotation, Quaternion.Identity)) > 0.999f);

        // The next frame starts from the clip's pose again, so the solve does not drift.
        Frames(1);
        Assert.True(!reachable || Vector3.Distance(hand.Position, placer.Target) < 1e-3f);
    }

    /// <summary>
    /// Calls the solver directly, with no animator. The shoulder is again at (0.2, 1.5, 0); the
    /// targets are about 0.49, 0.3, 0.36 and 1.71 away, so only the last exceeds 0.6. The pole is a
    /// direction, not a point, and need not have unit length.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1.3f, -0.4f, -1f, 0f, 0f, true)]
    [InlineData(0.4f, 1.6f, -0.2f, 0f, -1f, -1f, true)]
    [InlineData(0.2f, 1.15f, 0.1f, 0f, 0f, 1f, true)]
    [InlineData(1.5f, 2.0f, -1.0f, -1f, 0f, 0f, false)]
    public void TwoBoneIKPlace_PutsTheEndOnTheTarget_WithTheMiddleJointTowardsThePole(float x, float y, float z, float px, float py, float pz, bool reachable)
    {
        var root = new SceneObject(Loop, "rig");
        var chest = Child(root, "Chest", new Vector3(0, 1.5f, 0));
        var upper = Child(chest, "UpperArm.R", new Vector3(0.2f, 0, 0));
        var lower = Child(upper, "LowerArm.R", new Vector3(0, -0.3f, 0));
        var hand = Child(lower, "Hand.R", new Vector3(0, -0.3f, 0));
        // Whatever pose the limb had before, even one bent the other way.
        upper.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        lower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.4f);
        var target = new Vector3(x, y, z);
        var pole = new Vector3(px, py, pz);

        TwoBoneIK.Place(upper.Transform, lower.Transform, hand.Transform, target, pole);

        var a = upper.Transform.Position;
        var b = lower.Transform.Position;
        var c = hand.Transform.Position;
        // The solver may only rotate the joints; a bone that changed length would mean it had
        // moved one.
        Assert.Equal(0.3f, Vector3.Distance(a, b), 3);
        Assert.Equal(0.3f, Vector3.Distance(b, c), 3);
        if (reachable)
        {
            Assert.True(Vector3.Distance(c, target) < 1e-3f, "hand at " + c + ", target " + target);
            var line = Vector3.Normalize(target - a);
            // Removing the part along the shoulder-to-target line leaves the elbow's sideways
            // offset; the same is done to the pole. A positive dot product then means that both
            // point to the same side.
            var bend = (b - a) - (line * Vector3.Dot(b - a, line));
            var side = pole - (line * Vector3.Dot(pole, line));
            Assert.True(Vector3.Dot(bend, side) > 0f, "elbow " + b + " bends away from the pole " + pole);
        }
        else
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(c - a), Vector3.Normalize(target - a)) > 0.999f, "stretched towards the target: " + c);
        }
    }

    [Fact]
    public void Layers_OverrideTheMaskedJointsByTheirWeight()
    {
        var baseClip = new AnimationClip("base", 1f);
        baseClip.Joint("Chest").Rot(0, 0, 0, 0);
        baseClip.Joint("Hips").Rot(0, 0, 0, 0);
        var aim = new AnimationClip("aim", 1f);
        aim.Joint("Chest").Rot(0, 0, 80, 0);
        aim.Joint("Hips").Rot(0, 0, 80, 0);
        var c = new AnimatorController("layers");
        c.AddLayer("Base").AddState("Idle", baseClip);
        var upper = c.AddLayer("Upper");
        // Only the chest takes part in the upper layer, so the aim clip's hips rotation must have
        // no effect.
        upper.Mask = new HashSet<string> { "Chest" };
        upper.AddState("Aim", aim);
        var (root, a) = Rig(c);
        // Index 1 is the second layer added. At half weight the chest goes from 0 to 40 of the 80
        // degrees.
        a.SetLayerWeight(1, 0.5f);
        Frames(1);
        Assert.Equal(40f, root.Transform.Find("Chest")!.LocalEulerAngles.Y, 1);
        Assert.Equal(0f, root.Transform.Find("Hips")!.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// Exercises blending, damped parameters, transitions, events, root motion and IK together,
    /// since an allocation in any of them would count.
    /// </summary>
    [Fact]
    public void Animator_SteadyStateSteps_AllocateNothing()
    {
        var walk = new AnimationClip("walk", 1f).SetSteadyRootMotion(new Vector3(0, 0, -1));
        walk.Joint("Chest").Rot(0, 0, 0, 0).Rot(0.5f, 0, 20, 0);
        walk.Joint("Hips").Offset(0, 0, 0.05f, 0).Offset(0.5f, 0, -0.05f, 0);
        walk.AddEvent(0.5f, "Step");
        var run = new AnimationClip("run", 0.6f);
        run.Joint("Chest").Rot(0, 10, 0, 0);
        var c = new AnimatorController("alloc").AddFloat("Speed").AddTrigger("Go");
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        // Both axes read the same parameter, so the blend moves along the diagonal from walk at
        // (0, 0) to run at (1, 1).
        var move = layer.AddState("Move", new BlendTree("t", BlendTreeType.Freeform2D, "Speed", "Speed").Add(walk, 0, 0).Add(run, 1, 1));
        var other = layer.AddState("Other", walk);
        move.AddTransition(other).If("Go").Fade(0.1f);
        other.AddTransition(move).Exit(1f).Fade(0.1f);
        var (root, a) = Rig(c);
        var counter = root.AddComponent<StepCounter>();
        root.AddComponent<HandPlacer>().Target = new Vector3(0.4f, 1.3f, -0.2f);
        root.AddComponent<MoveCatcher>();

        void Step(int i)
        {
            a.SetFloat("Speed", 0.5f + (0.5f * MathF.Sin(i * 0.05f)), 0.1f, 1f / 60f);
            // A trigger every 1.5 s starts the fade to the other state, which returns by itself at
            // its exit time. Both directions therefore run in the warm-up as well as in the
            // measured part.
            if (i % 90 == 0)
            {
                a.SetTrigger("Go");
            }

            a.Evaluate(1f / 60f);
        }

        // Warm-up: work done only on first use, such as compiling methods and filling buffers,
        // must be over before counting starts.
        for (int i = 0; i < 400; i++)
        {
            Step(i);
        }

        int steps = counter.Steps;
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 400; i < 1000; i++)
        {
            Step(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check, an animator that had stopped doing work would pass as well.
        Assert.True(counter.Steps > steps, "the clip events kept firing while measured");
    }

    /// <summary>
    /// Counts instead of recording text as EventSink does, because building strings would itself
    /// allocate during the measurement.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;

        public void Step() => Steps++;
    }
}

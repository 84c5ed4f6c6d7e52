/*
 * Checks that the built-in character models and their animator controllers deliver what gameplay
 * relies on: states, parameters, timing, clip events, root motion and poses. Each test builds a
 * model on the fixture's loop, gives it an animator, sets parameters or plays a state, steps
 * frames with Seconds and then reads the animator, the joints or a recording component. Nothing
 * moves between calls to Seconds, so parameters set together are seen by the same frame. Receiver
 * and VelocityProbe sit on the model itself and record what the animator calls on it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Enemies;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Content;

public sealed class ClipContentTests : ContentFixture
{
    /// <summary>
    /// Shared by the Brute, Soldier and Boss rows of Kinds, so a state missing from one enemy's
    /// controller fails only that row. The wind-up states are not listed here; the handshake test
    /// reaches them.
    /// </summary>
    private static readonly string[] EnemyStates =
    [
        EnemyAnimator.IdleState, EnemyAnimator.WalkState, EnemyAnimator.HitState, EnemyAnimator.DeadState, EnemyAnimator.SpecialState,
        EnemyAnimator.Attack1State, EnemyAnimator.Attack2State, EnemyAnimator.Attack3State,
    ];

    // The death trigger belongs to the controller itself, whatever builds the enemy round it.
    private static readonly string[] EnemyParameters =
        [EnemyAnimator.Attack, EnemyAnimator.AttackEnter, EnemyAnimator.AttackExit, EnemyAnimator.AttackNumber, EnemyAnimator.Dead];

    /// <summary>
    /// Each row gives a kind, its states and its parameters. The kind string picks the model in
    /// Model and the controller in CharacterAnimators.Attach, so it must be spelled as both expect.
    /// </summary>
    public static TheoryData<string, string[], string[]> Kinds => new()
    {
        { "Robot", new[] { RobotAnimator.GroundedState, RobotAnimator.CrouchingState, RobotAnimator.AirborneState, RobotAnimator.StrafeState }, new[] { RobotAnimator.Forward, RobotAnimator.Turn, RobotAnimator.Crouch, RobotAnimator.OnGround, RobotAnimator.Jump, RobotAnimator.JumpLeg, RobotAnimator.StrafeForward, RobotAnimator.StrafeTurn, RobotAnimator.Aim, RobotAnimator.Shoot } },
        { "Elephant", new[] { ElephantAnimator.LocomotionState, ElephantAnimator.AttackState }, new[] { ElephantAnimator.X, ElephantAnimator.Y, ElephantAnimator.IsHit, ElephantAnimator.AttackNo } },
        { "Brute", EnemyStates, EnemyParameters },
        { "Soldier", EnemyStates, EnemyParameters },
        { "Boss", EnemyStates, EnemyParameters },
        { "Person", new[] { PersonAnimator.IdleState, PersonAnimator.WalkState, PersonAnimator.WaveState }, new[] { PersonAnimator.Walking, PersonAnimator.Waving } },
        { "Morph", new[] { MorphAnimator.RobotState, MorphAnimator.ToElephantState, MorphAnimator.ElephantState, MorphAnimator.ToRobotState, MorphAnimator.RobotAgainState }, new[] { MorphAnimator.ToElephant, MorphAnimator.ToRobot } },
    };

    /// <summary>
    /// The last arm takes whatever is not named above it: "Morph" lands there, and so would a
    /// misspelt kind, which then gets the morph model instead of an error.
    /// </summary>
    private SceneObject Model(string kind) => kind switch
    {
        "Robot" => ModelKit.Robot(Loop, 0),
        "Elephant" => ModelKit.Elephant(Loop),
        "Brute" => ModelKit.Brute(Loop),
        "Soldier" => ModelKit.Soldier(Loop),
        "Boss" => ModelKit.Boss(Loop),
        "Person" => ModelKit.Person(Loop, 0),
        _ => ModelKit.Morph(Loop),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Controller_BindsToItsModel_AndHasTheStatesAndParametersGameplayUses(string kind, string[] states, string[] parameters)
    {
        // The model must exist before Attach, because the controller's clips bind to the joints
        // found on it; the half second that follows lets binding problems reach the log.
        var model = Model(kind);
        var a = CharacterAnimators.Attach(model, kind)!;
        Seconds(0.5f);
        Assert.Empty(Warnings());
        Assert.True(a.BoundJointCount >= 3);
        foreach (string p in parameters)
        {
            Assert.True(a.HasParameter(p), p);
        }

        foreach (string s in states)
        {
            // The state's name is checked straight after Play, before a frame runs, so Play must
            // take effect at once. The 0.1 s after it (6 frames) samples the clip, and the last
            // Warnings check then covers all the states played.
            a.Play(s, 0, 0f);
            Assert.True(a.GetCurrentStateInfo(0).IsName(s), s);
            Seconds(0.1f);
        }

        Assert.Empty(Warnings());
    }

    [Fact]
    public void EnemyController_FollowsTheAttackHandshake_AndReturnsToIdle()
    {
        var a = CharacterAnimators.Attach(ModelKit.Brute(Loop), "Brute")!;
        Seconds(0.2f);

        // Start of an attack stretch: enter, trigger, then the tick picks attack 2. A melee blow is
        // wound up first (one second at the default speed), then struck.
        a.SetBool(EnemyAnimator.AttackEnter, true);
        // The trigger and the number are set before a frame runs, so the controller sees the whole
        // handshake together and can go straight to the wind-up of attack 2.
        a.SetTrigger(EnemyAnimator.Attack);
        a.SetBool(EnemyAnimator.AttackExit, false);
        a.SetInteger(EnemyAnimator.AttackNumber, 2);
        Seconds(0.05f);
        // Only 3 frames have run, so the wind-up may still be the target of a fade; it counts as
        // either the current or the next state. The trigger must already be used up, or it could
        // start a second attack.
        Assert.True(a.GetCurrentStateInfo(0).IsName(EnemyAnimator.WindUp2State) || a.GetNextStateInfo(0).IsName(EnemyAnimator.WindUp2State));
        Assert.False(a.GetTrigger(EnemyAnimator.Attack));
        Seconds(1.2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(EnemyAnimator.Attack2State));
        // Read while attack 2 is the current state. The waits below are worked out from this clip
        // length, including the last one, which follows attack 1.
        float length = a.GetCurrentClipLength(0);
        Assert.InRange(length, 0.5f, 2f);

        // The next tick picks attack 1: its wind-up follows when attack 2 ends, then the blow.
        a.SetInteger(EnemyAnimator.AttackNumber, 1);
        // The blow's state starts StrikeOffset of the way into its clip, the wind-up having shown
        // the part before, so only the fraction 1 - StrikeOffset is left to play.
        Seconds(length * (1f - EnemyAnimation.StrikeOffset));
        Assert.True(a.GetCurrentStateInfo(0).IsName(EnemyAnimator.WindUp1State) || a.GetNextStateInfo(0).IsName(EnemyAnimator.WindUp1State));
        Seconds(1.2f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(EnemyAnimator.Attack1State));

        // The reset: no further attack, back to idle after this one.
        a.SetInteger(EnemyAnimator.AttackNumber, 0);
        a.SetBool(EnemyAnimator.AttackEnter, false);
        // Attack 1 is already running, so clearing the parameters does not cut it short; the wait
        // gives it a whole clip length and 0.4 s more for the fade to idle.
        Seconds(length + 0.4f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(EnemyAnimator.IdleState));
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(0.35f)]
    public void WindUp_LastsTheEnemysWindUp_BeforeTheBlowsStateIsEntered(float windUp)
    {
        var a = CharacterAnimators.Attach(ModelKit.Brute(Loop), "Brute")!;
        Seconds(0.2f);
        // The wind-up lasts one second at speed 1, so the speed is the inverse of the wanted time:
        // 0.8 s needs 1.25, and 0.35 s needs about 2.86.
        a.SetFloat(EnemyAnimator.WindUpSpeed, 1f / windUp);
        a.SetBool(EnemyAnimator.AttackEnter, true);
        a.SetTrigger(EnemyAnimator.Attack);
        a.SetInteger(EnemyAnimator.AttackNumber, 1);

        float shown = 0f;
        // Counts frame by frame until the blow is current or being faded to. The cap of 240 frames
        // is 4 s, so a blow that never comes leaves shown near 4 and fails the range check instead
        // of looping forever.
        for (int i = 0; i < 240 && !a.GetCurrentStateInfo(0).IsName(EnemyAnimator.Attack1State) && !a.GetNextStateInfo(0).IsName(EnemyAnimator.Attack1State); i++)
        {
            Seconds(1f / 60f);
            shown += 1f / 60f;
        }

        // The fade into the wind-up and the wind-up itself, within a few frames.
        Assert.InRange(shown, windUp, windUp + 0.2f);
    }

    /// <summary>
    /// Clip events find these methods by name, which is why the spelling and letter case, such as
    /// leftFootStep, must stay as they are. Calls keeps the order in which they fired.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();

        public void leftFootStep() => Calls.Add("leftFootStep");

        public void OnRightFootStep() => Calls.Add("OnRightFootStep");

        public void OnAttack() => Calls.Add("OnAttack");

        public void ElephantParticles() => Calls.Add("ElephantParticles");

        public void InstantiateBullet() => Calls.Add("InstantiateBullet");

        public void InstantiateBullet1() => Calls.Add("InstantiateBullet1");

        public void StartFireThrow() => Calls.Add("StartFireThrow");

        public void StopFireThrow() => Calls.Add("StopFireThrow");

        public void LeftFoot() => Calls.Add("LeftFoot");

        public void RightFoot() => Calls.Add("RightFoot");
    }

    [Fact]
    public void ElephantClips_CallFootAndAttackOperations_OncePerFootfallAndSlam()
    {
        var model = ModelKit.Elephant(Loop);
        var a = CharacterAnimators.Attach(model, "Elephant")!;
        var r = model.AddComponent<Receiver>();
        a.SetFloat(ElephantAnimator.Y, 1f);
        // Two whole walk cycles and 0.05 s more: exactly two left steps must fall in that time,
        // while the range for the right foot leaves room for a third in the started cycle.
        Seconds(ElephantAnimation.Walk.Length * 2 + 0.05f);
        Assert.Equal(2, r.Calls.Count(c => c == "leftFootStep"));
        Assert.InRange(r.Calls.Count(c => c == "OnRightFootStep"), 2, 3);

        r.Calls.Clear();
        a.SetFloat(ElephantAnimator.Y, 0);
        a.SetFloat(ElephantAnimator.AttackNo, 1f);
        a.SetBool(ElephantAnimator.IsHit, true);
        Seconds(1.5f);
        a.SetBool(ElephantAnimator.IsHit, false);
        Seconds(0.5f);
        // Footsteps may still sound while the elephant blends in and out of walking, so they are
        // filtered out. What remains must be one slam and one burst of particles, in that order,
        // though IsHit was held for 1.5 s.
        Assert.Equal(new[] { "OnAttack", "ElephantParticles" }, r.Calls.Where(c => !c.Contains("Foot", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void SoldierAndSpecialClips_FireTheirShotsAndFireThrowInOrder()
    {
        var model = ModelKit.Soldier(Loop);
        var a = CharacterAnimators.Attach(model, "Soldier")!;
        var r = model.AddComponent<Receiver>();
        // Playing the state directly skips the wind-up, so the 1.1 s covers the shots alone. The
        // whole list is compared, so a repeated shot or a stray event fails too.
        a.Play(EnemyAnimator.Attack2State, 0, 0f);
        Seconds(1.1f);
        Assert.Equal(new[] { "InstantiateBullet", "InstantiateBullet1" }, r.Calls);
        r.Calls.Clear();
        a.Play(EnemyAnimator.SpecialState, 0, 0f);
        Seconds(3f);
        Assert.Equal(new[] { "StartFireThrow", "StopFireThrow" }, r.Calls);
    }

    [Fact]
    public void Morph_TakesAboutFiveSeconds_EachWay()
    {
        var model = ModelKit.Morph(Loop);
        var a = CharacterAnimators.Attach(model, "Morph")!;
        var robotForm = model.Transform.Find("RobotForm")!;
        var elephantForm = model.Transform.Find("ElephantForm")!;
        Seconds(0.2f);
        a.SetBool(MorphAnimator.ToRobot, false);
        a.SetBool(MorphAnimator.ToElephant, true);
        // After 2.5 s the change must still be under way and after 5.2 s it must be over, which
        // brackets its length.
        Seconds(2.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(MorphAnimator.ToElephantState));
        Seconds(2.7f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(MorphAnimator.ElephantState));
        Assert.True(elephantForm.LocalScale.X > 0.95f && robotForm.LocalScale.X < 0.1f);

        // Switched off and on again, it starts over from the robot and plays the way back.
        model.SetActive(false);
        model.SetActive(true);
        a.SetBool(MorphAnimator.ToElephant, false);
        a.SetBool(MorphAnimator.ToRobot, true);
        Seconds(5.3f);
        Assert.True(robotForm.LocalScale.X > 0.95f && elephantForm.LocalScale.X < 0.1f);
        // Only rules out that the change is still running; the scales above show that the robot is
        // the visible form.
        Assert.False(a.GetCurrentStateInfo(0).IsName(MorphAnimator.ToRobotState));
    }

    /// <summary>
    /// Keeps the velocity of the latest animator move, so a test reads the speed reached once the
    /// blend has settled.
    /// </summary>
    private sealed class VelocityProbe : Component, IAnimatorMoveHandler
    {
        public Vector3 Velocity;

        public void OnAnimatorMove(Animator animator) => Velocity = animator.Velocity;
    }

    [Theory]
    [InlineData(0.5f, RobotAnimation.WalkSpeed)]
    [InlineData(1f, RobotAnimation.RunSpeed)]
    [InlineData(0f, 0f)]
    public void RobotGrounded_RootMotionSpeed_FollowsForward(float forward, float speed)
    {
        var model = ModelKit.Robot(Loop, 1);
        var a = CharacterAnimators.Attach(model, "Robot")!;
        var probe = model.AddComponent<VelocityProbe>();
        a.SetFloat(RobotAnimator.Forward, forward);
        Seconds(0.5f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(RobotAnimator.GroundedState));
        Assert.Equal(speed * a.PositionScale, probe.Velocity.Length(), 1); // strides scale with the rig
        // The zero row must be let through first: normalizing a zero vector gives NaN, and no
        // comparison with NaN is true. For the others 0.99 allows about 8 degrees off the model's
        // forward.
        Assert.True(speed == 0 || Vector3.Dot(Vector3.Normalize(probe.Velocity), model.Transform.Forward) > 0.99f);
    }

    [Theory]
    [InlineData("Robot", RobotAnimator.AimState)]
    [InlineData("Soldier", EnemyAnimator.Attack1State)]
    [InlineData("Soldier", EnemyAnimator.IdleState)]
    public void GunHolds_PointTheMuzzleAlongTheCharactersForward(string kind, string pose)
    {
        var model = kind == "Robot" ? ModelKit.Robot(Loop, 0) : ModelKit.Soldier(Loop);
        // Turned by 40 degrees so that a gun fixed to the world's axes is caught: it would score
        // cos 40° = 0.77, under the 0.9 asked for, which allows about 26 degrees.
        model.Transform.Rotation = Transform.FromEuler(new Vector3(0, 40, 0));
        var a = CharacterAnimators.Attach(model, kind)!;
        // The robot reaches its aiming pose through the Aim parameter, as in play, so pose is used
        // only for the soldier.
        if (kind == "Robot")
        {
            a.SetBool(RobotAnimator.Aim, true);
        }
        else
        {
            a.Play(pose, 0, 0f);
        }

        Seconds(0.5f);
        var gun = model.Transform.Find("Gun")!;
        var muzzle = model.Transform.Find("Muzzle")!;
        var dir = Vector3.Normalize(muzzle.Position - gun.Position);
        Assert.True(Vector3.Dot(dir, model.Transform.Forward) > 0.9f, "gun points " + dir + ", forward " + model.Transform.Forward);
        Assert.InRange(muzzle.Position.Y, 1.0f, 1.8f); // at chest height, not at the hip or over the head
    }

    [Theory]
    [InlineData("Brute", EnemyAnimator.Attack1State, "Hand.R")]
    [InlineData("Brute", EnemyAnimator.Attack2State, "Hand.L")]
    [InlineData("Brute", EnemyAnimator.Attack3State, "Foot.R")]
    [InlineData("Boss", EnemyAnimator.Attack3State, "Foot.R")]
    public void MeleeAttacks_SwingTheLimbThatCarriesTheirHitBox_Forward(string kind, string attack, string limb)
    {
        var model = kind == "Boss" ? ModelKit.Boss(Loop) : ModelKit.Brute(Loop);
        var a = CharacterAnimators.Attach(model, kind)!;
        var joint = model.Transform.Find(limb)!;
        Seconds(0.3f);
        // How far forward the limb is at rest. Reach is measured from here: a hand at 0.1 that
        // gets to 0.5 has a reach of 0.4 and passes the 0.35 limit.
        float rest = Vector3.Dot(joint.Position, model.Transform.Forward);
        a.Play(attack, 0, 0f);
        // Starts at the lowest float so the first frame always replaces it; the largest value over
        // 60 frames, one second, is kept because the limb draws back again.
        float reach = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Seconds(1f / 60f);
            reach = MathF.Max(reach, Vector3.Dot(joint.Position, model.Transform.Forward) - rest);
        }

        Assert.True(reach > 0.35f, limb + " reaches only " + reach);
    }

    [Theory]
    [InlineData(EnemyStyle.Brute)]
    [InlineData(EnemyStyle.Boss)]
    [InlineData(EnemyStyle.Soldier)]
    public void DeadEnemy_LiesOnTheGround_WhateverItsSize(EnemyStyle style)
    {
        var model = style switch { EnemyStyle.Boss => ModelKit.Boss(Loop), EnemyStyle.Soldier => ModelKit.Soldier(Loop), _ => ModelKit.Brute(Loop) };
        var a = model.AddComponent<Animator>(); // as a prefab would: no helper, the controller sizes itself
        a.Controller = EnemyAnimation.CreateController(style);
        a.Play(EnemyAnimator.DeadState, 0, 0f);
        // Two seconds let the death clip bring the body down. The same height limits then hold for
        // all three styles, so a controller that ignored the model's size would leave hips or head
        // too high or below the ground.
        Seconds(2f);
        var hips = model.Transform.Find("Hips")!;
        var head = model.Transform.Find("Head")!;
        Assert.InRange(hips.Position.Y, 0.05f, 0.45f);
        Assert.InRange(head.Position.Y, 0f, 0.6f);
    }
}

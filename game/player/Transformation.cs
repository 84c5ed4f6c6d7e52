using System.Collections;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;

namespace Vorn.Game.Player;

/// <summary>
/// Plays a form switch: the morph model of the player stands where the old form stood and
/// morphs in front of the action camera for five seconds while both real forms are off; then
/// the new form takes the old one's place and facing and its HUD panel shows.
/// </summary>
public sealed class Transformation : Component
{
    /// <summary>Seconds the morph is shown.</summary>
    public const float MorphSeconds = 5f;

    /// <summary>The further pause on the way to the elephant, before it is placed and the main camera returns.</summary>
    public const float ElephantGapSeconds = 0.3f;

    /// <summary>One morphing model per player index, with the bools <see cref="MorphAnimator.ToElephant"/> and <see cref="MorphAnimator.ToRobot"/>.</summary>
    public SceneObject[] TransformAnimation = [];

    public SceneObject? RobotUI;

    public SceneObject? ElephantUI;

    /// <summary>The gameplay camera.</summary>
    public SceneObject? MainCamera;

    /// <summary>The camera rig that shows the morph.</summary>
    public SceneObject? ActionCam;

    public AudioClip? RobotToElephant;

    public AudioClip? elephantToRobot;

    public AudioSource? audioSource;

    /// <summary>The HUD controller whose gun search runs once the elephant is out.</summary>
    public UIController? uiController;

    /// <summary>The screen fader: the last moment of the morph fades to black and the new form fades in (may be absent).</summary>
    public UIFader? fader;

    /// <summary>Seconds at the end of the morph spent fading to black.</summary>
    public const float FadeSeconds = 0.4f;

    // ----- run-time -----
    public SceneObject? Robot;

    public SceneObject? Elephant;

    public Animator? anim;

    public int palyerIndex;

    private readonly WaitForSeconds morphWait = new(MorphSeconds - FadeSeconds);
    private readonly WaitForSeconds fadeWait = new(FadeSeconds);
    private readonly WaitForSeconds gapWait = new(ElephantGapSeconds);

    /// <summary>True from the start of a sequence until its last step.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Raised when a sequence has finished; the argument is the form now in play.</summary>
    public event Action<SceneObject?>? Finished;

    public void ToElephant(SceneObject? elephant, SceneObject? robot, int activePlayerIndex)
    {
        Robot = robot;
        Elephant = elephant;
        palyerIndex = activePlayerIndex;
        ActionCam?.SetActive(true);
        var model = Model(activePlayerIndex);
        model?.SetActive(true);
        anim = model?.GetComponent<Animator>();
        if (robot != null)
        {
            model?.Transform.SetPositionAndRotation(robot.Transform.Position, robot.Transform.Rotation);
            ActionCam?.Transform.SetPositionAndRotation(robot.Transform.Position, robot.Transform.Rotation);
        }

        IsRunning = true;
        StartMorph(toElephant: true);
    }

    public void ToRobot(SceneObject? robot, SceneObject? elephant, int activePlayerIndex)
    {
        Robot = robot;
        Elephant = elephant;
        palyerIndex = activePlayerIndex;
        var model = Model(activePlayerIndex);
        model?.SetActive(true);
        anim = model?.GetComponent<Animator>();
        if (elephant != null)
        {
            model?.Transform.SetPositionAndRotation(elephant.Transform.Position, elephant.Transform.Rotation);
        }

        ActionCam?.SetActive(true);
        if (elephant != null)
        {
            ActionCam?.Transform.SetPositionAndRotation(elephant.Transform.Position, elephant.Transform.Rotation);
        }

        IsRunning = true;
        StartMorph(toElephant: false);
    }

    // The morph runs as one sequence object started again for every switch (one plays at a time), so
    // a switch builds nothing; its record and the gun search's delayed call are kept ready as well.
    private MorphSequence? morph;

    protected override void Awake()
    {
        morph = new MorphSequence(this);
        Loop.Scheduler.Reserve(1, 1);
    }

    protected override void OnDestroy() => Loop.Scheduler.Unreserve(1, 1);

    private void StartMorph(bool toElephant)
    {
        morph ??= new MorphSequence(this);
        morph.Rearm(toElephant);
        StartSequence(morph);
    }

    /// <summary>
    /// The switch's steps. To the elephant: the morph plays (the robot and the main camera off), the
    /// screen fades to black, the elephant comes out, and after a short gap it is placed and the
    /// main camera returns. To the robot: the same without the gap.
    /// </summary>
    private sealed class MorphSequence(Transformation owner) : IEnumerator
    {
        private bool toElephant;
        private int step;
        private object? current;

        public object? Current => current;

        public void Rearm(bool elephant)
        {
            toElephant = elephant;
            step = 0;
            current = null;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    owner.BeginMorph(toElephant);
                    current = owner.morphWait;
                    return true;
                case 1:
                    owner.FadeToBlack();
                    current = owner.fadeWait;
                    return true;
                case 2 when toElephant:
                    owner.ActionCam?.SetActive(false);
                    owner.Elephant?.SetActive(true);
                    current = owner.gapWait;
                    return true;
                case 2:
                    owner.RobotOut();
                    break;
                case 3:
                    owner.ElephantOut();
                    break;
            }

            current = null;
            return false;
        }

        public void Reset() => step = 0;
    }

    private void BeginMorph(bool toElephant)
    {
        Play(toElephant ? RobotToElephant : elephantToRobot);
        anim?.SetBool(toElephant ? MorphAnimator.ToRobot : MorphAnimator.ToElephant, false);
        anim?.SetBool(toElephant ? MorphAnimator.ToElephant : MorphAnimator.ToRobot, true);
        (toElephant ? Robot : Elephant)?.SetActive(false);
        MainCamera?.SetActive(false);
    }

    private void ElephantOut()
    {
        uiController?.Invoke(nameof(UIController.FindWithDelay), 0f);
        if (Elephant != null && Robot != null)
        {
            Place(Elephant, Robot);
        }

        Model(palyerIndex)?.SetActive(false);
        RobotUI?.SetActive(false);
        ElephantUI?.SetActive(true);
        MainCamera?.SetActive(true);
        End(Elephant);
    }

    private void RobotOut()
    {
        ActionCam?.SetActive(false);
        Robot?.SetActive(true);
        if (Robot != null && Elephant != null)
        {
            Place(Robot, Elephant);
        }
        Model(palyerIndex)?.SetActive(false);
        RobotUI?.SetActive(true);
        ElephantUI?.SetActive(false);
        MainCamera?.SetActive(true);
        End(Robot);
    }

    private void FadeToBlack()
    {
        if (fader?.uiElement != null && fader.IsActiveAndEnabled)
        {
            fader.FadeTo(1f, FadeSeconds);
        }
    }

    private void End(SceneObject? form)
    {
        if (fader?.uiElement != null && fader.IsActiveAndEnabled)
        {
            fader.FadeOut();
        }

        IsRunning = false;
        Finished?.Invoke(form);
    }

    /// <summary>Puts <paramref name="form"/> exactly where <paramref name="old"/> stands, facing the same way.</summary>
    private static void Place(SceneObject form, SceneObject old)
    {
        var t = old.Transform;
        form.Transform.SetPositionAndRotation(t.Position, t.Rotation);
        var body = form.GetComponent<Vorn.Engine.Physics.Rigidbody>();
        if (body != null && !body.IsKinematic)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }
    }

    private SceneObject? Model(int index)
    {
        if (index >= 0 && index < TransformAnimation.Length)
        {
            return TransformAnimation[index];
        }

        Log.Warning("Transformation: no morph model for player " + index + " in the inspector !");
        return null;
    }

    private void Play(AudioClip? clip)
    {
        if (audioSource != null && clip != null)
        {
            audioSource.PlayOneShot(clip);
        }
    }
}

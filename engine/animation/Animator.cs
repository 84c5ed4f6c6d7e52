using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the joints under its object: parameters, a state
/// machine per layer with cross-fades, pose blending, root motion handed to
/// <see cref="IAnimatorMoveHandler"/> components, an IK pass for <see cref="IAnimatorIKHandler"/>
/// components with two-joint solving of hands and feet, state hooks and clip events.
/// The <see cref="AnimationSystem"/> steps every enabled animator; nothing allocates per step.
/// </summary>
public sealed partial class Animator : Component, IPrepareAhead
{
    private static readonly string[][] IKChains =
    {
        new[] { "UpperArm.L", "LowerArm.L", "Hand.L" },
        new[] { "UpperArm.R", "LowerArm.R", "Hand.R" },
        new[] { "UpperLeg.L", "LowerLeg.L", "Foot.L" },
        new[] { "UpperLeg.R", "LowerLeg.R", "Foot.R" },
    };

    // Runtime state is made afresh by each bind, so a copied animator (a spawned template) never
    // shares it with its original.
    private List<IAnimatorMoveHandler> moveHandlers = new();
    private List<IAnimatorIKHandler> ikHandlers = new();
    private List<PendingHook> pendingHooks = new();
    private List<AnimationEvent> pendingEvents = new();
    private Dictionary<AnimationClip, int[]> clipMaps = new();
    private IKGoalState[] goals = new IKGoalState[4];
    private Transform?[][] ikBones = new Transform?[4][];
    private LeafBuffer scratch = new();
    private BindToken? token;
    private HashSet<string>? warned;

    private AnimatorController? controller;
    private AnimatorParameters? parameters;
    private LayerRuntime[] layers = Array.Empty<LayerRuntime>();
    private bool bound;
    private float positionScale = 1f;
    private bool positionScaleSet;
    private bool everEnabled;
    private bool boundAhead;
    private int handlerComponentCount = -1;

    // Joints: transforms, rest pose, whether any clip animates them, and the blend scratch.
    private Transform[] joints = Array.Empty<Transform>();
    private Vector3[] restPos = Array.Empty<Vector3>();
    private Quaternion[] restRot = Array.Empty<Quaternion>();
    private bool[] animPos = Array.Empty<bool>();
    private bool[] animRot = Array.Empty<bool>();
    private bool[] animScl = Array.Empty<bool>();
    private Vector3[] restScl = Array.Empty<Vector3>();
    private Vector3[] finalScl = Array.Empty<Vector3>();
    private Vector3[] accScl = Array.Empty<Vector3>();
    private float[] sclW = Array.Empty<float>();
    private Vector3[] finalPos = Array.Empty<Vector3>();
    private Quaternion[] finalRot = Array.Empty<Quaternion>();
    private Vector3[] accPos = Array.Empty<Vector3>();
    private Vector4[] accRot = Array.Empty<Vector4>();
    private float[] posW = Array.Empty<float>();
    private float[] rotW = Array.Empty<float>();

    private Vector3 rootDelta;
    private float rootYaw;

    internal int SystemSlot = -1;

    /// <summary>The controller played; changing it rebinds the joints and resets parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller != value)
            {
                controller = value;
                bound = false;
            }
        }
    }

    /// <summary>
    /// Scale of rest-relative position keys (and of root motion) for this character: clips
    /// authored for a standard-sized rig fit a bigger one when this is its size ratio.
    /// </summary>
    public float PositionScale
    {
        get => positionScale;
        set
        {
            positionScale = float.IsFinite(value) && value > 0 ? value : 1f;
            positionScaleSet = true;
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Without a move handler on the object, whether the root motion moves the object itself.</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Keep states and parameters when the object is switched off and on (default: start over).</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Root travel of the last step in world space.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last step (about world up).</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Length of the last step in seconds (game, step or real time by <see cref="UpdateMode"/>).</summary>
    public float DeltaTime { get; private set; }

    public Vector3 Velocity => DeltaTime > 0 ? DeltaPosition / DeltaTime : Vector3.Zero;

    public bool IsBound => bound;

    public int LayerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    /// <summary>Number of joints the controller's clips pose on this character.</summary>
    public int BoundJointCount => joints.Length;

    // ----- lifecycle -----

    protected internal override void Awake() => EnsureBound();

    /// <summary>Binds the controller before the object is first active (its first activation then costs no binding).</summary>
    void IPrepareAhead.PrepareAhead()
    {
        if (bound && token?.Owner == this)
        {
            return;
        }

        EnsureBound();
        boundAhead = true;
    }

    protected internal override void OnEnable()
    {
        EnsureBound();
        if (boundAhead)
        {
            // Bound while inactive: the rest pose is the one the joints have now, as a bind now would take it.
            boundAhead = false;
            TakeRestPose();
        }

        if (everEnabled && !KeepStateOnDisable)
        {
            ResetToDefaults();
        }

        everEnabled = true;
        Loop.GetSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        Loop.FindSystem<AnimationSystem>()?.Unregister(this);
        pendingHooks.Clear();
    }

    /// <summary>Binds the joints again and takes their current local transforms as the rest pose.</summary>
    public void Rebind()
    {
        bound = false;
        EnsureBound();
    }

    // ----- parameters -----

    public bool HasParameter(string name) => controller != null && controller.IndexOf(name) >= 0;

    /// <summary>The slot of a parameter for the index overloads (−1 if there is none).</summary>
    public int ParameterIndex(string name) => controller?.IndexOf(name) ?? -1;

    public void SetFloat(string name, float value) => SetFloat(Slot(name, AnimatorParameterType.Float), value);

    public void SetFloat(int index, float value)
    {
        EnsureBound();
        if (parameters != null && (uint)index < (uint)parameters.Values.Length && float.IsFinite(value))
        {
            parameters.Values[index] = value;
            parameters.Velocities[index] = 0;
        }
    }

    /// <summary>
    /// Moves the float towards <paramref name="value"/> as a critically damped spring that would
    /// need about <paramref name="dampTime"/> seconds to get there, over a step of <paramref name="deltaTime"/>.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(Slot(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int index, float value, float dampTime, float deltaTime)
    {
        EnsureBound();
        if (parameters == null || (uint)index >= (uint)parameters.Values.Length || !float.IsFinite(value))
        {
            return;
        }

        if (dampTime <= 0)
        {
            SetFloat(index, value);
            return;
        }

        if (deltaTime <= 0)
        {
            return;
        }

        float current = parameters.Values[index];
        float vel = parameters.Velocities[index];
        parameters.Values[index] = SmoothDamp(current, value, ref vel, dampTime, deltaTime);
        parameters.Velocities[index] = vel;
    }

    public float GetFloat(string name) => Get(Slot(name, AnimatorParameterType.Float));

    public void SetBool(string name, bool value) => Set(Slot(name, AnimatorParameterType.Bool), value ? 1 : 0);

    public bool GetBool(string name) => Get(Slot(name, AnimatorParameterType.Bool)) != 0;

    public void SetInteger(string name, int value) => Set(Slot(name, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)MathF.Round(Get(Slot(name, AnimatorParameterType.Int)));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(Slot(name, AnimatorParameterType.Trigger), 1);

    public void ResetTrigger(string name) => Set(Slot(name, AnimatorParameterType.Trigger), 0);

    public bool GetTrigger(string name) => Get(Slot(name, AnimatorParameterType.Trigger)) != 0;

    // ----- layers -----

    public string GetLayerName(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer].Def.Name : string.Empty;
    }

    public int GetLayerIndex(string name)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i].Def.Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>Weight of a layer over the ones below it (the base layer always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)layers.Length && float.IsFinite(weight))
        {
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    // ----- states -----

    /// <summary>
    /// Switches a layer to a state at once. Without a time, a state that already plays goes on
    /// untouched and another one starts from 0. Layer −1 means the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out var state))
        {
            return;
        }

        var l = layers[layer];
        if (float.IsNegativeInfinity(normalizedTime) && l.Current == state && l.Next == null)
        {
            return;
        }

        float start = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        if (l.Next != null)
        {
            if (!l.SelfFade)
            {
                QueueHook(HookKind.Exit, layer, l.Next, l.NextTime);
            }

            l.SelfFade = false;
            l.Next = null;
        }

        if (l.Current != null)
        {
            QueueHook(HookKind.Exit, layer, l.Current, l.CurTime);
        }

        l.Current = state;
        l.CurTime = l.CurPrev = start;
        l.CurFirst = true;
        CollectLeaves(state, l.CurLeaves);
        QueueHook(HookKind.Enter, layer, state, start);
    }

    /// <summary>Fades into a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out var state))
        {
            return;
        }

        var l = layers[layer];
        float len = l.Current == null ? 0 : MotionLength(l.Current, scratch);
        StartFade(layer, state, normalizedDuration * len, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Fades into a state over a time in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, ref layer, out var state))
        {
            return;
        }

        StartFade(layer, state, seconds, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>The state the layer plays (during a fade: the one fading out).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length)
        {
            return default;
        }

        var l = layers[layer];
        return Info(l.Current, l.CurTime);
    }

    /// <summary>The state a fade leads to, or an invalid info outside fades.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length || layers[layer].Next == null)
        {
            return default;
        }

        var l = layers[layer];
        return Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].Next != null;
    }

    /// <summary>The heaviest clip of the layer's current state, or null when it plays none.</summary>
    public AnimationClip? GetCurrentClip(int layer)
    {
        EnsureBound();
        if ((uint)layer >= (uint)layers.Length || layers[layer].Current == null)
        {
            return null;
        }

        CollectLeaves(layers[layer].Current!, scratch);
        int d = scratch.Dominant();
        return d < 0 ? null : scratch.Clip(d);
    }

    /// <summary>Length in seconds of <see cref="GetCurrentClip"/>, 0 when there is none.</summary>
    public float GetCurrentClipLength(int layer) => GetCurrentClip(layer)?.Length ?? 0f;

    // ----- inverse kinematics -----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>Moves the object by the last step's root motion (for move handlers that want the plain behaviour).</summary>
    public void ApplyBuiltinRootMotion()
    {
        var t = Transform;
        t.Position += DeltaPosition;
        t.Rotation = Quaternion.Normalize(DeltaRotation * t.Rotation);
    }

    // ----- helpers -----

    private int Slot(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (controller == null)
        {
            return -1;
        }

        int i = controller.IndexOf(name);
        if (i < 0)
        {
            WarnOnce(name, "parameter '", "' does not exist !");
            return -1;
        }

        var actual = controller.Parameters[i].Type;
        if (actual != type && !(actual == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger) &&
            !(actual == AnimatorParameterType.Trigger && type == AnimatorParameterType.Bool))
        {
            WarnOnce(name, "parameter '", "' is of another type than " + type + " !");
            return -1;
        }

        return i;
    }

    private void Set(int index, float value)
    {
        if (parameters != null && (uint)index < (uint)parameters.Values.Length)
        {
            parameters.Values[index] = value;
            parameters.Velocities[index] = 0;
        }
    }

    private float Get(int index) => parameters != null && (uint)index < (uint)parameters.Values.Length ? parameters.Values[index] : 0f;

    private bool FindState(string stateName, ref int layer, out AnimatorState state)
    {
        EnsureBound();
        state = null!;
        if (layer < 0)
        {
            for (int i = 0; i < layers.Length; i++)
            {
                var s = layers[i].Def.FindState(stateName);
                if (s != null)
                {
                    layer = i;
                    state = s;
                    return true;
                }
            }
        }
        else if (layer < layers.Length)
        {
            var s = layers[layer].Def.FindState(stateName);
            if (s != null)
            {
                state = s;
                return true;
            }
        }

        WarnOnce(stateName, "state \"", "\" does not exist !");
        return false;
    }

    // A wrong name in scene data is reported once per animator, not on every call.
    private void WarnOnce(string name, string before, string after)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(name))
        {
            Log.Warning("Animator on " + (SceneObject?.Name ?? "?") + ": " + before + name + after);
        }
    }

    /// <summary>Critically damped approach (as used for camera smoothing), exact for any step length.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }

        return result;
    }

    private enum HookKind : byte
    {
        Enter,
        Exit,
    }

    private struct PendingHook
    {
        public HookKind Kind;
        public int Layer;
        public AnimatorState State;
        public float Time;
    }

    // Held behind a plain object so that copying the object hierarchy (which re-points references
    // to objects and components) cannot make a copy believe it is bound already.
    private sealed class BindToken
    {
        public Animator? Owner;
        public AnimatorController? Controller;
    }

    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}

using System.Numerics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Kits;

/// <summary>
/// A short shake of the drawn view, laid on top of wherever the cameras put the main camera:
/// after every late per-frame call (so a follow camera or an aiming rig has placed it), the camera
/// is nudged by a small offset and tilt; before the next frame's work the nudge is taken off again,
/// so nothing that reads or eases the camera ever sees it. Strength adds up over overlapping
/// kicks and dies away over <see cref="Duration"/>.
/// </summary>
public sealed class CameraShake : EngineSystem
{
    private Transform? shaken;
    private Vector3 appliedOffset;
    private Quaternion appliedTurn = Quaternion.Identity;
    private float strength;
    private float phase;

    /// <summary>After the late calls and the recording of the view for aiming, before drawing.</summary>
    public override int Order => 5_000;

    /// <summary>Seconds a full kick takes to die away.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>Metres of offset at strength 1.</summary>
    public float MaxOffset { get; set; } = 0.12f;

    /// <summary>Degrees of roll and pitch at strength 1.</summary>
    public float MaxAngle { get; set; } = 1.8f;

    /// <summary>The player's switch: when off, kicks are ignored and the view never shakes.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value)
            {
                strength = 0f;
            }
        }
    }

    private bool enabled = true;

    /// <summary>Current strength, 0 (still) to 1.</summary>
    public float Strength => strength;

    /// <summary>The shake system of the running frame loop.</summary>
    public static CameraShake Current => GameLoop.Running.GetSystem<CameraShake>();

    /// <summary>Starts or strengthens a shake; 1 is a heavy blow. The total stays at most 1.</summary>
    public void Kick(float amount)
    {
        if (!enabled || !float.IsFinite(amount) || amount <= 0f)
        {
            return;
        }

        strength = MathF.Min(1f, strength + amount);
    }

    public override void EarlyUpdate() => TakeOff();

    public override void LateUpdate()
    {
        TakeOff();
        if (strength <= 0f)
        {
            return;
        }

        float dt = Loop.Time.DeltaTime;
        strength = MathF.Max(0f, strength - (dt / MathF.Max(Duration, 0.01f)));
        if (strength <= 0f || dt <= 0f)
        {
            return;
        }

        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera;
        if (cam == null || cam.IsDestroyed)
        {
            return;
        }

        // Smooth pseudo-random wobble from a few sines: the same every run, no random stream used.
        phase += dt * 38f;
        float s = strength * strength;
        var t = cam.Transform;
        var right = t.Right;
        var up = t.Up;
        float x = (MathF.Sin(phase * 1.3f) + (0.5f * MathF.Sin(phase * 2.9f))) / 1.5f;
        float y = (MathF.Sin((phase * 1.7f) + 1.1f) + (0.5f * MathF.Sin((phase * 3.7f) + 0.4f))) / 1.5f;
        appliedOffset = ((right * x) + (up * y)) * (MaxOffset * s);
        float roll = MathF.Sin((phase * 1.1f) + 2.3f) * MaxAngle * s * (MathF.PI / 180f);
        float pitch = y * MaxAngle * 0.5f * s * (MathF.PI / 180f);
        appliedTurn = Quaternion.CreateFromAxisAngle(t.Forward, roll) * Quaternion.CreateFromAxisAngle(right, pitch);
        t.SetPositionAndRotation(t.Position + appliedOffset, Quaternion.Normalize(appliedTurn * t.Rotation));
        shaken = t;
    }

    public override void SceneUnloaded()
    {
        shaken = null;
        strength = 0f;
    }

    private void TakeOff()
    {
        if (shaken == null)
        {
            return;
        }

        if (!shaken.SceneObject.IsDestroyed)
        {
            shaken.SetPositionAndRotation(shaken.Position - appliedOffset, Quaternion.Normalize(Quaternion.Inverse(appliedTurn) * shaken.Rotation));
        }

        shaken = null;
        appliedOffset = Vector3.Zero;
        appliedTurn = Quaternion.Identity;
    }
}

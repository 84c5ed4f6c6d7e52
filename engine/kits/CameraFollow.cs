using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Kits;

/// <summary>
/// Keeps its object (a camera) behind a followed transform: an orbit of <see cref="Yaw"/> and
/// <see cref="Pitch"/> around a pivot over the target, at <see cref="Distance"/>, eased towards
/// with exponential smoothing. Look input turns the orbit. A sphere cast from the pivot keeps the
/// camera in front of walls; pulling in is immediate, easing back out is smoothed. Switch it off
/// with <see cref="Component.Enabled"/> to leave the camera wherever it is (an aiming view takes
/// over); switched on again it eases back behind the target.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>What is followed; set it with <see cref="Follow"/> to jump there at once.</summary>
    public Transform? Target;

    /// <summary>Pivot height over the target's origin.</summary>
    public float PivotHeight = 1.6f;

    /// <summary>Distance from the pivot back to the camera.</summary>
    public float Distance = 4.5f;

    /// <summary>Sideways and vertical offset of the camera in the orbit frame (an over-the-shoulder view).</summary>
    public Vector2 ShoulderOffset = new(0.6f, 0.2f);

    /// <summary>Orbit yaw in degrees, added to the target's heading when <see cref="AlignWithTarget"/> is set.</summary>
    public float Yaw;

    /// <summary>Orbit pitch in degrees; positive looks down on the target.</summary>
    public float Pitch = 12f;

    public float MinPitch = -30f;

    public float MaxPitch = 70f;

    /// <summary>The orbit turns with the target's heading (third person behind the back).</summary>
    public bool AlignWithTarget = true;

    /// <summary>Read the input kit's look axes ("Mouse X", "Mouse Y") each frame and turn the orbit by them.</summary>
    public bool UseLookInput;

    /// <summary>Degrees of orbit per unit of look axis.</summary>
    public float LookSensitivity = 2f;

    /// <summary>How quickly the camera closes on its wanted place (1/s; higher is snappier, 0 snaps).</summary>
    public float PositionSharpness = 10f;

    public float RotationSharpness = 14f;

    /// <summary>Radius kept clear between the camera and walls.</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>Layers that stop the camera.</summary>
    public int CollisionMask = LayerMask.AllLayers;

    /// <summary>Closest the camera comes to the pivot when pushed in by a wall.</summary>
    public float MinDistance = 0.4f;

    private Rigidbody? ignoreBody;
    private float currentDistance;
    private bool snapNext = true;

    /// <summary>Distance from the pivot after the wall check (diagnostics, tests).</summary>
    public float CurrentDistance => currentDistance;

    /// <summary>Follows the transform from now on, jumping straight behind it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        ignoreBody = target.SceneObject.GetComponentInParent<Rigidbody>();
        snapNext = true;
    }

    /// <summary>The next update places the camera without easing.</summary>
    public void Snap() => snapNext = true;

    protected internal override void Awake()
    {
        currentDistance = Distance;
        if (Target != null)
        {
            Follow(Target);
        }
    }

    protected internal override void LateUpdate()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (UseLookInput)
        {
            ReadLook();
        }

        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Vector3 pivot = Target.Position + new Vector3(0f, PivotHeight, 0f);
        float heading = AlignWithTarget ? HeadingOf(Target) : 0f;
        Quaternion orbit = Transform.FromEuler(new Vector3(-Pitch, heading + Yaw, 0f));
        Vector3 back = Vector3.Transform(Vector3.UnitZ, orbit);
        Vector3 side = Vector3.Transform(new Vector3(ShoulderOffset.X, ShoulderOffset.Y, 0f), orbit);
        Vector3 anchor = pivot + side;

        // Pull in at once when a wall is between the pivot and the wanted place; ease back out.
        float allowed = ClearDistance(pivot, anchor, back, Distance);
        bool snap = snapNext || PositionSharpness <= 0f || dt <= 0f;
        if (snap || allowed < currentDistance)
        {
            currentDistance = allowed;
        }
        else
        {
            currentDistance += (allowed - currentDistance) * Blend(PositionSharpness, dt);
        }

        Vector3 wanted = anchor + (back * currentDistance);
        Vector3 pos = snap ? wanted : Vector3.Lerp(Transform.Position, wanted, Blend(PositionSharpness, dt));

        // Easing may lag the camera behind a wall; keep the final place in the clear too.
        Vector3 fromAnchor = pos - anchor;
        float len = fromAnchor.Length();
        if (len > 1e-4f)
        {
            float clear = ClearDistance(pivot, anchor, fromAnchor / len, len);
            if (clear < len)
            {
                pos = anchor + (fromAnchor / len * clear);
            }
        }

        Vector3 toAnchor = anchor - pos;
        Quaternion look = toAnchor.LengthSquared() < 1e-6f ? orbit : Transform.LookRotation(toAnchor, Vector3.UnitY);

        Quaternion rot = snap ? look : Quaternion.Slerp(Transform.Rotation, look, Blend(RotationSharpness, dt));
        Transform.SetPositionAndRotation(pos, rot);
        snapNext = false;
    }

    private void ReadLook()
    {
        Yaw -= InputKit.GetAxis(InputKit.LookX) * LookSensitivity;
        Pitch -= InputKit.GetAxis(InputKit.LookY) * LookSensitivity;
    }

    private float ClearDistance(Vector3 pivot, Vector3 anchor, Vector3 dir, float want)
    {
        if (want <= 0f || GameLoop.Current.FindSystem<PhysicsSystem>() is not { } phys)
        {
            return want;
        }

        // First from the pivot to the shoulder, then out along the orbit.
        Vector3 toAnchor = anchor - pivot;
        float sideLen = toAnchor.Length();
        if (sideLen > 1e-3f && phys.SphereCast(pivot, CollisionRadius, toAnchor / sideLen, out _, sideLen, CollisionMask, QueryTriggers.Ignore, ignoreBody))
        {
            return MinDistance;
        }

        if (phys.SphereCast(anchor, CollisionRadius, dir, out var hit, want, CollisionMask, QueryTriggers.Ignore, ignoreBody))
        {
            return Math.Clamp(hit.Distance, MinDistance, want);
        }

        return want;
    }

    private static float HeadingOf(Transform t)
    {
        Vector3 f = t.Forward;
        if ((f.X * f.X) + (f.Z * f.Z) < 1e-8f)
        {
            return 0f;
        }

        return MathF.Atan2(-f.X, -f.Z) * (180f / MathF.PI);
    }

    private static float Blend(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);
}

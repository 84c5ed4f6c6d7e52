using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// Steers the follow camera of free mode for camera-relative controls. A camera locked to the
/// robot's heading would turn with every step the controls ask for (holding "back" would spin the
/// robot on the spot, holding "right" would run it in tight circles), so the orbit keeps its own
/// heading: the mouse or the right stick turns it, and it swings in behind the robot on its own
/// only once the player has stopped looking round for a moment, only while the robot runs away
/// from the camera, and the less the more the robot runs across the view (running sideways it
/// does not swing at all, so holding "right" runs a straight line across the view). Coming out of
/// aiming mode the orbit starts behind the robot, where the aiming view was.
/// </summary>
public sealed class FollowCameraSteer : Component
{
    /// <summary>Degrees per second the orbit turns behind a robot running straight away from it at <see cref="FullSpeed"/>.</summary>
    public float SwingRate = 45f;

    /// <summary>Seconds after the last look input before the orbit starts swinging on its own.</summary>
    public float LookHold = 1.5f;

    /// <summary>Seconds over which the swing comes up to its full rate after <see cref="LookHold"/>.</summary>
    public float SwingRampTime = 1f;

    /// <summary>The speed (m/s) at which the orbit swings at the full rate.</summary>
    public float FullSpeed = 5f;

    /// <summary>Below this speed (m/s) the orbit keeps its heading.</summary>
    public float MinSpeed = 0.4f;

    /// <summary>Seconds after the view stops being turned out of a wall's way before it swings again.</summary>
    public float DetourSettle = 0.6f;

    private CameraFollow? follow;
    private float sinceDetour = float.PositiveInfinity;
    private Transform? cam;
    private Rigidbody? body;
    private bool wasAiming = true;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void OnEnable() => wasAiming = true;

    protected override void LateUpdate()
    {
        if (follow == null || follow.IsDestroyed)
        {
            var camera = SceneObject.FindWithTag("MainCamera");
            follow = camera?.GetComponent<CameraFollow>();
            cam = camera?.Transform;
            if (follow == null)
            {
                return;
            }

            follow.AlignWithTarget = false;
            follow.UseLookInput = true;
        }

        bool aiming = aimNshoot.Aiming;
        float heading = Heading(Transform.Forward);

        // The swap-shoulder key moves the free view to the other shoulder too (the aiming view
        // keeps the same choice).
        if (!aiming && Time.TimeScale > 0f && InputKit.GetButtonDown(AimCameraGuard.ShoulderAction))
        {
            follow.ShoulderOffset = new Vector2(-follow.ShoulderOffset.X, follow.ShoulderOffset.Y);
        }
        if (aiming)
        {
            wasAiming = true;
            return;
        }

        if (wasAiming)
        {
            wasAiming = false;
            follow.Yaw = heading;
            return;
        }

        // Not while a wall turns the view aside, nor for a moment after, while the robot (which
        // runs into the view as it is shown) turns back with it: that turn is the wall's, not the player's.
        sinceDetour = MathF.Abs(follow.Detour.X) > 0.5f ? 0f : sinceDetour + Time.DeltaTime;
        if (sinceDetour < DetourSettle)
        {
            return;
        }

        var v = body?.Velocity ?? Vector3.Zero;
        v.Y = 0f;
        float speed = v.Length();
        if (speed < MinSpeed || cam == null)
        {
            return;
        }

        // Not while the player looks round, and easing in after.
        float wait = follow.SecondsSinceLook - LookHold;
        if (wait <= 0f)
        {
            return;
        }

        float ramp = SwingRampTime > 0f ? MathF.Min(1f, wait / SwingRampTime) : 1f;

        // Only while the robot runs away from the camera, and hardly when it runs across the view:
        // camera-relative "right" held with a camera that keeps chasing it is a circle.
        var look = cam.Forward;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f)
        {
            return;
        }

        float away = Vector3.Dot(Vector3.Normalize(look), v / speed);
        if (away <= 0f)
        {
            return;
        }

        // Towards the robot's heading from the view as it is shown: a view turned aside by a wall
        // for a moment (the robot running on into it) is not swung after for good.
        float step = SwingRate * ramp * away * away * MathF.Min(1f, speed / FullSpeed) * Time.DeltaTime;
        float diff = Wrap(heading - Heading(look));
        follow.Yaw = Wrap(follow.Yaw + Math.Clamp(diff, -step, step));
    }

    /// <summary>Yaw in degrees of a forward direction, as the follow camera measures it.</summary>
    private static float Heading(Vector3 forward) =>
        (forward.X * forward.X) + (forward.Z * forward.Z) < 1e-8f ? 0f : MathF.Atan2(-forward.X, -forward.Z) * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// Moves the robot's rigid body. On the ground the speed comes from the locomotion clips' root
/// motion; this adds turning, the ground probe, jumping, extra gravity in the air, crouching with a
/// smaller capsule, the strafing parameters used while aiming, and feeds the animator.
/// </summary>
public sealed class TPCharacter : Component, IAnimatorMoveHandler
{
    private const float k_Half = 0.5f;

    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    public float m_GroundCheckDistance = 0.1f;

    /// <summary>Layers that count as ground for the ground probe.</summary>
    public int Mask;

    /// <summary>Enables the sprint and walk scaling of the movement request.</summary>
    public bool CanUseSprint;

    /// <summary>
    /// Loose bodies up to this mass (kg) give way when the robot walks into them. Heavier ones (a
    /// parked car, a container) stop it: the step loses its part into the body and the robot slides
    /// along it. The ground speed is set afresh every frame, so without this limit the robot would
    /// push with no bound on its force and shove anything along.
    /// </summary>
    public float m_PushableMass = 200f;

    /// <summary>Height above the feet of the probe that looks for bodies in the way.</summary>
    public float m_BumpProbeHeight = 0.6f;

    /// <summary>
    /// How far ahead (m, beyond the capsule) the probe feels for a wall, tree, car or any solid in
    /// the way of the move. Walking into one at a slant the robot slides along it at the part of
    /// its pace that runs along it; head-on it stops, and its legs stop with it.
    /// </summary>
    public float m_ObstacleReach = 0.25f;

    /// <summary>The share (0–1) of the asked-for pace left by what stands in the way this step (1: nothing).</summary>
    public float m_FreeShare = 1f;

    public bool m_IsGrounded;
    public float m_OrigGroundCheckDistance;

    /// <summary>Vertical speed (m/s) above which an airborne robot counts as rising.</summary>
    private const float RisingSpeed = 0.05f;
    public float m_TurnAmount;
    public float m_ForwardAmount;
    public Vector3 m_GroundNormal = Vector3.UnitY;
    public float m_CapsuleHeight;
    public Vector3 m_CapsuleCenter;
    public bool m_Crouching;

    private Rigidbody? m_Rigidbody;
    private Animator? m_Animator;
    private CapsuleCollider? m_Capsule;

    protected override void Start()
    {
        m_Animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Capsule != null)
        {
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }

        if (m_Rigidbody != null)
        {
            m_Rigidbody.FreezeRotation = true;
        }

        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    public bool UseSprint() => CanUseSprint;

    /// <summary>One locomotion step; <paramref name="move"/> is in world space.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        var worldMove = move;
        move = Transform.InverseTransformDirection(move);
        CheckGroundStatus();
        var normal = Transform.InverseTransformDirection(m_GroundNormal);
        move -= Vector3.Dot(move, normal) * normal;

        // Forward is −Z: the forward amount is the negated local z. No request means no turn (a
        // negated zero would otherwise read as straight behind).
        float ahead = -move.Z;
        m_TurnAmount = move.X == 0f && ahead == 0f ? 0f : MathF.Atan2(move.X, ahead);

        // Up against a wall the legs keep only the pace that runs along it: none head-on.
        m_FreeShare = m_IsGrounded ? FreeShare(worldMove) : 1f;
        m_ForwardAmount = ahead * m_FreeShare;

        ApplyExtraTurnRotation();
        if (m_IsGrounded)
        {
            HandleGroundedMovement(crouch, jump);
        }
        else
        {
            HandleAirborneMovement();
        }

        ScaleCapsuleForCrouching(crouch);
        PreventStandingInLowHeadroom();
        UpdateAnimator(move);
    }

    /// <summary>The locomotion step while aiming: drives the strafe parameters only.</summary>
    public void StrafeMotion(float turn, float forward)
    {
        if (m_Animator == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        m_Animator.SetFloat(RobotAnimator.StrafeForward, forward, 0.1f, dt);
        m_Animator.SetFloat(RobotAnimator.StrafeTurn, turn, 0.1f, dt);
    }

    /// <summary>Lets "Forward" and "Turn" settle towards 0.</summary>
    public void ResetAnimator()
    {
        if (m_Animator == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        m_Animator.SetFloat(RobotAnimator.Forward, 0f, 0.1f, dt);
        m_Animator.SetFloat(RobotAnimator.Turn, 0f, 0.1f, dt);
    }

    /// <summary>Root motion of the frame: on the ground it sets the body's horizontal velocity.</summary>
    public void OnAnimatorMove(Animator animator)
    {
        float dt = animator.DeltaTime;
        if (!m_IsGrounded || dt <= 0f || m_Rigidbody == null)
        {
            return;
        }

        var v = animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
        v.Y = 0f;
        v = SlideAlongHeavyBodies(v, dt);
        v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }

    /// <summary>
    /// The ground velocity with its part into any heavy loose body ahead taken out, once the robot
    /// is up against it (twice, for a corner between two). What is ahead is found by a sphere swept from just behind the body's
    /// axis over this frame's step; static and kinematic things stop the body by themselves.
    /// </summary>
    private Vector3 SlideAlongHeavyBodies(Vector3 v, float dt)
    {
        if (m_Rigidbody == null)
        {
            return v;
        }

        float r = m_Capsule?.Radius ?? 0.3f;
        const float back = 0.15f;
        var origin = m_Rigidbody.Position + (Vector3.UnitY * m_BumpProbeHeight);
        int mask = ~LayerMask.Of(SceneObject.Layer);
        for (int pass = 0; pass < 2; pass++)
        {
            float speed = v.Length();
            if (speed < 1e-3f)
            {
                break;
            }

            var dir = v / speed;
            float reach = back + (0.1f * r) + (speed * dt) + 0.08f;
            if (!Physics.System.SphereCast(origin - (dir * back), 0.9f * r, dir, out var hit, reach, mask, QueryTriggers.Ignore, m_Rigidbody))
            {
                break;
            }

            if (!Blocks(hit))
            {
                // A loose body light enough to shove gives way at the pace the two masses leave.
                v = Shove(v, hit);
                break;
            }

            var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            float len = n.Length();
            if (len < 1e-4f)
            {
                break;
            }

            n /= len;
            if (Vector3.Dot(n, dir) > 0f)
            {
                n = -n;
            }

            // Close the gap still left this frame, no further: the robot comes up against the body
            // and keeps only the part of its step along it, at the pace its legs keep (the legs
            // already slowed to that part, see FreeShare).
            float into = -Vector3.Dot(v, n);
            if (into <= 0f)
            {
                break;
            }

            float gap = MathF.Max(0f, hit.Distance - back - (0.1f * r) - 0.01f);
            float allowed = MathF.Min(into, gap / dt);
            var along = v + (into * n);
            float alongSpeed = along.Length();
            float keep = MathF.Sqrt(MathF.Max(0f, (speed * speed) - (allowed * allowed)));
            if (alongSpeed > 1e-4f && keep > alongSpeed)
            {
                along *= keep / alongSpeed;
            }

            v = along - (allowed * n);
        }

        return v;
    }

    /// <summary>
    /// The step against a loose body light enough to shove: the part into it keeps the robot's
    /// share of the two masses, as a push with the robot's weight behind it goes; the part along it is kept.
    /// </summary>
    private Vector3 Shove(Vector3 v, RaycastHit hit)
    {
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        float len = n.Length();
        if (len < 1e-4f || hit.Rigidbody == null)
        {
            return v;
        }

        n /= len;
        if (Vector3.Dot(n, v) > 0f)
        {
            n = -n;
        }

        float into = -Vector3.Dot(v, n);
        return into <= 0f ? v : v + (n * (into * (1f - ShoveShare(hit.Rigidbody))));
    }

    /// <summary>
    /// The share of the robot's pace left pushing <paramref name="other"/> head-on: its mass over
    /// both masses (80 kg against a 40 kg crate: two thirds; against a 60 kg barrel, a little over half).
    /// </summary>
    private float ShoveShare(Rigidbody other)
    {
        float own = m_Rigidbody?.Mass ?? RobotRig.Mass;
        return own / (own + MathF.Max(0f, other.Mass));
    }

    /// <summary>
    /// Whether what the probe met stops the robot: anything solid that does not move by itself
    /// (walls, buildings, trees, lamp posts, parked bodies moved by code) and loose bodies too heavy
    /// to shove.
    /// </summary>
    private bool Blocks(RaycastHit hit)
    {
        var other = hit.Rigidbody;
        return other == null || other.IsKinematic || other.Mass > m_PushableMass;
    }

    /// <summary>
    /// The share of a move along <paramref name="worldMove"/> that what stands just ahead leaves
    /// free: 1 with nothing in the way, the sine of the angle between the move and the obstacle's
    /// face when it stands in the way at a slant, 0 head-on.
    /// </summary>
    private float FreeShare(Vector3 worldMove)
    {
        var flat = new Vector3(worldMove.X, 0f, worldMove.Z);
        float length = flat.Length();
        if (length < 1e-4f || m_Rigidbody == null)
        {
            return 1f;
        }

        var dir = flat / length;
        float r = m_Capsule?.Radius ?? 0.3f;
        const float back = 0.15f;
        var origin = m_Rigidbody.Position + (Vector3.UnitY * m_BumpProbeHeight) - (dir * back);
        int mask = ~LayerMask.Of(SceneObject.Layer);
        if (!Physics.System.SphereCast(origin, 0.9f * r, dir, out var hit, back + (0.1f * r) + m_ObstacleReach, mask, QueryTriggers.Ignore, m_Rigidbody) || !Blocks(hit))
        {
            return 1f;
        }

        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        float len = n.Length();
        if (len < 1e-4f)
        {
            return 1f;
        }

        n /= len;
        float headOn = MathF.Max(0f, -Vector3.Dot(dir, n));
        return MathF.Sqrt(MathF.Max(0f, 1f - (headOn * headOn)));
    }

    private void ApplyExtraTurnRotation()
    {
        float turnSpeed = m_StationaryTurnSpeed + ((m_MovingTurnSpeed - m_StationaryTurnSpeed) * Math.Clamp(m_ForwardAmount, 0f, 1f));

        // A positive yaw turns to the left here, so a turn to the right is a negative angle.
        float degrees = -m_TurnAmount * turnSpeed * Time.DeltaTime;
        var rotation = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        if (m_Rigidbody != null)
        {
            m_Rigidbody.Rotation = rotation;
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || m_Animator == null || !m_Animator.GetCurrentStateInfo(0).IsName(RobotAnimator.GroundedState))
        {
            return;
        }

        if (m_Rigidbody != null)
        {
            var v = m_Rigidbody.Velocity;
            m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        }

        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        if (m_Rigidbody == null)
        {
            return;
        }

        // Applied as an acceleration, so the total gravity is the multiple whatever the body's mass.
        var g = Physics.Gravity;
        m_Rigidbody.AddForce((g * m_GravityMultiplier) - g, ForceMode.Acceleration);
        // Only a body that is really rising keeps the short probe: one that came to rest in the air
        // state (held up by a car or a crate's edge, then let go level) must find the ground again.
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < RisingSpeed ? m_OrigGroundCheckDistance : 0.01f;
        SlideOffWhatHoldsItUp();
    }

    /// <summary>Seconds a body may rest in the air state on something that is not ground before it slides off.</summary>
    private const float HeldUpSeconds = 0.3f;

    /// <summary>Speed, metres a second, at which a body slides off what it rests on.</summary>
    private const float SlideOffSpeed = 2.5f;

    private float heldUp;

    /// <summary>
    /// Nothing stands on a car (the traffic is no ground): a body that comes to rest on one - a
    /// jump onto a stopped car's roof - stayed in the air state for good, where the legs do not
    /// walk, and no input moved it. After a moment at rest it slides off the side it is nearer.
    /// </summary>
    private void SlideOffWhatHoldsItUp()
    {
        var v = m_Rigidbody!.Velocity;
        heldUp = MathF.Abs(v.Y) < RisingSpeed ? heldUp + Time.DeltaTime : 0f;
        if (heldUp < HeldUpSeconds)
        {
            return;
        }

        float r = m_Capsule?.Radius ?? 0.5f;
        var origin = Transform.Position + (Vector3.UnitY * (r + 0.1f));
        int mask = ~LayerMask.Of(SceneObject.Layer);
        if (!Physics.SphereCast(origin, 0.5f * r, -Vector3.UnitY, out var hit, 0.5f, mask, QueryTriggers.Ignore))
        {
            return;
        }

        var away = Transform.Position - hit.Collider.Bounds.Center;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f)
        {
            away = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
            away.Y = 0f;
        }

        away = Vector3.Normalize(away) * SlideOffSpeed;
        m_Rigidbody.Velocity = new Vector3(away.X, v.Y, away.Z);
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        if (m_Capsule == null)
        {
            return;
        }

        if (m_IsGrounded && crouch)
        {
            if (m_Crouching)
            {
                return;
            }

            m_Capsule.Height /= 2f;
            m_Capsule.Center /= 2f;
            m_Crouching = true;
        }
        else
        {
            if (HeadroomBlocked())
            {
                m_Crouching = true;
                return;
            }

            m_Capsule.Height = m_CapsuleHeight;
            m_Capsule.Center = m_CapsuleCenter;
            m_Crouching = false;
        }
    }

    private void PreventStandingInLowHeadroom()
    {
        if (!m_Crouching && HeadroomBlocked())
        {
            m_Crouching = true;
        }
    }

    /// <summary>
    /// Whether something above would not leave room to stand: a sphere of half the capsule radius
    /// cast upwards from the feet over the standing height. The robot's own layer is left out; what
    /// the sphere already touches where it starts (the floor under the feet) does not count.
    /// </summary>
    private bool HeadroomBlocked()
    {
        if (m_Capsule == null)
        {
            return false;
        }

        float r = k_Half * m_Capsule.Radius;
        var origin = (m_Rigidbody != null ? m_Rigidbody.Position : Transform.Position) + (Vector3.UnitY * r);
        float distance = m_CapsuleHeight - r;
        int mask = ~LayerMask.Of(SceneObject.Layer);
        return Physics.SphereCast(origin, r, Vector3.UnitY, out _, distance, mask, QueryTriggers.Ignore);
    }

    private void CheckGroundStatus()
    {
        float r = m_Capsule?.Radius ?? 0.5f;
        var origin = Transform.Position + (Vector3.UnitY * (r + 0.1f));
        if (Physics.SphereCast(origin, 0.5f * r, -Vector3.UnitY, out var hit, m_GroundCheckDistance, Mask, QueryTriggers.Ignore))
        {
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            if (m_Animator != null)
            {
                m_Animator.ApplyRootMotion = true;
            }
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            if (m_Animator != null)
            {
                m_Animator.ApplyRootMotion = false;
            }
        }
    }

    private void UpdateAnimator(Vector3 move)
    {
        if (m_Animator == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        m_Animator.SetFloat(RobotAnimator.Forward, m_ForwardAmount, 0.1f, dt);
        m_Animator.SetFloat(RobotAnimator.Turn, m_TurnAmount, 0.1f, dt);
        m_Animator.SetBool(RobotAnimator.Crouch, m_Crouching);
        m_Animator.SetBool(RobotAnimator.OnGround, m_IsGrounded);
        if (!m_IsGrounded && m_Rigidbody != null)
        {
            m_Animator.SetFloat(RobotAnimator.Jump, m_Rigidbody.Velocity.Y);
        }

        float cycle = m_Animator.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset;
        cycle -= MathF.Floor(cycle);
        float jumpLeg = (cycle < k_Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded)
        {
            m_Animator.SetFloat(RobotAnimator.JumpLeg, jumpLeg);
        }

        m_Animator.Speed = m_IsGrounded && move.LengthSquared() > 0f ? m_AnimSpeedMultiplier : 1f;
    }
}

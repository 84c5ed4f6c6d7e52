using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// The elephant form: tank steering under the movement stick (forward and back along its own
/// facing, turning on the spot), a normal and a special attack that each end in a destruction
/// blast, and the sounds and effects its clips call for. It walks on the ground below it and
/// stops at, or slides along, static level geometry.
/// </summary>
public sealed class ElephantAIController : Component
{
    /// <summary>Units per second at full forward deflection.</summary>
    public const float WalkSpeed = 5f;

    /// <summary>Degrees per second at full sideways deflection.</summary>
    public const float TurnSpeed = 30f;

    /// <summary>Seconds from a normal attack's press to its blast.</summary>
    public const float NormalAttackSeconds = 1f;

    /// <summary>Seconds from a special attack's press to its blast.</summary>
    public const float SpecialAttackSeconds = 1.5f;

    private static readonly Action BlastEnd = static () => Log.Message("BlastEnd");

    /// <summary>What the follow camera follows while the elephant is active.</summary>
    public Transform? lookAt;

    /// <summary>Played by the clips' "ElephantParticles" event.</summary>
    public ParticleEffect? NovaBlast;

    /// <summary>Layers the blast affects.</summary>
    public int layerMask;

    /// <summary>Radius of the blast sphere, and its impulse factor.</summary>
    public float blastRadius = 30f;

    public AudioClip? leftFootStepClip;

    public AudioClip? rightFootStep;

    /// <summary>Played when an attack lands.</summary>
    public AudioClip? SpecialAttackHit;

    public AudioSource? audioSource;

    /// <summary>Last sideways and forward stick values.</summary>
    public float h;

    public float v;

    // ----- movement against the level -----

    /// <summary>Static geometry the elephant stops at (buildings, fences, trees).</summary>
    public int obstacleMask;

    /// <summary>What it stands on; the ground below is followed each step.</summary>
    public int groundMask;

    /// <summary>Radius of the sweep that keeps the body out of walls.</summary>
    public float bodyRadius = 1.3f;

    /// <summary>Height of the sweep above the feet.</summary>
    public float sweepHeight = 1.8f;

    /// <summary>How far the head reaches beyond the sweep's centre, along the walking direction.</summary>
    public float reach = 1.4f;

    /// <summary>The follow camera; the main camera's when empty.</summary>
    public CameraFollow? cameraFollow;

    private Animator? anim;
    private Rigidbody? body;
    private int idX = -1, idY = -1, idIsHit = -1, idAttackNo = -1;

    /// <summary>Attack ends run so far (each press gives one).</summary>
    public int BlastCount { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
    }

    protected override void OnEnable()
    {
        var follow = FindFollow();
        if (follow != null && lookAt != null)
        {
            follow.Follow(lookAt);
        }
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        if (anim != null)
        {
            idX = anim.ParameterIndex(ElephantAnimator.X);
            idY = anim.ParameterIndex(ElephantAnimator.Y);
            idIsHit = anim.ParameterIndex(ElephantAnimator.IsHit);
            idAttackNo = anim.ParameterIndex(ElephantAnimator.AttackNo);
        }

        var hud = SceneObject.FindFirstObjectOfType<UIController>();
        if (hud != null)
        {
            hud.isElephantActivated = true;
        }
    }

    protected override void FixedUpdate()
    {
        h = InputKit.GetAxis(InputKit.MoveX);
        v = InputKit.GetAxis(InputKit.MoveY);
        SetFloat(idX, ElephantAnimator.X, h);
        SetFloat(idY, ElephantAnimator.Y, v);

        float dt = Time.DeltaTime;
        var t = Transform;
        Vector3 from = t.Position;
        Vector3 to = Walk(from, t.Forward * (v * WalkSpeed * dt));
        to = OnGround(to);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -h * TurnSpeed * dt * (MathF.PI / 180f));
        if (to != from)
        {
            t.Position = to;
        }

        if (h != 0f)
        {
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }

    // ----- attacks (HUD buttons and bindings) -----

    /// <summary>The normal attack: its blast lands one second later.</summary>
    public void NormalAttack()
    {
        SetBool(idIsHit, ElephantAnimator.IsHit, true);
        SetFloat(idAttackNo, ElephantAnimator.AttackNo, 0f);
        Invoke(nameof(OnHitEnd), NormalAttackSeconds);
    }

    /// <summary>The special attack: its blast lands 1.5 s later.</summary>
    public void OnHit()
    {
        SetBool(idIsHit, ElephantAnimator.IsHit, true);
        SetFloat(idAttackNo, ElephantAnimator.AttackNo, 1f);
        Invoke(nameof(OnHitEnd), SpecialAttackSeconds);
    }

    /// <summary>An attack lands: the hit sound, the blast round the elephant, the attack flag cleared.</summary>
    public void OnHitEnd()
    {
        if (audioSource != null && SpecialAttackHit != null)
        {
            audioSource.PlayOneShot(SpecialAttackHit);
        }

        BlastCount++;
        Helper.DestructionBlast(Transform.Position, blastRadius, layerMask, BlastEnd);
        SetBool(idIsHit, ElephantAnimator.IsHit, false);
    }

    // ----- clip events -----

    public void ElephantParticles() => NovaBlast?.Play();

    public void leftFootStep() => PlayStep(leftFootStepClip);

    public void OnRightFootStep() => PlayStep(rightFootStep);

    public void OnAttack()
    {
    }

    private void PlayStep(AudioClip? clip)
    {
        if (audioSource != null && clip != null)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    private CameraFollow? FindFollow()
    {
        if (cameraFollow != null && !cameraFollow.IsDestroyed)
        {
            return cameraFollow;
        }

        cameraFollow = SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<CameraFollow>();
        return cameraFollow;
    }

    /// <summary>The step's move, stopped at static geometry or turned along it.</summary>
    private Vector3 Walk(Vector3 from, Vector3 move)
    {
        float len = move.Length();
        if (len < 1e-6f || obstacleMask == 0)
        {
            return from + move;
        }

        Vector3 dir = move / len;
        if (!Blocked(from, dir, len, out var normal))
        {
            return from + move;
        }

        // Slide: keep the part of the move along the wall.
        normal.Y = 0f;
        if (normal.LengthSquared() < 1e-6f)
        {
            return from;
        }

        normal = Vector3.Normalize(normal);
        Vector3 slide = move - (normal * Vector3.Dot(move, normal));
        float slideLen = slide.Length();
        if (slideLen < 1e-5f || Blocked(from, slide / slideLen, slideLen, out _))
        {
            return from;
        }

        return from + slide;
    }

    private bool Blocked(Vector3 from, Vector3 dir, float distance, out Vector3 normal)
    {
        normal = Vector3.Zero;
        Vector3 origin = from + new Vector3(0f, sweepHeight, 0f);
        if (!Physics.System.SphereCast(origin, bodyRadius, dir, out var hit, distance + reach, obstacleMask, QueryTriggers.Ignore, body))
        {
            return false;
        }

        // Loose bodies are pushed aside, not walked round.
        var other = hit.Rigidbody;
        if (other != null && !other.IsKinematic)
        {
            return false;
        }

        normal = hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : -dir;
        return true;
    }

    private Vector3 OnGround(Vector3 at)
    {
        if (groundMask == 0)
        {
            return at;
        }

        Vector3 origin = at + new Vector3(0f, 2.5f, 0f);
        if (Physics.System.Raycast(origin, -Vector3.UnitY, out var hit, 6f, groundMask, QueryTriggers.Ignore, body) &&
            (hit.Rigidbody == null || hit.Rigidbody.IsKinematic))
        {
            at.Y = hit.Point.Y;
        }

        return at;
    }

    private void SetFloat(int id, string name, float value)
    {
        if (anim == null)
        {
            return;
        }

        if (id >= 0)
        {
            anim.SetFloat(id, value);
        }
        else
        {
            anim.SetFloat(name, value);
        }
    }

    private void SetBool(int id, string name, bool value)
    {
        if (anim == null)
        {
            return;
        }

        _ = id;
        anim.SetBool(name, value);
    }
}

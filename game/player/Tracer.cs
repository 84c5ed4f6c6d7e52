using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// Lays a projectile's glowing trail (a child drawn from the projectile back along +Z, one unit
/// long) along the way it flies, stretched to the distance flown so far up to
/// <see cref="MaxLength"/>, so the trail never reaches back past the muzzle.
/// </summary>
public sealed class Tracer : Component, IPoolable
{
    /// <summary>The drawn trail.</summary>
    public Transform? Streak;

    /// <summary>Longest trail, in metres.</summary>
    public float MaxLength = 2f;

    /// <summary>
    /// A trail passing closer than this (m) to the main camera is not drawn: a hand's breadth from
    /// the lens its glow filled a third of the screen.
    /// </summary>
    public float NearCamera = 0.9f;

    private Bullet? bullet;
    private Rigidbody? body;
    private Vector3 start;
    private MeshRenderer? streakRenderer;
    private Transform? cameraTransform;
    private float lookAgainAt = float.NegativeInfinity;

    protected override void Awake()
    {
        bullet = GetComponent<Bullet>();
        body = GetComponent<Rigidbody>();
    }

    protected override void OnEnable() => Restart();

    public void OnSpawned() => Restart();

    public void OnDespawned()
    {
    }

    protected override void LateUpdate()
    {
        if (Streak == null || (body == null && bullet == null))
        {
            return;
        }

        var v = bullet?.Velocity ?? body!.Velocity;
        if (v.LengthSquared() > 1f)
        {
            Streak.Rotation = Transform.LookRotation(v, Vector3.UnitY);
        }

        float flown = Vector3.Distance(Transform.Position, start);
        float length = MathF.Min(flown, MaxLength);
        Streak.LocalScale = length > 0.01f ? new Vector3(1f, 1f, length) : new Vector3(1f, 1f, 0.01f);

        streakRenderer ??= Streak.SceneObject.GetComponent<MeshRenderer>();
        if (streakRenderer != null)
        {
            bool near = NearTheCamera(v, length);
            if (streakRenderer.Enabled == near)
            {
                streakRenderer.Enabled = !near;
            }
        }
    }

    /// <summary>Whether the trail (from the projectile back against its flight) passes within <see cref="NearCamera"/> of the main camera.</summary>
    private bool NearTheCamera(Vector3 velocity, float length)
    {
        if (NearCamera <= 0f)
        {
            return false;
        }

        if (cameraTransform == null || cameraTransform.SceneObject.IsDestroyed || !cameraTransform.SceneObject.ActiveInHierarchy)
        {
            // Looked for again at most once a second (a scene without a camera, thousands of shots).
            if (Time.CurrentTime < lookAgainAt)
            {
                return false;
            }

            lookAgainAt = Time.CurrentTime + 1f;
            cameraTransform = SceneObject.FindWithTag(Camera.MainCameraTag)?.Transform;
            if (cameraTransform == null)
            {
                return false;
            }
        }

        var head = Transform.Position;
        var eye = cameraTransform.Position;
        float speed = velocity.Length();
        if (speed < 1e-3f)
        {
            return Vector3.DistanceSquared(head, eye) < NearCamera * NearCamera;
        }

        var back = -velocity / speed;
        float t = Math.Clamp(Vector3.Dot(eye - head, back), 0f, length);
        return Vector3.DistanceSquared(head + (back * t), eye) < NearCamera * NearCamera;
    }

    private void Restart()
    {
        start = Transform.Position;
        if (Streak != null)
        {
            Streak.LocalScale = new Vector3(1f, 1f, 0.01f);
            streakRenderer ??= Streak.SceneObject.GetComponent<MeshRenderer>();
            if (streakRenderer != null)
            {
                streakRenderer.Enabled = true;
            }
        }
    }
}

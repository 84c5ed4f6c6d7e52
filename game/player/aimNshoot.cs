using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// The robot's two view modes and its gun. "Zoom" toggles between free mode (the camera-follow
/// component follows the robot, the normal HUD shows) and aiming mode (the main camera rides an
/// anchor on the robot's body, the aiming HUD and crosshair show, the look controls turn the robot
/// and bend its spine, and each press of "Fire" sends one physical bullet at the point under the
/// crosshair).
/// </summary>
public sealed class aimNshoot : Component
{
    /// <summary>The settings-store key that keeps the robot's ammunition between levels.</summary>
    public const string BulletsKey = "Bullets";

    /// <summary>The robot's shooter in the game session of the loop running on this thread.</summary>
    public static aimNshoot? Instance
    {
        get => Vorn.Game.Session.GameSession.Current.Part<ShooterState>().Instance;
        set => Vorn.Game.Session.GameSession.Current.Part<ShooterState>().Instance = value;
    }

    private sealed class ShooterState
    {
        internal aimNshoot? Instance;
    }

    /// <summary>The normal (third-person) HUD group.</summary>
    public CanvasGroup? _TPS;

    public AimInfo _aim = new();

    public ShootInfo _shoot = new();

    public SidewayLook _sidewayLook = new();

    public UpDownLook _updownLook = new();

    public TPSCamera _tpsCamera = new();

    /// <summary>The controls of this frame.</summary>
    public InputValue _inputs = new();

    public bool isAiming;

    public bool isShooting;

    /// <summary>The accumulated up-down angle in degrees.</summary>
    public float Y;

    public float mouseY;

    public float mouseX;

    /// <summary>The robot's last local rotation in Euler angles.</summary>
    public Vector3 SidewayRotationAngle;

    private Animator? anim;
    private CameraFollow? follow;
    private Image? crosshairImage;
    private Transform? mainCamera;
    private bool bulletsUnsaved;
    private bool warnedNoRay;
    private bool warnedNoBullet;
    private RaycastHit aimHit;
    private AimCameraGuard? guard;

    /// <summary>True while the single aiming component is in aiming mode.</summary>
    public static bool Aiming => Instance != null && !Instance.IsDestroyed && Instance.isAiming;

    /// <summary>The ammunition left on the single aiming component.</summary>
    public static int CurrentBullets => Instance != null && !Instance.IsDestroyed ? Instance._shoot.CurrentBullets : 0;

    /// <summary>The point the gun was last turned towards.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Whether the last aiming ray hit something on the target layers.</summary>
    public bool AimOnTarget { get; private set; }

    /// <summary>Whether what the last aiming ray hit would be hurt by a shot (the crosshair shows red unless the gun's line is blocked).</summary>
    public bool AimOnShootable { get; private set; }

    /// <summary>
    /// Whether something stands between the muzzle and the point under the crosshair (a corner the
    /// gun is behind while the view over the shoulder sees past it): a shot would strike that.
    /// </summary>
    public bool LineOfFireBlocked { get; private set; }

    /// <summary>How far short of the point under the crosshair (m) something in the gun's way counts as blocking it.</summary>
    public const float BlockedShortOf = 0.4f;

    /// <summary>The crosshair's look while the gun's line is blocked: dimmed, never red.</summary>
    public static readonly Color BlockedCrosshair = Color.White.WithAlpha(0.45f);

    protected override void Awake()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
        }
    }

    protected override void OnEnable()
    {
        Loop.GetSystem<AimView>();

        // A rig switched in while the previous instance's rig is hidden takes over the aiming flag.
        if (Instance == null || Instance.IsDestroyed || (Instance != this && !Instance.IsActiveAndEnabled))
        {
            Instance = this;
        }

        FindCameraParts();
        if (follow != null && _tpsCamera.TPSCameraPosition != null)
        {
            follow.Follow(_tpsCamera.TPSCameraPosition);
        }

        _shoot.CurrentBullets = _shoot.InfiniteBullets ? 100 : SettingsStore.GetInt(BulletsKey, 0);
    }

    /// <summary>Shots this robot has fired (the level's figures count them).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The most bullets the robot carries (crates fill up to it).</summary>
    public const int MaxBullets = 250;

    /// <summary>
    /// Gives the player bullets (an ammunition crate), up to <see cref="MaxBullets"/>: to the robot's
    /// gun when the robot is in play, otherwise to the kept "Bullets" count the robot takes when it
    /// comes back. Returns how many were given (0 when the count was full already).
    /// </summary>
    public static int GiveBullets(int amount)
    {
        if (amount <= 0)
        {
            return 0;
        }

        var robot = Instance;
        if (robot != null && !robot.IsDestroyed && robot.IsActiveAndEnabled)
        {
            if (robot._shoot.InfiniteBullets)
            {
                return 0;
            }

            int room = Math.Max(0, MaxBullets - robot._shoot.CurrentBullets);
            int given = Math.Min(room, amount);
            if (given > 0)
            {
                robot._shoot.CurrentBullets += given;
                robot.bulletsUnsaved = true;
                robot.SaveBullets();
            }

            return given;
        }

        int kept = SettingsStore.GetInt(BulletsKey, 0);
        int add = Math.Min(Math.Max(0, MaxBullets - kept), amount);
        if (add > 0)
        {
            SettingsStore.SetInt(BulletsKey, kept + add);
        }

        return add;
    }

    /// <summary>Bullets the robot's rack holds ready when the level starts.</summary>
    public const int BulletsAhead = 24;

    protected override void Start()
    {
        anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        FindCameraParts();
        crosshairImage = _shoot.Crosshair?.SceneObject.GetComponent<Image>();
        guard = _aim.CameraPosition?.SceneObject.GetComponent<AimCameraGuard>();
        PrewarmShots();
    }

    /// <summary>Bullets and impact effects for a fight are built before it starts, not while firing.</summary>
    private void PrewarmShots()
    {
        if (_shoot.Bullet == null)
        {
            return;
        }

        BulletRack.Instance.Prewarm(_shoot.Bullet, BulletsAhead);
        var impacts = PoolManager.Instance[Bullet.ImpactPool];
        var impact = BulletRack.Instance.PeekParked(_shoot.Bullet)?.ImpactEffect;
        if (impact != null)
        {
            impacts.Prewarm(impact, impacts.IdleCount + (BulletsAhead / 2));
        }
    }

    protected override void OnDisable()
    {
        SaveBullets();
        if (Instance == this || Instance == null)
        {
            Input.State.WantMouseCaptured = false;
        }

        // The camera must not vanish with a rig that is switched off while aiming.
        if (mainCamera != null && _aim.CameraPosition != null && mainCamera.IsChildOf(Transform))
        {
            mainCamera.SetParent(null, true);
            if (follow != null)
            {
                follow.Enabled = true;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        if (_inputs.Aim)
        {
            isAiming = !isAiming;
            if (isAiming)
            {
                FaceTheView();
            }
            else
            {
                SaveBullets();
            }
        }

        // A press waits for the next physics step: a frame without a step (any frame rate above the
        // physics rate) must not drop the shot. Lowering the gun withdraws it.
        isShooting = isAiming && (isShooting || _inputs.Fire);
        anim?.SetBool(RobotAnimator.Aim, isAiming);
    }

    protected override void LateUpdate()
    {
        ApplyViewMode();
        if (_aim.Gun != null && _aim.Gun.ActiveSelf != isAiming)
        {
            _aim.Gun.SetActive(isAiming);
        }

        if (!isAiming)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var up = _updownLook;
        mouseY = Lerp(mouseY, _inputs.TouchPadMouseY, dt * up.LerpSpeed);
        Y += mouseY * up.rotationSpeed;
        Y = Math.Clamp(Y, MathF.Min(up.ClampY.X, up.ClampY.Y), MathF.Max(up.ClampY.X, up.ClampY.Y));

        if (up.MiddleSpine != null)
        {
            up.MiddleSpine.LocalEulerAngles = up.AimVector + (SidewayLook.Vector(up._axisSpine) * Y);
        }

        if (_aim.CameraPosition != null)
        {
            float s = up.useInverseCamRotation ? -1f : 1f;
            _aim.CameraPosition.LocalEulerAngles = up.CameraOffset + (SidewayLook.Vector(up._axisCam) * (s * Y));

            // Up close the view turns in so that the crosshair lies on the gun's line (the guard
            // works out how far from the enemy's distance).
            if (guard != null && guard.Convergence != 0f)
            {
                _aim.CameraPosition.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, guard.Convergence) * _aim.CameraPosition.LocalRotation;
            }
        }

        var side = _sidewayLook;
        mouseX = Lerp(mouseX, _inputs.TouchPadMouseX, dt * side.LerpSpeed);
        SidewayRotationAngle = Transform.LocalEulerAngles + (SidewayLook.Vector(side._axis) * (mouseX * side.rotationSpeed));
        Transform.LocalEulerAngles = SidewayRotationAngle;
    }

    protected override void FixedUpdate()
    {
        var shoot = _shoot;
        if (!isAiming)
        {
            SetCrosshairActive(false);
            return;
        }

        SetCrosshairActive(true);
        anim?.SetBool(RobotAnimator.Shoot, isShooting);
        if (shoot.CurrentBullets < 1)
        {
            if (isShooting && shoot.EmptySound != null)
            {
                shoot.ShotSound?.PlayOneShot(shoot.EmptySound);
            }

            isShooting = false; // an empty gun answers the press with the animation and a click
            return;
        }

        if (shoot.RaycastPoint == null)
        {
            if (!warnedNoRay)
            {
                warnedNoRay = true;
                Log.Warning("No RaycastPoint has been assigned to aimNshoot of " + Name + " in the inspector !");
            }

            return;
        }

        // The aiming ray is the ray through the crosshair: the view the player last saw.
        PlaceRaycastPoint(shoot.RaycastPoint);
        var origin = shoot.RaycastPoint.Position;
        var forward = shoot.RaycastPoint.Forward;
        if (Physics.Raycast(origin, forward, out var hit, shoot.RaycastDistance, shoot.Mask, QueryTriggers.Ignore))
        {
            AimPoint = hit.Point;
            AimOnTarget = true;
            aimHit = hit;
        }
        else
        {
            AimPoint = origin + (forward * shoot.RaycastDistance);
            AimOnTarget = false;
            aimHit = default;
        }

        // An enemy the crosshair is just beside (a hair to the side of its outline, nearer than
        // what the ray met) is what the player aims at: the shot goes to it.
        if (shoot.AssistRadius > 0f && shoot.AssistMask != 0 && (!AimOnTarget || (aimHit.Collider != null && (LayerMask.Of(aimHit.Collider.SceneObject.Layer) & shoot.AssistMask) == 0)))
        {
            float reach = AimOnTarget ? aimHit.Distance : shoot.RaycastDistance;
            if (Physics.SphereCast(origin, shoot.AssistRadius, forward, out var near, reach, shoot.AssistMask, QueryTriggers.Ignore) && near.Collider != null)
            {
                AimPoint = near.Point;
                AimOnTarget = true;
                aimHit = near;
            }
        }

        // Red only where a shot would hurt something (an enemy, a container to shoot open): a wall,
        // the ground or a railing in the way leaves the crosshair white.
        var struck = AimOnTarget ? aimHit.Collider : null;
        AimOnShootable = struck != null && !struck.IsDestroyed && LayerMask.Contains(shoot.Mask, struck.SceneObject.Layer)
            && Messages.Receives<float>(struck.SceneObject, ShotImpact.DamageMessage);
        LineOfFireBlocked = GunLineBlocked(struck);
        if (crosshairImage != null)
        {
            crosshairImage.Color = LineOfFireBlocked ? BlockedCrosshair : AimOnShootable ? Color.Red : Color.White;
        }

        shoot.SpawnPosition?.LookAt(AimPoint);
        if (isShooting)
        {
            Fire(origin, forward);
        }
    }

    /// <summary>
    /// Whether the muzzle's line to the point under the crosshair meets something well short of it
    /// that is not what the crosshair is on (nor part of its body). A barrel reaching into a prop
    /// the robot stands against is the point-blank case and does not count.
    /// </summary>
    private bool GunLineBlocked(Collider? aimed)
    {
        var muzzle = _shoot.SpawnPosition;
        if (muzzle == null || !AimOnTarget)
        {
            return false;
        }

        var from = muzzle.Position;
        var way = AimPoint - from;
        float length = way.Length();
        if (length <= BlockedShortOf + 1e-3f)
        {
            return false;
        }

        if (!Physics.Raycast(from, way / length, out var hit, length - BlockedShortOf, _shoot.Mask, QueryTriggers.Ignore) || hit.Collider == null)
        {
            return false;
        }

        if (hit.Collider == aimed || (aimed != null && hit.Collider.AttachedRigidbody != null && hit.Collider.AttachedRigidbody == aimed.AttachedRigidbody))
        {
            return false;
        }

        // Started inside what it met (the barrel in a car roof): the point-blank rules decide that shot.
        return hit.Distance > 0.05f;
    }

    /// <summary>
    /// Puts the ray origin on the axis of the view the player saw last frame, so the ray goes
    /// through the crosshair however the camera is framed. Without a camera (headless rigs, tests)
    /// the transform keeps the placement the scene gave it.
    /// </summary>
    private static void PlaceRaycastPoint(Transform point)
    {
        var view = point.SceneObject.Loop.FindSystem<AimView>();
        if (view == null || !view.HasView)
        {
            return;
        }

        point.SetPositionAndRotation(view.Position, view.Rotation);
    }

    private void Fire(Vector3 viewOrigin, Vector3 viewForward)
    {
        var shoot = _shoot;
        if (shoot.Bullet == null || shoot.SpawnPosition == null)
        {
            if (!warnedNoBullet)
            {
                warnedNoBullet = true;
                Log.Warning("No Bullet or SpawnPosition has been assigned to aimNshoot of " + Name + " in the inspector !");
            }

            isShooting = false;
            return;
        }

        ShotsFired++;
        shoot.MuzzleFlash?.Play();
        shoot.ShotSound?.PlayOneShot(shoot.ShotSound.Clip);
        var from = shoot.SpawnPosition.Position;
        if (TryPointBlank(viewOrigin, viewForward, from, out var struck, out var at))
        {
            ShotImpact.Strike(struck!, at, shoot.PointBlankImpact, shoot.Mask, shoot.DamageAmount, true);
        }
        else
        {
            Launch(from, AimPoint - from);
        }

        isShooting = false;
        if (!shoot.InfiniteBullets)
        {
            shoot.CurrentBullets--;
            bulletsUnsaved = true;
        }
    }

    /// <summary>
    /// A bullet starting inside or beyond what it should hit would never touch it (casts and
    /// contacts ignore colliders that contain their start). The shot strikes at once when the
    /// muzzle is past the point under the crosshair, or when something on the mask stands between
    /// the robot's body and the muzzle and the crosshair is on it or on nothing. When the view
    /// passes over or beside what the barrel reaches into (the roof of a car the robot stands
    /// against) and meets something else, the bullet flies on to the point under the crosshair.
    /// </summary>
    private bool TryPointBlank(Vector3 viewOrigin, Vector3 viewForward, Vector3 muzzle, out Collider? struck, out Vector3 at)
    {
        if (AimOnTarget && aimHit.Collider != null && Vector3.Dot(muzzle - viewOrigin, viewForward) >= aimHit.Distance)
        {
            struck = aimHit.Collider;
            at = aimHit.Point;
            return true;
        }

        var guard = _shoot.PointBlankFrom;
        if (guard != null)
        {
            var start = guard.Position;
            var way = muzzle - start;
            float length = way.Length();
            if (length > 1e-4f && Physics.Raycast(start, way / length, out var hit, length, _shoot.Mask, QueryTriggers.Ignore)
                && !ViewPassesBy(hit.Collider, viewOrigin, viewForward))
            {
                struck = hit.Collider;
                at = hit.Point;
                return true;
            }
        }

        struck = null;
        at = default;
        return false;
    }

    /// <summary>
    /// Whether the ray through the crosshair clears the collider the barrel reaches into: it meets
    /// something else (not part of the same body) and never enters the collider's bounds on the
    /// way there. A view that starts inside the collider or runs through its bounds does not count.
    /// </summary>
    private bool ViewPassesBy(Collider near, Vector3 viewOrigin, Vector3 viewForward)
    {
        var seen = aimHit.Collider;
        if (!AimOnTarget || seen == null || seen == near)
        {
            return false;
        }

        var body = near.AttachedRigidbody;
        if (body != null && body == seen.AttachedRigidbody)
        {
            return false;
        }

        return !SegmentEnters(near.Bounds, viewOrigin, viewForward, aimHit.Distance);
    }

    /// <summary>Whether the segment from the origin along the unit direction for the length touches the box.</summary>
    private static bool SegmentEnters(Bounds box, Vector3 origin, Vector3 direction, float length)
    {
        float near = 0f;
        float far = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis];
            float d = direction[axis];
            float min = box.Min[axis];
            float max = box.Max[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            float t0 = (min - o) / d;
            float t1 = (max - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Sends a bullet of the template from the muzzle along the direction.</summary>
    private void Launch(Vector3 from, Vector3 direction)
    {
        var shoot = _shoot;
        var copy = BulletRack.Instance.Spawn(shoot.Bullet!, from);
        var bullet = copy.GetComponent<Bullet>();
        if (bullet != null)
        {
            bullet.TargetLayer = shoot.Mask;
            bullet.DamageAmount = shoot.DamageAmount;
            bullet.FromPlayer = true;
            bullet.Blow = null;
        }

        if (direction.LengthSquared() > 1e-12f)
        {
            var force = Vector3.Normalize(direction) * shoot.BulletShootForce;
            if (bullet != null)
            {
                bullet.AddForce(force, ForceMode.Force);
            }
            else
            {
                copy.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Force);
            }
        }
    }

    /// <summary>
    /// Writes the ammunition count to "Bullets". Shots only change the count in memory; it is
    /// written when the gun is lowered, when the game pauses, and when the robot is switched off
    /// or removed, so firing never touches the disk.
    /// </summary>
    public void SaveBullets()
    {
        if (!bulletsUnsaved)
        {
            return;
        }

        bulletsUnsaved = false;
        SettingsStore.SetInt(BulletsKey, _shoot.CurrentBullets);
    }

    private void ApplyViewMode()
    {
        FindCameraParts();
        if (isAiming)
        {
            Helper.CanvasGroup(_shoot.FPS, true);
            Helper.CanvasGroup(_TPS, false);
            if (follow != null)
            {
                follow.Enabled = false;
            }

            if (mainCamera != null && _aim.CameraPosition != null)
            {
                if (mainCamera.Parent != _aim.CameraPosition)
                {
                    mainCamera.SetParent(_aim.CameraPosition, false);
                }

                mainCamera.LocalPosition = Vector3.Zero;
                mainCamera.LocalRotation = Quaternion.Identity;
            }
        }
        else
        {
            Helper.CanvasGroup(_TPS, true);
            Helper.CanvasGroup(_shoot.FPS, false);
            if (mainCamera != null && mainCamera.Parent != null)
            {
                mainCamera.SetParent(null, true);
            }

            if (follow != null)
            {
                follow.Enabled = true;
            }
        }

        // A paused game (menus over a frozen scene) needs the pointer back, and its count is kept.
        // Out of aiming the follow camera keeps the mouse for looking round, if it looks with it.
        Input.State.WantMouseCaptured = isAiming ? Time.TimeScale > 0f : follow != null && follow.WantsMouse;
        if (Time.TimeScale <= 0f)
        {
            SaveBullets();
        }
    }

    /// <summary>
    /// Raising the gun turns the robot to where the free view looks, so the aiming view carries on
    /// from what the player saw (an enemy in front of the camera stays in front, whichever way the
    /// robot happened to face). The free view is the follow camera, when it is the one in use.
    /// </summary>
    private void FaceTheView()
    {
        FindCameraParts();
        if (mainCamera == null || follow == null || !follow.IsActiveAndEnabled || mainCamera.IsChildOf(Transform))
        {
            return;
        }

        // The orbit's heading with its turn out of a wall's way: what the view shows, read from the
        // camera's own state (its transform is last frame's placement).
        var facing = Transform.Forward;
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-6f)
        {
            return;
        }

        float look = (follow.OrbitHeading + follow.Detour.X) * (MathF.PI / 180f);
        float turn = look - MathF.Atan2(-facing.X, -facing.Z);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        Transform.Rotation = Quaternion.Normalize(spin * Transform.Rotation);
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Rotation = Transform.Rotation;
        }

        mouseX = 0f;
        SidewayRotationAngle = Transform.LocalEulerAngles;
    }

    private void SetCrosshairActive(bool active)
    {
        var c = _shoot.Crosshair;
        if (c != null && c.SceneObject.ActiveSelf != active)
        {
            c.SceneObject.SetActive(active);
        }
    }

    private void FindCameraParts()
    {
        if (mainCamera != null && !mainCamera.SceneObject.IsDestroyed)
        {
            return;
        }

        var cam = SceneObject.FindWithTag("MainCamera");
        mainCamera = cam?.Transform;
        follow = cam?.GetComponent<CameraFollow>();
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));
}

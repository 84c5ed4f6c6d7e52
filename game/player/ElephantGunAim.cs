using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>
/// The elephant aimed with the mouse, as the robot is: the mouse orbits the follow camera round
/// the animal (which swings in behind it again a moment after the player stops looking round
/// while it walks); the two guns turn, within an arc about the animal's heading, towards the
/// point under the middle of the view; and while the guns fire at a point outside that arc the
/// animal turns towards it. The HUD's reticle shows where the guns will hit, red when that is an
/// enemy or something else a shot stops at. The stick still walks and turns it as before.
/// </summary>
public sealed class ElephantGunAim : Component
{
    /// <summary>Degrees each side of the heading the guns can turn.</summary>
    public float YawArc = 35f;

    /// <summary>Degrees up and down the guns can tilt.</summary>
    public float PitchArc = 25f;

    /// <summary>Degrees per second the animal turns towards the view while firing beyond the arc.</summary>
    public float FireTurnSpeed = 70f;

    /// <summary>Degrees per second the camera swings in behind an animal the stick steers (after <see cref="LookHold"/> without looking round); faster than it turns.</summary>
    public float SwingRate = 75f;

    public float LookHold = 1.5f;

    /// <summary>How far the guns and the view reach.</summary>
    public float Reach = 120f;

    /// <summary>What a shot stops at (the view ray and the guns' rays).</summary>
    public int Mask = LayerMask.AllLayers;

    /// <summary>What counts as on target (the reticle turns red).</summary>
    public int TargetMask;

    /// <summary>The guns' muzzles (their forward is where the shots go).</summary>
    public Transform[] Muzzles = [];

    /// <summary>The HUD's reticle (its rectangle is placed where the guns will hit); may be absent.</summary>
    public SceneObject? Reticle;

    /// <summary>
    /// A mark at the middle of the view, shown while the view's point lies beyond the guns' arc
    /// (the reticle then stands aside, where the guns can reach): it shows what holding fire turns
    /// the animal to. May be absent.
    /// </summary>
    public SceneObject? ViewMark;

    /// <summary>
    /// Farthest the reticle stands from the middle of the screen, as shares of its width and
    /// height: guns turned beyond the view show their way there, clear of the HUD round the edge.
    /// </summary>
    public Vector2 ReticleReach = new(0.22f, 0.2f);

    /// <summary>The follow camera; the main camera's when empty.</summary>
    public CameraFollow? Follow;

    private static readonly Color Clear = new(1f, 0.77f, 0.16f, 0.85f);
    private static readonly Color OnTarget = new(1f, 0.15f, 0.1f, 0.95f);

    private UIRect? reticleRect;
    private Image? reticleImage;
    private bool firing;

    /// <summary>Where the guns will hit this frame (where their rays meet something, or their reach).</summary>
    public Vector3 GunPoint { get; private set; }

    /// <summary>The guns' rays meet something on <see cref="TargetMask"/>.</summary>
    public bool GunsOnTarget { get; private set; }

    /// <summary>The point under the middle of the view.</summary>
    public Vector3 ViewPoint { get; private set; }

    /// <summary>The view's point lies outside the guns' arc (the guns point as far round as they can).</summary>
    public bool BeyondArc { get; private set; }

    /// <summary>Where the reticle is drawn, pixels from the top-left (the screen's middle when the guns reach the view's point).</summary>
    public Vector2 ReticleScreen { get; private set; }

    protected override void OnEnable()
    {
        FindFollow();
        if (Follow != null)
        {
            // The orbit keeps its own heading under the mouse, as it does round the robot.
            Follow.AlignWithTarget = false;
            Follow.UseLookInput = true;
            Follow.Yaw = Heading(Transform.Forward);
        }
    }

    protected override void OnDisable()
    {
        if (reticleRect != null)
        {
            reticleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        firing = Time.TimeScale > 0f && InputKit.GetButton(InputKit.Fire);
        var view = Loop.FindSystem<AimView>();
        if (view == null || !view.HasView)
        {
            return;
        }

        // The point under the middle of the view.
        var eye = view.Position;
        var look = view.Forward;
        ViewPoint = Physics.Raycast(eye, look, out var seen, Reach, Mask, QueryTriggers.Ignore) ? seen.Point : eye + (look * Reach);
        AimGuns(ViewPoint);
        PlaceReticle(view);
    }

    protected override void FixedUpdate()
    {
        // Firing at something beyond the guns' arc: the animal turns to bring it into the arc.
        if (!firing || !BeyondArc)
        {
            return;
        }

        var to = ViewPoint - Transform.Position;
        float want = Heading(to);
        float now = Heading(Transform.Forward);
        float diff = Wrap(want - now);
        float step = Math.Clamp(diff, -FireTurnSpeed * Time.DeltaTime, FireTurnSpeed * Time.DeltaTime);
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * (MathF.PI / 180f)) * Transform.Rotation);
    }

    protected override void LateUpdate()
    {
        // The camera swings in behind the animal while the stick walks or turns it, once the
        // player has stopped looking round with the mouse: steering with the stick alone (a pad,
        // the touch stick) keeps the view, and the guns, where the animal heads.
        var follow = FindFollow();
        if (follow == null || follow.Target == null || !follow.Target.IsChildOf(Transform))
        {
            return;
        }

        float steering = MathF.Max(MathF.Abs(InputKit.GetAxis(InputKit.MoveY)), MathF.Abs(InputKit.GetAxis(InputKit.MoveX)));
        float wait = follow.SecondsSinceLook - LookHold;
        if (steering < 0.1f || wait <= 0f)
        {
            return;
        }

        float ramp = MathF.Min(1f, wait);
        float step = SwingRate * ramp * MathF.Min(1f, steering * 1.5f) * Time.DeltaTime;
        float diff = Wrap(Heading(Transform.Forward) - follow.Yaw);
        follow.Yaw = Wrap(follow.Yaw + Math.Clamp(diff, -step, step));
    }

    /// <summary>Turns each gun towards the point, as far as its arc allows, and finds where the guns will hit.</summary>
    private void AimGuns(Vector3 target)
    {
        var body = Transform.Rotation;
        var inverse = Quaternion.Inverse(body);
        BeyondArc = false;
        Vector3 sum = Vector3.Zero;
        int hits = 0;
        bool onTarget = false;
        for (int i = 0; i < Muzzles.Length; i++)
        {
            var muzzle = Muzzles[i];
            var from = muzzle.Position;
            var local = Vector3.Transform(target - from, inverse);
            if (local.LengthSquared() < 1e-4f)
            {
                continue;
            }

            // Yaw and pitch in the animal's frame (forward is −Z), clamped to the arc.
            float yaw = MathF.Atan2(-local.X, -local.Z) * (180f / MathF.PI);
            float flat = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
            float pitch = MathF.Atan2(local.Y, flat) * (180f / MathF.PI);
            if (MathF.Abs(yaw) > YawArc || MathF.Abs(pitch) > PitchArc || local.Z > 0f)
            {
                BeyondArc = true;
            }

            yaw = Math.Clamp(yaw, -YawArc, YawArc);
            pitch = Math.Clamp(pitch, -PitchArc, PitchArc);
            float y = yaw * (MathF.PI / 180f);
            float p = pitch * (MathF.PI / 180f);
            var dirLocal = new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
            var dir = Vector3.Transform(dirLocal, body);
            muzzle.Rotation = Transform.LookRotation(dir, Vector3.UnitY);

            if (Physics.Raycast(from, dir, out var hit, Reach, Mask, QueryTriggers.Ignore))
            {
                sum += hit.Point;
                onTarget |= TargetMask != 0 && hit.Collider != null && (LayerMask.Of(hit.Collider.SceneObject.Layer) & TargetMask) != 0;
            }
            else
            {
                sum += from + (dir * Reach);
            }

            hits++;
        }

        if (hits > 0)
        {
            GunPoint = sum / hits;
        }

        GunsOnTarget = onTarget;
    }

    /// <summary>Puts the reticle where the guns will hit, as the camera shows it.</summary>
    private void PlaceReticle(AimView view)
    {
        if (Reticle == null)
        {
            return;
        }

        if (reticleRect == null)
        {
            reticleRect = Reticle.GetComponent<UIRect>();
            reticleImage = Reticle.GetComponent<Image>();
        }

        var host = Loop.Host;
        var centre = new Vector2(host.Width * 0.5f, host.Height * 0.5f);
        var cam = view.Camera;
        var screen = centre;
        if (cam != null && !cam.IsDestroyed && host.Width > 0 && host.Height > 0)
        {
            screen = ReticlePlace(cam, GunPoint, centre, host.Width, host.Height);
        }

        ReticleScreen = screen;
        bool apart = BeyondArc && Vector2.DistanceSquared(screen, centre) > 24f * 24f;
        if (ViewMark != null && ViewMark.ActiveSelf != apart)
        {
            ViewMark.SetActive(apart);
        }

        if (reticleRect != null)
        {
            float scale = reticleRect.Scale > 0f ? reticleRect.Scale : 1f;
            reticleRect.AnchoredPosition = (screen - centre) / scale;
        }

        if (reticleImage != null)
        {
            reticleImage.Color = GunsOnTarget ? OnTarget : Clear;
        }
    }

    /// <summary>
    /// Where the reticle stands for a gun point: on it, but held within <see cref="ReticleReach"/>
    /// of the middle of the screen, on the way from the middle to it (behind the camera, the side
    /// it lies to): guns turned far from the view point off its edge, and a reticle pinned there
    /// stood on the objective's marker, under the HUD's buttons or in the corner under the health.
    /// </summary>
    private Vector2 ReticlePlace(Vorn.Engine.Render.Camera cam, Vector3 point, Vector2 centre, float width, float height)
    {
        var eye = cam.Transform;
        var local = Vector3.Transform(point - eye.Position, Quaternion.Inverse(eye.Rotation));
        float depth = -local.Z;
        float tanHalf = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float aspect = width / height;
        var side = new Vector2(local.X / (tanHalf * aspect), -local.Y / tanHalf) * centre;
        Vector2 off;
        bool ahead = depth > 0.1f;
        if (ahead)
        {
            off = side / depth;
        }
        else
        {
            // Behind the camera: along the side it lies to, out to the reach (straight behind: below).
            off = side.LengthSquared() > 1e-6f ? side * 1e6f : new Vector2(0f, 1e6f);
        }

        var reach = new Vector2(width * ReticleReach.X, height * ReticleReach.Y);
        float k = 1f;
        if (MathF.Abs(off.X) > reach.X)
        {
            k = MathF.Min(k, reach.X / MathF.Abs(off.X));
        }

        if (MathF.Abs(off.Y) > reach.Y)
        {
            k = MathF.Min(k, reach.Y / MathF.Abs(off.Y));
        }

        return centre + (off * k);
    }

    private CameraFollow? FindFollow()
    {
        if (Follow == null || Follow.IsDestroyed)
        {
            Follow = SceneObject.FindWithTag(Vorn.Engine.Render.Camera.MainCameraTag)?.GetComponent<CameraFollow>();
        }

        return Follow;
    }

    private static float Heading(Vector3 v) =>
        (v.X * v.X) + (v.Z * v.Z) < 1e-8f ? 0f : MathF.Atan2(-v.X, -v.Z) * (180f / MathF.PI);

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

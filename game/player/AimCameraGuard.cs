using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// Places the aiming camera's anchor over the shoulder. From its resting place the anchor moves
/// out sideways (along the view's right axis, so the view axis keeps its direction) far enough that
/// every mesh of the robot lies outside the centre third of the screen, for the camera's field of
/// view and the window's shape of this frame: whatever stands at the crosshair is never hidden by
/// the robot. A wall at the right shoulder moves the view over the left one (mirrored framing)
/// while the left is clear, and back once the right is clear again. Then it keeps the anchor out of
/// walls: when something stands between the pivot (the chest) and that place, the anchor moves in
/// along that line, and back out once the way is clear; a camera pulled in that close, or pulled
/// in so that the robot reaches into the centre of the view, fades the robot.
/// With an enemy close by, the view also turns in (<see cref="Convergence"/>): a view beside the
/// robot looks past an enemy standing just in front of it, so the view axis is turned to cross the
/// line of the robot's gun at that enemy's distance. Whatever the robot faces up close is then
/// under the crosshair, as it is far away; the turn grows as the enemy comes in and goes as it
/// leaves (the aiming component lays it onto the anchor's rotation).
/// </summary>
public sealed class AimCameraGuard : Component
{
    /// <summary>Where the anchor sits, in its parent's space, when nothing is in the way.</summary>
    public Vector3 RestPosition;

    /// <summary>The point the camera is pulled towards (inside the robot).</summary>
    public Transform? Pivot;

    /// <summary>Room kept between the camera and what is in the way.</summary>
    public float Radius = 0.2f;

    /// <summary>Closest the anchor comes to the pivot.</summary>
    public float MinDistance = 0.35f;

    /// <summary>What the camera is kept out of.</summary>
    public int Mask = LayerMask.AllLayers;

    /// <summary>The robot whose meshes are kept out of the centre of the view (null: no framing).</summary>
    public SceneObject? Robot;

    /// <summary>Share of the screen's half-width, each side of the centre, kept clear of the robot (1/3: the centre third).</summary>
    public float ClearShare = 1f / 3f;

    /// <summary>
    /// Half-width (m) of what must stay clear round the view axis at <see cref="ClearDepth"/> in
    /// front of the camera, however narrow the window (a big enemy close in front of the robot).
    /// </summary>
    public float ClearHalfWidth = 0.9f;

    /// <summary>Distance (m) from the camera at which <see cref="ClearHalfWidth"/> applies.</summary>
    public float ClearDepth = 4f;

    /// <summary>Extra room beyond the clear share, as a fraction of it.</summary>
    public float ClearMargin = 0.06f;

    /// <summary>Furthest the anchor moves out sideways from its resting place (m).</summary>
    public float MaxShift = 2.5f;

    /// <summary>How quickly the anchor moves back in when less room is needed (1/s); moving out is immediate.</summary>
    public float SettleSharpness = 3f;

    /// <summary>Share of the screen's half-height, each side of the centre, that the pivot is kept inside.</summary>
    public float PivotInView = 0.8f;

    /// <summary>Closer than this to the pivot the robot fades (0: never).</summary>
    public float FadeDistance = 0.9f;

    /// <summary>Alpha of the robot with the camera at <see cref="MinDistance"/>.</summary>
    public float FadedAlpha = 0.25f;

    /// <summary>
    /// A view pulled in by walls that leaves the robot this far (m, at the eye) short of clear of
    /// the centre draws it at <see cref="FadedAlpha"/>; less, less faded.
    /// </summary>
    public float FadeIntrusion = 0.12f;

    private readonly List<MeshRenderer> meshes = new();
    private readonly MeshFader fader = new();
    private Camera? camera;
    private float shift;
    private bool shiftKnown;
    private float side = 1f;
    private Vector3 swapFrom;
    private float swapProgress = 1f;

    /// <summary>Look over the left shoulder while a wall stands at the right one.</summary>
    public bool SwapShoulders = true;

    /// <summary>The action that moves the view to the other shoulder ("Swap shoulder", V by default).</summary>
    public const string ShoulderAction = "Shoulder";

    /// <summary>Layers of what the robot fights (enemies): one hidden behind the robot's body moves the view to the other shoulder.</summary>
    public int EnemyMask;

    /// <summary>How far (m) from the robot an enemy counts as the one being fought.</summary>
    public float FightRange = 12f;

    /// <summary>Height of the enemy's chest over its feet, the point that must not be hidden.</summary>
    public float EnemyChest = 1.3f;

    /// <summary>Seconds an enemy must stay hidden behind the robot before the view moves over.</summary>
    public float HiddenHold = 0.15f;

    /// <summary>
    /// Within this distance (m) of the pivot the enemy being fought (see <see cref="FightRange"/>)
    /// draws the view's axis onto the gun's line at its distance.
    /// </summary>
    public float ConvergeRange = 7f;

    /// <summary>Beyond <see cref="ConvergeRange"/> the turn fades out over this many metres.</summary>
    public float ConvergeFade = 3f;

    /// <summary>Where the gun's line runs, to the side of the pivot (m, on the side the view looks over).</summary>
    public float GunSide = 0.3f;

    /// <summary>Most the view turns in (degrees).</summary>
    public float MaxConvergence = 25f;

    /// <summary>How quickly the turn follows the enemy's distance (1/s).</summary>
    public float ConvergeSharpness = 6f;

    private float convergence;

    /// <summary>
    /// How far (radians, about the anchor's parent's up axis, positive to the left) the view turns
    /// in from the robot's facing so that its axis crosses the gun's line at the distance of the
    /// nearest enemy in front; 0 with none close. The aiming component turns the anchor by it.
    /// </summary>
    public float Convergence => convergence;

    private readonly Collider[] nearby = new Collider[16];
    private readonly Bounds[] robotBoxes = new Bounds[64];
    private int robotBoxCount;
    private float preferred = 1f;
    private float hiddenFor;
    private InputKitSystem? kit;

    /// <summary>The shoulder the player or the fight asks for (+1 right, −1 left); a wall may still put the view on the other one.</summary>
    public float PreferredShoulder => preferred;

    /// <summary>Seconds the view takes to move over to the other shoulder.</summary>
    public float SwapTime = 0.3f;

    /// <summary>How far this frame's framing moved the anchor out sideways from its resting place (m).</summary>
    public float Shift => shift;

    /// <summary>+1 while the view is over the right shoulder, −1 over the left.</summary>
    public float Shoulder => side;

    protected override void Start()
    {
        Robot?.GetComponentsInChildren(meshes, includeInactive: true);
        kit = Loop.GetSystem<InputKitSystem>();
        kit.RegisterButton(ShoulderAction);
    }

    protected override void Update()
    {
        if (kit != null && Time.TimeScale > 0f && kit.GetButtonDown(ShoulderAction))
        {
            preferred = -preferred;
            hiddenFor = 0f;
        }
    }

    protected override void OnDisable()
    {
        fader.Restore();
        shiftKnown = false;
        side = preferred;
        swapProgress = 1f;
        hiddenFor = 0f;
    }

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (Pivot == null || parent == null)
        {
            return;
        }

        // The view as the robot faces, without this guard's own turn inwards (laid on by the aiming
        // component from the value of the frame it last ran in, which is still the value here).
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -convergence) * Transform.LocalRotation;
        var rotation = parent.Rotation * facing;
        var from = Pivot.Position;
        var place = Framed(parent, rotation, side, smooth: true);
        float room = Room(from, place, out _);

        // The enemy being fought hidden behind the robot's body: over the other shoulder, if it
        // shows from there (and it stays the shoulder asked for until the player or the next
        // fight changes it).
        var chest = Vector3.Zero;
        bool fought = EnemyMask != 0 && FoughtEnemy(rotation, FightRange, out chest);
        if (SwapShoulders && fought)
        {
            var eye = parent.TransformPoint(Transform.LocalPosition);
            var across = Vector3.Transform(Vector3.UnitX, rotation);
            if (MostlyHidden(eye, chest, across))
            {
                hiddenFor += Time.DeltaTime;
                if (hiddenFor >= HiddenHold && !MostlyHidden(Framed(parent, rotation, -side, smooth: false), chest, across))
                {
                    preferred = -side;
                    hiddenFor = 0f;
                }
            }
            else
            {
                hiddenFor = 0f;
            }
        }

        // A wall on the shoulder asked for: look over the other shoulder if that one is clear; back
        // over the one asked for as soon as it is clear again.
        float wanted = side;
        if (SwapShoulders)
        {
            if (side != preferred)
            {
                var asked = Framed(parent, rotation, preferred, smooth: false);
                if (Room(from, asked, out _) > 0.97f || room < 0.7f)
                {
                    wanted = preferred;
                }
            }
            else if (room < 0.7f)
            {
                var other = Framed(parent, rotation, -side, smooth: false);
                if (Room(from, other, out _) > 0.95f)
                {
                    wanted = -side;
                }
            }
        }
        else
        {
            wanted = preferred;
        }

        if (wanted != side)
        {
            side = wanted;
            swapFrom = parent.TransformPoint(Transform.LocalPosition);
            swapProgress = 0f;
            shiftKnown = false;
            place = Framed(parent, rotation, side, smooth: true);
        }

        if (swapProgress < 1f)
        {
            swapProgress = SwapTime > 0f ? MathF.Min(1f, swapProgress + (Time.DeltaTime / SwapTime)) : 1f;
            float t = swapProgress * swapProgress * (3f - (2f * swapProgress));
            place = Vector3.Lerp(swapFrom, place, t);
        }

        Room(from, place, out float d);
        var way = place - from;
        float length = way.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var placed = from + (way / length * d);
        Transform.LocalPosition = parent.InverseTransformPoint(placed);

        // Pulled in by walls the view can no longer frame the robot clear of the centre (backed
        // into a narrow gap its body filled the middle of the screen): how far it reaches in.
        float intrusion = d < length - 1e-3f ? FramingShift(placed, rotation, side) : 0f;
        Fade(d, intrusion);
        Converge(parent, facing, fought, chest);
    }

    /// <summary>
    /// Follows the turn that lays the view's axis across the gun's line at the nearest enemy's
    /// distance in front (see <see cref="Convergence"/>), in the anchor's parent's space: the eye
    /// is where it was placed this frame, the gun's line runs from the pivot along the robot's
    /// facing, <see cref="GunSide"/> out to the side the view looks over. It only moves while the
    /// camera rides the anchor (the aiming view), so the rotation on the anchor always carries
    /// the value read back here.
    /// </summary>
    private void Converge(Transform parent, Quaternion facing, bool fought, Vector3 chest)
    {
        if (camera == null || camera.IsDestroyed)
        {
            FindCamera(out _);
        }

        bool riding = camera != null && !camera.IsDestroyed && camera.Transform.Parent == Transform;
        if (!riding || Pivot == null)
        {
            return;
        }

        float target = 0f;
        if (fought && ConvergeRange > 0f)
        {
            // The gun's line runs along the robot's own facing (the chest the view rides may be
            // turned in the aiming pose); the turn is about the parent's up, as the anchor turns.
            var robotAhead = (Robot?.Transform ?? parent).Forward;
            robotAhead.Y = 0f;
            var toEnemy = chest - Pivot.Position;
            toEnemy.Y = 0f;
            float distance = toEnemy.Length();
            if (robotAhead.LengthSquared() > 1e-6f && distance > 1e-3f)
            {
                robotAhead = Vector3.Normalize(robotAhead);
                var across = Vector3.Cross(robotAhead, Vector3.UnitY);
                var meet = Pivot.Position + (robotAhead * distance) + (across * (GunSide * side));
                var look = Flat(parent.InverseTransformPoint(meet) - Transform.LocalPosition);
                var view = Flat(Vector3.Transform(-Vector3.UnitZ, facing));
                if (view.LengthSquared() > 1e-6f && Vector3.Dot(look, view) > 0.05f)
                {
                    float angle = MathF.Atan2(Vector3.Cross(view, look).Y, Vector3.Dot(view, look));
                    float most = MaxConvergence * (MathF.PI / 180f);
                    angle = Math.Clamp(angle, -most, most);

                    // Full within the range, fading to nothing over the next metres.
                    float fade = ConvergeFade > 0f ? Math.Clamp((ConvergeRange + ConvergeFade - distance) / ConvergeFade, 0f, 1f) : (distance <= ConvergeRange ? 1f : 0f);
                    target = angle * fade * fade * (3f - (2f * fade));
                }
            }
        }

        convergence = ConvergeSharpness > 0f
            ? convergence + ((target - convergence) * (1f - MathF.Exp(-ConvergeSharpness * Time.DeltaTime)))
            : target;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// The enemy being fought: the nearest on the enemy layers within <paramref name="range"/> that
    /// stands in front of the view (turned as <paramref name="view"/>); its chest is what must show.
    /// </summary>
    private bool FoughtEnemy(Quaternion view, float range, out Vector3 chest)
    {
        chest = default;
        var robot = Robot?.Transform ?? Transform;
        var at = robot.Position;
        int n = Physics.OverlapSphere(at, range, nearby, EnemyMask, QueryTriggers.Ignore);
        var forward = Vector3.Transform(-Vector3.UnitZ, view);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var c = nearby[i];
            nearby[i] = null!;
            if (c == null || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var root = c.AttachedRigidbody?.Transform ?? c.Transform;
            var p = root.Position + new Vector3(0f, EnemyChest, 0f);
            var to = p - at;
            if (Vector3.Dot(to, forward) <= 0f)
            {
                continue; // behind the robot: not the one in the fight on screen
            }

            float d = to.LengthSquared();
            if (d < best)
            {
                best = d;
                chest = p;
            }
        }

        return best < float.PositiveInfinity;
    }

    /// <summary>
    /// Whether most of the enemy is hidden from the eye by the robot's body: of five points over
    /// its body (the chest, either side of it, the head and the belly) at least four.
    /// </summary>
    private bool MostlyHidden(Vector3 eye, Vector3 chest, Vector3 across)
    {
        int hidden = 0;
        for (int i = 0; i < 5; i++)
        {
            var p = chest + (i switch
            {
                1 => across * 0.35f,
                2 => across * -0.35f,
                3 => new Vector3(0f, 0.55f, 0f),
                4 => new Vector3(0f, -0.5f, 0f),
                _ => Vector3.Zero,
            });
            if (HiddenByRobot(eye, p))
            {
                hidden++;
            }
        }

        return hidden >= 4;
    }

    /// <summary>Whether the line from the eye to the point runs through the robot's body (the boxes of its meshes).</summary>
    private bool HiddenByRobot(Vector3 eye, Vector3 point)
    {
        GatherRobotBoxes();
        var way = point - eye;
        float length = way.Length();
        if (length < 1e-3f)
        {
            return false;
        }

        var dir = way / length;
        for (int i = 0; i < robotBoxCount; i++)
        {
            if (RayEnters(robotBoxes[i], eye, dir, length))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the ray from <paramref name="o"/> along the unit <paramref name="d"/> meets the box within <paramref name="length"/>.</summary>
    private static bool RayEnters(in Bounds box, Vector3 o, Vector3 d, float length)
    {
        float near = 0f;
        float far = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis];
            float da = d[axis];
            float min = box.Min[axis];
            float max = box.Max[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < min || oa > max)
                {
                    return false;
                }

                continue;
            }

            float t0 = (min - oa) / da;
            float t1 = (max - oa) / da;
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

    /// <summary>The world boxes of the robot's shown meshes this frame, a little shrunk (their corners are empty).</summary>
    private void GatherRobotBoxes()
    {
        robotBoxCount = 0;
        for (int i = 0; i < meshes.Count && robotBoxCount < robotBoxes.Length; i++)
        {
            var r = meshes[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            var bmin = mesh.BoundsMin;
            var bmax = mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? bmin.X : bmax.X, (c & 2) == 0 ? bmin.Y : bmax.Y, (c & 4) == 0 ? bmin.Z : bmax.Z);
                var w = Vector3.Transform(corner, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            var centre = (min + max) * 0.5f;
            var half = (max - min) * 0.5f * 0.85f;
            robotBoxes[robotBoxCount++] = new Bounds(centre - half, centre + half);
        }
    }

    /// <summary>Over the shoulder on <paramref name="onSide"/> (+1 right, −1 left): the resting place moved out until the robot is clear of the centre, with the chest kept in view.</summary>
    private Vector3 Framed(Transform parent, Quaternion rotation, float onSide, bool smooth)
    {
        var rest = parent.TransformPoint(new Vector3(MathF.Abs(RestPosition.X) * onSide, RestPosition.Y, RestPosition.Z));
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float wanted = FramingShift(rest, rotation, onSide);
        if (smooth)
        {
            if (!shiftKnown || wanted >= shift || SettleSharpness <= 0f)
            {
                shift = wanted;
            }
            else
            {
                shift += (wanted - shift) * (1f - MathF.Exp(-SettleSharpness * Time.DeltaTime));
            }

            shiftKnown = true;
            wanted = shift;
        }

        rest += right * (wanted * onSide);
        return rest + (Vector3.Transform(Vector3.UnitY, rotation) * KeepPivotInView(rest, rotation));
    }

    /// <summary>Share (0–1) of the way from the pivot to <paramref name="place"/> that is clear, and the clear distance kept.</summary>
    private float Room(Vector3 from, Vector3 place, out float distance)
    {
        var way = place - from;
        float length = way.Length();
        distance = length;
        if (length < 1e-3f)
        {
            return 1f;
        }

        float stop = length;
        if (Physics.SphereCast(from, Radius, way / length, out var hit, length, Mask, QueryTriggers.Ignore))
        {
            stop = hit.Distance;
        }

        // Tree crowns and lamp heads hold the camera off as walls do.
        var obstacles = Loop.FindSystem<CameraObstacleSystem>();
        if (obstacles != null)
        {
            obstacles.Gather(from, length + 1f);
            stop = MathF.Min(stop, obstacles.Cast(from, way / length, stop, Radius));
        }

        if (stop < length)
        {
            distance = Math.Clamp(stop - 0.05f, MathF.Min(MinDistance, length), length);
        }

        return distance / length;
    }

    /// <summary>
    /// How far towards <paramref name="onSide"/> from <paramref name="eye"/> the view must move so
    /// that no mesh of the robot is inside the clear share of the screen: for a point at depth z and
    /// x to the side, moving the eye right by s moves it to x − s, and it is clear once x − s ≤ −k·z
    /// (k the clear share's slope); over the left shoulder the same holds mirrored.
    /// </summary>
    private float FramingShift(Vector3 eye, Quaternion rotation, float onSide)
    {
        if (Robot == null || meshes.Count == 0 || !FindCamera(out float tanHalfWidth))
        {
            return 0f;
        }

        // The centre third, or the width of a close enemy in a narrow window, but never so much
        // that the robot has to leave the screen.
        float k = MathF.Max(tanHalfWidth * ClearShare, ClearDepth > 0f ? ClearHalfWidth / ClearDepth : 0f);
        k = MathF.Min(k, tanHalfWidth * 0.8f) * (1f + ClearMargin);
        var toView = Quaternion.Inverse(rotation);
        float need = 0f;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mesh = r.Mesh;
            if (mesh == null || r.IsDestroyed || !r.IsActiveAndEnabled)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            var min = mesh.BoundsMin;
            var max = mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var p = Vector3.Transform(Vector3.Transform(corner, world) - eye, toView);
                float depth = -p.Z;
                if (depth <= 0.05f)
                {
                    continue; // behind the eye: not on the screen
                }

                need = MathF.Max(need, (p.X * onSide) + (k * depth));
            }
        }

        return MathF.Min(need, MaxShift);
    }

    /// <summary>
    /// How far the view must move up (+) or down (−) along its own up axis to keep the pivot (the
    /// chest) inside the top and bottom of the screen when the look is tilted far up or down.
    /// </summary>
    private float KeepPivotInView(Vector3 eye, Quaternion rotation)
    {
        if (Pivot == null || !FindCamera(out _))
        {
            return 0f;
        }

        float m = MathF.Tan(Math.Clamp(camera!.FieldOfView, 1f, 179f) * MathF.PI / 360f) * PivotInView;
        var p = Vector3.Transform(Pivot.Position - eye, Quaternion.Inverse(rotation));
        float depth = -p.Z;
        if (depth <= 0.05f)
        {
            return 0f;
        }

        // Moving the eye up by u moves the pivot to y − u in the view.
        if (p.Y < -m * depth)
        {
            return p.Y + (m * depth);
        }

        return p.Y > m * depth ? p.Y - (m * depth) : 0f;
    }

    private bool FindCamera(out float tanHalfWidth)
    {
        tanHalfWidth = 0f;
        if (camera == null || camera.IsDestroyed)
        {
            camera = SceneObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
            if (camera == null)
            {
                return false;
            }
        }

        var host = Loop.Host;
        float aspect = host.Height > 0 ? (float)host.Width / host.Height : 16f / 9f;
        tanHalfWidth = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f) * aspect;
        return true;
    }

    private void Fade(float distance, float intrusion)
    {
        // Only while the main camera rides this anchor (the aiming view).
        bool riding = camera != null && !camera.IsDestroyed && camera.Transform.Parent == Transform;
        if (!riding || Robot == null || FadeDistance <= MinDistance)
        {
            fader.Restore();
            return;
        }

        fader.Bind(Robot);
        float t = Math.Clamp((distance - MinDistance) / (FadeDistance - MinDistance), 0f, 1f);
        float near = FadedAlpha + ((1f - FadedAlpha) * t * t * (3f - (2f * t)));
        float u = FadeIntrusion > 0f ? Math.Clamp(intrusion / FadeIntrusion, 0f, 1f) : 0f;
        float covering = 1f - ((1f - FadedAlpha) * u * u * (3f - (2f * u)));
        fader.Set(MathF.Min(near, covering));
    }
}

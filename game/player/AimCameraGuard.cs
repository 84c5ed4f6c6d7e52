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
/// along that line, and back out once the way is clear; a camera pulled in that close fades the
/// robot.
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

    /// <summary>Seconds the view takes to move over to the other shoulder.</summary>
    public float SwapTime = 0.3f;

    /// <summary>How far this frame's framing moved the anchor out sideways from its resting place (m).</summary>
    public float Shift => shift;

    /// <summary>+1 while the view is over the right shoulder, −1 over the left.</summary>
    public float Shoulder => side;

    protected override void Start()
    {
        Robot?.GetComponentsInChildren(meshes, includeInactive: true);
    }

    protected override void OnDisable()
    {
        fader.Restore();
        shiftKnown = false;
        side = 1f;
        swapProgress = 1f;
    }

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (Pivot == null || parent == null)
        {
            return;
        }

        var rotation = parent.Rotation * Transform.LocalRotation;
        var from = Pivot.Position;
        var place = Framed(parent, rotation, side, smooth: true);
        float room = Room(from, place, out _);

        // A wall on the shoulder side: look over the other shoulder if that one is clear; back over
        // the right one as soon as it is clear again.
        if (SwapShoulders && (room < 0.7f || (side < 0f && room > 0.97f)))
        {
            var other = Framed(parent, rotation, -side, smooth: false);
            float otherRoom = Room(from, other, out _);
            bool back = side < 0f && otherRoom > 0.97f;
            if ((room < 0.7f && otherRoom > 0.95f) || back)
            {
                side = -side;
                swapFrom = parent.TransformPoint(Transform.LocalPosition);
                swapProgress = 0f;
                shiftKnown = false;
                place = Framed(parent, rotation, side, smooth: true);
            }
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

        Transform.LocalPosition = parent.InverseTransformPoint(from + (way / length * d));
        Fade(d);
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

    private void Fade(float distance)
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
        fader.Set(FadedAlpha + ((1f - FadedAlpha) * t * t * (3f - (2f * t))));
    }
}

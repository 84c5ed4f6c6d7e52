using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Kits;

/// <summary>
/// Keeps its object (a camera) on an orbit round a followed transform: <see cref="Yaw"/> and
/// <see cref="Pitch"/> round a pivot <see cref="PivotHeight"/> over the target, with the camera
/// <see cref="Distance"/> back and <see cref="ShoulderOffset"/> aside, looking along the orbit. Look
/// input turns the orbit.
/// <para>
/// Walls: a sphere cast from the pivot towards the wanted place pulls the camera in at once and
/// lets it ease back out. The camera slides along that line, so the pivot stays at the same place
/// on the screen however close it comes, and it never comes closer than <see cref="MinDistance"/>
/// (the followed character's near size): when the line behind is shorter than that, the orbit
/// swings up or round to the nearest direction with room, and back once the way behind is clear.
/// Closer than <see cref="FadeDistance"/> the target's meshes fade.
/// </para>
/// <para>
/// The placement is worked out from the component's own state each frame, never read back from
/// the transform, so something running later (a camera shake) may add an offset to the transform.
/// Switch it off with <see cref="Component.Enabled"/> to leave the camera wherever it is (an aiming
/// view takes over); switched on again it glides from there back onto the orbit.
/// </para>
/// </summary>
public sealed class CameraFollow : Component
{
    // Directions tried, in order, when the line behind the pivot is too short: (yaw, pitch) in degrees.
    private static readonly Vector2[] Detours =
    {
        new(0f, 25f), new(35f, 5f), new(-35f, 5f), new(0f, 45f), new(65f, 10f), new(-65f, 10f),
        new(0f, 65f), new(100f, 15f), new(-100f, 15f), new(0f, 82f), new(140f, 20f), new(-140f, 20f), new(180f, 25f),
    };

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

    /// <summary>While following with look input and the game runs, ask for the mouse to be captured (mouse look).</summary>
    public bool CaptureMouse;

    /// <summary>Degrees of orbit per unit of look axis.</summary>
    public float LookSensitivity = 2f;

    /// <summary>How quickly the camera closes on its wanted place (1/s; higher is snappier, 0 snaps).</summary>
    public float PositionSharpness = 10f;

    /// <summary>How quickly the orbit turns after the target's heading and out of the way of walls (1/s).</summary>
    public float RotationSharpness = 14f;

    /// <summary>Radius kept clear between the camera and walls.</summary>
    public float CollisionRadius = 0.25f;

    /// <summary>Layers that stop the camera.</summary>
    public int CollisionMask = LayerMask.AllLayers;

    /// <summary>Closest the camera comes to the pivot (the followed character's near size).</summary>
    public float MinDistance = 0.4f;

    /// <summary>Keep out of the scene's camera obstacles (tree crowns, lamp heads) as out of walls.</summary>
    public bool UseObstacles = true;

    /// <summary>Room kept round the camera for its near plane when looking whether it is inside an obstacle.</summary>
    public float NearPlaneRoom = 0.15f;

    /// <summary>Closer than this to the pivot the target's meshes fade (0: never).</summary>
    public float FadeDistance;

    /// <summary>Alpha of the target's meshes with the camera at <see cref="MinDistance"/>.</summary>
    public float FadedAlpha = 0.2f;

    private readonly MeshFader fader = new();
    private readonly MeshFader obstacleFader = new();
    private CameraObstacleSystem? obstacles;
    private Rigidbody? ignoreBody;
    private SceneObject? fadeRoot;
    private float currentDistance;
    private bool snapNext = true;
    private bool wasRunning;
    private Vector3 pivot;
    private float heading;
    private Vector2 detour;
    private Vector2 detourGoal;
    private float glide;
    private Vector3 glideFrom;
    private Quaternion glideFromRotation = Quaternion.Identity;
    private float sinceLook = float.PositiveInfinity;
    private Quaternion placedRotation = Quaternion.Identity;

    /// <summary>Whether this camera asks for the mouse now: mouse look while it follows and the game runs.</summary>
    public bool WantsMouse => CaptureMouse && UseLookInput && IsActiveAndEnabled && Target != null && !Target.SceneObject.IsDestroyed && Time.TimeScale > 0f;

    /// <summary>Distance from the pivot after the wall check (diagnostics, tests).</summary>
    public float CurrentDistance => currentDistance;

    /// <summary>Seconds of game time since the look axes last moved the orbit.</summary>
    public float SecondsSinceLook => sinceLook;

    /// <summary>
    /// The heading of the orbit in degrees (<see cref="Yaw"/> and the followed heading), before any
    /// turn out of the way of a wall: where the player has pointed the view, not where a corner
    /// pushed it for a moment (<see cref="Detour"/> adds that turn). Read from the component's own
    /// state, it holds at once after <see cref="Yaw"/> is set, before the camera is placed again.
    /// </summary>
    public float OrbitHeading => Wrap(heading + Yaw);

    /// <summary>The pivot the camera orbits this frame.</summary>
    public Vector3 Pivot => pivot;

    /// <summary>How the orbit is turned out of the way of walls this frame (yaw, pitch in degrees).</summary>
    public Vector2 Detour => detour;

    /// <summary>Where the camera was put this frame, before anything added to it.</summary>
    public Vector3 PlacedPosition { get; private set; }

    /// <summary>The alpha the target's meshes are drawn with (1 unless the camera is very close).</summary>
    public float TargetAlpha => fader.Alpha;

    /// <summary>Follows the transform from now on, jumping straight behind it.</summary>
    public void Follow(Transform target)
    {
        Target = target;
        ignoreBody = target.SceneObject.GetComponentInParent<Rigidbody>();
        var frame = target.SceneObject.GetComponent<FollowFrame>();
        frame?.ApplyTo(this);
        fadeRoot = frame?.FadeRoot ?? target.SceneObject;
        fader.Bind(null);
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

    protected internal override void OnEnable()
    {
        // Back from another view: glide from where the camera is now.
        if (wasRunning)
        {
            glideFrom = Transform.Position;
            glideFromRotation = Transform.Rotation;
            glide = 1f;
        }
    }

    protected internal override void OnDisable()
    {
        fader.Restore();
        obstacleFader.Restore();
        if (CaptureMouse)
        {
            Input.State.WantMouseCaptured = false;
        }
    }

    protected internal override void OnDestroy()
    {
        fader.Bind(null);
        obstacleFader.Bind(null);
    }

    protected internal override void LateUpdate()
    {
        if (Target == null || Target.SceneObject.IsDestroyed)
        {
            fader.Bind(null);
            return;
        }

        float dt = Time.DeltaTime;
        if (UseLookInput)
        {
            ReadLook(dt);
        }

        if (CaptureMouse && UseLookInput)
        {
            Input.State.WantMouseCaptured = WantsMouse;
        }

        if (!float.IsFinite(Yaw))
        {
            Yaw = 0f;
        }

        Pitch = float.IsFinite(Pitch) ? Math.Clamp(Pitch, MathF.Min(MinPitch, MaxPitch), MathF.Max(MinPitch, MaxPitch)) : 0f;
        if (dt <= 0f && !snapNext && wasRunning)
        {
            // Frozen game: hold the last placement (and drop anything laid on top of it).
            Transform.SetPositionAndRotation(PlacedPosition, placedRotation);
            return;
        }

        bool snap = snapNext || dt <= 0f;
        var phys = Loop.FindSystem<PhysicsSystem>();
        obstacles = UseObstacles ? Loop.FindSystem<CameraObstacleSystem>() : null;
        Vector3 wantedPivot = Target.Position + new Vector3(0f, PivotHeight, 0f);
        if (!float.IsFinite(wantedPivot.X) || !float.IsFinite(wantedPivot.Y) || !float.IsFinite(wantedPivot.Z))
        {
            return; // a target thrown out of the world: keep the last good placement
        }

        // Tree crowns and lamp heads near enough to matter this frame.
        obstacles?.Gather(wantedPivot, MathF.Max(Distance, 0f) + ShoulderOffset.Length() + 2f);
        if (snap || glide > 0f || PositionSharpness <= 0f)
        {
            pivot = wantedPivot;
        }
        else
        {
            pivot += (wantedPivot - pivot) * Blend(PositionSharpness, dt);

            // A camera pulled in close turns a lag into a wide angle: the lag is held to a part
            // of the distance, so the target stays near the middle of the view.
            var lag = pivot - wantedPivot;
            float lagLength = lag.Length();
            float maxLag = MathF.Max(currentDistance, MinDistance) * 0.3f;
            if (lagLength > maxLag)
            {
                pivot = wantedPivot + (lag * (maxLag / lagLength));
                lag = pivot - wantedPivot;
                lagLength = maxLag;
            }

            // A lagging pivot must not end up on the far side of a wall from the target.
            if (lagLength > 1e-3f && phys != null && (phys.Raycast(wantedPivot, lag / lagLength, out _, lagLength + CollisionRadius, CollisionMask, QueryTriggers.Ignore, ignoreBody)
                || (obstacles != null && obstacles.Cast(wantedPivot, lag / lagLength, lagLength + CollisionRadius, 0f) < lagLength + CollisionRadius)))
            {
                pivot = wantedPivot;
            }
        }

        float targetHeading = AlignWithTarget ? HeadingOf(Target) : 0f;
        heading = snap || RotationSharpness <= 0f ? targetHeading : Wrap(heading + (Wrap(targetHeading - heading) * Blend(RotationSharpness, dt)));

        // The orbit's offset from the pivot: a line the camera slides along when a wall is near.
        var offset = new Vector3(ShoulderOffset.X, ShoulderOffset.Y, MathF.Max(Distance, 0f));
        float length = offset.Length();
        Vector3 unit = length > 1e-4f ? offset / length : Vector3.UnitZ;
        float minimum = Math.Clamp(MinDistance, 0f, length);
        Vector2 detourBefore = detour, detourGoalBefore = detourGoal;
        float distanceBefore = currentDistance;
        Quaternion orbit;
        Vector3 pos;
        float radius;
        for (int pass = 0; ; pass++)
        {
            radius = ClearRadius(phys);
            ChooseDetour(phys, unit, length, minimum, radius, snap, dt);
            orbit = OrbitRotation(detour);
            float allowed = Clear(phys, pivot, Vector3.Transform(unit, orbit), length, radius);
            if (allowed < minimum && detour != detourGoal)
            {
                // Turning over would pass through the wall: cut to the chosen direction.
                detour = detourGoal;
                orbit = OrbitRotation(detour);
                allowed = Clear(phys, pivot, Vector3.Transform(unit, orbit), length, radius);
            }

            allowed = MathF.Max(allowed, minimum);
            if (snap || PositionSharpness <= 0f || allowed < currentDistance)
            {
                currentDistance = allowed;
            }
            else
            {
                currentDistance += (allowed - currentDistance) * Blend(PositionSharpness, dt);
            }

            currentDistance = Math.Clamp(currentDistance, minimum, MathF.Max(length, minimum));
            pos = pivot + Vector3.Transform(unit * currentDistance, orbit);

            // A lagging pivot can see round an edge the target is already behind (walking in under
            // an overhang, round a corner), and a target backing towards a camera held in by a wall
            // comes closer to it than the near size: then the camera is placed again from the
            // target's own pivot.
            if (pass > 0 || pivot == wantedPivot || phys == null ||
                (Vector3.DistanceSquared(pos, wantedPivot) >= minimum * minimum && !Blocked(phys, wantedPivot, pos, radius)))
            {
                break;
            }

            pivot = wantedPivot;
            detour = detourBefore;
            detourGoal = detourGoalBefore;
            currentDistance = distanceBefore;
        }

        Quaternion rot = orbit;

        if (glide > 0f && !snap)
        {
            glide *= 1f - Blend(PositionSharpness > 0f ? PositionSharpness : 10f, dt);
            if (glide < 1e-3f)
            {
                glide = 0f;
            }

            // The glide may not lose the pivot from the view: where the old view would not show
            // it, the glide is cut short.
            for (int i = 0; i < 8 && glide > 1e-3f && !ShowsPivot(pos + ((glideFrom - pos) * glide), Quaternion.Slerp(rot, glideFromRotation, glide)); i++)
            {
                glide *= 0.5f;
            }

            var from = pos + ((glideFrom - pos) * glide);
            rot = Quaternion.Slerp(rot, glideFromRotation, glide);

            // The glide keeps clear of walls too.
            var way = from - pivot;
            float wayLength = way.Length();
            if (wayLength > 1e-4f)
            {
                float clear = Clear(phys, pivot, way / wayLength, wayLength, radius);
                from = pivot + (way / wayLength * MathF.Max(MathF.Min(clear, wayLength), MathF.Min(minimum, wayLength)));
            }

            pos = from;
        }
        else
        {
            glide = 0f;
        }

        Transform.SetPositionAndRotation(pos, rot);
        PlacedPosition = pos;
        placedRotation = rot;
        snapNext = false;
        wasRunning = true;
        ApplyFade(Vector3.Distance(pos, pivot), minimum);
        FadeObstacleAround(pos);
    }

    /// <summary>Whether a camera placed so would show the pivot well inside its view.</summary>
    private bool ShowsPivot(Vector3 at, Quaternion rotation)
    {
        var p = Vector3.Transform(pivot - at, Quaternion.Inverse(rotation));
        float depth = -p.Z;
        if (depth <= 0.05f)
        {
            return false;
        }

        var cam = GetComponent<Render.Camera>();
        float tanHalf = MathF.Tan(Math.Clamp(cam?.FieldOfView ?? 60f, 1f, 179f) * MathF.PI / 360f);
        var host = Loop.Host;
        float aspect = host.Height > 0 ? (float)host.Width / host.Height : 1f;
        return MathF.Abs(p.Y) <= 0.7f * tanHalf * depth && MathF.Abs(p.X) <= 0.7f * tanHalf * aspect * depth;
    }

    private Quaternion OrbitRotation(Vector2 turn) =>
        Transform.FromEuler(new Vector3(-Math.Clamp(Pitch + turn.Y, -89f, 89f), heading + Yaw + turn.X, 0f));

    /// <summary>
    /// Keeps the orbit where it is asked to be while the line behind the pivot is long enough;
    /// otherwise picks the first detour with room (or the roomiest), and eases back once clear.
    /// </summary>
    private void ChooseDetour(PhysicsSystem? phys, Vector3 unit, float length, float minimum, float radius, bool snap, float dt)
    {
        if (phys == null && obstacles == null)
        {
            detour = detourGoal = Vector2.Zero;
            return;
        }

        float straight = Clear(phys, pivot, Vector3.Transform(unit, OrbitRotation(Vector2.Zero)), length, radius);
        float wantRoom = MathF.Min(length, minimum + 0.15f);
        if (straight >= wantRoom)
        {
            detourGoal = Vector2.Zero;
        }
        else if (detourGoal == Vector2.Zero || Clear(phys, pivot, Vector3.Transform(unit, OrbitRotation(detourGoal)), length, radius) < minimum)
        {
            // Room enough to be worth the turn: most of the orbit, or a couple of metres.
            float comfortable = MathF.Min(length, MathF.Max(minimum + 0.5f, 1.5f));
            Vector2 best = Vector2.Zero;
            float bestRoom = straight;
            for (int i = 0; i < Detours.Length; i++)
            {
                float room = Clear(phys, pivot, Vector3.Transform(unit, OrbitRotation(Detours[i])), length, radius);
                if (room >= comfortable)
                {
                    best = Detours[i];
                    bestRoom = room;
                    break;
                }

                if (room > bestRoom + 0.05f)
                {
                    best = Detours[i];
                    bestRoom = room;
                }
            }

            detourGoal = best;
        }

        if (snap || RotationSharpness <= 0f)
        {
            detour = detourGoal;
        }
        else
        {
            float k = Blend(RotationSharpness * 0.5f, dt);
            detour = new Vector2(detour.X + (Wrap(detourGoal.X - detour.X) * k), detour.Y + ((detourGoal.Y - detour.Y) * k));
            if (Vector2.DistanceSquared(detour, detourGoal) < 0.01f)
            {
                detour = detourGoal;
            }
        }
    }

    private void ReadLook(float dt)
    {
        float x = InputKit.GetAxis(InputKit.LookX);
        float y = InputKit.GetAxis(InputKit.LookY);
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        if (MathF.Abs(x) > 1e-4f || MathF.Abs(y) > 1e-4f)
        {
            sinceLook = 0f;
        }
        else if (dt > 0f)
        {
            sinceLook += dt;
        }

        Yaw = Wrap(Yaw - (x * LookSensitivity));
        Pitch -= y * LookSensitivity;
    }

    /// <summary>The radius of the wall check, smaller when the pivot itself is already tight against something.</summary>
    private float ClearRadius(PhysicsSystem? phys)
    {
        float r = MathF.Max(CollisionRadius, 0.01f);
        if ((phys != null && phys.CheckSphere(pivot, r, CollisionMask)) || obstacles?.Holding(pivot, r) != null)
        {
            r = MathF.Max(0.05f, r * 0.4f);
        }

        return r;
    }

    /// <summary>Whether a wall stands within <paramref name="radius"/> of the line between two points.</summary>
    private bool Blocked(PhysicsSystem phys, Vector3 from, Vector3 to, float radius)
    {
        var way = to - from;
        float length = way.Length();
        if (length <= 1e-3f)
        {
            return false;
        }

        if (phys.SphereCast(from, radius, way / length, out var hit, length, CollisionMask, QueryTriggers.Ignore, ignoreBody) && hit.Distance < length - 0.05f)
        {
            return true;
        }

        return obstacles != null && obstacles.Cast(from, way / length, length, radius) < length - 0.05f;
    }

    /// <summary>How far along <paramref name="dir"/> from <paramref name="from"/> the camera can be, up to <paramref name="want"/>.</summary>
    private float Clear(PhysicsSystem? phys, Vector3 from, Vector3 dir, float want, float radius)
    {
        if (want <= 0f)
        {
            return MathF.Max(want, 0f);
        }

        float clear = want;
        if (phys != null && phys.SphereCast(from, radius, dir, out var hit, want, CollisionMask, QueryTriggers.Ignore, ignoreBody))
        {
            clear = Math.Clamp(hit.Distance, 0f, want);
        }

        if (obstacles != null)
        {
            clear = MathF.Min(clear, obstacles.Cast(from, dir, clear, radius));
        }

        return clear;
    }

    /// <summary>
    /// A camera that still ends up in a crown or a lamp's head (the followed character stands in
    /// the branches, where no way out of them is left) fades that tree or lamp, so the view is
    /// never filled by it.
    /// </summary>
    private void FadeObstacleAround(Vector3 at)
    {
        var holding = obstacles?.Holding(at, NearPlaneRoom);
        if (holding == null)
        {
            obstacleFader.Restore();
            return;
        }

        obstacleFader.Bind(holding.SceneObject);
        obstacleFader.Set(FadedAlpha);
    }

    private void ApplyFade(float distance, float minimum)
    {
        if (FadeDistance <= minimum || Target == null)
        {
            fader.Restore();
            return;
        }

        fader.Bind(fadeRoot != null && !fadeRoot.IsDestroyed ? fadeRoot : Target.SceneObject);
        float t = Math.Clamp((distance - minimum) / (FadeDistance - minimum), 0f, 1f);
        t = t * t * (3f - (2f * t));
        fader.Set(FadedAlpha + ((1f - FadedAlpha) * t));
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

    private static float Blend(float sharpness, float dt) => 1f - MathF.Exp(-sharpness * dt);
}

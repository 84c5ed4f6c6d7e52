using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid towards a destination: searches a path around static
/// obstacles, follows its corners on the ground at <see cref="Speed"/>, turns smoothly towards
/// where it goes at <see cref="AngularSpeed"/>, slows to a stop <see cref="StoppingDistance"/>
/// short of the end. <see cref="IsStopped"/> halts it in place and keeps the path; switching the
/// component off drops the path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed, units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Turning rate, degrees per second.</summary>
    public float AngularSpeed = 240f;

    /// <summary>Speeding up and braking, units per second squared.</summary>
    public float Acceleration = 8f;

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance;

    /// <summary>Height of the object's origin over the ground.</summary>
    public float BaseOffset;

    /// <summary>Personal space: agents keep this far from each other's centres times two.</summary>
    public float Radius = 0.4f;

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation = true;

    /// <summary>A destination closer than this to the current one reuses the current path.</summary>
    public float RepathThreshold = 0.25f;

    /// <summary>
    /// Layers of loose bodies the agent must not shove: a step into a dynamic body of one of these
    /// layers heavier than <see cref="PushableMass"/> stops at it and keeps only its part along it
    /// (0: no check). The agent otherwise moves as a kinematic body, which pushes with no bound.
    /// </summary>
    public int GuardMask;

    /// <summary>Loose bodies up to this mass (kg) the agent may push aside (see <see cref="GuardMask"/>).</summary>
    public float PushableMass = 200f;

    /// <summary>Height above the agent's origin of the sphere that feels for bodies in the way.</summary>
    public float GuardHeight = 0.6f;

    internal bool Queued;
    internal bool Nudged;

    private readonly List<Vector3> corners = new(32);
    private NavigationSystem? system;
    private Rigidbody? body;
    private Vector3 destination;
    private Vector3 searchedFor;
    private int corner;
    private float currentSpeed;
    private bool hasDestination;
    private bool hasPath;
    private bool arrived;
    private bool pending;
    private bool complete;
    private Vector3 velocity;
    private int pathCarve;
    private PhysicsSystem? physics;

    /// <summary>Where the agent is going; setting it asks for a path.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Halts the agent where it is; clearing it resumes the same path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>A path is being followed (it may be finished, see <see cref="RemainingDistance"/>).</summary>
    public bool HasPath => hasPath;

    /// <summary>A search for the latest destination has not run yet.</summary>
    public bool PathPending => pending;

    /// <summary>The path reaches the destination (false when it ends at the nearest reachable point).</summary>
    public bool PathComplete => hasPath && complete;

    /// <summary>Distance left along the path, 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath)
            {
                return pending ? float.PositiveInfinity : 0f;
            }

            float d = 0f;
            Vector3 from = Flat(Transform.Position);
            for (int i = corner; i < corners.Count; i++)
            {
                Vector3 c = Flat(corners[i]);
                d += Vector3.Distance(from, c);
                from = c;
            }

            return d;
        }
    }

    /// <summary>Current movement in units per second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Corners still ahead on the path, the last one the end point.</summary>
    public int CornerCount => hasPath ? corners.Count - corner : 0;

    public Vector3 GetCorner(int i) => corners[corner + i];

    /// <summary>Asks for a path to the point; false when the agent is switched off (the point is kept).</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        if (hasPath && !pending && Vector3.DistanceSquared(target, searchedFor) <= RepathThreshold * RepathThreshold)
        {
            return IsActiveAndEnabled;
        }

        if (!IsActiveAndEnabled)
        {
            pending = true;
            return false;
        }

        pending = true;
        Nav.Request(this);
        return true;
    }

    /// <summary>Drops the path; the agent stands.</summary>
    public void ResetPath()
    {
        hasPath = false;
        pending = false;
        hasDestination = false;
        corners.Clear();
        corner = 0;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        Transform.Position = position;
        if (body != null)
        {
            body.Position = position;
        }
    }

    private NavigationSystem Nav => system ??= Loop.GetSystem<NavigationSystem>();

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        system = Loop.GetSystem<NavigationSystem>();
    }

    protected internal override void OnEnable()
    {
        Nav.Register(this);
        if (pending && hasDestination)
        {
            Nav.Request(this);
        }
    }

    protected internal override void OnDestroy() => Nav.Unregister(this);

    protected internal override void OnDisable()
    {
        hasPath = false;
        corners.Clear();
        corner = 0;
        currentSpeed = 0f;
        velocity = Vector3.Zero;
    }

    internal void RunSearch()
    {
        pending = false;
        arrived = false;
        searchedFor = destination;
        if (!Nav.FindPath(Transform.Position, destination, corners, out complete))
        {
            hasPath = false;
            corners.Clear();
            corner = 0;
            return;
        }

        corner = 0;
        hasPath = corners.Count > 0;
        pathCarve = Nav.CarveVersion;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (!hasPath || IsStopped)
        {
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        // A movable obstacle came to rest or moved on since the path was found: search again
        // (the old path is followed meanwhile).
        if (pathCarve != Nav.CarveVersion && hasDestination && !pending)
        {
            pathCarve = Nav.CarveVersion;
            pending = true;
            Nav.Request(this);
        }

        Vector3 pos = Transform.Position;
        float remaining = RemainingDistance;
        // Arrived, or crowded out of the last stretch by other agents: stand until a new path.
        bool crowded = Nudged && remaining <= StoppingDistance + (Radius * 2f);
        Nudged = false;
        if (arrived || crowded || remaining <= MathF.Max(StoppingDistance, 1e-3f))
        {
            arrived = true;
            currentSpeed = 0f;
            velocity = Vector3.Zero;
            return;
        }

        // Brake so the agent comes to rest at the stopping distance.
        float toStop = remaining - StoppingDistance;
        float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * toStop);
        float wanted = MathF.Min(Speed, brake);
        currentSpeed = MoveTowards(currentSpeed, wanted, Acceleration * dt);
        if (currentSpeed < wanted && toStop < 0.05f)
        {
            currentSpeed = wanted;
        }

        float step = MathF.Min(currentSpeed * dt, toStop);
        Vector3 moveDir = Vector3.Zero;
        while (step > 1e-6f && corner < corners.Count)
        {
            Vector3 target = corners[corner];
            Vector3 delta = Flat(target) - Flat(pos);
            float dist = delta.Length();
            if (dist <= step)
            {
                pos = new Vector3(target.X, pos.Y, target.Z);
                step -= dist;
                if (dist > 1e-6f)
                {
                    moveDir = delta / dist;
                }

                if (corner < corners.Count - 1)
                {
                    corner++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                moveDir = delta / dist;
                pos += moveDir * step;
                step = 0f;
            }
        }

        pos.Y = Nav.GroundHeight(pos) + BaseOffset;
        if (Nav.Grid == null)
        {
            pos.Y = Transform.Position.Y;
        }

        if (GuardMask != 0)
        {
            pos = Guarded(Transform.Position, pos);
        }

        velocity = moveDir * currentSpeed;
        if (body != null && body.IsKinematic)
        {
            body.MovePosition(pos);
        }

        Transform.Position = pos;
        if (UpdateRotation && moveDir != Vector3.Zero)
        {
            Turn(moveDir, dt);
        }
    }

    /// <summary>
    /// The step from <paramref name="from"/> to <paramref name="to"/> with its part into a heavy
    /// loose body ahead taken out once the agent is up against it; the part along it is kept.
    /// </summary>
    private Vector3 Guarded(Vector3 from, Vector3 to)
    {
        var step = Flat(to) - Flat(from);
        float length = step.Length();
        if (length < 1e-5f)
        {
            return to;
        }

        var dir = step / length;
        const float back = 0.2f;
        float r = MathF.Max(0.05f, Radius * 0.9f);
        var origin = from + (Vector3.UnitY * GuardHeight) - (dir * back);
        if (!(physics ??= Loop.GetSystem<PhysicsSystem>()).SphereCast(origin, r, dir, out var hit, back + length + 0.05f, GuardMask, QueryTriggers.Ignore, body)
            || hit.Rigidbody is not { } other || other.IsKinematic || other.Mass <= PushableMass)
        {
            return to;
        }

        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        float len = n.Length();
        if (len < 1e-4f)
        {
            return to;
        }

        n /= len;
        if (Vector3.Dot(n, dir) > 0f)
        {
            n = -n;
        }

        float into = -Vector3.Dot(step, n);
        float gap = MathF.Max(0f, hit.Distance - back - 0.02f);
        if (into <= gap)
        {
            return to;
        }

        var kept = step + (n * (into - gap));
        return new Vector3(from.X + kept.X, to.Y, from.Z + kept.Z);
    }

    private void Turn(Vector3 dir, float dt)
    {
        float want = MathF.Atan2(-dir.X, -dir.Z) * (180f / MathF.PI);
        var e = Transform.EulerAngles;
        float delta = DeltaAngle(e.Y, want);
        float max = AngularSpeed * dt;
        float yaw = e.Y + Math.Clamp(delta, -max, max);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

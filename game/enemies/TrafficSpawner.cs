using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Enemies;

/// <summary>
/// The city traffic around the player: a fixed set of pooled cars (<see cref="Cars"/>, at most all
/// of them on the streets at once) drive waypoint routes along the roads and choose at each
/// junction (<see cref="Turns"/>) whether to go straight on or turn into the crossing street. Cars
/// are put on a route out of view, within a ring round the spawner, where nothing else stands; cars
/// far away and out of view, cars at their route's end and cars stuck for long go back to the pool
/// once unseen.
/// The spawner object is moved to follow the player; until something else moves it, it follows
/// the form the level started with.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>Routes: each a "Waypoints" object whose children are the route's waypoints in order.</summary>
    public Transform[] Routes = [];

    /// <summary>For each route, the route of the other direction on the same road (-1: none); cars turn onto it at the end.</summary>
    public int[] Partners = [];

    /// <summary>Where a route's cars may turn into another route at a junction (any order).</summary>
    public TrafficTurn[] Turns = [];

    /// <summary>The pooled cars, built with the scene; their number is the cap on live cars.</summary>
    public TrafficCar[] Cars = [];

    public float SpawnInterval = 0.5f;
    public float MinSpawnDistance = 30f;
    public float MaxSpawnDistance = 85f;
    public float DespawnDistance = 105f;

    /// <summary>A car waiting longer than this out of view is taken off the street.</summary>
    public float StuckTime = 10f;

    /// <summary>Radius of the free space a car needs to be put down.</summary>
    public float ClearRadius = 3f;

    /// <summary>Layers whose bodies a new car may not be put into.</summary>
    public int ObstacleMask = LayerMask.AllLayers;

    /// <summary>Where idle cars wait, far below the map (each its own spot).</summary>
    public Vector3 ParkingArea = new(0f, -400f, 0f);

    /// <summary>Moves the spawner along with the player's starting form when set; false: left to the form switcher.</summary>
    public bool FollowStartingForm = true;

    /// <summary>Layers of things that stand in a lane and end it there (props a level puts on the road).</summary>
    public int LaneBlockMask = LayerMask.AllLayers;

    private readonly Collider[] overlap = new Collider[8];
    private TrafficCar?[] junctionHolders = [];

    // Per route and waypoint: the junction a car drives through on its way to that waypoint (-1:
    // none), and whether the waypoint is where a lane comes up to a junction.
    private int[][] spanJunction = [];
    private bool[][] junctionEntry = [];
    private int[] usable = [];
    private Random random = new(1);
    private float untilSpawn;
    private Transform? follow;
    private RenderSystem? render;

    public int LiveCount { get; private set; }

    public int Cap => Cars.Length;

    protected override void Start()
    {
        random = new Random(GameRandom.Seed * 7919 + 17);
        render = Loop.GetSystem<RenderSystem>();
        int junctions = 0;
        for (int i = 0; i < Turns.Length; i++)
        {
            junctions = Math.Max(junctions, Turns[i].Junction + 1);
        }

        junctionHolders = new TrafficCar?[junctions];
        spanJunction = new int[Routes.Length][];
        junctionEntry = new bool[Routes.Length][];
        for (int r = 0; r < Routes.Length; r++)
        {
            spanJunction[r] = new int[Routes[r].ChildCount];
            Array.Fill(spanJunction[r], -1);
            junctionEntry[r] = new bool[Routes[r].ChildCount];
        }

        foreach (var turn in Turns)
        {
            if (HasWaypoint(turn.Route, turn.At))
            {
                junctionEntry[turn.Route][turn.At] = true;
                if (turn.At + 1 < spanJunction[turn.Route].Length)
                {
                    spanJunction[turn.Route][turn.At + 1] = turn.Junction;
                }
            }

            if (HasWaypoint(turn.ToRoute, turn.ToWaypoint))
            {
                spanJunction[turn.ToRoute][turn.ToWaypoint] = turn.Junction;
            }
        }
        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            car.Owner = this;
            car.SceneObject.SetActive(true);
            car.Park(ParkingSpot(i));
        }

        LiveCount = 0;
    }

    protected override void Update()
    {
        if (FollowStartingForm)
        {
            if (follow == null || follow.SceneObject.IsDestroyed)
            {
                var controller = SceneObject.FindWithTag(Flow.Vorn_GameController.ControllerTag)?.GetComponent<Flow.Vorn_GameController>();
                follow = controller?.PlayerMain?.Transform;
            }

            if (follow != null)
            {
                Transform.Position = follow.Position;
            }
        }

        untilSpawn -= Time.DeltaTime;
        if (untilSpawn > 0f || Time.DeltaTime <= 0f)
        {
            return;
        }

        untilSpawn = SpawnInterval;
        if (usable.Length != Routes.Length)
        {
            // Once the level stands: where each lane is free to drive.
            MeasureLanes();
        }

        Recycle();
        if (LiveCount < Cars.Length)
        {
            TrySpawn();
        }
    }

    /// <summary>Takes back cars that are far and unseen, or stuck and unseen.</summary>
    private void Recycle()
    {
        var centre = Transform.Position;
        float far = DespawnDistance * DespawnDistance;
        for (int i = 0; i < Cars.Length; i++)
        {
            var car = Cars[i];
            if (!car.IsLive)
            {
                continue;
            }

            var p = car.Transform.Position;
            if (Seen(p))
            {
                continue;
            }

            if (car.AtRouteEnd || Vector3.DistanceSquared(Flat(p), Flat(centre)) > far || car.BlockedFor > StuckTime)
            {
                Release(i);
            }
        }
    }

    private void TrySpawn()
    {
        if (Routes.Length == 0)
        {
            return;
        }

        var centre = Flat(Transform.Position);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int r = random.Next(Routes.Length);
            var route = Routes[r];
            int n = usable[r];
            if (n < 2)
            {
                continue;
            }

            int k = random.Next(n - 1);
            var at = route.GetChild(k).Position;
            float d = Vector3.Distance(Flat(at), centre);
            if (d < MinSpawnDistance || d > MaxSpawnDistance || Seen(at) || !CanStartAt(r, k))
            {
                continue;
            }

            int slot = IdleCar();
            if (slot < 0)
            {
                return;
            }

            var car = Cars[slot];

            var next = route.GetChild(k + 1).Position;
            var dir = next - at;
            dir.Y = 0f;
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.Zero;
            if (Occupied(at, dir, car.HalfLength))
            {
                continue;
            }

            var rotation = dir != Vector3.Zero ? Transform.LookRotation(dir, Vector3.UnitY) : Quaternion.Identity;
            car.Launch(at, rotation, r, k + 1, n - 1);
            LiveCount++;
            return;
        }
    }

    /// <summary>
    /// Whether a car may be put down at waypoint <paramref name="k"/> of a route, heading for the
    /// next: not inside a junction nor at its edge (it would be in it without being let in) and not
    /// so close before one that it could not stop short of it if another car is in it.
    /// </summary>
    private bool CanStartAt(int route, int k)
    {
        // Inside a junction, at its way in or at its way out (a car's tail would still be in it).
        if (JunctionOf(route, k + 1) >= 0 || JunctionOf(route, k) >= 0 || IsJunctionEntry(route, k))
        {
            return false;
        }

        return !IsJunctionEntry(route, k + 1) || Vector3.Distance(Routes[route].GetChild(k).Position, Routes[route].GetChild(k + 1).Position) >= SafeApproach;
    }

    /// <summary>How far before a junction a car put down at cruising speed still stops short of it (metres).</summary>
    public float SafeApproach = 10f;

    /// <summary>The junction a car drives through on its way to waypoint <paramref name="k"/> of the route (-1: none).</summary>
    internal int JunctionOf(int route, int k) =>
        route >= 0 && route < spanJunction.Length && k >= 0 && k < spanJunction[route].Length ? spanJunction[route][k] : -1;

    /// <summary>Whether waypoint <paramref name="k"/> of the route is where its lane comes up to a junction.</summary>
    internal bool IsJunctionEntry(int route, int k) =>
        route >= 0 && route < junctionEntry.Length && k >= 0 && k < junctionEntry[route].Length && junctionEntry[route][k];

    /// <summary>For each route, how many of its waypoints can be driven before something stands in the lane.</summary>
    private void MeasureLanes()
    {
        usable = new int[Routes.Length];
        var lift = new Vector3(0f, 0.9f, 0f);
        for (int r = 0; r < Routes.Length; r++)
        {
            var route = Routes[r];
            int n = route.ChildCount;
            int free = n;
            for (int i = 0; i + 1 < n; i++)
            {
                var a = route.GetChild(i).Position + lift;
                var d = route.GetChild(i + 1).Position + lift - a;
                float len = d.Length();
                if (len > 1e-3f && Physics.System.SphereCast(a, 1.1f, d / len, out var hit, len, LaneBlockMask, QueryTriggers.Ignore)
                    && hit.Collider.SceneObject.GetComponentInParent<TrafficCar>() == null)
                {
                    // Stop a car length short of the obstacle.
                    free = i + 1;
                    break;
                }
            }

            usable[r] = free;
        }
    }

    /// <summary>Puts a car at its route's end onto the nearest waypoint of the other lane of the road.</summary>
    private bool TurnRound(TrafficCar car)
    {
        int r = car.RouteIndex;
        if (r < 0 || r >= Partners.Length || Partners[r] < 0)
        {
            return false;
        }

        int p = Partners[r];
        var other = Routes[p];
        int n = UsableCount(p);
        var at = car.Transform.Position;
        int best = -1;
        float bestDistance = 14f;
        for (int k = 0; k + 1 < n; k++)
        {
            // Never onto the lane inside a junction: it would drive through it without being let in.
            float d = Vector3.Distance(other.GetChild(k).Position, at);
            if (d < bestDistance && JunctionOf(p, k + 1) < 0)
            {
                best = k;
                bestDistance = d;
            }
        }

        if (best < 0)
        {
            return false;
        }

        // Only where the other lane is far enough across for the car's tight circle: on a narrow
        // street it would swing over the kerb (it waits at the end instead).
        var a = Flat(other.GetChild(best).Position);
        var along = Flat(other.GetChild(best + 1).Position) - a;
        var rel = Flat(at) - a;
        float across = along.LengthSquared() > 1e-6f ? MathF.Abs((rel.X * along.Z) - (rel.Z * along.X)) / along.Length() : rel.Length();
        if (across < (2f * car.TurnRoundRadius) - 0.5f)
        {
            return false;
        }

        car.Reroute(p, best + 1, n - 1, other.GetChild(best).Position);
        return true;
    }

    /// <summary>How many waypoints of a route can be driven (all of them before the lanes are measured).</summary>
    private int UsableCount(int route)
    {
        int n = Routes[route].ChildCount;
        return route < usable.Length ? Math.Min(usable[route], n) : n;
    }

    internal bool HasRoute(int route) => route >= 0 && route < Routes.Length && !Routes[route].SceneObject.IsDestroyed;

    internal bool HasWaypoint(int route, int k) => HasRoute(route) && k >= 0 && k < Routes[route].ChildCount;

    internal Vector3 Waypoint(int route, int k) => Routes[route].GetChild(k).Position;

    /// <summary>
    /// Chooses the way a car takes at the next junction on its route: straight on or into one of
    /// the crossing lanes that can be driven on from there, each as likely.
    /// </summary>
    internal void ChooseWayAtNextJunction(TrafficCar car)
    {
        int r = car.RouteIndex;
        int at = int.MaxValue;
        for (int i = 0; i < Turns.Length; i++)
        {
            var turn = Turns[i];
            if (turn.Route == r && turn.At >= car.TargetWaypoint && turn.At < at && turn.At <= car.LastWaypoint)
            {
                at = turn.At;
            }
        }

        if (at == int.MaxValue)
        {
            car.NoTurnAhead();
            return;
        }

        int options = at + 1 <= car.LastWaypoint ? 1 : 0;
        int junction = -1;
        for (int i = 0; i < Turns.Length; i++)
        {
            if (Turns[i].Route == r && Turns[i].At == at)
            {
                junction = Turns[i].Junction;
                if (CanDriveOn(Turns[i]))
                {
                    options++;
                }
            }
        }

        if (options == 0)
        {
            car.NoTurnAhead();
            return;
        }

        int pick = random.Next(options);
        for (int i = 0; i < Turns.Length; i++)
        {
            var turn = Turns[i];
            if (turn.Route == r && turn.At == at && CanDriveOn(turn) && pick-- == 0)
            {
                car.ChooseTurn(at, turn.ToRoute, turn.ToWaypoint, UsableCount(turn.ToRoute) - 1, turn.Junction);
                return;
            }
        }

        // Straight on through the junction.
        car.ChooseTurn(at, r, at + 1, car.LastWaypoint, junction);
    }

    /// <summary>
    /// Lets one car at a time into a junction: true when the junction is free or already the car's
    /// (it is then the car's until it lets go).
    /// </summary>
    internal bool ClaimJunction(int junction, TrafficCar car)
    {
        if (junction < 0 || junction >= junctionHolders.Length)
        {
            return true;
        }

        var holder = junctionHolders[junction];
        if (holder != null && !ReferenceEquals(holder, car) && holder.IsLive && holder.HeldJunction == junction)
        {
            return false;
        }

        junctionHolders[junction] = car;
        return true;
    }

    internal void LetGoOfJunction(int junction, TrafficCar car)
    {
        if (junction >= 0 && junction < junctionHolders.Length && ReferenceEquals(junctionHolders[junction], car))
        {
            junctionHolders[junction] = null;
        }
    }

    /// <summary>Whether the lane a turn leads into can be driven on beyond its first waypoint.</summary>
    private bool CanDriveOn(TrafficTurn turn) => HasRoute(turn.ToRoute) && turn.ToWaypoint + 1 < UsableCount(turn.ToRoute);

    private int IdleCar()
    {
        for (int i = 0; i < Cars.Length; i++)
        {
            if (!Cars[i].IsLive)
            {
                return i;
            }
        }

        return -1;
    }

    private Vector3 ParkingSpot(int i) => ParkingArea + new Vector3(i * 12f, 0f, 0f);

    /// <summary>A car came past the last waypoint it may drive to.</summary>
    internal void CarAtRouteEnd(TrafficCar car)
    {
        // By reference: Array.IndexOf makes the type's equality comparer on first use (88 B), in the
        // frame the first car of the run reaches the end of its route.
        int i = -1;
        for (int k = 0; k < Cars.Length; k++)
        {
            if (ReferenceEquals(Cars[k], car))
            {
                i = k;
                break;
            }
        }

        if (i < 0)
        {
            return;
        }

        // A car never vanishes before the player's eyes: it turns round onto the road's other
        // lane, or where there is none, waits at the end until no one sees it.
        if (Seen(car.Transform.Position))
        {
            if (!TurnRound(car))
            {
                car.AtRouteEnd = true;
            }
        }
        else
        {
            Release(i);
        }
    }

    private void Release(int slot)
    {
        var car = Cars[slot];
        if (!car.IsLive)
        {
            return;
        }

        car.Park(ParkingSpot(slot));
        LiveCount--;
    }

    /// <summary>Whether the drawn view shows a car-sized sphere at the point.</summary>
    private bool Seen(Vector3 p) => render != null && render.InView(p + new Vector3(0f, 1f, 0f), 3.5f);

    /// <summary>
    /// Whether something stands where a car of the half length would be put down heading along
    /// <paramref name="dir"/>: round its middle, and a little way past its front and its back, so a
    /// long truck is never put nose to tail into the car ahead of it or behind it.
    /// </summary>
    private bool Occupied(Vector3 p, Vector3 dir, float halfLength)
    {
        var lift = new Vector3(0f, ClearRadius * 0.5f + 0.3f, 0f);
        if (Physics.OverlapSphere(p + lift, ClearRadius, overlap, ObstacleMask, QueryTriggers.Ignore) > 0)
        {
            return true;
        }

        float end = ClearRadius * 0.5f;
        var endLift = new Vector3(0f, end + 0.3f, 0f);
        var reach = dir * halfLength;
        return Physics.OverlapSphere(p + reach + endLift, end, overlap, ObstacleMask, QueryTriggers.Ignore) > 0
            || Physics.OverlapSphere(p - reach + endLift, end, overlap, ObstacleMask, QueryTriggers.Ignore) > 0;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>At junction number <see cref="Junction"/>: a car on <see cref="Route"/> that has passed waypoint <see cref="At"/> may drive on along <see cref="ToRoute"/> from waypoint <see cref="ToWaypoint"/>.</summary>
public readonly record struct TrafficTurn(int Route, int At, int ToRoute, int ToWaypoint, int Junction);

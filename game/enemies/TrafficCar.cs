using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Enemies;

/// <summary>
/// A car of the city traffic. It drives its lane like a driver: it steers at a point a little way
/// ahead along its route (so it takes a junction in a smooth curve onto the street it turns into),
/// slows down where the way ahead bends, and waits while something stands in its lane ahead (the
/// player, a person, another car), so it never drives through them. Its route and the way it takes
/// at each junction are handed to it by its <see cref="TrafficSpawner"/>, which also puts it out
/// and takes it back.
/// </summary>
public sealed class TrafficCar : Component
{
    public float CruiseSpeed = 8f;

    /// <summary>How far ahead of its front the car looks for something in its lane.</summary>
    public float LookAhead = 5f;

    /// <summary>Half the car's length (its front from its origin).</summary>
    public float HalfLength = 2.3f;

    public int BlockingMask = LayerMask.AllLayers;

    /// <summary>How far along its route the car steers at: this many metres ...</summary>
    public float SteerDistance = 3f;

    /// <summary>... plus this many metres for each metre per second of speed.</summary>
    public float SteerDistancePerSpeed = 0.4f;

    /// <summary>The tightest circle the car turns on (metres of radius) ...</summary>
    public float MinTurnRadius = 3.5f;

    /// <summary>... and the one it turns round on at walking pace where its lane ends, to come back in the other lane.</summary>
    public float TurnRoundRadius = 2f;

    public float TurnRoundSpeed = 2f;

    /// <summary>Share of the cruise speed kept where the way ahead bends by 60 degrees or more.</summary>
    public float CornerSpeedFactor = 0.35f;

    /// <summary>Speeding up and braking for bends (m/s²).</summary>
    public float Acceleration = 3f;
    public float Braking = 8f;

    /// <summary>A waypoint is passed once the car is this close to the line across its lane through it.</summary>
    public const float PassMargin = 0.3f;

    public Rigidbody? Body;

    /// <summary>The car's renderers, switched off while it waits in the pool.</summary>
    public MeshRenderer[] Renderers = [];

    /// <summary>Whether the car is out on the streets (not waiting in the pool).</summary>
    public bool IsLive { get; private set; }

    /// <summary>The car came to its route's end in view and waits there until no one sees it.</summary>
    public bool AtRouteEnd { get; internal set; }

    /// <summary>Seconds the car has been waiting without moving.</summary>
    public float BlockedFor { get; private set; }

    /// <summary>Current speed along its heading (m/s).</summary>
    public float Speed { get; private set; }

    /// <summary>The route it drives (an index into the spawner's routes), the waypoint it heads for, and the last one it may drive to.</summary>
    public int RouteIndex { get; private set; } = -1;

    public int TargetWaypoint { get; private set; }

    public int LastWaypoint { get; private set; }

    /// <summary>The waypoint after which the car leaves its route at the next junction (-1: no way chosen).</summary>
    public int TurnAt { get; private set; } = -1;

    /// <summary>Where it goes on from <see cref="TurnAt"/>: route, first waypoint and last waypoint.</summary>
    public int NextRoute { get; private set; } = -1;

    public int NextWaypoint { get; private set; }

    public int NextLast { get; private set; }

    /// <summary>The junction of the way chosen (-1: none), and the one the car is let into and holds until it is through (-1: none).</summary>
    public int TurnJunction { get; private set; } = -1;

    public int HeldJunction { get; private set; } = -1;

    /// <summary>Waiting for a junction to clear, the car stops this far before its last waypoint ahead of it.</summary>
    public float JunctionStopGap = 1f;

    /// <summary>Within this distance of that waypoint it asks to be let in.</summary>
    public float JunctionClaimDistance = 12f;

    internal TrafficSpawner? Owner;

    /// <summary>Where the car came from on its way to the target (the last waypoint passed, or where it was put out).</summary>
    private Vector3 previous;

    /// <summary>The spawner has been asked which way to take at the next junction.</summary>
    private bool planned;

    /// <summary>
    /// A turn into a crossing lane is driven on a curve, not straight across the corner: from the
    /// waypoint where the car leaves its lane to the one where it joins the other, bowed towards
    /// where the two lanes' lines meet (a quadratic curve, followed through
    /// <see cref="CurvePieces"/> − 1 points between its ends).
    /// </summary>
    public const int CurvePieces = 6;

    private bool turnCurves;
    private Vector3 turnVia;

    /// <summary>On the curve of a turn: its ends and the point it bows towards, and the next of its points the car heads for.</summary>
    private bool curving;
    private Vector3 curveFrom;
    private Vector3 curveVia;
    private Vector3 curveTo;
    private int curveStep;

    /// <summary>Out of the junction it holds: the car lets go of it once its tail is this waypoint's way past it.</summary>
    private bool leaving;
    private Vector3 exitPoint;
    private Vector3 exitDirection;

    /// <summary>Puts the car on the street at a place and heading (its body teleports there), driving its route from a waypoint.</summary>
    internal void Launch(Vector3 at, Quaternion heading, int route, int target, int last)
    {
        BlockedFor = 0f;
        AtRouteEnd = false;
        Place(at, heading);
        Speed = CruiseSpeed;
        Reroute(route, target, last, at);
        SetShown(true);
        IsLive = true;
    }

    /// <summary>Drives on along another route from one of its waypoints; <paramref name="from"/> is the point it comes from.</summary>
    internal void Reroute(int route, int target, int last, Vector3 from)
    {
        LetGo();
        curving = false;
        RouteIndex = route;
        TargetWaypoint = target;
        LastWaypoint = last;
        previous = from;
        ClearTurn();
    }

    private void LetGo()
    {
        leaving = false;
        if (HeldJunction >= 0)
        {
            Owner?.LetGoOfJunction(HeldJunction, this);
            HeldJunction = -1;
        }
    }

    /// <summary>The way to take at the next junction: after waypoint <paramref name="at"/> of its route, on along <paramref name="route"/>.</summary>
    internal void ChooseTurn(int at, int route, int first, int last, int junction)
    {
        TurnAt = at;
        TurnJunction = junction;
        NextRoute = route;
        NextWaypoint = first;
        NextLast = last;
        planned = true;
        turnCurves = route != RouteIndex && TurnCorner(at, route, first, out turnVia);
    }

    /// <summary>
    /// Where the line of the car's lane through its waypoint <paramref name="at"/> meets the line of
    /// the lane it turns into through that lane's waypoint <paramref name="first"/>: the corner the
    /// turn's curve bows towards. False when the two run (nearly) the same way or the corner lies
    /// behind either end.
    /// </summary>
    private bool TurnCorner(int at, int route, int first, out Vector3 corner)
    {
        corner = default;
        var owner = Owner;
        if (owner == null || !owner.HasWaypoint(RouteIndex, at) || !owner.HasWaypoint(route, first))
        {
            return false;
        }

        var b = Flat(owner.Waypoint(RouteIndex, at));
        var a = Flat(owner.Waypoint(route, first));
        var inbound = owner.HasWaypoint(RouteIndex, at - 1) ? b - Flat(owner.Waypoint(RouteIndex, at - 1))
            : owner.HasWaypoint(RouteIndex, at + 1) ? Flat(owner.Waypoint(RouteIndex, at + 1)) - b : Vector3.Zero;
        var outbound = owner.HasWaypoint(route, first + 1) ? Flat(owner.Waypoint(route, first + 1)) - a
            : owner.HasWaypoint(route, first - 1) ? a - Flat(owner.Waypoint(route, first - 1)) : Vector3.Zero;
        if (inbound.LengthSquared() < 1e-6f || outbound.LengthSquared() < 1e-6f)
        {
            return false;
        }

        inbound = Vector3.Normalize(inbound);
        outbound = Vector3.Normalize(outbound);
        float cross = (inbound.X * outbound.Z) - (inbound.Z * outbound.X);
        if (MathF.Abs(cross) < 0.2f)
        {
            return false;
        }

        // b + inbound * s = a + outbound * u
        var ab = a - b;
        float s = ((ab.X * outbound.Z) - (ab.Z * outbound.X)) / cross;
        float u = ((ab.X * inbound.Z) - (ab.Z * inbound.X)) / cross;
        if (s <= 0f || u >= 0f || s > 30f || u < -30f)
        {
            return false;
        }

        corner = b + (inbound * s);
        return true;
    }

    /// <summary>A point of the turn's curve, <paramref name="t"/> from 0 (where it leaves the lane) to 1 (where it joins the other).</summary>
    private static Vector3 Curve(Vector3 from, Vector3 via, Vector3 to, float t)
    {
        float u = 1f - t;
        return (from * (u * u)) + (via * (2f * u * t)) + (to * (t * t));
    }

    /// <summary>No junction ahead to choose a way at: the car follows its route to its end.</summary>
    internal void NoTurnAhead() => planned = true;

    private void ClearTurn()
    {
        turnCurves = false;
        TurnAt = -1;
        TurnJunction = -1;
        NextRoute = -1;
        planned = false;
    }

    /// <summary>
    /// Takes the car off the street: hidden and still, its body parked out of reach below the map.
    /// The objects stay active, so a car's body is never built again when it comes back.
    /// </summary>
    internal void Park(Vector3 parking)
    {
        LetGo();
        curving = false;
        IsLive = false;
        Speed = 0f;
        RouteIndex = -1;
        ClearTurn();
        SetShown(false);
        Place(parking, Quaternion.Identity);
    }

    private void Place(Vector3 at, Quaternion heading)
    {
        Transform.SetPositionAndRotation(at, heading);
        if (Body != null)
        {
            Body.Position = at;
            Body.Rotation = heading;
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
    }

    private void SetShown(bool shown)
    {
        for (int i = 0; i < Renderers.Length; i++)
        {
            Renderers[i].Enabled = shown;
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsLive || AtRouteEnd || Owner == null || !Owner.HasRoute(RouteIndex))
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (!FollowWaypoints())
        {
            return;
        }

        if (!planned)
        {
            Owner.ChooseWayAtNextJunction(this);
            planned = true;
        }

        var t = Transform;
        var pos = t.Position;

        // Out of the junction: it is let go once the car's tail has left the crossing too.
        if (leaving && Vector3.Dot(Flat(pos - exitPoint), exitDirection) >= HalfLength)
        {
            LetGo();
        }

        var forward = Flat(t.Forward);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : -Vector3.UnitZ;

        var from = pos + new Vector3(0f, 0.9f, 0f) + (forward * (HalfLength - 0.9f));
        bool blocked = Physics.System.SphereCast(from, 0.85f, forward, out _, LookAhead, BlockingMask, QueryTriggers.Ignore, Body);

        // Slow for the bend ahead: how far the way a few car lengths on turns from the heading.
        float steerDistance = SteerDistance + (SteerDistancePerSpeed * Speed);
        float alpha = Angle(forward, Flat(PointAhead(pos, steerDistance) - pos));
        bool turningRound = MathF.Abs(alpha) > MathF.PI * 0.5f;
        float bend = Angle(forward, Flat(PointAhead(pos, steerDistance * 2f) - pos));
        float wanted = CruiseSpeed * (1f - ((1f - CornerSpeedFactor) * Math.Clamp(MathF.Abs(bend) / (MathF.PI / 3f), 0f, 1f)));
        if (turningRound)
        {
            wanted = MathF.Min(wanted, TurnRoundSpeed);
        }

        // One car at a time in a junction: coming up to one that another car is in, wait short of it.
        if (TurnAt >= 0 && TargetWaypoint == TurnAt && HeldJunction != TurnJunction)
        {
            float toJunction = Vector3.Distance(Flat(pos), Flat(Owner.Waypoint(RouteIndex, TurnAt)));
            if (toJunction < JunctionClaimDistance)
            {
                if (Owner.ClaimJunction(TurnJunction, this))
                {
                    LetGo();
                    HeldJunction = TurnJunction;
                }
                else
                {
                    wanted = MathF.Min(wanted, MathF.Max(0f, toJunction - JunctionStopGap) * 1.5f);
                }
            }
        }

        if (blocked)
        {
            Speed = 0f;
        }
        else
        {
            float rate = wanted > Speed ? Acceleration : Braking;
            Speed = MoveTowards(Speed, wanted, rate * dt);
        }

        // Steer at the point ahead on the route (pure pursuit), no tighter than the car can turn;
        // a point behind (the lane ended, the car turns round) is turned to on the tight circle.
        float yawRate = turningRound
            ? MathF.Sign(alpha) * Speed / MathF.Max(0.5f, TurnRoundRadius)
            : Math.Clamp(2f * Speed * MathF.Sin(alpha) / steerDistance, -Speed / MathF.Max(0.5f, MinTurnRadius), Speed / MathF.Max(0.5f, MinTurnRadius));
        BlockedFor = Speed < 0.1f ? BlockedFor + dt : 0f;
        float heading = MathF.Atan2(forward.X, forward.Z) + (yawRate * dt);
        var direction = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        t.SetPositionAndRotation(pos + (direction * (Speed * dt)), Transform.LookRotation(direction, Vector3.UnitY));
    }

    /// <summary>Moves the target on past every waypoint the car has passed; false once the route is over (the spawner has had its say).</summary>
    private bool FollowWaypoints()
    {
        var pos = Flat(Transform.Position);
        while (curving && curveStep < CurvePieces)
        {
            // Past a point of the turn's curve: on to the next.
            float t = curveStep / (float)CurvePieces;
            var q = Curve(curveFrom, curveVia, curveTo, t);
            var tangent = ((curveVia - curveFrom) * (1f - t)) + ((curveTo - curveVia) * t);
            if (tangent.LengthSquared() > 1e-6f && Vector3.Dot(pos - q, Vector3.Normalize(tangent)) < -PassMargin)
            {
                break;
            }

            curveStep++;
        }

        for (int guard = 0; guard < 4; guard++)
        {
            if (TargetWaypoint > LastWaypoint || !Owner!.HasWaypoint(RouteIndex, TargetWaypoint))
            {
                Owner!.CarAtRouteEnd(this);
                return IsLive && !AtRouteEnd && Owner.HasRoute(RouteIndex) && TargetWaypoint <= LastWaypoint;
            }

            var w = Flat(Owner.Waypoint(RouteIndex, TargetWaypoint));
            var lane = w - Flat(previous);
            float length = lane.Length();
            bool passed = length < 1e-3f || Vector3.Dot(pos - w, lane / length) >= -PassMargin || Vector3.DistanceSquared(pos, w) < 1f;
            if (!passed)
            {
                return true;
            }

            previous = Owner.Waypoint(RouteIndex, TargetWaypoint);
            if (TurnAt >= 0 && TargetWaypoint >= TurnAt && Owner.HasRoute(NextRoute))
            {
                // Into the junction; it stays the car's until the car is out the other side.
                int route = NextRoute, first = NextWaypoint, last = NextLast, junction = TurnJunction;
                curving = turnCurves;
                if (curving)
                {
                    curveFrom = Flat(previous);
                    curveVia = turnVia;
                    curveTo = Flat(Owner.Waypoint(route, first));
                    curveStep = 1;
                }

                LetGo();
                if (junction >= 0 && Owner.ClaimJunction(junction, this))
                {
                    HeldJunction = junction;
                }

                RouteIndex = route;
                TargetWaypoint = first;
                LastWaypoint = last;
                ClearTurn();
            }
            else
            {
                curving = false;
                if (HeldJunction >= 0 && !leaving)
                {
                    // Past the way out of the junction: held until the tail is clear as well.
                    leaving = true;
                    exitPoint = Flat(previous);
                    exitDirection = length > 1e-3f ? lane / length : Vector3.Zero;
                }
                else if (HeldJunction >= 0)
                {
                    LetGo();
                }

                TargetWaypoint++;
            }
        }

        return true;
    }

    /// <summary>The point <paramref name="distance"/> metres on from <paramref name="from"/> along the way the car will drive (past the junction onto the way it chose).</summary>
    public Vector3 PointAhead(Vector3 from, float distance)
    {
        var owner = Owner;
        var p = Flat(from);
        var lastDirection = Vector3.Zero;
        if (owner == null)
        {
            return from;
        }

        int route = RouteIndex, k = TargetWaypoint, limit = TurnAt >= 0 ? TurnAt : LastWaypoint;
        bool switched = false;
        float left = distance;

        // The rest of the turn's curve the car is on, then the one of the turn it will take.
        int step = curving ? curveStep : CurvePieces;
        Vector3 start = curveFrom, via = curveVia, end = curveTo;
        for (int guard = 0; guard < 48; guard++)
        {
            Vector3 w;
            if (step < CurvePieces)
            {
                w = Curve(start, via, end, step / (float)CurvePieces);
                step++;
            }
            else if (k > limit || !owner.HasWaypoint(route, k))
            {
                if (!switched && TurnAt >= 0 && owner.HasRoute(NextRoute) && owner.HasWaypoint(NextRoute, NextWaypoint))
                {
                    if (turnCurves && owner.HasWaypoint(RouteIndex, TurnAt))
                    {
                        start = Flat(owner.Waypoint(RouteIndex, TurnAt));
                        via = turnVia;
                        end = Flat(owner.Waypoint(NextRoute, NextWaypoint));
                        step = 1;
                    }

                    route = NextRoute;
                    k = NextWaypoint;
                    limit = NextLast;
                    switched = true;
                    continue;
                }

                break;
            }
            else
            {
                w = Flat(owner.Waypoint(route, k));
                k++;
            }

            var d = w - p;
            float length = d.Length();
            if (length >= left)
            {
                return p + (d * (left / length));
            }

            if (length > 1e-4f)
            {
                lastDirection = d / length;
            }

            left -= length;
            p = w;
        }

        // The route ends within reach: straight on past its end.
        return p + (lastDirection * left);
    }

    /// <summary>Signed angle (radians) from one flat direction to another about the up axis.</summary>
    private static float Angle(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z);
        if (a > MathF.PI)
        {
            a -= MathF.Tau;
        }
        else if (a < -MathF.PI)
        {
            a += MathF.Tau;
        }

        return a;
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

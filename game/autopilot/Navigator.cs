using System.Numerics;

namespace Vorn.Game.Autopilot;

/// <summary>
/// Walks the form in play to a goal: a route over the pilot's map (round walls and known hazards),
/// corner by corner with the stick relative to the view (the elephant by tank steering), with a
/// hop, a sidestep or a detour when it makes no headway, and for a wedged elephant the switch back
/// to the robot where the level allows it.
/// </summary>
internal sealed class Navigator
{
    /// <summary>Extra room the elephant's broad body needs beside walls, beyond what the grid keeps.</summary>
    public const float ElephantClearance = 1f;

    private const float ReplanInterval = 1f;

    /// <summary>Metres from a goal the route cannot reach within which the pilot walks straight at it.</summary>
    private const float LastSteps = 4f;

    private bool routeComplete = true;

    /// <summary>Seconds without getting nearer its goal after which the elephant gives way to the robot.</summary>
    private const double WedgedSeconds = 12.0;

    private readonly PilotContext pilot;
    private readonly List<Vector3> corners = new();
    private int corner;
    private Vector3 planGoal;
    private double lastPlan = -10;
    private double lastStuckCheck;
    private Vector3 stuckFrom;
    private int stuckCount;
    private double detourUntil = -1;
    private Vector3 detourDir;
    private double backUntil = -10;
    private Vector3 progressGoal = new(float.MaxValue);
    private float progressDistance;
    private double progressAt;

    /// <summary>Metres within which a pilot off the walkable ground heads straight for its goal.</summary>
    private const float OffTheMapReach = 15f;

    private double climbUntil = -10, climbBackUntil = -10, climbJumpAt = -10;
    private Vector3 climbWall;
    private float climbWallDistance;

    /// <summary>Metres before the place it was stuck at where a climbing pilot, at a walk, jumps.</summary>
    private const float ClimbTakeOff = 0.8f;

    public Navigator(PilotContext pilot) => this.pilot = pilot;

    /// <summary>The corner the route heads for next (the goal itself without a route).</summary>
    public Vector3? NextCorner => corners.Count > 0 ? corners[Math.Min(corner, corners.Count - 1)] : null;

    public void Reset()
    {
        corners.Clear();
        corner = 0;
        lastPlan = -10;
        lastStuckCheck = pilot.Now;
        stuckCount = 0;
        detourUntil = -1;
        backUntil = -10;
        progressGoal = new Vector3(float.MaxValue);
        progressAt = pilot.Now;
    }

    /// <summary>Plans the next route from scratch (after the ground known has changed a lot).</summary>
    public void Replan() => lastPlan = -10;

    /// <summary>Walks towards the goal until within <paramref name="arrive"/> metres of it.</summary>
    public void GoTo(Vector3 goal, float arrive)
    {
        var d = pilot.Driver;
        double now = pilot.Now;
        bool elephant = pilot.Elephant;
        var pos = pilot.Position;
        if (!elephant && now < pilot.AimWalkUntil)
        {
            // Wedged where walking does not get out: the aiming stance steps differently; try it.
            if (pilot.RaiseGun())
            {
                var to = corners.Count > 0 ? corners[Math.Min(corner, corners.Count - 1)] : goal;
                float yawError = Geometry.SignedYaw(pilot.View.Camera.Forward, to - pos);
                pilot.Hand.TurnBy(yawError);
                d.MoveY = MathF.Abs(yawError) < 30f ? 1f : 0f;
            }

            return;
        }

        if (!elephant && pilot.View.Hud.Aiming)
        {
            return; // the gun comes down first (walking while aiming only strafes)
        }

        if (Geometry.Flat(goal - pos).Length() <= arrive)
        {
            return;
        }

        var map = pilot.Map;
        if (map == null)
        {
            d.Steer(pilot.View.Camera, goal - pos, 1f);
            return;
        }

        if (corners.Count == 0 || corner >= corners.Count || now - lastPlan > ReplanInterval || Geometry.Flat(goal - planGoal).Length() > 1.5f)
        {
            lastPlan = now;
            planGoal = goal;
            corner = 0;
            if (!map.FindPath(pos, goal, corners, out routeComplete) || corners.Count == 0)
            {
                corners.Clear();
                corners.Add(goal);
                routeComplete = true;
            }
        }

        while (corner < corners.Count - 1 && Geometry.Flat(corners[corner] - pos).Length() < 0.8f)
        {
            corner++;
        }

        var next = corners[Math.Min(corner, corners.Count - 1)];
        var dir = next - pos;
        if (Geometry.Flat(dir).Length() < 0.3f)
        {
            dir = goal - pos;
        }

        // The goal stands on ground the map shuts (a crate to touch, a thing against a wall): past the
        // route's end, the last steps go straight at it, unless it lies in a hazard.
        if (!routeComplete && corner >= corners.Count - 1 && Geometry.Flat(goal - pos).Length() < LastSteps && Geometry.Flat(next - pos).Length() < 1f && !map.InHazard(goal))
        {
            dir = goal - pos;
        }

        // Off the ground the map lets it walk (down in a stream's bed, over a quay's wall), close to
        // where it is going: a route from there runs to ground it cannot climb onto, so a person
        // heads straight for the place and climbs out on the way.
        bool offTheMap = !elephant && map.Blocked(pos) && Geometry.Flat(goal - pos).Length() < OffTheMapReach && !map.InHazard(goal);
        if (offTheMap)
        {
            dir = goal - pos;
        }

        // Wedged where the big form does not fit (between a tree and a wall, say), the elephant can
        // strike and back off for ever: when it has come no nearer its goal for a while, the robot
        // walks on where the level lets it switch (a task that needs the elephant asks for it again).
        float toGoal = Geometry.Flat(goal - pos).Length();
        if (Geometry.Flat(goal - progressGoal).Length() > 1f || toGoal < progressDistance - 1f)
        {
            progressGoal = goal;
            progressDistance = toGoal;
            progressAt = now;
        }
        else if (elephant && now - progressAt > WedgedSeconds && pilot.View.Hud.SwitchOffered && now - pilot.LastSwitch > PilotContext.SwitchInterval)
        {
            d.SwitchTap = true;
            pilot.LastSwitch = now;
            progressAt = now;
        }

        // Stuck against something: hop, then sidestep for a moment and plan again.
        if (now - lastStuckCheck > 1.2)
        {
            if (Geometry.Flat(pos - stuckFrom).Length() < 0.5f)
            {
                stuckCount++;
                d.JumpTap = true;
                if (elephant)
                {
                    // A parked car or a crate in the way: the blast clears it, then back off and try again.
                    d.StrikeTap = true;
                    backUntil = now + 0.7;
                }

                if (stuckCount >= 5 && stuckCount % 3 == 2 && !elephant)
                {
                    pilot.AimWalkUntil = now + 2.0;
                }
                else if (stuckCount >= 2 && stuckCount % 2 == 0 && !elephant && Geometry.Flat(goal - pos).Length() < OffTheMapReach && !map.InHazard(goal))
                {
                    // Every other time, a person goes straight for the place close by and jumps what
                    // is in the way (a quay's wall out of a stream's bed, a kerb, a low fence).
                    // It steps back for a run-up first: standing against a wall, a jump goes straight up.
                    climbBackUntil = now + 0.9;
                    climbJumpAt = now + 0.9;
                    climbUntil = now + 3.0;
                    climbWall = pos;
                    detourUntil = -10;
                }
                else if (stuckCount >= 2)
                {
                    float a = stuckCount * 1.7f;
                    detourDir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    detourUntil = now + 0.8;
                    lastPlan = -10;
                }
            }
            else
            {
                stuckCount = 0;
            }

            stuckFrom = pos;
            lastStuckCheck = now;
        }

        if (now < detourUntil && !offTheMap)
        {
            dir = detourDir;
        }
        else if (now < climbBackUntil)
        {
            dir = pos - goal;
        }
        else if (now < climbUntil)
        {
            dir = goal - pos;
            // At a walk, the jump a stride before the wall: its top comes over it.
            float toWall = Geometry.Flat(climbWall - pos).Length();
            bool closing = toWall < climbWallDistance - 0.01f;
            climbWallDistance = toWall;
            if (climbJumpAt > 0 && now >= climbJumpAt && closing && pilot.View.Self.Speed > 1f && toWall < ClimbTakeOff)
            {
                d.JumpTap = true;
                climbJumpAt = -10;
            }
        }

        Trace.Walk(pilot, goal, next, corner, corners.Count, stuckCount);
        if (elephant)
        {
            d.Tank(pilot.View.Self.Forward, dir);
            if (now < backUntil)
            {
                d.MoveY = -1f;
            }

            return;
        }

        d.Sprint = Geometry.Flat(goal - pos).Length() > 3f && now >= climbUntil;
        d.Steer(pilot.View.Camera, dir, 1f);
    }

    /// <summary>A way out from a point (the wanted one, else one to its side or back), on open ground clear of hazards; zero when none is.</summary>
    public Vector3 SafeWay(Vector3 from, Vector3 wanted)
    {
        if (wanted.LengthSquared() < 1e-6f)
        {
            wanted = Vector3.UnitX;
        }

        wanted = Vector3.Normalize(wanted);
        var side = new Vector3(-wanted.Z, 0, wanted.X);
        Span<Vector3> tries = [wanted, Vector3.Normalize(wanted + side), Vector3.Normalize(wanted - side), side, -side];
        foreach (var d in tries)
        {
            if (pilot.Map == null || pilot.Map.ClearWalk(from, from + (d * 3.5f)))
            {
                return d;
            }
        }

        return Vector3.Zero;
    }
}

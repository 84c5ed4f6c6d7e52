using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Enemies;

/// <summary>
/// Moves its object at <see cref="movementSpeed"/> through the children of its route, the object
/// named "Waypoints", one after the other, and removes the object at the end of the route. It sets
/// the position directly, passing through obstacles. The route is the nearest "Waypoints" of its
/// own level (looked for among the children of its ancestors first), so levels sharing one scene
/// each keep their own; a route set before start (a spawner handing out routes) is kept.
/// </summary>
public sealed class WaypointRider : Component
{
    public const string RouteName = "Waypoints";

    /// <summary>Closer than this to its waypoint, the rider counts it as reached.</summary>
    public const float ArrivalDistance = 0.1f;

    public int _targetWaypoint;
    public Transform? _waypoints;
    public float movementSpeed = 3f;

    /// <summary>The last waypoint ridden to (a route cut short); below 0 the route's own last one.</summary>
    public int LastWaypoint = -1;

    /// <summary>Called instead of destroying the object at the end of the route (pools take the rider back).</summary>
    public Action<WaypointRider>? RouteEnded;

    protected override void Start()
    {
        _waypoints ??= FindRoute();
        if (_waypoints == null || _waypoints.ChildCount == 0)
        {
            Log.Error("WaypointRider on " + SceneObject.Name + " has no \"" + RouteName + "\" route with waypoints in the inspector ! The rider stops.");
            Enabled = false;
        }
    }

    protected override void FixedUpdate() => handleWalkWaypoints();

    /// <summary>One physics step of the ride.</summary>
    public void handleWalkWaypoints()
    {
        var route = _waypoints;
        if (route == null || route.SceneObject.IsDestroyed || route.ChildCount == 0)
        {
            Log.Error("WaypointRider on " + SceneObject.Name + " lost its \"" + RouteName + "\" route; the rider stops.");
            Enabled = false;
            return;
        }

        int count = LastWaypoint >= 0 ? Math.Min(LastWaypoint + 1, route.ChildCount) : route.ChildCount;
        if (_targetWaypoint < 0 || _targetWaypoint >= count)
        {
            EndRoute();
            return;
        }

        var t = Transform;
        var p = route.GetChild(_targetWaypoint).Position;
        var d = p - t.Position;
        float length = d.Length();
        // Standing exactly on the waypoint there is no direction: keep the current heading.
        bool hasDirection = length > 1e-5f;
        var n = hasDirection ? d / length : Vector3.Zero;
        if (length >= ArrivalDistance)
        {
            // Never step past the waypoint: a long step lands on it instead of swinging round it.
            float step = MathF.Min(movementSpeed * Time.DeltaTime, length);
            t.Position += n * step;
        }
        else
        {
            if (_targetWaypoint + 1 >= count)
            {
                EndRoute();
                return;
            }

            _targetWaypoint++;
        }

        if (hasDirection && MathF.Abs(n.Y) < 0.999f)
        {
            var look = Transform.LookRotation(n, Vector3.UnitY);
            t.Rotation = Quaternion.Normalize(Quaternion.Slerp(t.Rotation, look, 0.5f));
        }
    }

    private void EndRoute()
    {
        if (RouteEnded != null)
        {
            RouteEnded(this);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>The "Waypoints" child of the nearest ancestor that has one, else the first in the scene.</summary>
    private Transform? FindRoute()
    {
        for (var a = Transform.Parent; a != null; a = a.Parent)
        {
            var route = a.Find(RouteName);
            if (route != null)
            {
                return route;
            }
        }

        return SceneObject.Find(RouteName)?.Transform;
    }
}

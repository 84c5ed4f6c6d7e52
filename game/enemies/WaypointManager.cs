using Vorn.Engine;

namespace Vorn.Game.Enemies;

/// <summary>Gathers every <see cref="Waypoint"/> of the loaded scenes when it starts.</summary>
public sealed class WaypointManager : Component
{
    public Waypoint[] Waypoints = [];

    protected override void Start()
    {
        var found = new List<Waypoint>();
        foreach (var o in Loop.Scenes.AllObjects())
        {
            if (!o.IsDestroyed && o.GetComponent<Waypoint>() is { } w)
            {
                found.Add(w);
            }
        }

        Waypoints = found.ToArray();
    }
}

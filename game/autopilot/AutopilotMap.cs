using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Game.Autopilot;

/// <summary>
/// The autopilot's picture of the ground: the navigation grid the enemies walk on, with the
/// level's hazards (fire, live fences, furnaces) blocked out so routes go around them.
/// </summary>
internal sealed class AutopilotMap
{
    /// <summary>Room kept between a route and the edge of a hazard.</summary>
    public const float HazardMargin = 0.9f;

    private readonly PathFinder finder;

    private AutopilotMap(NavGrid grid)
    {
        Grid = grid;
        finder = new PathFinder(grid) { SnapRadius = 24 };
    }

    public NavGrid Grid { get; }

    /// <summary>A copy of the baked grid with every hazard area blocked; null while the grid is not ready.</summary>
    public static AutopilotMap? TryBuild(IReadOnlyList<Bounds> hazards, float clearance = 0f)
    {
        var nav = NavigationSystem.Instance;
        var baked = nav.Grid;
        if (baked == null || nav.IsBaking)
        {
            return null;
        }

        var grid = new NavGrid(baked.Min, baked.Width, baked.Depth, baked.CellSize);
        for (int z = 0; z < baked.Depth; z++)
        {
            for (int x = 0; x < baked.Width; x++)
            {
                grid.SetHeight(x, z, baked.GetHeight(x, z));
                if (!baked.IsWalkable(x, z))
                {
                    grid.SetWalkable(x, z, false);
                }
            }
        }

        // A broader body keeps further from walls: grow every blocked cell by the clearance.
        int grow = (int)MathF.Ceiling(clearance / baked.CellSize);
        if (grow > 0)
        {
            for (int z = 0; z < baked.Depth; z++)
            {
                for (int x = 0; x < baked.Width; x++)
                {
                    if (baked.IsWalkable(x, z))
                    {
                        continue;
                    }

                    for (int dz = -grow; dz <= grow; dz++)
                    {
                        for (int dx = -grow; dx <= grow; dx++)
                        {
                            if (grid.InRange(x + dx, z + dz))
                            {
                                grid.SetWalkable(x + dx, z + dz, false);
                            }
                        }
                    }
                }
            }
        }

        for (int i = 0; i < hazards.Count; i++)
        {
            grid.BlockBox(hazards[i], HazardMargin + clearance);
        }

        return new AutopilotMap(grid);
    }

    /// <summary>Corners of a route from one point to another (the nearest reachable place when the goal is shut in).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => finder.FindPath(from, to, corners, out _);

    /// <summary>Whether a straight walk between the points stays on open, hazard-free ground.</summary>
    public bool ClearWalk(Vector3 a, Vector3 b) => Grid.HasLineOfSight(a, b);

    /// <summary>Whether the point lies on a blocked cell (in or next to a hazard or a wall).</summary>
    public bool Blocked(Vector3 p) => !Grid.CellOf(p, out int x, out int z) || !Grid.IsWalkable(x, z);
}

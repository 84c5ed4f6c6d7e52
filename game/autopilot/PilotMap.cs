using System.Numerics;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Game.Autopilot;

/// <summary>
/// The ground the pilot plans its routes on: the district's walkable grid from the view (streets
/// open, blocks and walls shut, grown for a broad body), with the hazards it knows of shut out
/// with a margin. A pilot that knows only the ground it has seen starts from open ground
/// everywhere and learns the district's shape cell by cell as it sees it.
/// </summary>
internal sealed class PilotMap
{
    /// <summary>Room kept between a route and the edge of a hazard.</summary>
    public const float HazardMargin = 0.9f;

    /// <summary>How far the pilot makes out the shape of the ground around it.</summary>
    public const float RevealRange = 60f;

    private readonly NavGrid truth;
    private readonly bool[] known;
    private readonly PathFinder finder;
    private readonly float clearance;
    private readonly HashSet<int> hazards = new();
    private readonly List<Bounds> hazardAreas = new();

    private PilotMap(NavGrid truth, NavGrid grid, bool[] known, float clearance)
    {
        this.truth = truth;
        this.known = known;
        this.clearance = clearance;
        Grid = grid;
        finder = new PathFinder(grid) { SnapRadius = 24 };
    }

    /// <summary>The grid routes are planned on.</summary>
    public NavGrid Grid { get; }

    /// <summary>Whether this map starts from open ground and learns the district as it is seen.</summary>
    public bool Learning { get; private set; }

    /// <summary>
    /// A planning grid from the district's ground; <paramref name="learn"/> starts it open and
    /// fills in what <see cref="Reveal"/> shows.
    /// </summary>
    public static PilotMap Build(NavGrid district, float clearance, bool learn)
    {
        var truth = new NavGrid(district.Min, district.Width, district.Depth, district.CellSize);
        var grid = new NavGrid(district.Min, district.Width, district.Depth, district.CellSize);
        for (int z = 0; z < district.Depth; z++)
        {
            for (int x = 0; x < district.Width; x++)
            {
                float h = district.GetHeight(x, z);
                truth.SetHeight(x, z, h);
                grid.SetHeight(x, z, h);
                if (!district.IsWalkable(x, z))
                {
                    truth.SetWalkable(x, z, false);
                }
            }
        }

        // A broader body keeps further from walls: grow every blocked cell by the clearance.
        int grow = (int)MathF.Ceiling(clearance / district.CellSize);
        if (grow > 0)
        {
            for (int z = 0; z < district.Depth; z++)
            {
                for (int x = 0; x < district.Width; x++)
                {
                    if (district.IsWalkable(x, z))
                    {
                        continue;
                    }

                    for (int dz = -grow; dz <= grow; dz++)
                    {
                        for (int dx = -grow; dx <= grow; dx++)
                        {
                            if (truth.InRange(x + dx, z + dz))
                            {
                                truth.SetWalkable(x + dx, z + dz, false);
                            }
                        }
                    }
                }
            }
        }

        var known = new bool[truth.CellCount];
        if (!learn)
        {
            Array.Fill(known, true);
            for (int i = 0; i < truth.CellCount; i++)
            {
                if (!truth.IsWalkable(i))
                {
                    grid.SetWalkable(i % truth.Width, i / truth.Width, false);
                }
            }
        }

        return new PilotMap(truth, grid, known, clearance) { Learning = learn };
    }

    /// <summary>Shuts a hazard's ground (once per hazard).</summary>
    public void AddHazard(int id, Bounds footprint)
    {
        if (hazards.Add(id))
        {
            Grid.BlockBox(footprint, HazardMargin + clearance);
            hazardAreas.Add(footprint);
        }
    }

    /// <summary>
    /// Learns the ground seen from a point across a fan of directions (the view's width), up to
    /// where a wall or block stops the eye, and the ground close all round.
    /// </summary>
    public void Reveal(Vector3 from, Vector3 forward, float halfFovDegrees, float near)
    {
        if (!Learning)
        {
            return;
        }

        float cell = truth.CellSize;
        int steps = (int)(RevealRange / (cell * 0.75f));
        var f = Geometry.Flat(forward);
        if (f.LengthSquared() < 1e-6f)
        {
            f = -Vector3.UnitZ;
        }

        f = Vector3.Normalize(f);
        const int Rays = 48;
        for (int r = 0; r <= Rays; r++)
        {
            float a = -halfFovDegrees + (2f * halfFovDegrees * r / Rays);
            March(from, Geometry.Turned(f, a), steps, cell);
        }

        // What is right beside and behind is felt and glimpsed as the body turns.
        const int Round = 24;
        int nearSteps = (int)(near / (cell * 0.75f));
        for (int r = 0; r < Round; r++)
        {
            March(from, Geometry.Turned(f, r * 360f / Round), nearSteps, cell);
        }
    }

    private void March(Vector3 from, Vector3 dir, int steps, float cell)
    {
        for (int i = 0; i <= steps; i++)
        {
            var p = from + (dir * (i * cell * 0.75f));
            if (!truth.CellOf(p, out int x, out int z))
            {
                return;
            }

            int index = truth.Index(x, z);
            if (!known[index])
            {
                known[index] = true;
                if (!truth.IsWalkable(index))
                {
                    Grid.SetWalkable(x, z, false);
                }
            }

            // A block or wall stops the eye (the grown edge of one already does).
            if (!truth.IsWalkable(index) && i > 1)
            {
                return;
            }
        }
    }

    /// <summary>Learns all the ground within a radius (what the mini-map's plan shows round the player).</summary>
    public void RevealDisc(Vector3 centre, float radius)
    {
        if (!Learning || !truth.CellOf(centre, out int cx, out int cz))
        {
            return;
        }

        int r = (int)MathF.Ceiling(radius / truth.CellSize);
        int r2 = r * r;
        for (int dz = -r; dz <= r; dz++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                int x = cx + dx;
                int z = cz + dz;
                if ((dx * dx) + (dz * dz) > r2 || !truth.InRange(x, z))
                {
                    continue;
                }

                int index = truth.Index(x, z);
                if (!known[index])
                {
                    known[index] = true;
                    if (!truth.IsWalkable(index))
                    {
                        Grid.SetWalkable(x, z, false);
                    }
                }
            }
        }
    }

    /// <summary>Share of the grid's cells whose ground the pilot knows.</summary>
    public float KnownShare
    {
        get
        {
            int n = 0;
            for (int i = 0; i < known.Length; i++)
            {
                n += known[i] ? 1 : 0;
            }

            return known.Length == 0 ? 0f : (float)n / known.Length;
        }
    }

    /// <summary>Whether the pilot knows the ground of the cell at the point.</summary>
    public bool Knows(Vector3 p) => truth.CellOf(p, out int x, out int z) && known[truth.Index(x, z)];

    /// <summary>
    /// Corners of a route from one point to another (the nearest reachable place when the goal is shut
    /// in: <paramref name="complete"/> is then false).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete) => finder.FindPath(from, to, corners, out complete);

    /// <summary>Whether the point lies on a known hazard (or within its margin).</summary>
    public bool InHazard(Vector3 p)
    {
        float m = HazardMargin + clearance;
        for (int i = 0; i < hazardAreas.Count; i++)
        {
            var b = hazardAreas[i];
            if (p.X >= b.Min.X - m && p.X <= b.Max.X + m && p.Z >= b.Min.Z - m && p.Z <= b.Max.Z + m)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a straight walk between the points stays on open, hazard-free ground.</summary>
    public bool ClearWalk(Vector3 a, Vector3 b) => Grid.HasLineOfSight(a, b);

    /// <summary>Whether the point lies on a blocked cell (in or next to a hazard or a wall).</summary>
    public bool Blocked(Vector3 p) => !Grid.CellOf(p, out int x, out int z) || !Grid.IsWalkable(x, z);
}

using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// A walkable grid over the ground plane (x, z): square cells, each walkable or blocked, with a
/// ground height. Blocked cells are already grown by the agent radius, so a point that stays in
/// walkable cells keeps the agent clear of obstacles.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] walkable;
    private readonly float[] height;

    public NavGrid(Vector2 min, int width, int depth, float cellSize, float groundHeight = 0f)
    {
        if (width < 1 || depth < 1 || !(cellSize > 0f))
        {
            throw new ArgumentException("A grid needs at least one cell and a positive cell size.");
        }

        Min = min;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        walkable = new bool[width * depth];
        height = new float[width * depth];
        Array.Fill(walkable, true);
        Array.Fill(height, groundHeight);
    }

    /// <summary>World (x, z) of the grid's lower corner.</summary>
    public Vector2 Min { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int CellCount => walkable.Length;

    /// <summary>The walkable flags by cell index (the path search reads them directly).</summary>
    internal bool[] Cells => walkable;

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (bool w in walkable)
            {
                if (w)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>An open grid covering the area, with obstacle boxes (world bounds) grown by the radius blocked.</summary>
    public static NavGrid FromObstacles(Bounds area, float cellSize, IEnumerable<Bounds> obstacles, float agentRadius = 0.4f)
    {
        var grid = Covering(area, cellSize);
        foreach (var b in obstacles)
        {
            grid.BlockBox(b, agentRadius);
        }

        return grid;
    }

    /// <summary>An open grid whose cells cover the area (x, z), with the area's lower y as ground.</summary>
    public static NavGrid Covering(Bounds area, float cellSize)
    {
        int w = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cellSize));
        int d = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cellSize));
        return new NavGrid(new Vector2(area.Min.X, area.Min.Z), w, d, cellSize, area.Min.Y);
    }

    public int Index(int x, int z) => (z * Width) + x;

    public bool InRange(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsWalkable(int x, int z) => InRange(x, z) && walkable[Index(x, z)];

    public bool IsWalkable(int index) => walkable[index];

    public void SetWalkable(int x, int z, bool value)
    {
        if (InRange(x, z))
        {
            walkable[Index(x, z)] = value;
        }
    }

    public float GetHeight(int x, int z) => height[Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Depth - 1))];

    public void SetHeight(int x, int z, float value)
    {
        if (InRange(x, z))
        {
            height[Index(x, z)] = value;
        }
    }

    /// <summary>
    /// Ground height under a world point, blended between the four nearest cell centres so that
    /// slopes and ramps are smooth; a neighbour more than <paramref name="stepTolerance"/> above
    /// or below the cell under the point (a crate, a ledge) is left out of the blend.
    /// </summary>
    public float HeightAt(Vector3 p, float stepTolerance = 0.35f)
    {
        CellOf(p, out int cx, out int cz);
        float own = GetHeight(cx, cz);
        float fx = ((p.X - Min.X) / CellSize) - 0.5f;
        float fz = ((p.Z - Min.Y) / CellSize) - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int z0 = (int)MathF.Floor(fz);
        float tx = fx - x0;
        float tz = fz - z0;
        float sum = 0f;
        float weight = 0f;
        for (int dz = 0; dz <= 1; dz++)
        {
            for (int dx = 0; dx <= 1; dx++)
            {
                int x = x0 + dx;
                int z = z0 + dz;
                if (!InRange(x, z))
                {
                    continue;
                }

                float h = height[Index(x, z)];
                if (MathF.Abs(h - own) > stepTolerance)
                {
                    continue;
                }

                float w = (dx == 0 ? 1f - tx : tx) * (dz == 0 ? 1f - tz : tz);
                sum += h * w;
                weight += w;
            }
        }

        return weight > 1e-6f ? sum / weight : own;
    }

    /// <summary>The cell under a world point; false (with the nearest cell) when the point is outside.</summary>
    public bool CellOf(Vector3 p, out int x, out int z)
    {
        float fx = (p.X - Min.X) / CellSize;
        float fz = (p.Z - Min.Y) / CellSize;
        x = (int)MathF.Floor(fx);
        z = (int)MathF.Floor(fz);
        bool inside = InRange(x, z);
        x = Math.Clamp(x, 0, Width - 1);
        z = Math.Clamp(z, 0, Depth - 1);
        return inside;
    }

    /// <summary>World centre of a cell, at its ground height.</summary>
    public Vector3 CellCenter(int x, int z) =>
        new(Min.X + ((x + 0.5f) * CellSize), GetHeight(x, z), Min.Y + ((z + 0.5f) * CellSize));

    public Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>Blocks every cell whose centre lies inside the box grown by the margin on x and z.</summary>
    public void BlockBox(Bounds box, float margin)
    {
        float minX = box.Min.X - margin;
        float maxX = box.Max.X + margin;
        float minZ = box.Min.Z - margin;
        float maxZ = box.Max.Z + margin;
        int x0 = Math.Max(0, (int)MathF.Ceiling(((minX - Min.X) / CellSize) - 0.5f));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor(((maxX - Min.X) / CellSize) - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling(((minZ - Min.Y) / CellSize) - 0.5f));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor(((maxZ - Min.Y) / CellSize) - 0.5f));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                walkable[Index(x, z)] = false;
            }
        }
    }

    /// <summary>The walkable cell nearest to (x, z) within a ring radius, searching outward ring by ring.</summary>
    public bool NearestWalkable(int x, int z, int maxRadius, out int nx, out int nz)
    {
        nx = x;
        nz = z;
        if (IsWalkable(x, z))
        {
            return true;
        }

        for (int r = 1; r <= maxRadius; r++)
        {
            int bestD = int.MaxValue;
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !IsWalkable(x + dx, z + dz))
                    {
                        continue;
                    }

                    int d = (dx * dx) + (dz * dz);
                    if (d < bestD)
                    {
                        bestD = d;
                        nx = x + dx;
                        nz = z + dz;
                    }
                }
            }

            if (bestD != int.MaxValue)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the straight segment from a to b (on x, z) crosses walkable cells only. Every cell
    /// the segment touches is checked, corners included, so the check is conservative.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Min.X) / CellSize;
        float az = (a.Z - Min.Y) / CellSize;
        float bx = (b.X - Min.X) / CellSize;
        float bz = (b.Z - Min.Y) / CellSize;
        int x = (int)MathF.Floor(ax);
        int z = (int)MathF.Floor(az);
        int endX = (int)MathF.Floor(bx);
        int endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z))
        {
            return false;
        }

        float dx = bx - ax;
        float dz = bz - az;
        int stepX = Math.Sign(dx);
        int stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells count.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!IsWalkable(x, z))
            {
                return false;
            }
        }

        return true;
    }
}

using System.Numerics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight neighbours (no cutting past blocked corners), a
/// binary heap, and buffers reused between searches: a search allocates nothing. The cell path
/// is shortened to the corners an agent must turn at (line-of-sight smoothing).
/// </summary>
public sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly Node[] nodes;
    private const int InitialOpen = 8192;

    private HeapEntry[] heap;
    private readonly List<int> cells = new(256);
    private int heapCount;
    private int generation;

    public PathFinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.CellCount;
        nodes = new Node[n];
        // The open list holds a small part of the grid in practice: it starts at a fraction of the
        // grid and grows (to the whole grid at most) the first time a search needs more.
        heap = new HeapEntry[Math.Min(n, InitialOpen)];
    }

    public NavGrid Grid => grid;

    /// <summary>Cells taken off the open list by the last search (a measure of its cost).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>How far (in cells) an end point off the walkable area is moved to the nearest walkable cell.</summary>
    public int SnapRadius { get; set; } = 12;

    /// <summary>
    /// Finds a path from start to goal and writes its corners (after the start, ending at the goal
    /// or the nearest reachable point to it) into <paramref name="corners"/>. Returns false when
    /// nothing walkable is near the start; when the goal cannot be reached the path ends at the
    /// reachable cell nearest to it and <paramref name="complete"/> is false.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        LastExpanded = 0;
        grid.CellOf(start, out int sx, out int sz);
        if (!grid.NearestWalkable(sx, sz, SnapRadius, out sx, out sz))
        {
            return false;
        }

        bool goalInside = grid.CellOf(goal, out int gx, out int gz);
        bool goalOpen = goalInside && grid.IsWalkable(gx, gz);
        if (!goalOpen && !grid.NearestWalkable(gx, gz, SnapRadius, out gx, out gz))
        {
            gx = -1;
        }

        int startCell = grid.Index(sx, sz);
        int goalCell = gx >= 0 ? grid.Index(gx, gz) : -1;
        int reached = Search(startCell, goalCell, gx >= 0 ? gx : Clamp(goal, true), gx >= 0 ? gz : Clamp(goal, false));
        complete = reached == goalCell;

        cells.Clear();
        for (int c = reached; c != -1; c = nodes[c].Parent)
        {
            cells.Add(c);
        }

        cells.Reverse();
        Vector3 end = complete && goalOpen ? goal : grid.CellCenter(reached);
        if (complete && goalOpen)
        {
            end.Y = grid.HeightAt(goal);
        }

        Smooth(start, end, corners);
        return true;
    }

    private int Clamp(Vector3 p, bool xAxis)
    {
        grid.CellOf(p, out int x, out int z);
        return xAxis ? x : z;
    }

    private int Search(int startCell, int goalCell, int tx, int tz)
    {
        if (++generation == int.MaxValue)
        {
            Array.Clear(nodes);
            generation = 1;
        }

        heapCount = 0;
        Touch(startCell, 0f, -1);
        float startH = Heuristic(startCell % grid.Width, startCell / grid.Width, tx, tz);
        Push(startCell, startH);
        int best = startCell;
        float bestH = startH;
        int width = grid.Width;
        int depth = grid.Depth;
        bool[] walk = grid.Cells;
        while (heapCount > 0)
        {
            int cur = Pop();
            nodes[cur].HeapIndex = Closed;
            LastExpanded++;
            if (cur == goalCell)
            {
                return cur;
            }

            float h = Heuristic(cur % width, cur / width, tx, tz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }

            int cx = cur % width;
            int cz = cur / width;
            float gc = nodes[cur].G;
            bool left = cx > 0 && walk[cur - 1];
            bool right = cx < width - 1 && walk[cur + 1];
            bool down = cz > 0 && walk[cur - width];
            bool up = cz < depth - 1 && walk[cur + width];
            if (left)
            {
                Relax(cur, cur - 1, cx - 1, cz, gc + 1f, tx, tz);
            }

            if (right)
            {
                Relax(cur, cur + 1, cx + 1, cz, gc + 1f, tx, tz);
            }

            if (down)
            {
                Relax(cur, cur - width, cx, cz - 1, gc + 1f, tx, tz);
            }

            if (up)
            {
                Relax(cur, cur + width, cx, cz + 1, gc + 1f, tx, tz);
            }

            // Diagonals only where both sides are open: no squeezing past a blocked corner.
            if (left && down && walk[cur - width - 1])
            {
                Relax(cur, cur - width - 1, cx - 1, cz - 1, gc + Diagonal, tx, tz);
            }

            if (right && down && walk[cur - width + 1])
            {
                Relax(cur, cur - width + 1, cx + 1, cz - 1, gc + Diagonal, tx, tz);
            }

            if (left && up && walk[cur + width - 1])
            {
                Relax(cur, cur + width - 1, cx - 1, cz + 1, gc + Diagonal, tx, tz);
            }

            if (right && up && walk[cur + width + 1])
            {
                Relax(cur, cur + width + 1, cx + 1, cz + 1, gc + Diagonal, tx, tz);
            }
        }

        return best;
    }

    private void Touch(int cell, float cost, int from)
    {
        ref var n = ref nodes[cell];
        n.Stamp = generation;
        n.G = cost;
        n.Parent = from;
    }

    private void Relax(int from, int next, int nx, int nz, float cost, int tx, int tz)
    {
        ref var n = ref nodes[next];
        if (n.Stamp != generation)
        {
            n.Stamp = generation;
            n.G = cost;
            n.Parent = from;
            Push(next, cost + Heuristic(nx, nz, tx, tz));
        }
        else if (n.HeapIndex != Closed && cost < n.G - 1e-5f)
        {
            n.G = cost;
            n.Parent = from;
            Decrease(next, cost + Heuristic(nx, nz, tx, tz));
        }
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx);
        int dz = Math.Abs(z - tz);
        int lo = Math.Min(dx, dz);
        int hi = Math.Max(dx, dz);
        // A hair over the true distance: among equal totals the search prefers cells nearer the goal,
        // which keeps open ground from being flooded; paths stay within 0.1 % of the shortest.
        return ((hi - lo) + (lo * Diagonal)) * 1.001f;
    }

    /// <summary>Keeps only the points where the straight line from the last kept corner is blocked.</summary>
    private void Smooth(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        Vector3 anchor = start;
        grid.CellOf(start, out int sx, out int sz);
        if (!grid.IsWalkable(sx, sz) && cells.Count > 0)
        {
            // The start was moved onto the walkable area: go there first.
            anchor = grid.CellCenter(cells[0]);
            corners.Add(anchor);
        }

        Vector3 previous = anchor;
        for (int i = 1; i < cells.Count; i++)
        {
            Vector3 p = grid.CellCenter(cells[i]);
            if (!grid.HasLineOfSight(anchor, p))
            {
                corners.Add(previous);
                anchor = previous;
            }

            previous = p;
        }

        if (!grid.HasLineOfSight(anchor, end) && cells.Count > 1)
        {
            corners.Add(previous);
        }

        corners.Add(end);
    }

    // ----- binary heap of cells keyed by f = g + h -----
    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, Math.Min(heap.Length * 2, nodes.Length));
        }

        int i = heapCount++;
        SiftUp(i, new HeapEntry(cell, key));
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        heapCount--;
        if (heapCount > 0)
        {
            SiftDown(0, heap[heapCount]);
        }

        return top;
    }

    private void Decrease(int cell, float key) => SiftUp(nodes[cell].HeapIndex, new HeapEntry(cell, key));

    // Moving the hole instead of swapping: each level costs one write.
    private void SiftUp(int i, HeapEntry e)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            var parentEntry = heap[p];
            if (parentEntry.Key <= e.Key)
            {
                break;
            }

            heap[i] = parentEntry;
            nodes[parentEntry.Cell].HeapIndex = i;
            i = p;
        }

        heap[i] = e;
        nodes[e.Cell].HeapIndex = i;
    }

    private void SiftDown(int i, HeapEntry e)
    {
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= heapCount)
            {
                break;
            }

            int r = l + 1;
            int m = r < heapCount && heap[r].Key < heap[l].Key ? r : l;
            if (e.Key <= heap[m].Key)
            {
                break;
            }

            heap[i] = heap[m];
            nodes[heap[i].Cell].HeapIndex = i;
            i = m;
        }

        heap[i] = e;
        nodes[e.Cell].HeapIndex = i;
    }

    private readonly record struct HeapEntry(int Cell, float Key);

    /// <summary>The heap index of a cell taken off the open list.</summary>
    private const int Closed = -1;

    /// <summary>One cell's search state, kept together so a visit touches one cache line (16 bytes).</summary>
    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;       // the search that last touched the cell
        public int HeapIndex;   // its place in the open list, or Closed once taken off it
    }
}

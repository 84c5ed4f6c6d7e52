using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// The running loop's walkable grid and path searches. Searches are amortised: at most
/// <see cref="MaxSearchesPerFrame"/> run in a frame, later requests wait in a queue for the next
/// frames while their agents keep following their old paths. Without a grid (and with
/// <see cref="AutoBake"/> set), a level with agents bakes one from its static colliders, a slice
/// per physics step from the first step on, and searches wait for it; with no colliders at all,
/// paths are straight lines. Agents that end up overlapping are pushed apart after each frame.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly Queue<NavAgent> queue = new();
    private readonly List<NavAgent> agents = new();
    private readonly Collider[] overlap = new Collider[32];
    private readonly RaycastHit[] rayHits = new RaycastHit[16];
    private PathFinder? finder;
    private bool bakeTried;
    private bool bakeWanted;
    private bool stepped;
    private BakeJob? job;
    private int searchesThisFrame;
    private int expansionsThisFrame;
    private int frameOfCount = -1;

    public static NavigationSystem Instance => GameLoop.Running.GetSystem<NavigationSystem>();

    private readonly List<NavKeepOut> keepOuts = new();

    // Cells blocked by movable obstacles (NavObstacle): how many cover each, and whether the cell
    // was walkable before the first of them came, so the last one to leave gives it back as it was.
    private int[] carveCount = [];
    private bool[] openBeforeCarve = [];
    private NavGrid? carveGrid;

    /// <summary>Counts every change of the cells movable obstacles block; agents search again when it moves on.</summary>
    public int CarveVersion { get; private set; }

    public NavGrid? Grid => finder?.Grid;

    public NavBakeSettings BakeSettings { get; } = new();

    /// <summary>Path searches allowed per frame.</summary>
    public int MaxSearchesPerFrame { get; set; } = 4;

    /// <summary>
    /// Grid cells the searches of one frame may expand before later requests wait (one search
    /// always runs). Keeps a burst of long searches from stalling a frame, deterministically.
    /// </summary>
    public int MaxExpansionsPerFrame { get; set; } = 20000;

    /// <summary>Grid cells sampled per physics step by a bake that runs in the background of a level start.</summary>
    public int BakeCellsPerStep { get; set; } = 16000;

    /// <summary>Bake from physics when a search finds no grid.</summary>
    public bool AutoBake { get; set; } = true;

    /// <summary>Searches run since the system was created (diagnostics).</summary>
    public int TotalSearches { get; private set; }

    public int QueuedSearches => queue.Count;

    /// <summary>Agents known to the system (debug drawing).</summary>
    internal IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Draw the grid near the camera and the agents' paths over the world (F3 in the window).</summary>
    public bool DebugDraw { get; set; }

    public override int Order => -50;

    /// <summary>Uses this grid from now on (agents search again at their next request).</summary>
    public void SetGrid(NavGrid? grid)
    {
        finder = grid == null ? null : new PathFinder(grid);
        bakeTried = grid != null;
    }

    /// <summary>Bakes and installs a grid over the area (x, z) with the listed obstacle boxes blocked.</summary>
    public NavGrid BakeFromObstacles(Bounds area, IEnumerable<Bounds> obstacles)
    {
        var grid = NavGrid.FromObstacles(area, BakeSettings.CellSize, obstacles, BakeSettings.AgentRadius);
        SetGrid(grid);
        return grid;
    }

    /// <summary>
    /// Bakes a grid from the static solid colliders of the loaded scenes: ground height from a ray
    /// down each cell, blocked where a static collider fills the space an agent needs, and at
    /// drops or rises taller than a step. The area is the colliders' extent unless given.
    /// Returns null when no static collider exists.
    /// </summary>
    public NavGrid? BakeFromPhysics(Bounds? area = null)
    {
        bakeTried = true;
        job = null;
        var started = BeginBake(area);
        if (started == null)
        {
            return null;
        }

        BakeRows(started, int.MaxValue);
        return FinishBake(started);
    }

    /// <summary>
    /// Starts the background bake with the next physics step even though no agent exists yet
    /// (agents that appear later in the level then find the grid ready). Does nothing when a grid
    /// exists or a bake runs.
    /// </summary>
    public void BakeSoon()
    {
        if (finder == null && job == null && AutoBake)
        {
            bakeWanted = true;
            bakeTried = false;
        }
    }

    /// <summary>A bake in progress, spread over physics steps.</summary>
    public bool IsBaking => job != null;

    private BakeJob? BeginBake(Bounds? area)
    {
        var s = BakeSettings;
        var solids = new List<BakeSolid>();
        if (!StaticExtent(s.LayerMask, out var box, solids) && area == null)
        {
            return null;
        }

        if (area is { } given)
        {
            box = given;
        }

        // Clip a huge extent (a ground plane) around where the agents are, or its centre.
        float maxSpan = s.MaxCellsPerAxis * s.CellSize;
        Vector3 c = box.Center;
        if (agents.Count > 0 && (box.Size.X > maxSpan || box.Size.Z > maxSpan))
        {
            Vector3 sum = Vector3.Zero;
            foreach (var a in agents)
            {
                sum += a.Transform.Position;
            }

            Vector3 mean = sum / agents.Count;
            float h = maxSpan * 0.5f;
            c.X = Math.Clamp(mean.X, box.Min.X + h, MathF.Max(box.Min.X + h, box.Max.X - h));
            c.Z = Math.Clamp(mean.Z, box.Min.Z + h, MathF.Max(box.Min.Z + h, box.Max.Z - h));
        }

        Vector3 half = Vector3.Min(box.Extents, new Vector3(maxSpan * 0.5f, float.MaxValue, maxSpan * 0.5f));
        box = new Bounds(new Vector3(c.X, box.Center.Y, c.Z) - half, new Vector3(c.X, box.Center.Y, c.Z) + half);
        var grid = NavGrid.Covering(box, s.CellSize);
        var job = new BakeJob(grid, box.Max.Y + 1f, (box.Max.Y - box.Min.Y) + 2f);
        job.IndexSolids(solids, s.AgentRadius);
        return job;
    }

    /// <summary>Samples up to <paramref name="maxRows"/> more rows of the grid; true when every row is done.</summary>
    private bool BakeRows(BakeJob bake, int maxRows)
    {
        var s = BakeSettings;
        var grid = bake.Grid;
        var phys = Physics.Physics.System;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int done = 0; done < maxRows && bake.Row < grid.Depth; done++, bake.Row++)
        {
            int z = bake.Row;
            for (int x = 0; x < grid.Width; x++)
            {
                Vector3 p = grid.CellCenter(x, z);

                // Level boxes that stand square give their top directly; anything else is probed with a ray.
                float ground = bake.TopOfSquareBoxes(p.X, p.Z, out bool probe);
                if (probe)
                {
                    ground = float.NegativeInfinity;
                    int n = phys.RaycastAll(new Vector3(p.X, bake.Top, p.Z), -Vector3.UnitY, rayHits, bake.RayLength, s.LayerMask, QueryTriggers.Ignore);
                    for (int i = 0; i < n; i++)
                    {
                        var col = rayHits[i].Collider;
                        if (col.AttachedRigidbody == null && rayHits[i].Point.Y > ground)
                        {
                            ground = rayHits[i].Point.Y;
                        }
                    }
                }

                if (float.IsNegativeInfinity(ground))
                {
                    grid.SetWalkable(x, z, false);
                    continue;
                }

                grid.SetHeight(x, z, ground);
                bake.HasGround[grid.Index(x, z)] = true;
                // Only cells with static geometry near their column pay for the overlap tests.
                bool near = bake.MayBlock(p.X, p.Z, ground + s.StepHeight, ground + s.AgentHeight, s.AgentRadius);
                grid.SetWalkable(x, z, !near || !Blocked(phys, new Vector3(p.X, ground, p.Z), s));
            }
        }

        rayHits.AsSpan().Clear();
        bake.Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        return bake.Row >= grid.Depth;
    }

    private NavGrid FinishBake(BakeJob bake)
    {
        var s = BakeSettings;
        var grid = bake.Grid;
        var hasGround = bake.HasGround;

        // A cell beside a drop or a rise taller than a step is an edge nobody walks over.
        var edge = new bool[grid.CellCount];
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.IsWalkable(x, z))
                {
                    continue;
                }

                float h = grid.GetHeight(x, z);
                if (Steep(grid, hasGround, x + 1, z, h, s) || Steep(grid, hasGround, x - 1, z, h, s) ||
                    Steep(grid, hasGround, x, z + 1, h, s) || Steep(grid, hasGround, x, z - 1, h, s))
                {
                    edge[grid.Index(x, z)] = true;
                }
            }
        }

        for (int i = 0; i < edge.Length; i++)
        {
            if (edge[i])
            {
                grid.SetWalkable(i % grid.Width, i / grid.Width, false);
            }
        }

        SetGrid(grid);
        job = null;
        double ms = bake.Ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Log.Message("Navigation grid baked: " + grid.Width + "x" + grid.Depth + " cells, " + grid.WalkableCount + " walkable, " + ((int)ms) + " ms of sampling.");
        // The bake's working lists are garbage now: the heap goes back to what the level holds.
        Loop.CompactMemory();
        return grid;
    }

    private sealed class BakeJob
    {
        public BakeJob(NavGrid grid, float top, float rayLength)
        {
            Grid = grid;
            Top = top;
            RayLength = rayLength;
            HasGround = new bool[grid.CellCount];
        }

        public NavGrid Grid { get; }

        public float Top { get; }

        public float RayLength { get; }

        public bool[] HasGround { get; }

        public int Row { get; set; }

        public long Ticks { get; set; }

        private const float BucketSize = 4f;

        private List<BakeSolid>[] buckets = Array.Empty<List<BakeSolid>>();
        private int bucketsX;
        private int bucketsZ;

        /// <summary>Files the static solids' boxes (grown by the radius) into coarse columns over the grid.</summary>
        public void IndexSolids(List<BakeSolid> solids, float radius)
        {
            float sizeX = Grid.Width * Grid.CellSize;
            float sizeZ = Grid.Depth * Grid.CellSize;
            bucketsX = Math.Max(1, (int)MathF.Ceiling(sizeX / BucketSize));
            bucketsZ = Math.Max(1, (int)MathF.Ceiling(sizeZ / BucketSize));
            buckets = new List<BakeSolid>[bucketsX * bucketsZ];
            foreach (var solid in solids)
            {
                var b = solid.Box;
                var grown = new Bounds(b.Min - new Vector3(radius, 0, radius), b.Max + new Vector3(radius, 0, radius));
                var entry = solid with { Grown = grown };
                int x0 = Math.Max(0, (int)MathF.Floor((grown.Min.X - Grid.Min.X) / BucketSize));
                int x1 = Math.Min(bucketsX - 1, (int)MathF.Floor((grown.Max.X - Grid.Min.X) / BucketSize));
                int z0 = Math.Max(0, (int)MathF.Floor((grown.Min.Z - Grid.Min.Y) / BucketSize));
                int z1 = Math.Min(bucketsZ - 1, (int)MathF.Floor((grown.Max.Z - Grid.Min.Y) / BucketSize));
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        (buckets[(z * bucketsX) + x] ??= new List<BakeSolid>()).Add(entry);
                    }
                }
            }
        }

        /// <summary>
        /// The highest top of the static solids over a point when all of them are square-standing
        /// boxes (exact), or <paramref name="probe"/> set when a ray is needed. Minus infinity: no ground.
        /// </summary>
        public float TopOfSquareBoxes(float px, float pz, out bool probe)
        {
            probe = false;
            float top = float.NegativeInfinity;
            int bx = Math.Clamp((int)MathF.Floor((px - Grid.Min.X) / BucketSize), 0, bucketsX - 1);
            int bz = Math.Clamp((int)MathF.Floor((pz - Grid.Min.Y) / BucketSize), 0, bucketsZ - 1);
            var list = buckets.Length > 0 ? buckets[(bz * bucketsX) + bx] : null;
            if (list == null)
            {
                return top;
            }

            for (int i = 0; i < list.Count; i++)
            {
                var solid = list[i];
                var b = solid.Box;
                if (px < b.Min.X || px > b.Max.X || pz < b.Min.Z || pz > b.Max.Z)
                {
                    continue;
                }

                if (!solid.Exact)
                {
                    probe = true;
                    return float.NegativeInfinity;
                }

                top = MathF.Max(top, b.Max.Y);
            }

            return top;
        }

        /// <summary>Whether some static box reaches into the agent's column over a point (conservative).</summary>
        public bool MayBlock(float px, float pz, float low, float high, float radius)
        {
            int bx = Math.Clamp((int)MathF.Floor((px - Grid.Min.X) / BucketSize), 0, bucketsX - 1);
            int bz = Math.Clamp((int)MathF.Floor((pz - Grid.Min.Y) / BucketSize), 0, bucketsZ - 1);
            var list = buckets.Length > 0 ? buckets[(bz * bucketsX) + bx] : null;
            if (list == null)
            {
                return false;
            }

            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i].Grown;
                if (px >= b.Min.X && px <= b.Max.X && pz >= b.Min.Z && pz <= b.Max.Z && b.Max.Y > low && b.Min.Y < high)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Blocks the cells under a box (grown by <paramref name="margin"/> on x and z) for a movable
    /// obstacle and lists them in <paramref name="cells"/> for <see cref="Uncarve"/>. Returns the
    /// grid carved, or null without one.
    /// </summary>
    public NavGrid? Carve(Bounds box, float margin, List<int> cells)
    {
        var grid = finder?.Grid;
        cells.Clear();
        if (grid == null)
        {
            return null;
        }

        if (!ReferenceEquals(carveGrid, grid))
        {
            carveGrid = grid;
            carveCount = new int[grid.CellCount];
            openBeforeCarve = new bool[grid.CellCount];
        }

        int x0 = Math.Max(0, (int)MathF.Ceiling(((box.Min.X - margin - grid.Min.X) / grid.CellSize) - 0.5f));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor(((box.Max.X + margin - grid.Min.X) / grid.CellSize) - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling(((box.Min.Z - margin - grid.Min.Y) / grid.CellSize) - 0.5f));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor(((box.Max.Z + margin - grid.Min.Y) / grid.CellSize) - 0.5f));
        var open = grid.Cells;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = grid.Index(x, z);
                if (carveCount[i]++ == 0)
                {
                    openBeforeCarve[i] = open[i];
                    open[i] = false;
                }

                cells.Add(i);
            }
        }

        CarveVersion++;
        return grid;
    }

    /// <summary>Gives back the cells an obstacle carved in <paramref name="grid"/> (nothing when that grid is gone).</summary>
    public void Uncarve(NavGrid? grid, List<int> cells)
    {
        if (grid != null && ReferenceEquals(grid, carveGrid) && ReferenceEquals(grid, finder?.Grid))
        {
            var open = grid.Cells;
            foreach (int i in cells)
            {
                if (--carveCount[i] == 0)
                {
                    open[i] = openBeforeCarve[i];
                }
            }

            CarveVersion++;
        }

        cells.Clear();
    }

    /// <summary>Finds a path now, outside the per-frame budget (tools, tests, benchmarks).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete)
    {
        EnsureGrid();
        TotalSearches++;
        if (finder == null)
        {
            corners.Clear();
            corners.Add(to);
            complete = true;
            return true;
        }

        return finder.FindPath(from, to, corners, out complete);
    }

    /// <summary>The ground height under a point (the point's own height without a grid).</summary>
    public float GroundHeight(Vector3 p) => finder?.Grid.HeightAt(p, BakeSettings.StepHeight) ?? p.Y;

    public override void FixedStep(float dt)
    {
        stepped = true;

        // Bake as the level starts rather than at the first search, a slice of rows per step
        // so that the start of a level does not stall; agents wait for the grid meanwhile.
        if (job == null && (agents.Count > 0 || bakeWanted) && finder == null && AutoBake && !bakeTried)
        {
            bakeTried = true;
            bakeWanted = false;
            job = BeginBake(null);
        }

        if (job != null)
        {
            int rows = Math.Max(1, BakeCellsPerStep / Math.Max(1, job.Grid.Width));
            if (BakeRows(job, rows))
            {
                FinishBake(job);
            }
        }
    }

    public override void EarlyUpdate()
    {
        if (WaitingForBake)
        {
            return;
        }

        while (HasBudget() && queue.Count > 0)
        {
            var agent = queue.Dequeue();
            agent.Queued = false;
            if (agent.PathPending && !agent.IsDestroyed)
            {
                Run(agent);
            }
        }
    }

    /// <summary>Agents that overlap after walking are pushed apart (on walkable ground only).</summary>
    public override void AfterUpdate()
    {
        var grid = finder?.Grid;
        SeparateAgents(grid);
        KeepOut(grid);
    }

    internal void AddKeepOut(NavKeepOut k)
    {
        if (!keepOuts.Contains(k))
        {
            keepOuts.Add(k);
        }
    }

    internal void RemoveKeepOut(NavKeepOut k) => keepOuts.Remove(k);

    /// <summary>Agents inside a keep-out room step back to its edge, straight out from its core.</summary>
    private void KeepOut(NavGrid? grid)
    {
        for (int k = 0; k < keepOuts.Count; k++)
        {
            var keep = keepOuts[k];
            Vector3 pk = keep.Transform.Position;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!a.IsActiveAndEnabled || a.SceneObject == keep.SceneObject)
                {
                    continue;
                }

                Vector3 pa = a.Transform.Position;
                if (MathF.Abs(pa.Y - pk.Y) > 2f || !keep.PushOut(pa, a.Radius + keep.Radius, -a.Transform.Forward, out Vector3 to))
                {
                    continue;
                }

                if (grid != null)
                {
                    grid.CellOf(to, out int x, out int z);
                    if (!grid.IsWalkable(x, z))
                    {
                        continue;
                    }
                }

                a.Transform.Position = to;
            }
        }
    }

    private void SeparateAgents(NavGrid? grid)
    {
        int n = agents.Count;
        if (n < 2)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            for (int j = i + 1; j < n; j++)
            {
                var b = agents[j];
                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }

                Vector3 pa = a.Transform.Position;
                Vector3 pb = b.Transform.Position;
                float dx = pb.X - pa.X;
                float dz = pb.Z - pa.Z;
                float min = a.Radius + b.Radius;
                float d2 = (dx * dx) + (dz * dz);
                if (d2 >= min * min || MathF.Abs(pa.Y - pb.Y) > 2f)
                {
                    continue;
                }

                float d = MathF.Sqrt(d2);
                Vector3 dir = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : new Vector3(1f, 0f, 0f);
                float push = (min - d) * 0.5f;

                // A standing agent gives way less than a walking one.
                bool aMoves = a.Velocity != Vector3.Zero;
                bool bMoves = b.Velocity != Vector3.Zero;
                float shareA = aMoves == bMoves ? 1f : aMoves ? 1.6f : 0.4f;
                float shareB = 2f - shareA;
                Nudge(a, pa - (dir * push * shareA), grid);
                Nudge(b, pb + (dir * push * shareB), grid);
            }
        }
    }

    public override void SceneUnloaded()
    {
        keepOuts.RemoveAll(static k => k.IsDestroyed);
        queue.Clear();
        job = null;
        agents.RemoveAll(static a => a.IsDestroyed);
        finder = null;
        carveGrid = null;
        bakeTried = false;
        bakeWanted = false;
        stepped = false;
    }

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>Runs the agent's search now when the frame's budget allows; queues it otherwise.</summary>
    internal void Request(NavAgent agent)
    {
        if (!WaitingForBake && HasBudget() && queue.Count == 0)
        {
            Run(agent);
            return;
        }

        if (!agent.Queued)
        {
            agent.Queued = true;
            queue.Enqueue(agent);
        }
    }

    // Static colliders take their places in the first physics step; a bake waits for it.
    private bool WaitingForBake => job != null || (finder == null && AutoBake && !bakeTried && !stepped);

    private bool HasBudget()
    {
        int frame = Loop.Time.FrameCount;
        if (frame != frameOfCount)
        {
            frameOfCount = frame;
            searchesThisFrame = 0;
            expansionsThisFrame = 0;
        }

        return searchesThisFrame < MaxSearchesPerFrame && (searchesThisFrame == 0 || expansionsThisFrame < MaxExpansionsPerFrame);
    }

    private void Run(NavAgent agent)
    {
        agent.RunSearch();
        searchesThisFrame++;
        expansionsThisFrame += finder?.LastExpanded ?? 0;
    }

    private void EnsureGrid()
    {
        if (job != null)
        {
            BakeRows(job, int.MaxValue);
            FinishBake(job);
        }
        else if (finder == null && AutoBake && !bakeTried)
        {
            BakeFromPhysics();
        }
    }

    private static void Nudge(NavAgent agent, Vector3 to, NavGrid? grid)
    {
        if (grid != null)
        {
            grid.CellOf(to, out int x, out int z);
            if (!grid.IsWalkable(x, z))
            {
                return;
            }
        }

        agent.Transform.Position = to;
        agent.Nudged = true;
    }

    private static bool Steep(NavGrid grid, bool[] hasGround, int x, int z, float h, NavBakeSettings s)
    {
        if (!grid.InRange(x, z))
        {
            return false;
        }

        int i = grid.Index(x, z);
        return !hasGround[i] || MathF.Abs(grid.GetHeight(x, z) - h) > s.StepHeight;
    }

    private bool Blocked(PhysicsSystem phys, Vector3 ground, NavBakeSettings s)
    {
        float r = s.AgentRadius;
        float low = ground.Y + s.StepHeight + r;
        float high = ground.Y + MathF.Max(s.AgentHeight - r, s.StepHeight + r);
        for (float y = low; ; y += r * 1.5f)
        {
            float yy = MathF.Min(y, high);
            int n = phys.OverlapSphere(new Vector3(ground.X, yy, ground.Z), r, overlap, s.LayerMask, QueryTriggers.Ignore);
            for (int i = 0; i < n; i++)
            {
                if (overlap[i].AttachedRigidbody == null)
                {
                    return true;
                }
            }

            if (yy >= high)
            {
                return false;
            }
        }
    }

    private bool StaticExtent(int mask, out Bounds extent, List<BakeSolid>? all = null)
    {
        bool any = false;
        Vector3 min = default;
        Vector3 max = default;
        foreach (var o in Loop.Scenes.AllObjects())
        {
            if (!o.ActiveInHierarchy || !LayerMask.Contains(mask, o.Layer))
            {
                continue;
            }

            foreach (var comp in o.Components)
            {
                if (comp is not Collider col || col.IsTrigger || col.AttachedRigidbody != null || !col.IsActiveAndEnabled || !col.IsInWorld)
                {
                    continue;
                }

                var b = col.Bounds;
                all?.Add(BakeSolid.Of(col, b));
                min = any ? Vector3.Min(min, b.Min) : b.Min;
                max = any ? Vector3.Max(max, b.Max) : b.Max;
                any = true;
            }
        }

        extent = new Bounds(min, max);
        return any;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Bench.Navigation;

/// <summary>
/// A* searches on a level-sized grid (100 x 100 units at 0.5 per cell, 40 000 cells) scattered
/// with building-sized blocks and two long walls, and whole frames of 24 agents that re-target
/// every few frames under the per-frame search budget.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    private GameLoop.Scope loopScope;

    private readonly List<Vector3> corners = new(64);
    private PathFinder finder = null!;
    private GameLoop loop = null!;
    private NavAgent[] agents = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var area = new Bounds(new Vector3(-50, 0, -50), new Vector3(50, 4, 50));
        var obstacles = new List<Bounds>
        {
            new(new Vector3(-40, 0, -10), new Vector3(35, 3, -9)),
            new(new Vector3(-35, 0, 15), new Vector3(40, 3, 16)),
        };
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            var c = new Vector3(rng.Next(-45, 45), 0, rng.Next(-45, 45));
            var h = new Vector3(rng.Next(1, 4), 2, rng.Next(1, 4));
            if (MathF.Abs(c.X) > 44 && MathF.Abs(c.Z) > 44)
            {
                continue;
            }

            obstacles.Add(new Bounds(c - h, c + h));
        }

        var grid = NavGrid.FromObstacles(area, 0.5f, obstacles, 0.4f);
        finder = new PathFinder(grid);

        loop = new GameLoop(new HeadlessHost());
        loopScope = loop.Enter();
        NavigationSystem.Instance.SetGrid(grid);
        agents = new NavAgent[24];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = new SceneObject(loop, "Agent" + i);
            o.Transform.Position = new Vector3(-46 + (i * 4), 0, -46);
            agents[i] = o.AddComponent<NavAgent>();
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Reset();

    /// <summary>Corner to corner across the whole map, round both walls.</summary>
    [Benchmark]
    public int LongPath()
    {
        finder.FindPath(new Vector3(-48, 0, -48), new Vector3(48, 0, 48), corners, out _);
        return corners.Count;
    }

    /// <summary>A chase-sized search: a dozen units with a block or two in between.</summary>
    [Benchmark]
    public int ShortPath()
    {
        finder.FindPath(new Vector3(-5, 0, -5), new Vector3(6, 0, 7), corners, out _);
        return corners.Count;
    }

    /// <summary>A boxed-in goal: the search floods the reachable area and ends at the nearest point.</summary>
    [Benchmark]
    public int UnreachableGoal()
    {
        finder.FindPath(new Vector3(-48, 0, -48), new Vector3(0, 0, 60), corners, out _);
        return corners.Count;
    }

    /// <summary>One frame of 24 agents walking; every tenth frame all of them pick a new destination.</summary>
    [Benchmark]
    public void AgentsFrame() => Frame();

    private void Frame()
    {
        if (frame % 10 == 0)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                float a = (frame * 0.37f) + i;
                agents[i].SetDestination(new Vector3(MathF.Sin(a) * 45f, 0, MathF.Cos(a * 1.3f) * 45f));
            }
        }

        frame++;
        loop.RunFrame(1f / 60f);
    }
}

/*
 * Checks path finding and walking on a baked grid, from the bake itself to agents arriving,
 * stopping and keeping clear of things. Most tests bake from a list of boxes, which gives a grid
 * at once; others bake from physics colliders, in one call or spread over several steps. Agents
 * are then given destinations and frames are run while their positions are checked.
 * NavigationSystem.Instance holds the grid and the search budget that the agents share, so a bake
 * comes before any check that expects an immediate path. Grid heights, obstacles that block cells
 * and keep-out zones are covered as well.
 */
using System.Numerics;
using Vorn.Engine.Navigation;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Tests.Navigation;

public sealed class NavAgentTests : EngineFixture
{
    /// <summary>
    /// The floor is 20 by 20 and centred on the origin, so the destinations used below lie well
    /// inside it.
    /// </summary>
    private static readonly Bounds Area = new(new Vector3(-10, 0, -10), new Vector3(10, 3, 10));

    // A wall across the straight line from (0,0,-6) to (0,0,6), open at both ends.
    private static readonly Bounds Wall = new(new Vector3(-5, 0, -0.5f), new Vector3(5, 2, 0.5f));

    /// <summary>
    /// At 4 units a second an agent covers about 0.067 per frame. The frame limits in the tests
    /// leave ample time at that speed.
    /// </summary>
    private NavAgent MakeAgent(Vector3 at)
    {
        var o = new SceneObject(Loop, "Walker");
        o.Transform.Position = at;
        var a = o.AddComponent<NavAgent>();
        a.Speed = 4f;
        return a;
    }

    [Fact]
    public void NavAgent_WalksAroundObstacle_ToItsDestination()
    {
        var nav = NavigationSystem.Instance;
        nav.BakeFromObstacles(Area, new[] { Wall });
        var agent = MakeAgent(new Vector3(0, 0, -6));
        Frames(1);
        var goal = new Vector3(0, 0, 6);
        agent.SetDestination(goal);
        // The path is there without running a frame, because the grid is already baked and the
        // search fits in this frame's budget.
        Assert.True(agent.HasPath);
        Assert.True(agent.PathComplete);
        // The destination counts as a corner, so a straight walk has one corner and a detour has
        // at least two.
        Assert.True(agent.CornerCount >= 2, "the path goes straight through the wall");

        float maxAbsX = 0f;
        RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Checked on every frame of the walk, not just at the end. The box is the wall grown
            // by 0.3 on each side, so cutting a corner too closely fails as well.
            Assert.False(p.X > -5f - 0.3f && p.X < 5f + 0.3f && p.Z > -0.5f - 0.3f && p.Z < 0.5f + 0.3f, "walked into the wall at " + p);
            maxAbsX = MathF.Max(maxAbsX, MathF.Abs(p.X));
            // Doubles as the stop condition: the run ends on arrival or after 20 s, and the
            // distance check below then tells which it was.
            return agent.RemainingDistance < 0.01f;
        }, 60 * 20);

        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0f, 0.05f);
        // The wall ends at x = 5 and -5, so passing beyond either proves a detour without fixing
        // which end was chosen.
        Assert.True(maxAbsX > 5f, "never went round the end of the wall");
        Frames(1);
        Assert.Equal(0f, agent.Velocity.Length());
    }

    /// <summary>
    /// Kinematic, so the box neither falls nor gets pushed and moves only when a test sets its
    /// position.
    /// </summary>
    private SceneObject MovableBox(Vector3 at, Vector3 size)
    {
        var o = new SceneObject(Loop, "Crate");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<NavObstacle>();
        return o;
    }

    [Fact]
    public void NavObstacle_AtRest_BlocksItsCells_AgentsGoRound_AndMovedAwayGivesThemBackAsTheyWere()
    {
        var nav = NavigationSystem.Instance;
        var grid = nav.BakeFromObstacles(Area, new[] { Wall });
        // Baseline with only the wall blocked; the test ends by comparing against it.
        int open = grid.WalkableCount;
        var agent = MakeAgent(new Vector3(0, 0, 2));
        agent.SetDestination(new Vector3(0, 0, 8));
        Frames(1);
        // Nothing is in the way yet, so the path is just the destination. The boxes are placed
        // after this search, so the agent has to notice them and search again.
        Assert.Equal(1, agent.CornerCount);

        // Two movable boxes across the agent's way, overlapping each other and the wall's edge.
        var a = MovableBox(new Vector3(0, 0.5f, 5), new Vector3(8, 1, 1));
        // This box covers x 2 to 4 and z 3.5 to 5.5, sharing the strip from z 4.5 to 5.5 with the
        // first one. Cells in that strip are blocked twice.
        var b = MovableBox(new Vector3(3, 0.5f, 4.5f), new Vector3(2, 1, 2));
        // Sits on the wall, so its cells were blocked before it came and must stay blocked after
        // it goes.
        var c = MovableBox(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        Frames(2);
        Assert.True(a.GetComponent<NavObstacle>()!.CarvedCells > 0);
        Assert.True(grid.WalkableCount < open);

        // The agent searches again and walks round them.
        RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The first box spans x -4 to 4 and z 4.5 to 5.5, and the agent's centre must never
            // enter it.
            Assert.False(MathF.Abs(p.X) < 4f && MathF.Abs(p.Z - 5f) < 0.5f, "walked through the box at " + p);
            return agent.RemainingDistance < 0.01f;
        }, 60 * 20);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0, 0, 8)) < 0.1f, "arrived at " + agent.Transform.Position);

        // One of the overlapping pair gone: the cells the other still covers stay blocked.
        a.Transform.Position = new Vector3(0, 0.5f, -8);
        Frames(2);
        // The point is the centre of the box that stayed. Arguments are evaluated from left to
        // right, so CellOf has set bz by the time it is passed on.
        Assert.False(grid.IsWalkable(grid.CellOf(new Vector3(3, 0, 4.5f), out int bx, out int bz) ? bx : 0, bz));

        // All of them away: every cell is as it was, and the wall's cells under the third stay blocked.
        b.SetActive(false);
        // One box is switched off and two are destroyed, so both ways of removing an obstacle have
        // to give cells back.
        SceneObject.Destroy(c);
        SceneObject.Destroy(a);
        Frames(2);
        // The count catches errors in both directions: cells left blocked would make it too low,
        // and wall cells wrongly freed would make it too high.
        Assert.Equal(open, grid.WalkableCount);
    }

    [Fact]
    public void NavAgent_KeepsOutOfAKeepOutCircle_EvenWhenSentToItsCentre()
    {
        NavigationSystem.Instance.BakeFromObstacles(Area, Array.Empty<Bounds>());
        var player = new SceneObject(Loop, "Player");
        // Slightly off the agent's line of approach along z = 0, so the two are not exactly
        // head-on.
        player.Transform.Position = new Vector3(4, 0, 0.2f);
        var keep = player.AddComponent<NavKeepOut>();
        keep.Radius = 0.3f;
        var agent = MakeAgent(new Vector3(-6, 0, 0));
        agent.Radius = 0.6f;
        Frames(1);
        agent.SetDestination(player.Transform.Position);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 6; i++)
        {
            Frames(1);
            var d = agent.Transform.Position - player.Transform.Position;
            // Distance on the ground only; height is left out.
            closest = MathF.Min(closest, new Vector2(d.X, d.Z).Length());
        }

        // The limit is the sum of both radii, 0.3 + 0.6 = 0.9. The upper bound shows that the
        // agent did come close and did not just stop early.
        Assert.InRange(closest, 0.9f - 1e-3f, 1.0f);
        Assert.Equal(new Vector3(4, 0, 0.2f), player.Transform.Position);

        // Without the keep-out the agent walks onto the spot.
        keep.Enabled = false;
        // No new destination is given: the old one still holds once the keep-out is off. One
        // second allows 4 units of walking for a gap of about 0.9.
        Frames(60);
        var left = agent.Transform.Position - player.Transform.Position;
        Assert.True(new Vector2(left.X, left.Z).Length() < 0.1f);
    }

    /// <summary>
    /// A long keep-out (core 1 × 3.4 turned 30°, rounded by 0.6) and an agent of radius 0.5 sent
    /// to its centre from several sides: the agent ends 1.1 from the core, outside the rounded
    /// outline, wherever it comes from, and the owner never moves.
    /// </summary>
    [Theory]
    [InlineData(-6f, 0f)]
    [InlineData(6f, 0f)]
    [InlineData(0f, -8f)]
    [InlineData(0f, 8f)]
    [InlineData(-6f, -6f)]
    public void NavAgent_KeepsOutOfALongTurnedKeepOut_FromEverySide(float fromX, float fromZ)
    {
        NavigationSystem.Instance.BakeFromObstacles(Area, Array.Empty<Bounds>());
        var owner = new SceneObject(Loop, "Player");
        owner.Transform.Position = new Vector3(0.5f, 0, 0.3f);
        owner.Transform.EulerAngles = new Vector3(0, 30, 0);
        var keep = owner.AddComponent<NavKeepOut>();
        keep.Radius = 0.6f;
        // Half sizes, so the core is 1 wide and 3.4 long before the radius rounds it.
        keep.HalfExtents = new Vector2(0.5f, 1.7f);
        keep.Offset = new Vector2(0f, -0.3f);
        var agent = MakeAgent(new Vector3(fromX, 0, fromZ));
        agent.Radius = 0.5f;
        Frames(1);
        agent.SetDestination(owner.Transform.Position);

        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 8; i++)
        {
            Frames(1);
            // Measured to the core and not to the owner's centre, since the allowed distance from
            // the centre differs with the side of approach.
            closest = MathF.Min(closest, keep.DistanceToCore(agent.Transform.Position));
        }

        // Outline radius plus agent radius, 0.6 + 0.5 = 1.1, with a small allowance for rounding
        // below it.
        Assert.InRange(closest, 1.1f - 1e-3f, 1.2f);
        Assert.Equal(new Vector3(0.5f, 0, 0.3f), owner.Transform.Position);

        // The nearest core point lies on the turned core: straight ahead of the centre along the body's length.
        var ahead = keep.ClosestCorePoint(owner.Transform.Position + (owner.Transform.Forward * 10f));
        // The offset of -0.3 shifts the core forward, since forward is -Z. Its tip is therefore
        // 0.3 + 1.7 = 2 ahead of the owner, and a point 10 ahead must be clamped to it.
        var tip = owner.Transform.Position + (owner.Transform.Forward * 2f);
        Assert.True(Vector3.Distance(ahead, tip) < 1e-3f, $"core tip at {ahead}, expected {tip}");
    }

    [Fact]
    public void NavAgent_StoppedAndDisabled_HoldsStill_StoppingDistanceRespected()
    {
        NavigationSystem.Instance.BakeFromObstacles(Area, Array.Empty<Bounds>());
        var agent = MakeAgent(new Vector3(-8, 0, 0));
        agent.StoppingDistance = 2f;
        Frames(1);
        agent.SetDestination(new Vector3(8, 0, 0));
        Frames(30);
        agent.IsStopped = true;
        var held = agent.Transform.Position;
        Frames(30);
        // Exact equality: a stopped agent must not drift at all. Its path is kept, so clearing
        // IsStopped below is enough to make it walk on.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Frames(10);
        Assert.True(agent.Transform.Position.X > held.X);

        agent.Enabled = false;
        held = agent.Transform.Position;
        Frames(10);
        Assert.Equal(held, agent.Transform.Position);
        // Unlike stopping, disabling drops the path, which is why a new destination is set after
        // enabling the agent again.
        Assert.False(agent.HasPath);

        agent.Enabled = true;
        agent.SetDestination(new Vector3(8, 0, 0));
        // Both conditions are needed: the agent also has zero velocity before it sets off, and it
        // can be within range while still moving.
        RunUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance <= 2.01f, 600);
        // The destination is at x = 8 and the stopping distance is 2, so it rests at x = 6.
        Assert.Equal(6f, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void NavAgent_TurnsSmoothly_AtItsAngularSpeed()
    {
        NavigationSystem.Instance.BakeFromObstacles(Area, Array.Empty<Bounds>());
        var agent = MakeAgent(Vector3.Zero);
        agent.AngularSpeed = 90f;
        Frames(1);

        // Facing -Z; the destination is behind (+Z): a half turn takes 2 s at 90 degrees per second.
        agent.SetDestination(new Vector3(0, 0, 9));
        Frames(30);
        // Angle in degrees between the starting direction and the current one. The clamp guards
        // against rounding: a dot product slightly above 1 would make Acos return NaN. After 30
        // frames, or half a second, about 45 degrees are expected.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 40f, 50f);
        // Together with the first 30 frames this makes 2.5 s, more than the 2 s a half turn takes.
        Frames(120);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void NavigationSystem_SearchesBeyondTheFrameBudget_WaitForLaterFrames()
    {
        var nav = NavigationSystem.Instance;
        nav.BakeFromObstacles(Area, new[] { Wall });
        nav.MaxSearchesPerFrame = 2;
        var agents = new NavAgent[5];
        for (int i = 0; i < agents.Length; i++)
        {
            // Starts at x = -8, -4, 0, 4 and 8, so the agents do not stand in one another's way.
            agents[i] = MakeAgent(new Vector3(-8 + (i * 4), 0, -6));
        }

        Frames(1);
        foreach (var a in agents)
        {
            a.SetDestination(new Vector3(0, 0, 6));
        }

        // All five ask within one frame: two are served at once and three wait. The next frame
        // brings the total to four and the one after serves the last.
        Assert.Equal(2, agents.Count(a => a.HasPath));
        Assert.Equal(3, agents.Count(a => a.PathPending));
        Frames(1);
        Assert.Equal(4, agents.Count(a => a.HasPath));
        Frames(1);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
    }

    [Fact]
    public void NavAgent_UnreachableDestination_EndsAtNearestReachablePoint()
    {
        // The goal is boxed in by four walls.
        var box = new[]
        {
            new Bounds(new Vector3(3, 0, 3), new Vector3(9, 2, 3.5f)),
            new Bounds(new Vector3(3, 0, 8.5f), new Vector3(9, 2, 9)),
            new Bounds(new Vector3(3, 0, 3), new Vector3(3.5f, 2, 9)),
            new Bounds(new Vector3(8.5f, 0, 3), new Vector3(9, 2, 9)),
        };
        NavigationSystem.Instance.BakeFromObstacles(Area, box);
        var agent = MakeAgent(new Vector3(-8, 0, -8));
        Frames(1);
        agent.SetDestination(new Vector3(6, 0, 6));
        Assert.True(agent.HasPath);
        // A path exists but does not reach the goal, so callers have to look at PathComplete as
        // well as HasPath.
        Assert.False(agent.PathComplete);
        RunUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.01f, 60 * 20);
        var p = agent.Transform.Position;
        Assert.True(p.X < 3f || p.Z < 3f || p.X > 9f || p.Z > 9f, "ended inside the walls at " + p);
        // The outer faces of the walls are 3 from the goal at their nearest, so no point outside
        // is closer than that. The upper bound rules out an agent that gave up far away.
        Assert.InRange(Vector3.Distance(p, new Vector3(6, 0, 6)), 3f, 5f);
    }

    [Fact]
    public void NavigationSystem_BakesFromStaticCollidersOverSeveralSteps_BeforeTheFirstSearch()
    {
        var ground = new SceneObject(Loop, "Ground");
        ground.Transform.Position = new Vector3(0, 0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);   // top at y = 1
        var wall = new SceneObject(Loop, "Wall");
        wall.Transform.Position = new Vector3(0, 2, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var crate = new SceneObject(Loop, "Crate");
        crate.Transform.Position = new Vector3(0, 1.1f, 0);
        // Has a body that is not kinematic, unlike the ground and the wall, which have colliders
        // only.
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Size = Vector3.One;                // dynamic: not an obstacle
        var nav = NavigationSystem.Instance;
        // 40 rows of 40 cells make 1600, so at 400 per step the bake needs four steps and can be
        // observed while it runs.
        nav.BakeCellsPerStep = 400;   // 10 of the 40 rows per physics step
        var agent = MakeAgent(new Vector3(0, 1, -6));
        agent.SetDestination(new Vector3(0, 1, 6));
        // No grid exists yet, so the request is held until the bake is done and is not refused.
        Assert.True(agent.PathPending);
        bool sawBaking = false;
        RunUntil(() =>
        {
            // Collects over all frames, because by the time the path appears the bake has already
            // ended.
            sawBaking |= nav.IsBaking;
            Assert.False(nav.IsBaking && agent.HasPath, "a path was searched on a half-baked grid");
            return agent.HasPath;
        }, 20);
        Assert.True(sawBaking, "the bake ran in one go");
        var grid = nav.Grid;
        Assert.NotNull(grid);
        grid.CellOf(new Vector3(0, 1, 0), out int wx, out int wz);
        Assert.False(grid.IsWalkable(wx, wz));
        grid.CellOf(new Vector3(0, 1, -5), out int ox, out int oz);
        Assert.True(grid.IsWalkable(ox, oz));
        // The ground box is 1 high and centred at y = 0.5, so the cell height must be its top and
        // not its centre.
        Assert.Equal(1f, grid.GetHeight(ox, oz), 2);

        Assert.True(agent.CornerCount >= 2);
        RunUntil(() => agent.RemainingDistance < 0.01f, 60 * 20);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(0, 1, 6)), 0f, 0.05f);
    }

    [Fact]
    public void NavAgents_SharingADestination_SettleSideBySide()
    {
        NavigationSystem.Instance.BakeFromObstacles(Area, Array.Empty<Bounds>());
        var agents = new NavAgent[3];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = MakeAgent(new Vector3(-6 + i, 0, -6));
        }

        Frames(1);
        foreach (var a in agents)
        {
            // All three are sent to the same point, which only one can occupy, so the others have
            // to settle beside it.
            a.SetDestination(new Vector3(4, 0, 4));
        }

        // Six seconds at 4 units a second allow 24 units. The longest way is about 14, which
        // leaves time to settle.
        Seconds(6f);
        for (int i = 0; i < agents.Length; i++)
        {
            Assert.InRange(Vector3.Distance(agents[i].Transform.Position, new Vector3(4, 0, 4)), 0f, 1.5f);
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (int j = i + 1; j < agents.Length; j++)
            {
                Assert.True(Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position) > 0.7f, "agents " + i + " and " + j + " overlap");
            }
        }

        // Once settled they stand still instead of shoving each other about.
        var settled = agents.Select(a => a.Transform.Position).ToArray();
        Seconds(1f);
        for (int i = 0; i < agents.Length; i++)
        {
            Assert.True(Vector3.Distance(settled[i], agents[i].Transform.Position) < 0.05f, "agent " + i + " keeps moving");
        }
    }

    [Fact]
    public void NavGrid_HeightAt_BlendsSlopesButNotLedges()
    {
        // One row of four cells, each 1 wide, starting at the origin. Their centres are at x =
        // 0.5, 1.5, 2.5 and 3.5, and heights are blended between those centres.
        var grid = new NavGrid(Vector2.Zero, 4, 1, 1f);
        grid.SetHeight(0, 0, 0f);
        grid.SetHeight(1, 0, 0.2f);
        grid.SetHeight(2, 0, 0.4f);
        grid.SetHeight(3, 0, 2f);   // a crate top

        // x = 1.0 is midway between the first two centres, so the result is the mean of 0 and 0.2.
        Assert.Equal(0.1f, grid.HeightAt(new Vector3(1.0f, 0, 0.5f)), 3);    // halfway up the ramp
        Assert.Equal(0.3f, grid.HeightAt(new Vector3(2.0f, 0, 0.5f)), 3);
        Assert.Equal(0.4f, grid.HeightAt(new Vector3(2.9f, 0, 0.5f)), 3);    // beside the crate: its top is left out
        // Inside the crate's cell the lower neighbour is left out in turn, so the top stays flat
        // up to its edge.
        Assert.Equal(2f, grid.HeightAt(new Vector3(3.2f, 0, 0.5f)), 3);
    }

    [Theory]
    [InlineData(0f)]     // square to the axes: the box top is read directly
    [InlineData(90f)]
    [InlineData(30f)]    // turned: probed with rays
    public void NavigationSystem_Bake_FindsGroundHeightsAndBlocksAroundLowPlatform(float yaw)
    {
        var ground = new SceneObject(Loop, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var platform = new SceneObject(Loop, "Platform");
        platform.Transform.Position = new Vector3(0, 0.5f, 0);
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 4);   // 1 high: too tall to step on
        Frames(3);

        // This call bakes fully before it returns, so the grid can be read straight away.
        var grid = NavigationSystem.Instance.BakeFromPhysics()!;
        grid.CellOf(new Vector3(0.1f, 0, 0.1f), out int cx, out int cz);
        // The platform is 1 high and centred at y = 0.5, so its top is at 1, while the open ground
        // checked next is at 0.
        Assert.Equal(1f, grid.GetHeight(cx, cz), 2);
        grid.CellOf(new Vector3(8, 0, 8), out int ox, out int oz);
        Assert.Equal(0f, grid.GetHeight(ox, oz), 2);
        Assert.True(grid.IsWalkable(ox, oz));

        // The ground right beside the platform is kept clear by the agent radius.
        Vector3 side = Vector3.Transform(new Vector3(0, 0, 2.2f), platform.Transform.Rotation);
        // The platform reaches 2 from its centre along its own z axis, so this point is 0.2
        // outside the face. Turning the offset with the platform keeps it there for each yaw.
        grid.CellOf(side, out int sx, out int sz);
        Assert.False(grid.IsWalkable(sx, sz));
    }
}

/*
 * Checks the mini-map plan, the objective marker, the beacon's ring and the street walkability
 * that guide a player through the city. The plan tests build shapes from a map and its scene
 * objects and compare their counts, places and sizes. The marker and beacon tests start a real
 * level through Level, move on with TaskComplete or the rescue steps, and step frames before
 * reading the marker. The street test samples the navigation grid along the map's own street
 * points.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>What a player finds the way by: the mini-map's plan of the city and the objective's marker over the view.</summary>
public sealed class WayFindingTests : GameplayFixture
{
    [Fact]
    public void Plan_OfTheShippedMap_HoldsItsStreetsBlocksParksAndYard()
    {
        var map = MapFile.Load();
        Assert.True(map.Check.Issues.Count == 0, string.Join("\n", map.Check.Issues.Select(i => i.Text)));
        Assert.NotEmpty(map.Parks);
        var root = GameplayMap.Build(Loop, map);
        var plan = MiniMapPlan.Build(map, root);

        int Count(MiniMapAreaKind kind) => plan.Shapes.Count(s => s.Kind == kind);
        // Each avenue one strip; each district street a strip a piece and a round at every bend.
        Assert.NotEmpty(map.Streets);
        // A street of n points has n - 1 pieces and n - 2 inner bends, together 2n - 3 shapes.
        // With 4 points that is 3 strips and 2 rounds, so 5.
        Assert.Equal(map.Roads.Count + map.Streets.Sum(s => (2 * s.Points.Count) - 3), Count(MiniMapAreaKind.Street));
        Assert.Equal(map.Buildings.Count, Count(MiniMapAreaKind.Block));
        Assert.Equal(map.Parks.Count, Count(MiniMapAreaKind.Park));
        Assert.Equal(1, Count(MiniMapAreaKind.Yard));
        Assert.True(Count(MiniMapAreaKind.Path) > 0);
        Assert.True(Count(MiniMapAreaKind.Fence) >= 4, "the boundary walls and the yard fence");
        // The districts' structures (cranes, containers, chimneys, tanks, wagons ...) are solids the plan has no kind for.
        var known = new HashSet<string> { "Building", "Fence", "Boundary" };
        // Counts from the scene what the plan should draw as structures: solid boxes on the Ground
        // or Default layer, with no rigid body on or above them and not named as a kind the plan
        // knows. Boxes over 200 wide in both X and Z are left out as well. The test depends on
        // this filter agreeing with the plan's own choice.
        int structures = root.GetComponentsInChildren<BoxCollider>(includeInactive: true)
            .Count(c => !c.IsTrigger && c.GetComponentInParent<Rigidbody>() == null && (c.SceneObject.Layer == GameLayers.Ground || c.SceneObject.Layer == GameLayers.Default)
                && !known.Contains(c.SceneObject.Name) && !(c.Size.X > 200f && c.Size.Z > 200f));
        Assert.True(structures > 0);
        Assert.Equal(structures, Count(MiniMapAreaKind.Structure));
        Assert.Equal(map.Features.Water.Count, Count(MiniMapAreaKind.Water));

        // Each building's block stands where the building does, its size on the ground.
        var b = map.Buildings[0];
        // The block's width is expected to be 0.3 more than the building's own X size, so a
        // building 10 wide gives a HalfSize.X of 5.15.
        Assert.Contains(plan.Shapes, s => s.Kind == MiniMapAreaKind.Block && Vector2.Distance(s.Centre, new Vector2(b.Position.X, b.Position.Z)) < 0.01f
            && MathF.Abs((s.HalfSize.X * 2f) - (b.Size.X + 0.3f)) < 0.01f);
        // The map is centred on the origin, so its edges lie at plus and minus half its size. The
        // plan has to reach at least the low X edge and the high Y edge.
        float half = map.Size / 2f;
        Assert.True(plan.ExtentMin.X <= -half && plan.ExtentMax.Y >= half);
    }

    [Fact]
    public void Plan_DrawsASolidOfAKindItDoesNotKnow_AsAStructure_AndLeavesLooseBodiesOut()
    {
        // The map data is left empty, so a shape in the plan can come only from the scene objects
        // made below.
        var map = new MapFile();
        var root = new SceneObject(Loop, "Map");
        var furnace = new SceneObject(Loop, "Furnace") { Layer = GameLayers.Ground };
        furnace.Transform.SetParent(root.Transform, false);
        // The quarter turn makes width and depth swap on the ground, which shows whether the plan
        // takes over the object's rotation or just its box size.
        furnace.Transform.SetPositionAndRotation(new Vector3(12, 2, -8), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        furnace.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 2);
        // The crate is on the same layer as the furnace and differs by its rigid body, the zone
        // below by being a trigger. The single shape expected afterwards proves that both were
        // passed over.
        var crate = new SceneObject(Loop, "Crate") { Layer = GameLayers.Ground };
        crate.Transform.SetParent(root.Transform, false);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        var zone = new SceneObject(Loop, "Zone") { Layer = GameLayers.Ground };
        zone.Transform.SetParent(root.Transform, false);
        zone.AddComponent<BoxCollider>().IsTrigger = true;

        var plan = MiniMapPlan.Build(map, root);
        var shape = Assert.Single(plan.Shapes);
        Assert.Equal(MiniMapAreaKind.Structure, shape.Kind);
        Assert.True(Vector2.Distance(new Vector2(12, -8), shape.Centre) < 1e-3f);

        // Turned a quarter: its 6 m side runs along z on the ground.
        var corners = new[] { shape.Corner(-1, -1), shape.Corner(1, 1) };
        // On the plan X is the world's x and Y is the world's z. Opposite corners therefore differ
        // by the turned box's 6 along Y and 2 along X.
        Assert.Equal(6f, MathF.Abs(corners[1].Y - corners[0].Y), 2);
        Assert.Equal(2f, MathF.Abs(corners[1].X - corners[0].X), 2);
    }

    [Fact]
    public void ObjectiveMarker_InLevelOne_PointsAtEachBeaconInTurn_ThenAtTheBrute_WithItsDistance()
    {
        var c = LevelOne();
        var hud = SceneObject.FindFirstObjectOfType<ScreenMarker>()!;
        Frames(2);

        // The training drills have no place: no marker.
        Assert.False(hud.Visible);
        Assert.NotNull(SceneObject.FindFirstObjectOfType<MiniMap>()!.Layer);

        // Completing the drills, objective 0, makes objective 1 current, the first one here with a
        // finish point to aim at.
        GameManager.Instance.TaskComplete();
        Frames(2);
        var beacon = c.CurrentLevelData!.Objectives[1].FinishPoint!;
        Assert.True(hud.Visible);
        Assert.Same(beacon.Transform, hud.Target);
        var robot = c.PlayerMain!.Transform.Position;
        var gap = beacon.Transform.Position - robot;
        // The distance is measured on the ground, leaving height out, and rounded to a whole
        // number: a gap of 3 in x and 4 in z reads 5 whatever the difference in y.
        Assert.Equal((int)MathF.Round(new Vector2(gap.X, gap.Z).Length()), hud.Metres);

        // The marker is where the beacon's tag is drawn, or at the edge towards it.
        var cam = Loop.GetSystem<Vorn.Engine.Render.RenderSystem>().ActiveCamera!;
        var drawn = cam.WorldToScreenPoint(beacon.Transform.Position + new Vector3(0, ObjectivePointer.BeaconHeight, 0), Host.Width, Host.Height);
        // The position is compared just when the beacon is in view, because a marker held at the
        // edge of the screen does not sit on the projected point.
        if (hud.OnScreen)
        {
            Assert.True(Vector2.Distance(new Vector2(drawn.X, drawn.Y), hud.ScreenPosition) < 1f);
        }

        // Two more completions use up the remaining beacon objectives, after which the marker has
        // to follow an enemy's transform and not a fixed place.
        GameManager.Instance.TaskComplete();
        GameManager.Instance.TaskComplete();
        Frames(2);
        var brute = SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
        Assert.Same(brute.Transform, hud.Target);
    }

    /// <summary>Standing over the beacon's ring counts: the robot's body reaching in over the ring is in, a step beside it is not.</summary>
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.9f, false)]
    public void Beacon_CountsTheRobotStandingOverItsRing(float beyondRing, bool counts)
    {
        var c = LevelOne();
        GameManager.Instance.TaskComplete();
        Frames(2);
        var beacon = c.CurrentLevelData!.Objectives[1].FinishPoint!;
        var ring = beacon.GetComponent<PlayerTrigger>()!;
        int before = GameManager.Instance.Objectives;

        var rig = c.PlayerMain!;
        var body = rig.GetComponent<Rigidbody>()!;
        // The robot's centre is put outside the ring in both cases. At 0.15 beyond the radius its
        // body still reaches in, at 0.9 it does not, so a test of the centre point alone would
        // fail the first case.
        var at = beacon.Transform.Position + new Vector3(ring.Radius + beyondRing, 0.05f, 0f);
        rig.Transform.Position = at;
        // Transform and rigid body are moved together and the velocity cleared, so that earlier
        // motion does not carry the robot away from the tested spot during the ten frames that
        // follow.
        body.Position = at;
        body.Velocity = Vector3.Zero;
        Frames(10);

        Assert.Equal(counts, GameManager.Instance.Objectives == before - 1);
    }

    [Fact]
    public void DistrictStreets_AreWalkedOnTheNavigationGrid_FromEndToEnd()
    {
        LevelOne();
        var nav = Loop.GetSystem<Vorn.Engine.Navigation.NavigationSystem>();
        // The grid is not there at once after the level starts, so frames are stepped until it
        // appears. After 600 frames the wait ends and the null check below fails the test instead
        // of letting it hang.
        for (int f = 0; f < 600 && nav.Grid == null; f++)
        {
            Frames(1);
        }

        var grid = nav.Grid;
        Assert.NotNull(grid);
        var map = MapFile.Load();
        Assert.NotEmpty(map.Streets);
        foreach (var street in map.Streets)
        {
            for (int i = 0; i + 1 < street.Points.Count; i++)
            {
                var a = street.Points[i];
                var b = street.Points[i + 1];
                float length = Vector3.Distance(a, b);
                // Samples the piece every half metre, both ends included when the length is a
                // multiple of 0.5: 10 m gives 21 points. A point fails if it lies outside the grid
                // or in a cell that cannot be walked, and the message names the street and the
                // spot.
                for (float t = 0f; t <= length; t += 0.5f)
                {
                    var p = Vector3.Lerp(a, b, t / length);
                    Assert.True(grid.CellOf(p, out int x, out int z) && grid.IsWalkable(x, z), street.Name + " cannot be walked at " + p);
                }
            }
        }
    }

    /// <summary>
    /// Level 5's stall keeper: before the pick-up the marker wears the person's green heart; once the
    /// person is carried it wears the drop-off pad's teal arrow and points at the pad, and the
    /// rescue's golden beacon at the pick-up place (its flag on the mini-map) is gone.
    /// </summary>
    [Fact]
    public void ObjectiveMarker_WhileAPersonIsCarried_PointsAtTheDropOffPadInItsOwnColours_AndThePickUpFlagGoes()
    {
        var c = Level(5);
        var hud = SceneObject.FindFirstObjectOfType<ObjectivePointer>()!.Marker!;
        Frames(2);
        // Kept so that the end of the test can show the marker returning to the same colour after
        // the rescue.
        var placeColor = hud.Color;
        Assert.Equal(UiIcon.Flag, hud.Icon);
        // The rescue is found by the word "carry" in its instruction, in any case. FindIndex gives
        // -1 if no instruction has it, which the next check turns into a clear failure; rewording
        // the level's text can therefore break this test.
        int rescue = Array.FindIndex(c.CurrentLevelData!.Objectives, o => o.Instruction.Contains("carry", StringComparison.OrdinalIgnoreCase));
        Assert.True(rescue >= 0);
        // FinishCount runs one ahead of the current objective's index. With the rescue at index 2,
        // the loop completes objectives until FinishCount is 3.
        while (c.FinishCount - 1 < rescue)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        var person = SceneObject.FindFirstObjectOfType<RescueAI>()!;
        var beacon = c.CurrentLevelData.Objectives[rescue].FinishPoint!;
        var map = SceneObject.FindFirstObjectOfType<MiniMap>()!;
        Frames(2);
        Assert.Same(person.Transform, hud.Target);
        Assert.Equal(UiIcon.Heart, hud.Icon);
        Assert.Equal(ObjectivePointer.PersonColor, hud.Color);
        Assert.True(beacon.ActiveInHierarchy);
        // The mini-map's flag is matched by the object it belongs to, so a flag on some other
        // place would not satisfy this.
        Assert.Contains(map.Markers, m => m.Icon == UiIcon.Flag && m.Item!.SceneObject == beacon);

        person.FadeOut(); // the pick-up step
        Frames(2);
        var pad = SceneObject.FindFirstObjectOfType<ResuePointCollision>()!;
        Assert.Same(pad.Transform, hud.Target);
        Assert.Equal(UiIcon.ArrowDown, hud.Icon);
        Assert.Equal(ObjectivePointer.DropOffColor, hud.Color);
        Assert.False(beacon.ActiveInHierarchy);
        Assert.DoesNotContain(map.Markers, m => m.Icon == UiIcon.Flag);
        Assert.Contains(map.Markers, m => m.Icon == UiIcon.ArrowDown && m.Item!.SceneObject == pad.SceneObject);

        // Delivered, the next place to go has the flag again.
        pad.SceneObject.SetActive(false);
        pad.FadeOut();
        Frames(2);
        // An objective without a place leaves the marker with no target, as the drills do in level
        // 1. Up to five are completed to reach one that has a place; if none is found, the check
        // after the loop fails.
        for (int i = 0; i < 5 && hud.Target == null; i++)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
        }

        Assert.NotNull(hud.Target);
        Assert.Equal(UiIcon.Flag, hud.Icon);
        Assert.Equal(placeColor, hud.Color);
    }

    private Vorn_GameController LevelOne() => Level(1);

    /// <summary>
    /// Starts a level the way the game does and returns its controller. The order matters: the
    /// scenes must be registered and the level chosen before GamePlay loads, and two frames pass
    /// before the controller is looked up and OkButton is clicked. The click is asserted, so a
    /// level that did not open properly fails here and not later in a test.
    /// </summary>
    private Vorn_GameController Level(int level)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        return c;
    }
}

using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Player;
using Vorn.Game.Tests.Elephant;

namespace Vorn.Game.Tests.Render;

/// <summary>The map's still geometry merged into a few meshes, in a level played through the controls.</summary>
public sealed class StaticCityTests : ScriptedPlay
{
    private sealed record Look(int Pieces, int MergedAway, int Movers, int MoversDrawnAlone, int ContainerDrawn, bool ContainerBroken);

    private static Look Probe()
    {
        var rs = GameLoop.Running.GetSystem<RenderSystem>();
        var drawn = new HashSet<MeshRenderer>(rs.Renderers);
        var city = SceneObject.Find("StaticCity");
        int pieces = city == null ? 0 : city.GetComponentsInChildren<MeshRenderer>().Count(drawn.Contains);

        // What the merge folded away: the map's renderers switched off below a still marker.
        var map = SceneObject.Find("Map")!;
        int mergedAway = map.GetComponentsInChildren<MeshRenderer>(true).Count(r => !r.Enabled && r.GetComponentInParent<StaticGeometry>() != null);

        // Everything with a body on the map and in the level (loose props, parked cars, enemies) and
        // every container keeps its own renderers, switched on.
        var movers = new HashSet<MeshRenderer>();
        foreach (var root in new[] { map, SceneObject.Find("Levels")! })
        {
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                var container = r.GetComponentInParent<ContainerDestroy>();
                if (r.GetComponentInParent<Rigidbody>() != null || (container != null && !container.taskCompleted))
                {
                    movers.Add(r);
                }
            }
        }

        var red = SceneObject.Find("Container 4.0");
        int containerDrawn = red == null ? 0 : red.GetComponentsInChildren<MeshRenderer>(true).Count(drawn.Contains);
        bool broken = red == null || red.GetComponent<ContainerDestroy>()!.taskCompleted;
        return new Look(pieces, mergedAway, movers.Count, movers.Count(drawn.Contains), containerDrawn, broken);
    }

    [Fact]
    public void MergedCity_LeavesBodiesAndContainersTheirOwnMeshes_AndABrokenContainerIsNoLongerDrawn()
    {
        const string script = """
            0.5  click OkButton
            0.7  log probe start
            1.0  mouse down 0
            4.0  mouse up 0
            4.2  log probe shot
            4.3  quit
            """;
        var p = Play(script, Probe, "--scene", "GamePlay", "--level", "4");

        var start = p["start"];
        Assert.True(start.Pieces > 0, "the map was not merged");
        Assert.True(start.MergedAway >= 7, "only " + start.MergedAway + " of the map's renderers were merged"); // streets, buildings, walls, fences, benches
        Assert.True(start.Movers > 20, "only " + start.Movers + " renderers of moving things found");
        Assert.Equal(start.Movers, start.MoversDrawnAlone);
        Assert.True(start.ContainerDrawn > 0);
        Assert.False(start.ContainerBroken);

        var shot = p["shot"];
        Assert.True(shot.ContainerBroken);
        Assert.Equal(0, shot.ContainerDrawn);
        Assert.Equal(start.Pieces, shot.Pieces);
        Assert.Equal(shot.Movers, shot.MoversDrawnAlone);
    }
}

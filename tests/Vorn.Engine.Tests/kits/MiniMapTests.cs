/*
 * Checks the minimap's markers, heading and opacity by reading them as data, without drawing. A
 * test sets up a player, known to the map only by the tag Player, and some items, and calls
 * Refresh after each change before it reads the results. Offsets run from the centre to 1 at the
 * edge, with X to the right and Y downwards, so straight ahead is negative Y.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Kits;

public sealed class MiniMapTests : EngineFixture
{
    private static MiniMapItem Item(Vector3 at, bool clamp = false)
    {
        var o = new SceneObject("Item");
        o.Transform.Position = at;
        var item = o.AddComponent<MiniMapItem>();
        item.Icon = UiIcon.Skull;
        item.ClampToEdge = clamp;
        return item;
    }

    [Fact]
    public void MiniMap_PlacesItemsRelativeToPlayerHeading_AndHidesMarkers()
    {
        var player = new SceneObject("Robot") { Tag = "Player" };
        player.Transform.Position = new Vector3(10, 0, 10);
        var map = new SceneObject("MiniMap").AddComponent<MiniMap>();
        map.Range = 20f;
        var ahead = Item(new Vector3(10, 0, 0));      // 10 units along -Z: straight ahead while facing -Z
        var far = Item(new Vector3(100, 0, 10));      // out of range, dropped
        var objective = Item(new Vector3(10, 0, 100), clamp: true);
        Frames(1);
        map.Refresh();

        Assert.Equal(2, map.Markers.Count);
        // 10 units ahead over a Range of 20 gives 0.5. The objective is 90 units behind, so
        // clamping holds it at 1; the far item is as distant but not clamped, and is dropped.
        AssertNear(new Vector2(0, -0.5f), map.Markers[0].Offset);
        Assert.True(map.Markers[1].AtEdge);
        AssertNear(new Vector2(0, 1f), map.Markers[1].Offset);

        // Facing +X (a quarter turn clockwise seen from above): the item at -Z is now on the left.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        map.Refresh();
        AssertNear(new Vector2(-0.5f, 0), map.Markers[0].Offset);
        Assert.Equal(-90f, map.PlayerHeading, 2);

        map.HideMarker(ahead);
        map.Refresh();
        Assert.Single(map.Markers);
        ahead.ShowMarker();
        // The count stays at one through this swap, so AtEdge is what tells the two items apart.
        objective.SceneObject.SetActive(false);
        map.Refresh();
        Assert.Single(map.Markers);
        Assert.False(map.Markers[0].AtEdge);
        _ = far;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, "expected " + expected + " but was " + actual);

    /// <summary>
    /// The group sits on the parent, so the map has to look up its ancestors to find its opacity.
    /// </summary>
    [Fact]
    public void MiniMap_TakesOpacityFromTheUiGroupsAboveIt()
    {
        new SceneObject("Robot") { Tag = "Player" }.AddComponent<MiniMapItem>();
        var hud = new SceneObject("RobotUI");
        var group = hud.AddComponent<CanvasGroup>();
        var mapObject = new SceneObject("MiniMap");
        mapObject.Transform.SetParent(hud.Transform, false);
        var map = mapObject.AddComponent<MiniMap>();
        Frames(1);
        map.Refresh();
        Assert.Equal(1f, map.Opacity);

        group.Alpha = 0.25f;
        map.Refresh();
        Assert.Equal(0.25f, map.Opacity, 3);
        Assert.Empty(map.Markers);   // the player's own item is never drawn over its arrow
    }
}

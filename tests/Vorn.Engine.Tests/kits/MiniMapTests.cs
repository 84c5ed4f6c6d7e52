/*
 * Checks the mini map from world positions to marker offsets and screen pixels, and the layer of
 * flat shapes that forms its plan. A map finds the player by the "Player" tag, and Refresh
 * rebuilds its marker list from the items in the scene, so tests change something, call Refresh
 * and read the markers again. Offsets are fractions of the map's range: length 1 is the rim and
 * negative Y is up.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Kits;

public sealed class MiniMapTests : EngineFixture
{
    /// <summary>
    /// Markers are later read by index, so the order in which a test creates its items matters.
    /// </summary>
    private MiniMapItem Item(Vector3 at, bool clamp = false)
    {
        var o = new SceneObject(Loop, "Item");
        o.Transform.Position = at;
        var item = o.AddComponent<MiniMapItem>();
        item.Icon = UiIcon.Skull;
        item.ClampToEdge = clamp;
        return item;
    }

    [Fact]
    public void MiniMap_PlacesItemsRelativeToPlayerHeading_AndHidesMarkers()
    {
        var player = new SceneObject(Loop, "Robot") { Tag = "Player" };
        player.Transform.Position = new Vector3(10, 0, 10);
        var map = new SceneObject(Loop, "MiniMap").AddComponent<MiniMap>();
        map.Range = 20f;
        var ahead = Item(new Vector3(10, 0, 0));      // 10 units along -Z: straight ahead while facing -Z
        var far = Item(new Vector3(100, 0, 10));      // out of range, dropped
        var objective = Item(new Vector3(10, 0, 100), clamp: true);
        Frames(1);
        // Refreshing by hand makes a change show at once, without having to run another frame.
        map.Refresh();

        // The item 90 units off is beyond the range of 20 and dropped. The objective is just as
        // far away but clamped, so it stays, at the rim.
        Assert.Equal(2, map.Markers.Count);
        // 10 of 20 units straight ahead gives half the radius, upwards.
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
        // The marker left is the objective, still clamped to the rim.
        Assert.Single(map.Markers);
        ahead.ShowMarker();
        objective.SceneObject.SetActive(false);
        map.Refresh();
        Assert.Single(map.Markers);
        // Hiding can be undone from the item, while an inactive object loses its marker. That the
        // remaining one is not at the edge shows it is the nearby item and not the objective.
        Assert.False(map.Markers[0].AtEdge);
        _ = far;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, "expected " + expected + " but was " + actual);

    [Fact]
    public void MiniMap_TakesOpacityFromTheUiGroupsAboveIt()
    {
        // The player carries an item of its own here, so that the empty marker list at the end
        // means something.
        new SceneObject(Loop, "Robot") { Tag = "Player" }.AddComponent<MiniMapItem>();
        var hud = new SceneObject(Loop, "RobotUI");
        var group = hud.AddComponent<CanvasGroup>();
        var mapObject = new SceneObject(Loop, "MiniMap");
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

    [Fact]
    public void MiniMap_TurningWithTheView_PutsWhatTheCameraLooksAtUp_AndTurnsThePlayersArrow()
    {
        var player = new SceneObject(Loop, "Robot") { Tag = "Player" };
        var cam = new SceneObject(Loop, "Camera");
        cam.AddComponent<Camera>();
        var map = new SceneObject(Loop, "MiniMap").AddComponent<MiniMap>();
        map.Range = 20f;
        var east = Item(new Vector3(10, 0, 0));
        Frames(1);

        // The robot faces north (−Z) while the camera looks east (+X): east is up on the map.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        map.Refresh();
        AssertNear(new Vector2(0, -0.5f), map.Markers[0].Offset);
        // Up follows the camera, a quarter turn from the robot's heading of 0. The arrow is turned
        // by that same gap so that it still points to where the robot faces.
        Assert.Equal(-90f, map.UpHeading, 2);
        Assert.Equal(-90f, map.PlayerArrowRotation, 2);   // the robot's arrow points left, to the north
        // Distance is in world units, unlike the offset, which is a share of the range.
        Assert.Equal(10f, map.Markers[0].Distance, 3);
        // Any world point goes through the same mapping as the markers, so things drawn with it
        // line up with the icons.
        AssertNear(map.Markers[0].Offset, map.WorldToDisc(east.Transform.Position));

        // Without turning with the view the body's heading is up again.
        map.TurnWithView = false;
        map.Refresh();
        // With the robot's heading of -Z up again, the item at +X moves to the right.
        AssertNear(new Vector2(0.5f, 0), map.Markers[0].Offset);
        Assert.Equal(0f, map.PlayerArrowRotation, 2);
    }

    [Fact]
    public void MiniMapItem_ThatWaitsToBeSeen_ShowsOnlyOnceSeen()
    {
        new SceneObject(Loop, "Robot") { Tag = "Player" };
        var map = new SceneObject(Loop, "MiniMap").AddComponent<MiniMap>();
        var enemy = Item(new Vector3(0, 0, -10));
        enemy.RequireSeen = true;
        Frames(1);
        map.Refresh();
        Assert.Empty(map.Markers);

        enemy.MarkSeen();
        map.Refresh();
        Assert.Single(map.Markers);
        Assert.Same(enemy, map.Markers[0].Item);

        // Being seen is a state that can be taken back, not a one-way switch.
        enemy.ForgetSeen();
        map.Refresh();
        Assert.Empty(map.Markers);
    }

    /// <summary>
    /// Sizes are set for a 1280 x 720 screen. At 640 x 360 margin and radius halve, giving 10 +
    /// 47.5, while the doubled width of 2560 x 720 leaves the scale at 1.
    /// </summary>
    [Theory]
    [InlineData(MiniMapCorner.TopRight, 1280, 720, 1280 - 20 - 95, 20 + 95, 1f)]
    [InlineData(MiniMapCorner.TopLeft, 640, 360, 10 + 47.5f, 10 + 47.5f, 0.5f)]
    [InlineData(MiniMapCorner.BottomLeft, 2560, 720, 20 + 95, 720 - 20 - 95, 1f)]
    public void MiniMap_PlacesItsDiscOnTheScreen_AtTheHudsScale(MiniMapCorner corner, int width, int height, float x, float y, float scale)
    {
        // The screen size is set before the map exists, so its first layout already uses it.
        Host.Width = width;
        Host.Height = height;
        new SceneObject(Loop, "Robot") { Tag = "Player" };
        var map = new SceneObject(Loop, "MiniMap").AddComponent<MiniMap>();
        map.Corner = corner;
        map.Diameter = 190f;
        map.Margin = 20f;
        map.Range = 20f;
        var ahead = Item(new Vector3(0, 0, -10));
        ahead.Size = 16f;
        Frames(1);
        map.Refresh();

        AssertNear(new Vector2(x, y), map.ScreenCentre);
        Assert.Equal(95f * scale, map.ScreenRadius, 3);

        // Half way to the rim, straight up; the rim keeps room for the icon.
        float reach = (95f * scale) - (16f * scale * 0.6f) - (3f * scale);
        // At scale 1 the reach is 95 - 9.6 - 3 = 82.4 px, so an item at half the range sits 41.2
        // px above the centre. Taking the icon's room off the reach keeps clamped icons inside the
        // disc.
        AssertNear(new Vector2(x, y - (0.5f * reach)), map.MarkerScreenPosition(map.Markers[0]));
    }

    [Fact]
    public void MiniMapLayer_StripsAndBoxes_CoverTheirGround_AndSkipShapesThatAreNotNumbers()
    {
        var layer = new MiniMapLayer();
        int v = layer.Version;
        layer.AddStrip(MiniMapAreaKind.Street, new Vector2(0, 0), new Vector2(0, 20), 4f);
        layer.AddBox(MiniMapAreaKind.Park, new Vector2(10, 10), new Vector2(30, 20));
        layer.AddRect(MiniMapAreaKind.Block, new Vector2(float.NaN, 0), Vector2.One);
        layer.AddStrip(MiniMapAreaKind.Path, Vector2.Zero, Vector2.Zero, 2f);
        // Two of the four calls count. The rectangle with a NaN corner and the strip of zero
        // length are dropped without an exception.
        Assert.Equal(2, layer.Shapes.Count);
        // The version rises when shapes are added, so a user of the layer can tell from it that
        // the plan has changed.
        Assert.True(layer.Version > v);

        // The street from (0,0) to (0,20), 4 m wide: its corners 2 m either side of the ends.
        var street = layer.Shapes[0];
        // The two signs choose the end and the side of the shape. The checks search the four
        // corners and so do not depend on which sign means which.
        var corners = new[] { street.Corner(-1, -1), street.Corner(1, -1), street.Corner(1, 1), street.Corner(-1, 1) };
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(-2, 0)) < 1e-4f);
        Assert.Contains(corners, c => Vector2.Distance(c, new Vector2(2, 20)) < 1e-4f);

        var park = layer.Shapes[1];
        // From (10, 10) to (30, 20) the box measures 20 by 10, stored as its centre and half of
        // each side.
        AssertNear(new Vector2(20, 15), park.Centre);
        AssertNear(new Vector2(10, 5), park.HalfSize);

        // Without an extent set, the plan covers its shapes; a set extent wins.
        Assert.True(layer.ExtentMin.X <= -2f && layer.ExtentMax.Y >= 20f);
        // The shapes would need far less room than this, so the exact values below show that the
        // set extent replaces the computed one.
        layer.SetExtent(new Vector2(-100, -100), new Vector2(100, 100));
        AssertNear(new Vector2(-100, -100), layer.ExtentMin);
        AssertNear(new Vector2(100, 100), layer.ExtentMax);
    }
}

using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Kits;

public sealed class ScreenMarkerTests : EngineFixture
{
    private (ScreenMarker Marker, Camera Camera, Transform Target) Scene()
    {
        var cam = new SceneObject(Loop, "Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var target = new SceneObject(Loop, "Beacon").Transform;
        var marker = new SceneObject(Loop, "Marker").AddComponent<ScreenMarker>();
        marker.Target = target;
        marker.EdgeMargin = 40f;
        Frames(1);
        return (marker, camera, target);
    }

    [Fact]
    public void Marker_OnTheScreen_SitsWhereThePointIsDrawn_AndShowsItsDistance()
    {
        var (marker, camera, target) = Scene();
        target.Position = new Vector3(3, 1, -20);
        marker.Offset = new Vector3(0, 1.5f, 0);
        Frames(1);

        Assert.True(marker.Visible);
        Assert.True(marker.OnScreen);
        Assert.False(marker.AtEdge);
        var drawn = camera.WorldToScreenPoint(target.Position + marker.Offset, Host.Width, Host.Height);
        Assert.True(Vector2.Distance(new Vector2(drawn.X, drawn.Y), marker.ScreenPosition) < 0.5f, "marker at " + marker.ScreenPosition + ", point drawn at " + drawn);
        Assert.Equal(20, marker.Metres);   // on the ground, from the camera (no one to measure from)
    }

    [Theory]
    [InlineData(40f, 0f, -10f, 90f)]     // far to the right: at the right edge, the arrow pointing right
    [InlineData(-40f, 0f, -10f, -90f)]   // far to the left
    [InlineData(0f, 40f, -10f, 0f)]      // high above: at the top edge, pointing up
    public void Marker_OffTheScreen_IsHeldAtTheEdge_PointingTowardsThePoint(float x, float y, float z, float arrow)
    {
        var (marker, _, target) = Scene();
        target.Position = new Vector3(x, y, z);
        Frames(1);

        Assert.True(marker.AtEdge);
        Assert.False(marker.Behind);
        Assert.Equal(arrow, marker.ArrowRotation, 1);
        var p = marker.ScreenPosition;
        float m = 40f;
        bool onEdge = MathF.Abs(p.X - m) < 0.5f || MathF.Abs(p.X - (Host.Width - m)) < 0.5f || MathF.Abs(p.Y - m) < 0.5f || MathF.Abs(p.Y - (Host.Height - m)) < 0.5f;
        Assert.True(onEdge, "held at " + p);
    }

    [Theory]
    [InlineData(0f, 0f, 20f)]     // straight behind: at the bottom edge, pointing down
    [InlineData(-6f, 0f, 20f)]    // behind, a little to the left: down and to the left
    public void Marker_BehindTheCamera_IsHeldAtTheBottomOrSide_NeverWhereAPointAheadWouldBe(float x, float y, float z)
    {
        var (marker, _, target) = Scene();
        target.Position = new Vector3(x, y, z);
        Frames(1);

        Assert.True(marker.Behind);
        Assert.True(marker.AtEdge);
        Assert.True(marker.ScreenPosition.Y > Host.Height * 0.5f, "a point behind is shown below the middle, not at " + marker.ScreenPosition);
        Assert.InRange(MathF.Abs(marker.ArrowRotation), 90f, 180f);
        if (x < 0f)
        {
            Assert.True(marker.ScreenPosition.X < Host.Width * 0.5f);
        }
    }

    [Fact]
    public void Marker_MeasuresFromThePlayer_AndHidesWithItsHudAndItsTarget()
    {
        var (marker, _, target) = Scene();
        target.Position = new Vector3(0, 0, -30);
        var player = new SceneObject(Loop, "Robot").Transform;
        player.Position = new Vector3(0, 0, -18);
        marker.DistanceFrom = player;
        Frames(1);
        Assert.Equal(12, marker.Metres);

        var hud = new SceneObject(Loop, "Hud");
        var group = hud.AddComponent<CanvasGroup>();
        marker.Transform.SetParent(hud.Transform, false);
        group.Alpha = 0.5f;
        Frames(1);
        Assert.Equal(0.5f, marker.Opacity, 3);

        target.SceneObject.SetActive(false);
        Frames(1);
        Assert.False(marker.Visible);
        marker.Target = null;
        Frames(1);
        Assert.False(marker.Visible);
    }

    [Fact]
    public void Marker_KeepsBelowTheHudsTopBand_WhenHeldAtTheTop_OrWhenThePointIsUnderIt()
    {
        var (marker, camera, target) = Scene();
        marker.TopMargin = 150f;

        // High above: held at the band's lower edge, pointing up.
        target.Position = new Vector3(0, 40, -10);
        Frames(1);
        Assert.True(marker.AtEdge);
        Assert.Equal(150f, marker.ScreenPosition.Y, 1);
        Assert.Equal(0f, marker.ArrowRotation, 1);

        // A point drawn under the band (a little above the middle, far away) is held below it too.
        target.Position = new Vector3(0, 55, -100);
        Frames(1);
        var drawn = camera.WorldToScreenPoint(target.Position, Host.Width, Host.Height);
        Assert.True(drawn.Y > 0f && drawn.Y < 150f, "the test point is drawn at " + drawn);
        Assert.True(marker.AtEdge);
        Assert.Equal(150f, marker.ScreenPosition.Y, 1);

        // Lower, it sits on the point.
        target.Position = new Vector3(0, 10, -100);
        Frames(1);
        Assert.True(marker.OnScreen);
    }

    /// <summary>
    /// Held at an edge where the HUD has a button, a radar or a strip, the marker moves in from
    /// that edge until it is clear of it, still on the side of the point and pointing the same way;
    /// a hidden part is not kept clear of.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, -10f, 1f, 0.5f)]   // far right, a button at the middle of the right edge
    [InlineData(0f, 0f, 20f, 0.5f, 1f)]     // straight behind, a strip at the bottom middle
    [InlineData(40f, 30f, -10f, 1f, 0f)]    // up to the right, the radar in the top-right corner
    public void Marker_HeldAtTheEdge_KeepsClearOfTheHudPartsThere(float x, float y, float z, float ax, float ay)
    {
        var (marker, _, target) = Scene();
        var canvas = Ui.Canvas(Loop, "Hud").SceneObject;
        var anchor = new Vector2(ax, ay);
        var part = Ui.Element(canvas, "Part", anchor, Vector2.Zero, new Vector2(260, 200));
        part.Pivot = anchor;
        var keepOut = part.SceneObject.AddComponent<ScreenKeepOut>();
        keepOut.Padding = 0f;
        keepOut.Enabled = false;
        target.Position = new Vector3(x, y, z);
        Frames(1);
        var free = marker.ScreenPosition;
        float arrow = marker.ArrowRotation;

        keepOut.Enabled = true;
        Frames(1);
        var area = part.ScreenRect;
        var p = marker.ScreenPosition;
        float half = marker.Size * 1.45f * marker.ScreenScale;
        bool clear = p.X + half <= area.X + 0.5f || p.X - half >= area.Right - 0.5f || p.Y + (0.8f * marker.Size) + 30f <= area.Y + 0.5f || p.Y - half >= area.Bottom - 0.5f;
        Assert.True(clear, $"marker at {p} over the HUD part at {area}");
        Assert.True(marker.AtEdge);
        Assert.Equal(arrow, marker.ArrowRotation, 1);

        // Moved in from its edge, not along it: the side of the point still reads the same.
        Assert.True(Vector2.Distance(p, free) > 1f, "the marker never moved from " + free);
        Assert.True(MathF.Abs(p.X - free.X) < 0.5f || MathF.Abs(p.Y - free.Y) < 0.5f, $"moved from {free} to {p}");
        Assert.True(Vector2.Distance(p, new Vector2(Host.Width * 0.5f, Host.Height * 0.5f)) < Vector2.Distance(free, new Vector2(Host.Width * 0.5f, Host.Height * 0.5f)));

        // Hidden, the part is not kept clear of.
        part.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        Frames(1);
        Assert.True(Vector2.Distance(marker.ScreenPosition, free) < 0.5f, "marker at " + marker.ScreenPosition + " with the part hidden");
    }

    /// <summary>
    /// An objective's flag and a warning of an enemy out of view on the same side of the screen (one
    /// enemy both are about, or two near each other): the warning makes way along the edge, so both
    /// are drawn clear of one another, each still held at its edge and pointing its way.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, -10f, 40f, 0.5f, -10f)]   // both far right, on one enemy nearly
    [InlineData(40f, 0f, -10f, 40f, -0.5f, -10f)]  // the warning's enemy a little lower
    [InlineData(0f, 0f, 20f, 0.5f, 0f, 20f)]       // both straight behind: held at the bottom
    [InlineData(40f, 24f, -10f, 40f, 24f, -10f)]   // the very same point, up in a corner
    public void Markers_HeldAtTheSameEdgePlace_AreLaidOutSideBySide_TheLowerPriorityMakingWay(float ox, float oy, float oz, float tx, float ty, float tz)
    {
        var (objective, _, target) = Scene();
        objective.Priority = 1;
        target.Position = new Vector3(ox, oy, oz);
        var other = new SceneObject(Loop, "Enemy").Transform;
        other.Position = new Vector3(tx, ty, tz);
        var warning = new SceneObject(Loop, "Warning").AddComponent<ScreenMarker>();
        warning.Target = other;
        warning.EdgeMargin = 40f;
        warning.EdgeOnly = true;
        warning.Size = 26f;
        Frames(1);
        var alone = objective.ScreenPosition;
        Assert.True(objective.AtEdge && warning.AtEdge);

        var a = objective.DrawnArea;
        var b = warning.DrawnArea;
        bool apart = a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
        Assert.True(apart, $"objective drawn over {a}, warning over {b}");
        Assert.True(b.X >= 0f && b.Y >= 0f && b.Right <= Host.Width && b.Bottom <= Host.Height, "the warning was pushed off the screen to " + b);

        // The objective keeps its place; the warning only slid along its edge.
        objective.Enabled = false;
        Frames(1);
        var free = warning.ScreenPosition;
        objective.Enabled = true;
        Frames(1);
        Assert.Equal(alone, objective.ScreenPosition);
        var moved = warning.ScreenPosition;
        Assert.True(MathF.Abs(moved.X - free.X) < 0.5f || MathF.Abs(moved.Y - free.Y) < 0.5f, $"the warning left its edge: from {free} to {moved}");
    }

    /// <summary>A marker standing near the crosshair fades while the crosshair shows, and not otherwise.</summary>
    [Fact]
    public void Marker_NearTheCrosshair_FadesWhileItShows()
    {
        var (marker, _, target) = Scene();
        var canvas = Ui.Canvas(Loop, "Hud").SceneObject;
        var crosshair = Ui.Element(canvas, "Crosshair", Ui.Center, Vector2.Zero, new Vector2(44, 44));
        crosshair.Pivot = Ui.Center;
        marker.FadeNear = crosshair;
        target.Position = new Vector3(0.3f, 0, -20);
        Frames(2);
        Assert.True(marker.OnScreen);
        Assert.InRange(marker.Opacity, 0.3f, 0.45f);

        crosshair.SceneObject.SetActive(false);
        Frames(1);
        Assert.Equal(1f, marker.Opacity, 3);

        crosshair.SceneObject.SetActive(true);
        target.Position = new Vector3(8f, 0, -20);
        Frames(1);
        Assert.Equal(1f, marker.Opacity, 3);
    }
}

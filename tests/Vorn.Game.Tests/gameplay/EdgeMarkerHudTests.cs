using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// Markers held at the screen's edge are never drawn over or under the HUD's chips along the top:
/// in level 5's rooftop ambush the red warning of a gunner up and to the left sat under the health
/// bar, its distance over the ammunition count.
/// </summary>
public sealed class EdgeMarkerHudTests : GameplayFixture
{
    public static TheoryData<string, float, float, float> Directions => new()
    {
        // marker, then where the marked point lies from the camera, in the camera's own axes (x right, y up, -z ahead)
        { "threat", -3f, 2.2f, -1f },   // up and to the left: the health and ammunition chips
        { "threat", -3f, 1.2f, -1f },
        { "threat", -0.4f, 3f, -1f },   // up, a little left: the objective panel
        { "threat", 1.6f, 3f, -1f },    // up and to the right: the pause button
        { "threat", -3f, 1.2f, 1f },    // behind, to the left and up
        { "objective", -3f, 2.2f, -1f },
        { "objective", -0.4f, 3f, -1f },
        { "objective", 1.6f, 3f, -1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void EdgeMarker_StaysClearOfTheChipsAlongTheTop(string which, float x, float y, float z)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(5, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        var hud = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!;

        // The marker is driven by hand: its own pointer (objective) or the threat list stands aside.
        ScreenMarker marker;
        if (which == "threat")
        {
            hud.Threats.Enabled = false;
            marker = hud.Threats.Markers[0];
            marker.Enabled = true;
        }
        else
        {
            hud.ObjectiveMarker.SceneObject.GetComponent<ObjectivePointer>()!.Enabled = false;
            marker = hud.ObjectiveMarker;
        }

        var target = new SceneObject(Loop, "Marked");
        marker.Target = target.Transform;
        marker.Offset = Vector3.Zero;
        var camera = Loop.GetSystem<RenderSystem>().ActiveCamera!;
        for (int i = 0; i < 3; i++)
        {
            var eye = camera.Transform;
            target.Transform.Position = eye.Position + (Vector3.Transform(new Vector3(x, y, z), eye.Rotation) * 10f);
            Frames(1);
        }

        Assert.True(marker.Visible && marker.AtEdge, which + " marker on the screen at " + marker.ScreenPosition);
        var drawn = marker.DrawnArea;
        foreach (string name in (string[])["Status", "Ammo", "Objective", "PauseButton"])
        {
            var part = SceneObject.Find(name);
            Assert.NotNull(part);
            if (!part.ActiveInHierarchy || Faded(part))
            {
                continue;
            }

            var rect = part.GetComponent<UIRect>()!.ScreenRect;
            bool overlaps = drawn.X < rect.Right && rect.X < drawn.Right && drawn.Y < rect.Bottom && rect.Y < drawn.Bottom;
            Assert.False(overlaps, $"{which} marker drawn at {drawn} over the {name} chip at {rect}");
        }
    }

    /// <summary>
    /// An objective marker standing on its point fades over the radar's disc, not over the empty
    /// corners of the square round it (level 11's brute beside the radar faded with nothing under it).
    /// </summary>
    [Theory]
    [InlineData(990f, 240f, false)]
    [InlineData(1060f, 190f, true)]
    public void OnScreenMarker_FadesOverTheRadarsDisc_NotItsCorner(float x, float y, bool over)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(5, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        var hud = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!;
        hud.ObjectiveMarker.SceneObject.GetComponent<ObjectivePointer>()!.Enabled = false;
        var marker = hud.ObjectiveMarker;
        var target = new SceneObject(Loop, "Marked");
        marker.Target = target.Transform;
        marker.Offset = Vector3.Zero;
        var camera = Loop.GetSystem<RenderSystem>().ActiveCamera!;
        for (int i = 0; i < 3; i++)
        {
            var eye = camera.Transform;
            float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float aspect = Host.Width / (float)Host.Height;
            var local = new Vector3(((x / Host.Width * 2f) - 1f) * tanHalf * aspect, -((y / Host.Height * 2f) - 1f) * tanHalf, -1f) * 15f;
            target.Transform.Position = eye.Position + Vector3.Transform(local, eye.Rotation);
            Frames(1);
        }

        Assert.True(marker.Visible && marker.OnScreen, "the marker is not on the screen: " + marker.ScreenPosition);
        Assert.True(Vector2.Distance(marker.ScreenPosition, new Vector2(x, y)) < 3f, "the marker stands at " + marker.ScreenPosition);
        if (over)
        {
            Assert.True(marker.Opacity <= 0.35f, $"over the radar's disc the marker is drawn at opacity {marker.Opacity:F2}");
        }
        else
        {
            Assert.Equal(1f, marker.Opacity, 2);
        }
    }

    private static bool Faded(SceneObject part)
    {
        for (var t = part.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && g.Alpha < 0.01f)
            {
                return true;
            }
        }

        return false;
    }
}

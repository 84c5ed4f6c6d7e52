using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Elephant;

/// <summary>
/// The elephant's guns turn only so far round its heading: with the view on something beyond
/// that, the reticle stands where the guns can reach and a dot marks the middle of the view, what
/// holding fire turns the animal to; with the view within reach, the reticle is in the middle alone.
/// </summary>
public sealed class ElephantViewMarkTests : GameplayFixture
{
    [Fact]
    public void ViewBeyondTheGunsArc_ShowsTheViewsMiddle_BesideTheReticle()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(4, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(10);
        var aim = SceneObject.FindFirstObjectOfType<ElephantGunAim>()!;
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        var mark = aim.ViewMark!;
        Assert.NotNull(mark);

        float heading = MathF.Atan2(-aim.Transform.Forward.X, -aim.Transform.Forward.Z) * (180f / MathF.PI);
        follow.Yaw = heading + 80f;
        follow.Pitch = 5f;
        Frames(20);
        Assert.True(aim.BeyondArc);
        Assert.True(mark.ActiveInHierarchy, "no mark of the view's middle while the guns cannot reach it");
        Assert.True(MathF.Abs(aim.ReticleScreen.X - (Host.Width * 0.5f)) > 40f, "the reticle sits at " + aim.ReticleScreen);

        follow.Yaw = heading;
        Frames(20);
        Assert.False(aim.BeyondArc);
        Assert.False(mark.ActiveInHierarchy);
    }

    /// <summary>
    /// With the guns turned far from the view the reticle is held in from the screen's edge: level 12
    /// opens with the elephant side-on to the view, and the reticle, pinned at the right edge,
    /// stood on the objective's marker there; turned further it sat under the HUD's buttons.
    /// </summary>
    [Theory]
    [InlineData(80f, 5f)]
    [InlineData(100f, 5f)]
    [InlineData(-80f, 5f)]
    [InlineData(150f, 5f)]
    [InlineData(-150f, -20f)]
    [InlineData(60f, 40f)]
    public void ReticleOfGunsTurnedAway_StaysClearOfTheHudAndTheEdgeMarkers(float offset, float pitch)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(12, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(10);
        var aim = SceneObject.FindFirstObjectOfType<ElephantGunAim>()!;
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        float heading = MathF.Atan2(-aim.Transform.Forward.X, -aim.Transform.Forward.Z) * (180f / MathF.PI);
        follow.Yaw = heading + offset;
        follow.Pitch = pitch;
        Frames(20);
        Assert.True(aim.BeyondArc);

        var hud = SceneObject.FindFirstObjectOfType<GameplayKeys>()!.Hud!;
        float half = 28f * (aim.Reticle!.GetComponent<UIRect>()!.Scale > 0f ? aim.Reticle.GetComponent<UIRect>()!.Scale : 1f);
        var r = aim.ReticleScreen;
        var reticle = new RectF(r.X - half, r.Y - half, 2f * half, 2f * half);
        var parts = new List<(string, RectF)>();
        foreach (var part in (SceneObject[])[hud.ToRobot, hud.EleFireBtn, hud.NormalAttackBtn, hud.SpecialAttackBtn, SceneObject.Find("Status")!, SceneObject.Find("FormBadge")!, SceneObject.Find("Objective")!, SceneObject.Find("PauseButton")!])
        {
            if (part.ActiveInHierarchy)
            {
                parts.Add((part.Name, part.GetComponent<UIRect>()!.ScreenRect));
            }
        }

        foreach (var m in Loop.GetSystem<ScreenMarkerSystem>().Markers)
        {
            if (m.Visible && m.IsActiveAndEnabled && m.AtEdge)
            {
                parts.Add((m.SceneObject.Name, m.DrawnArea));
            }
        }

        Assert.NotEmpty(parts);

        // Away from the middle, the way the guns point (not in the middle, as if they reached the view's point).
        Assert.True(Vector2.Distance(r, new Vector2(Host.Width * 0.5f, Host.Height * 0.5f)) > 40f, "the reticle sits at " + r);
        foreach (var (name, rect) in parts)
        {
            bool overlaps = reticle.X < rect.Right && rect.X < reticle.Right && reticle.Y < rect.Bottom && rect.Y < reticle.Bottom;
            Assert.False(overlaps, $"the reticle at {reticle} stands on {name} at {rect}");
        }
    }
}

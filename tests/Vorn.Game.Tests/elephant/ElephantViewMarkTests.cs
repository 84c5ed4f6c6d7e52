using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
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
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Player;

/// <summary>
/// The briefing shows over a level whose time already runs: the pointer is free to reach its OK
/// button, and moving it there must not turn the view behind the panel (it pitched the view down
/// by as much as the button lies below the middle of the screen).
/// </summary>
public sealed class BriefingLookTests : GameplayFixture
{
    private sealed class Mouse : IInputFeeder
    {
        public Vector2 Delta;

        public void Apply(GameLoop loop, InputState input) => input.MouseDelta += Delta;
    }

    [Fact]
    public void MovingThePointerOverTheBriefing_LeavesTheView_AndLooksOnceItIsClosed()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(7, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(10);
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<CameraFollow>()!;
        var mouse = new Mouse();
        Loop.AddInputFeeder(mouse);
        float yaw = follow.Yaw, pitch = follow.Pitch;

        // The pointer travels down and across to the OK button.
        mouse.Delta = new Vector2(3f, 6f);
        Frames(20);
        mouse.Delta = Vector2.Zero;
        Frames(2);
        Assert.Equal(yaw, follow.Yaw, 2);
        Assert.Equal(pitch, follow.Pitch, 2);

        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(5);
        mouse.Delta = new Vector2(5f, 0f);
        Frames(10);
        Assert.True(MathF.Abs(follow.Yaw - yaw) > 5f, "the mouse does not turn the view once the briefing is closed");
    }
}

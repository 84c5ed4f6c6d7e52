/*
 * Checks that VornDemo, a component on a scene object, passes its calls on to GameManager.
 */
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Menus;

public sealed class VornDemoTests : FlowFixture
{
    [Fact]
    public void VornDemo_ForwardsToTheGameState()
    {
        var demo = new SceneObject(Loop, "Trigger").AddComponent<VornDemo>();
        GameManager.Instance.Objectives = 2;

        demo.TaskComplete();
        demo.GameLoose(1);
        // The second call must leave the status at "Loose" and only log a warning.
        demo.GameLoose(2);

        Assert.Equal(1, GameManager.Instance.Objectives);
        Assert.Equal("Loose", GameManager.Instance.GameStatus);
        Assert.True(Log.Contains("Game loose being called multiple times !", LogLevel.Warning));
    }
}

using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// A later objective's beacon and targets are built switched off with the level; what they need
/// to be drawn and to collide is made while the level loads, so the objective transition that
/// first shows them allocates next to nothing.
/// </summary>
public sealed class ShowAheadTests : GameplayFixture
{
    [Theory]
    [InlineData(1, 1)] // a beacon to reach
    [InlineData(1, 4)]
    [InlineData(15, 3)] // a beacon and the container to break
    public void ALaterObjective_FirstShownMidLevel_AllocatesNextToNothing(int level, int objective)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(level, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        Frames(120);
        var o = c.CurrentLevelData!.Objectives[objective];
        var renderers = new List<MeshRenderer>();
        o.FinishPoint?.GetComponentsInChildren(renderers, true);
        o.Targets?.GetComponentsInChildren(renderers, true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.False(r.IsRunning));

        long before = GC.GetAllocatedBytesForCurrentThread();
        o.FinishPoint?.SetActive(true);
        o.Targets?.SetActive(true);
        Frames(1);
        long showing = GC.GetAllocatedBytesForCurrentThread() - before;

        // Everything the objective shows now runs (the pieces a container breaks into stay hidden until it breaks).
        var shown = renderers.Where(r => r.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, r => Assert.True(r.IsRunning));
        Assert.True(showing < 512, "showing objective " + (objective + 1) + " of level " + level + " allocated " + showing + " B");
    }
}

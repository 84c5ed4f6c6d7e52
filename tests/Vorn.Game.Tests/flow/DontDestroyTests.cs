/*
 * Checks that an object marked to outlive its scene exists once, even when the scene that creates
 * it is loaded again.
 */
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Flow;

public sealed class DontDestroyTests : FlowFixture
{
    [Fact]
    public void DontDestroy_KeepsOnlyTheFirstCopy_WhenItsSceneIsLoadedTwice()
    {
        Loop.Registry.Register("Holder", 90, () => new SceneObject(Loop, "Keeper").AddComponent<DontDestroy>());
        Loop.Registry.Register("Other", 91, () => new SceneObject(Loop, "Plain"));

        Loop.LoadSceneNow("Holder");
        Loop.LoadSceneNow("Holder");
        var loaded = Loop.Scenes.Kept.Objects.Count(o => o.Name == "Keeper");
        // Right after the second load the surplus copy is still listed in the active scene, not
        // among the kept objects; loading another scene clears it away.
        var ordinary = SceneManager.ActiveScene.Objects.Count(o => o.Name == "Keeper");
        Loop.LoadSceneNow("Other");

        Assert.Equal(1, loaded);
        Assert.Equal(1, ordinary);
        Assert.Single(Loop.Scenes.Kept.Objects, o => o.Name == "Keeper" && !o.IsDestroyed);
        Assert.DoesNotContain(SceneManager.ActiveScene.Objects, o => o.Name == "Keeper");
    }
}

/*
 * Checks scene switches, both direct and spread over frames. The constructor registers "One",
 * built in a single call, and "Slow", an iterator that reports its progress after each object. The
 * tests load "One" first, ask for another load, run frames and then look at which objects
 * survived. Marker counts Awake calls, which tells how often a scene was really built.
 */
using System.Collections;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

public sealed class SceneLoadingTests : EngineFixture
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives a test; the constructor sets it back to 0 before each one.
        /// </summary>
        public static int Awakes;

        protected internal override void Awake() => Awakes++;
    }

    private sealed class Waiter : Component
    {
        public SceneLoadHandle? Handle;
        public bool Resumed;

        public IEnumerator Wait()
        {
            // Handle is read when the sequence reaches this line, so it must be set before the
            // coroutine is started.
            yield return Handle;
            Resumed = true;
        }
    }

    public SceneLoadingTests()
    {
        Marker.Awakes = 0;
        Loop.Registry.Register("One", 0, () => new SceneObject(Loop, "one").AddComponent<Marker>());
        Loop.Registry.Register("Slow", 1, Slow);
    }

    /// <summary>
    /// Yields 0.25, 0.5, 0.75 and 1, one new object before each.
    /// </summary>
    private static IEnumerable<float> Slow(GameLoop loop)
    {
        for (int i = 0; i < 4; i++)
        {
            new SceneObject(loop, "slow" + i).AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void LoadScene_DestroysOldObjects_ButKeepsObjectsKeptAcrossLoads()
    {
        Loop.LoadSceneNow("One");
        var kept = new SceneObject(Loop, "kept");
        SceneObject.DontDestroyOnLoad(kept);
        var doomed = SceneObject.Find("one")!;
        SceneManager.LoadScene("One");
        Frames(1);
        Assert.True(doomed.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotSame(doomed, SceneObject.Find("one"));
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        // One Awake for each of the two builds of "One".
        Assert.Equal(2, Marker.Awakes);
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgress_ThenSwitches_AndResumesWaiters()
    {
        Loop.LoadSceneNow("One");
        var w = new SceneObject(Loop, "w");
        SceneObject.DontDestroyOnLoad(w);
        var waiter = w.AddComponent<Waiter>();
        var h = SceneManager.LoadSceneAsync("Slow");
        waiter.Handle = h;
        waiter.StartCoroutine(waiter.Wait());
        var seen = new List<float>();
        // The limit of 20 frames ends the loop if the load never finishes, and the IsDone check
        // below then fails instead of the test hanging.
        while (!h.IsDone && seen.Count < 20)
        {
            Frames(1);
            seen.Add(h.Progress);
            if (!h.IsDone)
            {
                Assert.NotNull(SceneObject.Find("one")); // the old scene still runs meanwhile
                Assert.Null(SceneObject.Find("slow0"));  // the new one is not visible yet
            }
        }

        Assert.True(h.IsDone);
        Assert.Equal(1f, h.Progress);
        // Pairs each value with the next one: progress may stand still but not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.NotNull(SceneObject.Find("slow3"));
        Assert.Null(SceneObject.Find("one"));
        Frames(1);
        Assert.True(waiter.Resumed);
    }

    [Fact]
    public void UnknownScene_IsLoggedAndNothingChanges()
    {
        Loop.LoadSceneNow("One");
        var h = SceneManager.LoadSceneAsync("Missing");
        Frames(3);
        Assert.True(h.Failed);
        // A failed load is not done either, so code that waits for a handle has to look at Failed
        // as well.
        Assert.False(h.IsDone);
        Assert.Equal("One", SceneManager.ActiveScene.Name);
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void ReloadByBuildIndex_RebuildsTheScene()
    {
        Loop.LoadSceneNow("One");
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        Frames(1);
        Assert.Equal(2, Marker.Awakes);
    }
}

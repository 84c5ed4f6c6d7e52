/*
 * Puts recorders in place of the advert backend and the analytics sink, then lets tests load
 * scenes and work controls by name. Enter and Click each act and then run one frame, so assertions
 * see the state after that frame.
 */
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Menus;

/// <summary>A fresh process with a recording advertising service and analytics sink.</summary>
public abstract class MenuFixture : FlowFixture
{
    /// <summary>
    /// The property initialisers and the base constructor run before this body, so the recorders
    /// exist when they are assigned here.
    /// </summary>
    protected MenuFixture()
    {
        Vorn_AdsManager.Backend = Ads;
        AnalyticsEvents.Sink = Analytics.Add;
    }

    protected FakeAdvertBackend Ads { get; } = new();

    protected List<string> Analytics { get; } = new();

    /// <summary>
    /// Searches the active scene only and includes inactive objects, so hidden dialogs can be
    /// found. A missing name throws at the lookup.
    /// </summary>
    protected static SceneObject Find(string name) =>
        SceneManager.ActiveScene.Objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException("no object named " + name);

    protected static T FindComponent<T>()
        where T : Component =>
        SceneManager.ActiveScene.Objects.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Clicks a control by name as the scripted input does, and runs the frame that follows.</summary>
    protected void Click(string name)
    {
        Assert.True(Loop.GetSystem<UISystem>().Click(name), "could not click " + name);
        Frames(1);
    }

    protected void Enter(string scene)
    {
        Loop.LoadSceneNow(scene);
        Frames(1);
    }

    /// <summary>
    /// Matches on the prefix alone, so any other log line starting with these words would be
    /// returned too.
    /// </summary>
    protected static List<string> AdvertLines() =>
        Log.Captured.Select(e => e.Text).Where(t => t.StartsWith("Show ", StringComparison.Ordinal) || t.StartsWith("Hide ", StringComparison.Ordinal)).ToList();
}

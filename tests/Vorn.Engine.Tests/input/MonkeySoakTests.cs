/*
 * Runs the random-input soak over small scenes built for the purpose and checks its verdict. The
 * constructor registers the scenes: two healthy ones whose buttons lead to each other, and three
 * that throw, write a NaN position or stop time. Each test goes through Soak, which loads a start
 * scene, runs the monkey for a stretch of game time and returns the result whose counters, faults,
 * notes and summary are asserted.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Input;

/// <summary>The soak run fails on each kind of fault it looks for, and passes a scene that has none.</summary>
public sealed class MonkeySoakTests : EngineFixture
{
    /// <summary>
    /// Throws on the 90th update, about 1.5 s in. Testing for equality makes it a single throw per
    /// instance even if updates go on afterwards, which the exact count of one exception relies on.
    /// </summary>
    private sealed class Boom : Component
    {
        private int frames;

        protected internal override void Update()
        {
            if (++frames == 90)
            {
                throw new InvalidOperationException("boom");
            }
        }
    }

    /// <summary>
    /// The position is spoiled again at each update, so the test asks for more than zero non-finite
    /// findings, not an exact number.
    /// </summary>
    private sealed class Drift : Component
    {
        protected internal override void Update() => Transform.Position = new Vector3(float.NaN, 0, 0);
    }

    private sealed class Freeze : Component
    {
        protected internal override void Start() => Time.TimeScale = 0f;
    }

    /// <summary>
    /// Raised by the Back button in "Other" and nowhere else. A value above zero therefore proves
    /// two live clicks: Go had to open "Other" before Back could be hit.
    /// </summary>
    private int clicks;

    public MonkeySoakTests()
    {
        // Exceptions must stay inside the loop, or the first one would end the test before the
        // soak could count it and return a result.
        Loop.RethrowExceptions = false;
        Loop.Registry.Register("Fine", 81, () =>
        {
            var c = Ui.Canvas(Loop).SceneObject;
            Ui.Button(c, "Go", Ui.Center, Vector2.Zero, new Vector2(300, 100), onClick: () => SceneManager.LoadScene("Other"));
        });
        // Back sits 200 px away from where Go was. Both are 100 px high, so they do not overlap
        // and a click on one spot cannot serve both scenes.
        Loop.Registry.Register("Other", 82, () =>
        {
            var c = Ui.Canvas(Loop).SceneObject;
            Ui.Button(c, "Back", Ui.Center, new Vector2(0, 200), new Vector2(300, 100), onClick: () => { clicks++; SceneManager.LoadScene("Fine"); });
        });
        // Stay has no click handler, so no click can leave the scene before the bomb's 90th frame.
        Loop.Registry.Register("Boom", 83, () =>
        {
            new SceneObject(Loop, "Bomb").AddComponent<Boom>();
            Ui.Button(Ui.Canvas(Loop).SceneObject, "Stay", Ui.Center, Vector2.Zero, new Vector2(300, 100));
        });
        Loop.Registry.Register("Drift", 84, () =>
        {
            new SceneObject(Loop, "Drifter").AddComponent<Drift>();
            Ui.Button(Ui.Canvas(Loop).SceneObject, "Stay", Ui.Center, Vector2.Zero, new Vector2(300, 100));
        });
        // The scene has no control at all, so nothing in it can set the time scale back or lead
        // elsewhere.
        Loop.Registry.Register("Frozen", 85, () => new SceneObject(Loop, "Ice").AddComponent<Freeze>());
    }

    /// <summary>
    /// With no round given, the start scene is the whole round. The default of 1000 scene seconds
    /// outlasts the runs here, so a scene change then has to come from a click. The fixed seed
    /// keeps the random input the same from run to run.
    /// </summary>
    private MonkeySoakResult Soak(string first, double seconds, float sceneSeconds = 1000, params string[] round)
    {
        Loop.LoadSceneNow(first);
        var soak = new MonkeySoak(Loop, round.Length > 0 ? round : new[] { first }, seed: 5) { SceneSeconds = sceneSeconds };
        return soak.Run(seconds);
    }

    [Fact]
    public void SceneWithWaysOut_Passes_AndLiveControlsGetClicked()
    {
        var r = Soak("Fine", 120);

        Assert.True(r.Passed, r.Summary);
        Assert.True(clicks > 0, r.Summary);
        Assert.Equal(new[] { "Fine", "Other" }, r.ScenesSeen);
        // The run may end a few frames late: 0.1 s is six frames. The summary's 2.0 game-minutes
        // is the same 120 s.
        Assert.InRange(r.Seconds, 120, 120.1);
        Assert.StartsWith("monkey: PASS after 2.0 game-minutes", r.Summary, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value is the name of a registered scene, the second picks the assertions in the
    /// switch below.
    /// </summary>
    public static TheoryData<string, string> Faulty => new()
    {
        { "Boom", "exceptions" },
        { "Drift", "non-finite" },
        { "Frozen", "frozen" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void EachKindOfFault_FailsTheRun(string scene, string kind)
    {
        var r = Soak(scene, 60);

        Assert.False(r.Passed);
        Assert.StartsWith("monkey: FAIL", r.Summary, StringComparison.Ordinal);
        switch (kind)
        {
            case "exceptions":
                Assert.Equal(1, r.Exceptions);
                Assert.Contains(r.Faults, f => f.Contains("boom", StringComparison.Ordinal));
                break;
            case "non-finite":
                Assert.True(r.NonFinite > 0);
                Assert.Contains(r.Faults, f => f.Contains("non-finite", StringComparison.Ordinal));
                break;
            // The frozen scene stays stuck for the whole minute yet counts once as a pause and
            // once as a dead end, so the counters record occurrences, not frames.
            default:
                Assert.Equal(1, r.FrozenPauses);
                Assert.Equal(1, r.DeadEnds);
                break;
        }
    }

    [Fact]
    public void ExceptionInAUiHandler_FailsTheRun()
    {
        // The large button makes a random hit likely. It can be hit again after throwing, so the
        // count is checked as above zero.
        Loop.Registry.Register("BadButton", 86, () =>
            Ui.Button(Ui.Canvas(Loop).SceneObject, "Bad", Ui.Center, Vector2.Zero, new Vector2(600, 400), onClick: () => throw new ArgumentException("handler")));

        var r = Soak("BadButton", 60);

        Assert.True(r.Exceptions > 0, r.Summary);
        Assert.Contains(r.Faults, f => f.Contains("handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// The same "Frozen" scene fails the run when it is the start scene. Here the start is "Fine"
    /// and the soak opens "Frozen" from its round after 40 of the 80 seconds, so being stuck there
    /// gives a note instead of a fault.
    /// </summary>
    [Fact]
    public void SceneOpenedOnlyByTheSoak_IsNotADeadEnd_ButIsNoted()
    {
        var r = Soak("Fine", 80, 40, "Frozen");

        Assert.True(r.Passed, r.Summary);
        Assert.Contains("Frozen", r.ScenesSeen);
        Assert.Contains(r.Notes, n => n.Contains("'Frozen'", StringComparison.Ordinal));
    }
}

/*
 * Plays short timed input scripts against a headless engine loop and checks what reaches the UI,
 * the axes and the keys. A script is parsed from text or loaded from a file, handed to the loop as
 * an input feeder, and then takes effect as the test advances frames of 1/60 s. Results are
 * therefore read back by frame index, where index i stands for about (i + 1) / 60 s. The remaining
 * tests cover the parser, which drops bad lines with a warning and answers an unreadable file with
 * null and an error.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Input;

public sealed class InputScriptTests : EngineFixture
{
    /// <summary>
    /// Level and text must match in the same captured entry, so a warning's words logged as an
    /// error do not count.
    /// </summary>
    private static bool Logged(string part, LogLevel level) =>
        Log.Captured.Any(e => e.Level == level && e.Text.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void ScriptFile_ClicksAButtonAndMovesTheJoystick_Headless()
    {
        Loop.GetSystem<InputKitSystem>();
        var canvas = Ui.Canvas(Loop).SceneObject;
        var clicks = new List<float>();
        Ui.Button(canvas, "Play", Ui.Center, Vector2.Zero, new Vector2(200, 60), onClick: () => clicks.Add(Time.UnscaledTime));
        // The stick's centre is 40 + 100 px from the left and the same from the bottom, which is
        // (140, 580) on a 720 px high screen. The scripted finger lands there and slides 100 px
        // right, one full radius, hence the axis value of 1.
        var stick = TouchControls.Joystick(canvas, "Stick", Ui.BottomLeft, new Vector2(40, -40), 200f);
        string path = Path.Combine(Path.GetTempPath(), "vorn-script-" + Guid.NewGuid() + ".txt");
        File.WriteAllText(path, """
            # a demo
            0.5 click Play
            1.0 touch down 3 140 580
            1.1 touch move 3 240 580
            1.5 touch up 3
            2.0 axis "Joystick Move Y" 0.75
            2.5 axis "Joystick Move Y" 0
            """);
        try
        {
            Loop.AddInputFeeder(InputScript.Load(path)!);
            var xs = new List<float>();
            var ys = new List<float>();
            for (int i = 0; i < 180; i++)
            {
                Frames(1);
                xs.Add(InputKit.GetAxis(InputKit.MoveX));
                ys.Add(InputKit.GetAxis(InputKit.MoveY));
            }

            Assert.Single(clicks);
            // The upper bound leaves about two frames after 0.5 s for the press and release to
            // become a click.
            Assert.InRange(clicks[0], 0.49f, 0.54f);
            Assert.Equal(1f, xs[80], 3);       // ~1.35 s: stick pushed fully right
            Assert.False(stick.IsHeld);
            Assert.Equal(0f, xs[100]);         // released
            Assert.Equal(0.75f, ys[130], 3);   // ~2.2 s: scripted axis
            Assert.Equal(0f, ys[170]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ScriptKeys_AreHeldUntilReleased_AndPressedOnce()
    {
        Loop.GetSystem<InputKitSystem>();
        // The tap names its key by number, and the loop below expects it to arrive as Key.Escape.
        Loop.AddInputFeeder(InputScript.Parse("0 key down W\n0.1 key up W\n0.2 key tap 27\n"));
        var downs = new List<bool>();
        var held = new List<bool>();
        bool escape = false;
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            downs.Add(Engine.Input.GetKeyDown(Key.W));
            held.Add(Engine.Input.GetKey(Key.W));
            escape |= Engine.Input.GetKeyDown(Key.Escape);
        }

        Assert.Equal(1, downs.Count(d => d));
        Assert.True(downs[0]);
        Assert.True(held[5]);
        // Index 10 is roughly 0.18 s, after W's release at 0.1 s.
        Assert.False(held[10]);
        Assert.True(escape);
    }

    [Fact]
    public void WaitUi_HoldsTheTimeline_UntilTheControlCanBeClicked()
    {
        Loop.GetSystem<InputKitSystem>();
        var canvas = Ui.Canvas(Loop).SceneObject;
        int clicks = 0;
        var button = Ui.Button(canvas, "Later", Ui.Center, Vector2.Zero, new Vector2(200, 60), onClick: () => clicks++);
        button.Interactable = false;
        // Times after a wait count from the moment it ends, so the click comes 0.5 - 0.1 = 0.4 s
        // after the button can be used.
        Loop.AddInputFeeder(InputScript.Parse("0.1 wait ui Later\n0.5 click Later\n"));

        // Two seconds is well past the click's nominal 0.5 s. Had the timeline run on, the click
        // would have been spent on the disabled button and the last assertion would fail.
        Seconds(2f);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        Seconds(0.3f);
        Assert.Equal(0, clicks); // the 0.4 s after the wait still lie ahead
        Seconds(0.2f);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("abc press Jump", "line 1")]
    [InlineData("1.0 jump", "unknown command")]
    [InlineData("1.0 axis \"Joystick Move X\"", "axis needs")]
    [InlineData("1.0 key down NoSuchKey", "key needs")]
    [InlineData("1.0 click \"Play", "unclosed quote")]
    public void BadLines_AreSkippedWithAWarning(string line, string expected)
    {
        var script = InputScript.Parse(line + "\n0.5 press Jump\n", "test.txt");

        // The good second line is the one event left, which shows that a bad line costs itself and
        // not the rest of the script.
        Assert.Equal(1, script.EventCount);
        Assert.True(Logged(expected, LogLevel.Warning));
        Assert.True(Logged("'test.txt' line 1", LogLevel.Warning));
    }

    [Fact]
    public void MissingFile_LogsAnErrorAndGivesNoScript()
    {
        Assert.Null(InputScript.Load("/nonexistent/vorn-input.txt"));
        Assert.True(Logged("could not be read", LogLevel.Error));
    }
}

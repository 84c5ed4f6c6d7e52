/*
 * Runs the UI painter in a real window at half the reference size and checks three things: the
 * pixels drawn, the bytes allocated per frame, and the text layout. The test builds a canvas,
 * steps the loop, and reads the screen back. It then measures a warmed-up run of frames, switches
 * that canvas off and hands the same loop to CheckTextLayout. That method reads the layout which
 * drawing leaves in each label's RenderCache, so a frame has to run before each look at it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Host.UI;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.UI;

[Collection(NativeWindow.Name)]
public sealed class UiPainterTests
{
    [WindowFact]
    public void UiPainter_DrawsBoxesFillsGroupsAndWrappedText_AndAllocatesNothingPerFrame()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("ui test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        try
        {
            host!.AddPainter(new UiPainter());
            var canvas = Ui.Canvas(loop).SceneObject;
            Ui.Box(canvas, "Red", Ui.TopLeft, new Vector2(20, 20), new Vector2(200, 100), new Color(1, 0, 0));
            // At half scale the bar covers x 10 to 210 and y 100 to 130 in pixels. Filled to 0.5
            // from the left, its green ends at x = 110, so the samples at x = 60 and x = 180 fall
            // on either side.
            var bar = Ui.Box(canvas, "Bar", Ui.TopLeft, new Vector2(20, 200), new Vector2(400, 60), new Color(0, 1, 0));
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0.5f;
            // The box inside stays active and is hidden only by its group's visibility; its place
            // in pixels, x 350 to 450 and y 10 to 60, must show the dark background.
            var hidden = Ui.Element(canvas, "Hidden").SceneObject;
            Ui.Group(hidden).SetVisible(false);
            Ui.Box(hidden, "Blue", Ui.TopLeft, new Vector2(700, 20), new Vector2(200, 100), new Color(0, 0, 1));
            var score = Ui.Label(canvas, "Score", "Score 0", Ui.BottomRight, new Vector2(-20, -20), new Vector2(400, 60), 40f);
            Ui.Button(canvas, "Play", Ui.Center, new Vector2(300, 0), new Vector2(300, 70), ButtonStyle.Primary, UiIcon.Play);

            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            // The window is half the reference size: every canvas unit is half a pixel.
            var img = LoadImageFromScreen();
            try
            {
                // Fixed pixel positions, without a ratio for display scaling: they hold only if
                // the capture is 640 x 360. This one is the middle of the red box, which spans 10
                // to 110 by 10 to 60.
                var red = GetImageColor(img, 60, 35);
                Assert.True(red.R > 230 && red.G < 20, "red box read " + red);
                var filled = GetImageColor(img, 60, 115);
                Assert.True(filled.G > 230 && filled.R < 20, "filled half read " + filled);
                var empty = GetImageColor(img, 180, 115);
                Assert.True(empty.G < 60, "unfilled half read " + empty);
                var hiddenBox = GetImageColor(img, 400, 35);
                Assert.True(hiddenBox.B < 60, "hidden group read " + hiddenBox);
            }
            finally
            {
                UnloadImage(img);
            }

            // Steady state: an unchanged screen and a counter that changes draw without garbage.
            for (int i = 0; i < 30; i++)
            {
                // The number cycles through 0 to 4, so these 30 frames show each of the five texts
                // six times, and the measured frames bring no text that is new.
                score.SetNumber("Score ", i % 5);
                loop.RunFrame(1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                score.SetNumber("Score ", i % 5);
                loop.RunFrame(1f / 60f);
            }

            // The byte count is read as an argument, before Assert.Equal runs, so the assertion's
            // own work is not included.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

            canvas.SetActive(false);
            CheckTextLayout(loop);
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }

    /// <summary>Wrapping and best fit, in the same window (each window cycle costs, and raylib keeps one per process).</summary>
    private static void CheckTextLayout(GameLoop loop)
    {
        {
            var canvas = Ui.Canvas(loop, "Text Canvas").SceneObject;
            const string Words = "Long text wraps at spaces to stay inside its box, line after line";
            var label = Ui.Label(canvas, "Wrapped", Words + "\nNext paragraph", Ui.Center, Vector2.Zero, new Vector2(300, 300), 24f);
            var fitted = Ui.Label(canvas, "Fitted", "Reset all progress", Ui.TopLeft, Vector2.Zero, new Vector2(200, 40), 30f);
            fitted.Wrap = false;
            fitted.BestFit = true;
            // Drawing fills RenderCache; before this frame there would be no layout to inspect.
            loop.RunFrame(1f / 60f);

            var fit = Assert.IsType<TextLayout>(fitted.RenderCache);
            var fitBox = Ui.RectOf(fitted).ScreenRect;
            // Best fit shows as a draw size below the pixel size the layout was made with.
            Assert.True(fit.DrawSize < fit.PixelSize, "best fit kept " + fit.DrawSize + " px");
            Assert.True(fit.Widths[0] <= fitBox.Width + 0.5f, "fitted line is " + fit.Widths[0] + " px wide in " + fitBox.Width);

            var layout = Assert.IsType<TextLayout>(label.RenderCache);
            Assert.True(layout.LineCount >= 4, "lines: " + layout.LineCount);
            var lines = new List<string>();
            for (int i = 0; i < layout.LineCount; i++)
            {
                Assert.True(layout.Widths[i] <= Ui.RectOf(label).ScreenRect.Width + 0.5f, "line " + i + " is " + layout.Widths[i] + " px wide");
                // Starts and Lengths index the label's UTF-8 bytes, not the characters of a
                // string, so each line is decoded from that buffer.
                lines.Add(System.Text.Encoding.UTF8.GetString(label.Utf8, layout.Starts[i], layout.Lengths[i]));
            }

            Assert.Equal("Next paragraph", lines[^1]);
            // The space at each wrap belongs to neither line, so joining with single spaces must
            // give the paragraph back with no word lost or split.
            Assert.Equal(Words, string.Join(" ", lines.Take(lines.Count - 1)));

            // A wider box after a resize gives fewer lines; the same text in the same box is not re-laid.
            int version = layout.Version;
            Ui.RectOf(label).SizeDelta = new Vector2(1200, 300);
            loop.RunFrame(1f / 60f);
            // The layout object fetched before the resize is read again here, so it must have been
            // updated in place: one line per paragraph now, with its Version unchanged.
            Assert.Equal(2, layout.LineCount);
            Assert.Equal(version, layout.Version);
        }
    }
}

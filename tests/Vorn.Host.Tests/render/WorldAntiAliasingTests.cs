using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Host.Render;
using static Raylib_cs.Raylib;

namespace Vorn.Host.Tests.Render;

/// <summary>
/// The world's off-screen target: a slanted white triangle on the dark backdrop has only hard
/// edges without anti-aliasing and blended edge pixels with it, the sample count changes between
/// frames on the same window, and a driver without multisampling gets one log line and a plain frame.
/// </summary>
[Collection(NativeWindow.Name)]
public sealed class WorldAntiAliasingTests
{
    private const int Width = 320;
    private const int Height = 180;

    [WindowFact]
    public void SampleCount_ChangesFromFrameToFrame_OnTheSameWindow_AndSmoothsEdges()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("anti-aliasing test", Width, Height, out string? error);
        Assert.True(host != null, error);
        Settle();
        var target = new ScaledWorldTarget();
        try
        {
            Log.ClearCapture();
            var seen = new List<(int Msaa, int Samples, int Blended, bool Triangle)>();
            foreach (int msaa in new[] { 0, 4, 2, 0, 4 })
            {
                var (samples, blended, triangle) = DrawFrame(target, 1f, msaa);
                seen.Add((msaa, samples, blended, triangle));
            }

            foreach (var s in seen)
            {
                Assert.True(s.Triangle, "the triangle is missing with " + s.Msaa + "x");
                if (s.Msaa == 0)
                {
                    Assert.Equal(0, s.Samples);
                    Assert.Equal(0, s.Blended);
                }
                else
                {
                    Assert.True(s.Samples >= s.Msaa, s.Msaa + "x drew with " + s.Samples + " samples");
                    Assert.True(s.Blended > 100, s.Msaa + "x left only " + s.Blended + " blended edge pixels");
                }
            }

            Assert.DoesNotContain(Log.Captured, e => e.Text.StartsWith(ScaledWorldTarget.UnavailableMessage, StringComparison.Ordinal));

            // Below full scale the same target still anti-aliases, and a new window size re-makes it.
            var (scaledSamples, _, scaledTriangle) = DrawFrame(target, 0.75f, 4);
            Assert.True(scaledTriangle && scaledSamples >= 4);
            Assert.Equal(new Vector2(240, 135), target.Size);
            SetWindowSize(400, 240);
            for (int i = 0; i < 3; i++)
            {
                DrawFrame(target, 1f, 4);
            }

            Assert.Equal(new Vector2(GetRenderWidth(), GetRenderHeight()), target.Size);
            Assert.Equal(new Vector2(400, 240), target.Size);
        }
        finally
        {
            target.Release();
            SetWindowSize(Width, Height);
            host?.Shutdown();
        }
    }

    [WindowFact]
    public void WithoutMultisampling_OneLineIsLogged_AndTheWorldIsDrawnPlain()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("anti-aliasing fallback test", Width, Height, out string? error);
        Assert.True(host != null, error);
        Settle();
        var cases = new (string Name, IMultisampleGl Gl)[]
        {
            ("no entry points", new BrokenGl("the GL entry point glRenderbufferStorageMultisample was not found", complete: false)),
            ("incomplete framebuffer", new BrokenGl(null, complete: false)),
        };
        try
        {
            foreach (var (name, gl) in cases)
            {
                Log.ClearCapture();
                int loads = 0;
                var target = new ScaledWorldTarget(() =>
                {
                    loads++;
                    return gl;
                });
                for (int i = 0; i < 4; i++)
                {
                    var (samples, blended, triangle) = DrawFrame(target, 1f, 4);
                    Assert.True(triangle, name + ": nothing was drawn");
                    Assert.Equal(0, samples);
                    Assert.Equal(0, blended);
                }

                // Below full scale the plain scaled target is still used.
                var scaled = DrawFrame(target, 0.5f, 4);
                Assert.True(scaled.Triangle, name + ": the scaled world was not drawn");
                Assert.Equal(new Vector2(Width / 2, Height / 2), target.Size);
                target.Release();

                Assert.Equal(1, loads);
                var lines = Log.Captured.Where(e => e.Text.StartsWith(ScaledWorldTarget.UnavailableMessage, StringComparison.Ordinal)).ToList();
                Assert.True(lines.Count == 1, name + ": " + lines.Count + " lines");
                Assert.Equal(LogLevel.Warning, lines[0].Level);
                Assert.True(target.MultisampleUnavailable);
            }
        }
        finally
        {
            host?.Shutdown();
        }
    }

    /// <summary>A few empty frames, so a window reused at another size has taken its new size.</summary>
    private static void Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            EndDrawing();
        }
    }

    /// <summary>One frame: the target begun with the given scale and samples, a slanted triangle, presented; then read back.</summary>
    private static (int Samples, int Blended, bool Triangle) DrawFrame(ScaledWorldTarget target, float scale, int msaa)
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        target.Begin(scale, msaa);
        int samples = target.Samples;
        var size = target.Active ? target.Size : new Vector2(GetRenderWidth(), GetRenderHeight());
        if (!target.Active)
        {
            ClearBackground(new Color(18, 20, 26, 255));
        }

        // Counter-clockwise on screen, with long slanted edges.
        DrawTriangle(new Vector2(size.X * 0.1f, size.Y * 0.15f), new Vector2(size.X * 0.2f, size.Y * 0.9f), new Vector2(size.X * 0.85f, size.Y * 0.6f), Color.White);
        target.Present();
        EndDrawing();

        var img = LoadImageFromScreen();
        try
        {
            int blended = 0;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    var c = GetImageColor(img, x, y);
                    if (c.R > 40 && c.R < 225)
                    {
                        blended++;
                    }
                }
            }

            // Inside the triangle is white, the corner outside it the backdrop: nothing flipped or shifted.
            var inside = GetImageColor(img, (int)(img.Width * 0.38f), (int)(img.Height * 0.55f));
            var outside = GetImageColor(img, (int)(img.Width * 0.9f), (int)(img.Height * 0.1f));
            bool triangle = inside.R > 240 && outside.R < 30 && outside.B < 40;
            return (samples, blended, triangle);
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>A driver that lacks multisampling: either it says so up front, or its framebuffers never complete.</summary>
    private sealed class BrokenGl(string? unavailable, bool complete) : IMultisampleGl
    {
        public string? Unavailable => unavailable;

        public int MaxSamples => unavailable == null ? 4 : 0;

        public bool TryCreate(int width, int height, int samples, out MultisampleBuffers buffers, out string reason)
        {
            Assert.Null(unavailable); // never asked once it said it cannot
            buffers = default;
            reason = complete ? string.Empty : "the framebuffer is incomplete (status 0x8CD6)";
            return complete;
        }

        public void Resolve(in MultisampleBuffers from, uint target) => Assert.Fail("nothing to resolve");

        public void Delete(ref MultisampleBuffers buffers) => buffers = default;
    }
}

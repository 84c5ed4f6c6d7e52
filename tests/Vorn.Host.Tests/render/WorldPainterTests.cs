/*
 * Opens real raylib windows and checks the world renderer through its results: pixels read back
 * from the screen, counts of meshes held on the GPU, and bytes allocated. Two tests run a game
 * loop whose host has a WorldPainter added, then load a small stage built by BuildStage and step
 * frames by hand; the third drives GpuResources directly, without a loop. Each test needs the
 * window open before any mesh is uploaded, and shuts the host down in a finally block so that a
 * failed assertion does not leave it open for the next test.
 */
using System.Numerics;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Host.Render;
using static Raylib_cs.Raylib;
using EngineMaterial = Vorn.Engine.Render.Material;

namespace Vorn.Host.Tests.Render;

/// <summary>
/// xUnit runs test classes that share a collection one after another, which keeps window tests from
/// overlapping; raylib holds a single window per process.
/// </summary>
[Collection(NativeWindow.Name)]
public sealed class WorldPainterTests
{
    [WindowFact]
    public void WorldPainter_DrawsKnownColours_AtProjectedWorldPoints()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("render test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        // The scope is disposed only when the method exits, after the finally block below, so
        // loop.Reset() still runs with this loop entered and the window open.
        using var loopScope = loop.Enter();
        try
        {
            var painter = new WorldPainter();
            host!.AddPainter(painter);
            loop.LoadSceneNow(RegisterStage(loop));

            // A few frames so the window has settled; then read back what was drawn.
            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            var img = LoadImageFromScreen();
            try
            {
                var rs = loop.GetSystem<RenderSystem>();
                // The captured image may have more pixels than the host's logical size, as on a
                // scaled display. Screen points are therefore multiplied by this ratio before a
                // pixel is read; at equal sizes it is 1.
                float sx = (float)img.Width / host.Width;
                float sy = (float)img.Height / host.Height;
                Color At(Vector3 world)
                {
                    Assert.True(rs.WorldToScreen(world, out var s));
                    return GetImageColor(img, (int)(s.X * sx), (int)(s.Y * sy));
                }

                // The single red cube (drawn on its own) and the five green ones (one instanced call).
                var red = At(new Vector3(0, 0, 0));
                Assert.True(red.R > 200 && red.G < 40 && red.B < 40, "red cube read " + red);
                for (int i = 0; i < 5; i++)
                {
                    var green = At(new Vector3(-4 + (i * 2), 2.5f, 0));
                    Assert.True(green.G > 200 && green.R < 40 && green.B < 40, "green cube " + i + " read " + green);
                }

                // Above the cubes is sky, not geometry.
                var sky = At(new Vector3(0, 6f, 0));
                Assert.True(sky.B > sky.R && sky.B > 150, "sky read " + sky);
                // Seven renderers are on the stage, but the red cube and the five green ones share
                // one box mesh, and the ball adds a sphere: 2 uploads, counted per mesh and not
                // per object.
                Assert.Equal(2, painter.UploadedMeshes);
            }
            finally
            {
                UnloadImage(img);
            }
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }

    [WindowFact]
    public void GpuResources_FreeMeshesNoLongerDrawn_AndKeepTheOnesInUse()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("gpu cache test", 320, 180, out string? error);
        Assert.True(host != null, error);
        try
        {
            var gpu = new GpuResources();
            var old = MeshBuilder.CreateBox(Vector3.One);
            var used = MeshBuilder.CreateSphere(1f);
            var first = gpu.Get(old);
            Assert.Equal(first.VaoId, gpu.Get(old).VaoId);
            // Only the sphere is asked for in each round, so the box goes unused for 480 frames,
            // well past the 200 that are kept. The sphere's count restarts at each Get, which is
            // why it alone remains.
            for (int i = 0; i < 480; i++)
            {
                gpu.Get(used);
                gpu.NextFrame(keepFrames: 200);
            }

            Assert.Equal(1, gpu.MeshCount);
            // A freed mesh is not lost to its owner: asking again uploads it afresh, with a valid
            // vertex array, and the count goes from 1 back to 2.
            var again = gpu.Get(old);
            Assert.NotEqual(0u, again.VaoId);
            Assert.Equal(2, gpu.MeshCount);

            // A changed mesh is uploaded again in place.
            used.Positions[0] += Vector3.UnitY;
            // Writing into the position array does not announce itself; MarkChanged is what tells
            // the cache that its uploaded copy is stale.
            used.MarkChanged();
            gpu.Get(used);
            Assert.Equal(2, gpu.MeshCount);
            gpu.Clear();
            Assert.Equal(0, gpu.MeshCount);
        }
        finally
        {
            host?.Shutdown();
        }
    }

    [WindowFact]
    public void ObjectsBuiltSwitchedOff_AreUploadedAtLoad_AndTheirFirstShowingInTheWindowAllocatesNothing()
    {
        Log.ToConsole = false;
        var host = RaylibHost.TryOpen("show ahead test", 640, 360, out string? error);
        Assert.True(host != null, error);
        var loop = new GameLoop(host!);
        using var loopScope = loop.Enter();
        // Both are assigned inside the scene's build callback, which runs during LoadSceneNow, so
        // they are null until then and are used with "!" afterwards.
        SceneObject? warm = null;
        SceneObject? wave = null;
        try
        {
            var painter = new WorldPainter();
            host!.AddPainter(painter);
            loop.Registry.Register("ShowAheadStage", 91, () =>
            {
                BuildStage(loop);
                // Each group has its own meshes, material and texture, so the first showing makes nothing for the second.
                warm = Hidden(loop, "Warm", new Rgba(1, 1, 0), -3f);
                wave = Hidden(loop, "Wave", new Rgba(0, 0, 1), 3f);
            });
            loop.LoadSceneNow("ShowAheadStage");
            loop.RunFrame(1f / 60f);

            // The stage's two meshes and each group's near and far mesh, none of the groups drawn yet.
            Assert.Equal(6, painter.UploadedMeshes);
            var rs = loop.GetSystem<RenderSystem>();
            // Baseline with both groups still switched off: only the stage's own renderers are
            // counted.
            int drawn = rs.Stats.Instances;

            // The first group takes the one-time costs of showing objects, such as JIT compilation
            // and buffers growing, so that the measurement below sees only what the second group
            // itself causes.
            warm!.SetActive(true);
            for (int i = 0; i < 3; i++)
            {
                loop.RunFrame(1f / 60f);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            wave!.SetActive(true);
            loop.RunFrame(1f / 60f);
            // The difference is taken before the assertions, which may allocate themselves. The
            // counter covers this thread only.
            long showing = GC.GetAllocatedBytesForCurrentThread() - before;

            // Two groups of four renderers give 8 more instances, one for each renderer although
            // each has a near and a far mesh. The mesh count staying at 6 shows that nothing was
            // uploaded on showing.
            Assert.Equal(drawn + 8, rs.Stats.Instances);
            Assert.Equal(6, painter.UploadedMeshes);
            Assert.True(showing < 512, "showing four textured renderers allocated " + showing + " B");
        }
        finally
        {
            loop.Reset();
            host?.Shutdown();
        }
    }

    /// <summary>
    /// Builds four spheres at x = -3, -1, 1 and 3 under one parent, which is switched off last and
    /// hides them all through the hierarchy. Meshes, material and texture are created anew per
    /// call: sharing them between groups would change the expected mesh count and let one group
    /// warm up the other's resources.
    /// </summary>
    private static SceneObject Hidden(GameLoop loop, string name, Rgba colour, float y)
    {
        var material = new EngineMaterial(name, colour) { Texture = new ProceduralTexture(TexturePattern.Checker, colour, Rgba.White) };
        var near = MeshBuilder.CreateSphere(0.4f);
        var far = MeshBuilder.CreateBox(new Vector3(0.8f));
        var group = new SceneObject(loop, name);
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(loop, name + i);
            o.Transform.SetParent(group.Transform, false);
            o.Transform.LocalPosition = new Vector3(-3 + (i * 2), y, 0);
            o.AddComponent<MeshRenderer>().Set(near, material).LodMesh = far;
        }

        group.SetActive(false);
        return group;
    }

    private static string RegisterStage(GameLoop loop)
    {
        const string name = "RenderTestStage";
        loop.Registry.Register(name, 90, BuildStage);
        return name;
    }

    private static void BuildStage(GameLoop loop)
    {
        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50, 20, 0);
        sun.AddComponent<Light>();
        var cam = new SceneObject(loop, "Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 1, 12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>();

        // One mesh instance serves all six cubes, and the mesh counts in the tests rest on that.
        // The cube materials are unlit so that the sun's angle cannot shift the colours read back
        // from the screen.
        var cube = MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f));
        var red = new EngineMaterial("red", new Rgba(1, 0, 0)) { Unlit = true };
        var green = new EngineMaterial("green", new Rgba(0, 1, 0)) { Unlit = true };
        new SceneObject(loop, "Red").AddComponent<MeshRenderer>().Set(cube, red);
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject(loop, "Green" + i);
            o.Transform.Position = new Vector3(-4 + (i * 2), 2.5f, 0);
            o.AddComponent<MeshRenderer>().Set(cube, green);
        }

        var ball = new SceneObject(loop, "Ball");
        ball.Transform.Position = new Vector3(5, 0, 0);
        ball.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateSphere(0.5f), red);
    }
}

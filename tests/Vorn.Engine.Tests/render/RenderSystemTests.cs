/*
 * Checks what RenderSystem works out for a frame: the camera in use, which renderers are visible,
 * their batches and order, shadow casters, far meshes, billboards and screen projection. Tests
 * place objects through MakeCamera and MakeRenderer, run the loop, and then read Stats, Batches
 * and the renderers' own state. Batches are grouped by mesh and material, so the choice of shared
 * or separate materials decides how many a test expects. Tests that set Graphics.Preset return it
 * to Auto in a finally block, so that a failed assertion does not leave the setting behind.
 */
using System.Numerics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Render;

public sealed class RenderSystemTests : EngineFixture
{
    /// <summary>
    /// Built once and shared, because the far mesh tests compare a batch's mesh with these by
    /// reference.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One);
    private static readonly Mesh Ball = MeshBuilder.CreateSphere(0.5f);

    /// <summary>
    /// The allocation tests copy this into a local before they start measuring, which keeps the
    /// lookup out of the measured stretch.
    /// </summary>
    private RenderSystem System => Loop.GetSystem<RenderSystem>();

    /// <summary>
    /// The position is set before LookAt, since the direction is taken from where the camera
    /// stands. The tag defaults to the main camera's, so a second camera needs another one passed
    /// in.
    /// </summary>
    private Camera MakeCamera(Vector3 at, Vector3 lookAt, float depth = 0, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject(Loop, "Camera") { Tag = tag };
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    /// <summary>
    /// The object is placed before the renderer is added, so the renderer is never seen at the
    /// origin first. Shadows are on unless a test turns them off.
    /// </summary>
    private MeshRenderer MakeRenderer(Mesh mesh, Material material, Vector3 at, bool shadows = true)
    {
        var o = new SceneObject(Loop, "Thing");
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>().Set(mesh, material, shadows);
    }

    [Fact]
    public void PreDraw_BatchesByMeshAndMaterial_AndInstancesLargeBatches()
    {
        MakeCamera(new Vector3(0, 2, 10), Vector3.Zero);
        var grey = Material.Lit("grey", Rgba.White);
        var red = Material.Lit("red", Rgba.Red);
        for (int i = 0; i < 5; i++)
        {
            MakeRenderer(Cube, grey, new Vector3(i - 2, 0, 0));
        }

        // Shares its mesh with the grey cubes and its material with the balls, yet belongs with
        // neither: the batches hold 5, 1 and 2 instances.
        MakeRenderer(Cube, red, new Vector3(0, 1, 0));
        MakeRenderer(Ball, red, new Vector3(1, 1, 0));
        MakeRenderer(Ball, red, new Vector3(2, 1, 0));
        Frames(1);

        var s = System.Stats;
        Assert.Equal(3, System.Batches.Count);
        Assert.Equal(8, s.Instances);
        // Five instances are enough for one instanced call and two are not, so moving that limit
        // down to 2 or above 5 changes this count.
        Assert.Equal(1 + 1 + 2, s.DrawCalls); // five grey cubes in one instanced call, the rest one by one
        // Triangles are counted per instance, also where one call draws five cubes.
        Assert.Equal((6 * Cube.TriangleCount) + (2 * Ball.TriangleCount), s.Triangles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutWindow_DrawListsCanBeSkipped_ButVisibilityIsStillWorkedOut(bool gather)
    {
        MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var m = Material.Lit("m", Rgba.White);
        var inView = MakeRenderer(Cube, m, Vector3.Zero);
        // The camera at z = 10 looks towards -Z, which puts this cube 20 m behind it.
        var behind = MakeRenderer(Cube, m, new Vector3(0, 0, 30));
        System.GatherWithoutWindow = gather;
        Frames(1);

        Assert.True(inView.IsVisible);
        Assert.False(behind.IsVisible);
        // Only the lists depend on the switch; the IsVisible checks above hold for both values.
        // The cube behind adds no batch either way.
        Assert.Equal(gather ? 1 : 0, System.Batches.Count);
        Assert.Equal(gather ? 1 : 0, System.Stats.Instances);
    }

    [Theory]
    [InlineData(QualityPreset.High, true)]
    [InlineData(QualityPreset.Low, false)]
    public void DrawDistance_OfThePreset_LeavesFarThingsOut(QualityPreset preset, bool farDrawn)
    {
        try
        {
            Graphics.Preset = preset;
            MakeCamera(new Vector3(0, 0, 0), new Vector3(0, 0, -1));
            var m = Material.Lit("m", Rgba.White);
            var near = MakeRenderer(Cube, m, new Vector3(0, 0, -20));
            // 40 m past the Low preset's draw distance, and it must also stay within High's for
            // the first case to hold.
            var far = MakeRenderer(Cube, m, new Vector3(0, 0, -(GraphicsQuality.Low.DrawDistance + 40f)));
            Frames(1);

            Assert.True(near.IsVisible);
            Assert.Equal(farDrawn, far.IsVisible);
        }
        finally
        {
            Graphics.Preset = QualityPreset.Auto;
        }
    }

    /// <summary>
    /// The presets scale a LodDistance of 40 by 0.75 (Low), 1 (Medium) and 1.6 (High). The cases
    /// lie on both sides of each result: on Low, 28 m is inside 30 and keeps the full mesh, while
    /// 35 m is beyond it and shows the far one.
    /// </summary>
    [Theory]
    [InlineData(QualityPreset.Medium, 30f, false)]
    [InlineData(QualityPreset.Medium, 50f, true)]
    [InlineData(QualityPreset.Low, 28f, false)]
    [InlineData(QualityPreset.Low, 35f, true)]
    [InlineData(QualityPreset.High, 50f, false)]
    [InlineData(QualityPreset.High, 70f, true)]
    public void FarMesh_StandsInBeyondTheDistanceThePresetScales(QualityPreset preset, float edgeDistance, bool far)
    {
        try
        {
            Graphics.Preset = preset;
            MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
            var m = Material.Lit("m", Rgba.White);
            // The distance that counts runs to the near edge of the bounding sphere, so the centre
            // is put one radius farther away.
            var r = MakeRenderer(Ball, m, new Vector3(0, 0, -(edgeDistance + Ball.BoundsRadius)));
            r.LodMesh = Cube;
            r.LodDistance = 40f; // Low 30 m, Medium 40 m, High 64 m
            Frames(1);

            Assert.Equal(far, r.ShowingLod);
            Assert.Single(System.Batches);
            // The renderer moves over to the far mesh's batch, and the batch it left, now empty,
            // is not listed.
            Assert.Same(far ? Cube : Ball, System.Batches[0].Mesh);
            Assert.Equal(far ? 1 : 0, System.Stats.LodInstances);
            Assert.Equal((far ? Cube : Ball).VertexCount, System.Stats.Vertices);
        }
        finally
        {
            Graphics.Preset = QualityPreset.Auto;
        }
    }

    /// <summary>
    /// The far mesh comes on past the limit but goes off only some way inside it, so a renderer
    /// hovering around the limit keeps the mesh it has.
    /// </summary>
    [Fact]
    public void FarMesh_HoldsUntilTheRendererComesWellInside_SoItDoesNotFlickerAtTheLimit()
    {
        try
        {
            Graphics.Preset = QualityPreset.Medium;
            MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
            var r = MakeRenderer(Ball, Material.Lit("m", Rgba.White), Vector3.Zero);
            r.LodMesh = Cube;
            r.LodDistance = 40f;
            // The order of the steps matters. With the limit at 40 m, 39.5 m expects the near mesh
            // on the way out, the far one after 40.5 m, and the near one again after 37.5 m. The
            // far mesh still holds at 38.5 m, so the point of return lies between 37.5 and 38.5 m.
            var steps = new (float Edge, bool Far)[]
            {
                (39.5f, false), (40.5f, true), (39.5f, true), (38.5f, true), (37.5f, false), (39.5f, false), (40.5f, true),
            };
            foreach (var (edge, expected) in steps)
            {
                r.Transform.Position = new Vector3(0, 0, -(edge + Ball.BoundsRadius));
                Frames(1);
                Assert.True(expected == r.ShowingLod, "at " + edge + " m the far mesh should be " + (expected ? "drawn" : "off"));
            }
        }
        finally
        {
            Graphics.Preset = QualityPreset.Auto;
        }
    }

    [Fact]
    public void PreDraw_SkipsDisabledHiddenAndOutOfViewRenderers()
    {
        MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var m = Material.Lit("m", Rgba.White);
        var shown = MakeRenderer(Cube, m, Vector3.Zero);
        var disabled = MakeRenderer(Cube, m, new Vector3(1, 0, 0));
        var hidden = MakeRenderer(Cube, m, new Vector3(-1, 0, 0));
        var behind = MakeRenderer(Cube, m, new Vector3(0, 0, 30), shadows: false);
        disabled.Enabled = false;
        hidden.SceneObject.SetActive(false);
        Frames(1);

        Assert.Equal(1, System.Stats.Instances);
        // Only the cube behind the camera counts as culled. The disabled and the inactive one are
        // not considered at all, so instances and culled add up to 2 of the 4 renderers.
        Assert.Equal(1, System.Stats.Culled);
        Assert.Equal(shown.Transform.WorldMatrix, System.Batches[0].Transforms[0]);

        disabled.Enabled = true;
        hidden.SceneObject.SetActive(true);
        // From behind the camera to 15 m in front of it. With the other two switched on again, all
        // four must be picked up in the next frame.
        behind.Transform.Position = new Vector3(0, 0, -5);
        Frames(1);
        Assert.Equal(4, System.Stats.Instances);
    }

    [Fact]
    public void PreDraw_ListsOnlyShadowCastersForTheShadowPass()
    {
        MakeCamera(new Vector3(0, 5, 10), Vector3.Zero);
        var sun = new SceneObject(Loop, "Sun");
        // The pitch of -60 tips the sun's forward from -Z steeply downwards.
        sun.Transform.LocalEulerAngles = new Vector3(-60, 30, 0);
        sun.AddComponent<Light>();
        var m = Material.Lit("m", Rgba.White);
        MakeRenderer(Cube, m, Vector3.Zero);
        MakeRenderer(Cube, m, new Vector3(2, 0, 0), shadows: false);
        // Shadows are left on for this renderer, yet its unlit material keeps it out of the shadow
        // pass.
        MakeRenderer(Cube, new Material("glow") { Unlit = true }, new Vector3(-2, 0, 0));
        Frames(1);

        Assert.True(System.ShadowsOn);
        int casters = 0;
        // The three cubes are spread over two materials and so over several batches, hence the
        // sum.
        foreach (var b in System.Batches)
        {
            casters += b.ShadowCount;
        }

        Assert.Equal(1, casters);

        // The caster at the origin lies inside the sun's shadow box.
        var clip = Vector4.Transform(new Vector4(0, 0, 0, 1), System.LightViewProjection);
        Assert.InRange(clip.X / clip.W, -1f, 1f);
        Assert.InRange(clip.Y / clip.W, -1f, 1f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    /// <summary>
    /// A caster that has stood still for StillFramesForStatic frames moves from the shadow list
    /// drawn each frame to the cached map. Each of the two renderers has a material of its own and
    /// so a batch of its own, which lets the batch's counts speak for the single renderer.
    /// </summary>
    [Fact]
    public void StillCasters_GoToTheCachedShadowMap_AndAMoveRedrawsIt()
    {
        MakeCamera(new Vector3(0, 5, 10), Vector3.Zero);
        var sun = new SceneObject(Loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-60, 30, 0);
        sun.AddComponent<Light>();
        var house = MakeRenderer(Cube, Material.Lit("house", Rgba.White), Vector3.Zero);
        var walker = MakeRenderer(Ball, Material.Lit("walker", Rgba.Red), new Vector3(2, 0, 0));
        (int Moving, int Still) Casters(MeshRenderer r) => (r.Batch!.ShadowCount, r.Batch.StaticShadowCount);

        // Two frames more than the limit, so the house is surely counted as still by the end. The
        // walker shifts by 1 cm a frame and has to stay among the moving casters.
        for (int i = 0; i < RenderSystem.StillFramesForStatic + 2; i++)
        {
            walker.Transform.Position = new Vector3(2, 0, i * 0.01f);
            Frames(1);
        }

        Assert.Equal((0, 1), Casters(house));
        Assert.Equal((1, 0), Casters(walker));
        int version = System.StaticShadowVersion;
        // The walker also stands still during these frames, but three are too few to make it a
        // still caster, which would change the version.
        Frames(3);
        Assert.Equal(version, System.StaticShadowVersion); // nothing still changed: the cached map stands

        house.Transform.Position = new Vector3(0, 0, 0.5f);
        Frames(1);
        // The house leaves the cached map in the very frame it moves, and the new version tells
        // that the map has to be drawn again without it.
        Assert.Equal((1, 0), Casters(house));
        Assert.NotEqual(version, System.StaticShadowVersion);
    }

    [Fact]
    public void PreDraw_OrdersBatchesNearestFirst_WithGroundAndSeeThroughLast()
    {
        MakeCamera(new Vector3(0, 2, 10), Vector3.Zero);
        // Nearest to the camera of the four, yet expected last: a see-through surface has to blend
        // over what is already drawn behind it.
        var glass = MakeRenderer(Cube, new Material("glass", new Rgba(1, 1, 1, 0.5f)), new Vector3(0, 0, 8));
        // Its centre is nearer than the far ball, at z = 0 against -20, so distance alone would
        // place the ground before that ball.
        var ground = MakeRenderer(MeshBuilder.CreatePlane(200, 200), Material.Lit("ground", Rgba.Green), Vector3.Zero, shadows: false);
        // Made before the near ball, so the order of creation cannot pass for the order by
        // distance.
        var far = MakeRenderer(Ball, Material.Lit("far", Rgba.White), new Vector3(0, 0, -20));
        var near = MakeRenderer(Ball, Material.Lit("near", Rgba.White), new Vector3(0, 0, 5));
        Frames(1);

        var order = System.Batches;
        Assert.Equal(4, order.Count);
        Assert.Same(near.Material, order[0].Material);
        Assert.Same(far.Material, order[1].Material);
        Assert.Same(ground.Material, order[2].Material);
        Assert.Same(glass.Material, order[3].Material);
    }

    [Fact]
    public void CopiesOfLiveObjects_AreDrawnAlongsideTheirOriginals()
    {
        MakeCamera(new Vector3(0, 2, 10), Vector3.Zero);
        var original = MakeRenderer(Cube, Material.Lit("m", Rgba.White), Vector3.Zero);
        var bar = original.SceneObject.AddComponent<Billboard>();
        Frames(1);

        // The original is already batched when it is copied, so the copy has to enter the renderer
        // and billboard lists on its own account.
        var copy = SceneObject.Instantiate(original.SceneObject, new Vector3(2, 0, 0), Quaternion.Identity);
        Frames(1);
        Assert.Equal(2, System.Stats.Instances);
        Assert.Equal(2, System.Billboards.Count);

        SceneObject.Destroy(original.SceneObject);
        Frames(1);
        Assert.Equal(1, System.Stats.Instances);
        // The billboard that remains must be the copy's own, not a stale entry of the destroyed
        // original.
        Assert.Same(copy.GetComponent<Billboard>(), System.Billboards[0]);
        Assert.NotSame(bar, System.Billboards[0]);
    }

    [Fact]
    public void ActiveCamera_IsTheEnabledCameraWithTheHighestDepth()
    {
        var main = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        var other = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero, 0, "Untagged");
        // Both cameras have depth 0; the one made first, which also carries the main tag, is
        // chosen.
        Assert.Same(main, System.ActiveCamera);

        // Depth outweighs the tag: this camera is untagged, and even Camera.Main returns it.
        var action = MakeCamera(new Vector3(5, 0, 0), Vector3.Zero, depth: 5, tag: "Untagged");
        Assert.Same(action, System.ActiveCamera);
        Assert.Same(action, Camera.Main);

        // No frame is run between these steps, so ActiveCamera must answer from the present state.
        // An inactive object and a disabled component both take a camera out.
        action.SceneObject.SetActive(false);
        Assert.Same(main, System.ActiveCamera);
        main.Enabled = false;
        Assert.Same(other, System.ActiveCamera);
    }

    /// <summary>
    /// A cut between two cameras with a moment when neither is on (the form switch's gap) draws the
    /// world from the camera that went out, not a blank frame; with no camera for longer, nothing.
    /// </summary>
    [Fact]
    public void WithEveryCameraOut_TheWorldIsDrawnFromTheLastOne_ForAMoment()
    {
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        MakeRenderer(Cube, new Material(), Vector3.Zero);
        Loop.RunFrame(1f / 60f);
        Assert.True(System.HasView);

        cam.SceneObject.SetActive(false);
        // ActiveCamera is null at once, while ViewCamera holds on to the last camera for a while;
        // the two must not be mixed up.
        Assert.Null(System.ActiveCamera);
        // 30 frames of 1/60 s are half a second, throughout which the view must hold. The 60
        // frames after that bring the gap to 1.5 s, by which time it must be gone, so the holding
        // time may lie anywhere between.
        for (int i = 0; i < 30; i++)
        {
            Loop.RunFrame(1f / 60f);
            Assert.True(System.HasView, "no view " + i + " frames after the camera went out");
            Assert.Same(cam, System.ViewCamera);
            Assert.Equal(new Vector3(0, 0, 10), System.CameraPosition);
        }

        for (int i = 0; i < 60; i++)
        {
            Loop.RunFrame(1f / 60f);
        }

        Assert.False(System.HasView);
        Assert.Null(System.ViewCamera);

        // Back on, it is the view again at once.
        cam.SceneObject.SetActive(true);
        Loop.RunFrame(1f / 60f);
        Assert.True(System.HasView);
    }

    [Fact]
    public void WorldToScreen_MapsPointsOntoTheHostScreen()
    {
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero);
        cam.FieldOfView = 90f;
        Frames(1);

        Assert.True(System.WorldToScreen(Vector3.Zero, out var centre));
        // The middle of a 1280 by 720 screen. Z is not a screen coordinate but the distance ahead
        // of the camera, here 10.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // At 90° the top edge of the view is as far up as the point is away.
        Assert.True(System.WorldToScreen(new Vector3(0, 4.999f, 5), out var top));
        // Height 4.999 at 5 m ahead is 0.9998 of the half height, so y = 360 - 360 * 0.9998 =
        // 0.07, which rounds to 0. Screen y grows downwards from the top edge.
        Assert.Equal(0f, top.Y, 0);
        Assert.True(System.WorldToScreen(new Vector3(2, 0, 0), out var right));
        Assert.True(right.X > 640f);

        // 10 m behind the camera the call returns false but still fills in the point, with a
        // negative Z.
        Assert.False(System.WorldToScreen(new Vector3(0, 0, 20), out var behind));
        Assert.True(behind.Z < 0);

        // The ray through a projected point passes through the world point again.
        var p = new Vector3(1.5f, -0.7f, 2f);
        // Both calls must get the same screen size, or the ray would not lead back to the point.
        var s = cam.WorldToScreenPoint(p, 1280, 720);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 1280, 720);
        var toP = Vector3.Normalize(p - origin);
        // A dot product above 0.99999 allows about a quarter of a degree between the two
        // directions.
        Assert.True(Vector3.Dot(dir, toP) > 0.99999f);
    }

    [Fact]
    public void FarMeshes_GivenAfterTheRenderersCameIn_AllocateNothingWhenTheyFirstStandIn()
    {
        var cam = MakeCamera(new Vector3(0, 2, 10), Vector3.Zero);
        var m = Material.Lit("m", Rgba.White);
        var far = MeshBuilder.CreateBox(Vector3.One);
        var list = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++)
        {
            // Eight columns by five rows, all within about 15 m of the camera's first place, so
            // none shows its far mesh yet.
            var r = MakeRenderer(Ball, m, new Vector3((i % 8) - 4, 0, -(i / 8)));
            r.LodMesh = far; // after the renderer was enabled
            r.LodDistance = 30f;
            list.Add(r);
        }

        Frames(3);
        Assert.All(list, r => Assert.False(r.ShowingLod));
        var rs = System;
        // Now every ball is about 200 m off, well past 30 m even with High's scale of 1.6 (48 m).
        cam.Transform.Position = new Vector3(0, 2, 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // The first change to the far mesh falls inside the measured stretch, so its batch,
            // with room for all 40, must already exist by now.
            rs.PreDraw(0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(list, r => Assert.True(r.ShowingLod));
        Assert.Equal(40, rs.Stats.LodInstances);
    }

    [Fact]
    public void PreDraw_AllocatesNothing_InSteadyState()
    {
        MakeCamera(new Vector3(0, 8, 30), Vector3.Zero);
        new SceneObject(Loop, "Sun").AddComponent<Light>();
        var mats = new[] { Material.Lit("a", Rgba.White), Material.Lit("b", Rgba.Red), Material.Lit("c", Rgba.Green) };
        for (int i = 0; i < 300; i++)
        {
            // Two meshes and three materials give six pairs, since i % 2 and i % 3 together repeat
            // only every 6 steps. The grid is 20 wide and 15 deep.
            MakeRenderer(i % 2 == 0 ? Cube : Ball, mats[i % 3], new Vector3((i % 20) - 10, 0, (i / 20) - 7));
        }

        // Lists and batches may grow during these frames; measuring starts once they have reached
        // their size.
        Frames(5);
        var rs = System;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            rs.PreDraw(0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each renderer is counted once, as drawn or as culled, so the sum holds however many are
        // in view.
        Assert.Equal(300, rs.Stats.Instances + rs.Stats.Culled);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.Render;
using static Raylib_cs.Raylib;
using EngineMaterial = Vorn.Engine.Render.Material;
using RlMaterial = Raylib_cs.Material;

namespace Vorn.Host.Render;

/// <summary>
/// Draws the 3D world of the <see cref="RenderSystem"/>'s lists: the sun's shadow map, the sky,
/// then every batch lit, shadowed and fogged, instanced when a batch is large enough.
/// </summary>
public sealed class WorldPainter : IFramePainter
{
    /// <summary>
    /// The texture unit of the shadow map. LoadVariant writes it into the samplers and DrawWorld
    /// binds the map there, so both must use this constant.
    /// </summary>
    private const int ShadowSlot = 10;

    private readonly GpuResources gpu = new();
    private readonly LitShader?[] shaders = new LitShader?[LitFeatures.Count];
    private readonly ScaledWorldTarget scaled = new();
    private readonly Vector4[] pointPos = new Vector4[WorldShaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[WorldShaders.MaxPointLights];
    private int pointCount;
    private int taps;
    private bool vertexLit;
    private bool frameShadows;
    private int paintFrame;
    private AutoQuality? auto;
    private Shader depth;
    private Shader depthInstanced;
    private Shader sky;
    private Shader skyGrid;
    private SkyLocations skyGridLoc;
    private RlMaterial depthMaterial;
    private RlMaterial depthInstancedMaterial;
    private RenderTexture2D shadowTarget;
    private RenderTexture2D staticTarget;
    private bool staticReady;
    private int staticDrawnVersion = -1;
    private int shadowMapSize;
    private bool shadowReady;
    private bool ready;
    private bool prepared;
    private Texture2D white;
    private int uploadedBatchesVersion = -1;
    private Matrix4x4[] scratch = new Matrix4x4[64];
    private SkyLocations skyLoc;

    public int Order => 100;

    /// <summary>
    /// The shadow map is read through the texture's depth comparison (one fetch for the four-tap
    /// blend) where the GL calls for it were found; benches turn it off to see what it saves.
    /// </summary>
    internal bool CompareShadowsEnabled { get; set; } = true;

    private bool compareShadows;
    private bool shadowCompareOn;

    /// <summary>The sky is drawn (benches leave it out to see what it costs).</summary>
    internal bool DrawSkyEnabled { get; set; } = true;

    /// <summary>Meshes uploaded so far (tests check the cache).</summary>
    internal int UploadedMeshes => gpu.MeshCount;

    public void Load(RaylibHost host)
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        host.ScaledWorld = scaled;
    }

    /// <summary>
    /// Compiles the world's shaders and makes the shadow map, when a 3D view is first drawn: a menu
    /// without one (the game opens on one) does not wait for them, which costs a software renderer
    /// several milliseconds of start-up. False when they did not compile (logged once).
    /// </summary>
    private bool Prepare()
    {
        if (prepared)
        {
            return ready;
        }

        prepared = true;
        depth = Compile("shadow depth", WorldShaders.DepthVertex, WorldShaders.DepthFragment);
        depthInstanced = Compile("shadow depth instanced", WorldShaders.DepthVertexInstanced, WorldShaders.DepthFragment);
        sky = Compile("sky", WorldShaders.SkyVertex, WorldShaders.SkyFragment);
        skyGrid = Compile("sky grid", WorldShaders.SkyGridVertex, WorldShaders.SkyGridFragment);
        // The lit shaders of the preset in force are compiled now; those of another preset when it is chosen.
        var q = Graphics.Current;
        bool first = true;
        for (int inst = 0; inst < 2; inst++)
        {
            for (int tex = 0; tex < 2; tex++)
            {
                first &= Shader(Features(q, inst == 1, tex == 1)) != null;
            }
        }

        if (!first || depth.Id == 0 || depthInstanced.Id == 0 || sky.Id == 0 || skyGrid.Id == 0)
        {
            Log.Error("The world shaders did not compile; the 3D world will not be drawn.");
            return false;
        }

        unsafe
        {
            depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        }

        depthMaterial = MakeMaterial(depth);
        depthInstancedMaterial = MakeMaterial(depthInstanced);
        skyLoc = new SkyLocations(sky);
        skyGridLoc = new SkyLocations(skyGrid);
        SetupShadowTarget(Math.Max(Graphics.Current.ShadowMapSize, 256));
        ready = true;
        return true;
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        var rs = loop.FindSystem<RenderSystem>();
        if (prepared && !ready)
        {
            return;
        }

        if (rs != null)
        {
            UploadAhead(rs);
        }

        gpu.NextFrame();
        if (rs == null || !rs.HasView || !Prepare())
        {
            return;
        }

        MeasureForAuto();
        var quality = Graphics.Current;
        paintFrame++;
        vertexLit = quality.SimpleLighting;
        if (quality.ShadowMapSize > 0 && quality.ShadowMapSize != shadowMapSize)
        {
            ReleaseShadowTarget();
            SetupShadowTarget(quality.ShadowMapSize);
        }

        rs.ShadowMapSize = shadowMapSize;
        bool shadows = rs.ShadowsOn && shadowReady;
        taps = shadows ? Math.Max(quality.ShadowTaps, 1) : 0;
        // Hard edges (one tap) read the plain map: the comparison's filtering would soften them.
        compareShadows = CompareShadowsEnabled && taps > 1 && GlShadowCompare.Available;
        if (shadowReady && compareShadows != shadowCompareOn)
        {
            shadowCompareOn = compareShadows;
            GlShadowCompare.Set(shadowTarget.Depth.Id, compareShadows);
        }
        if (shadows)
        {
            DrawShadowPass(rs);
        }

        GatherPointLights(rs);

        // Below full scale the world (and the effects drawn over it) go to a smaller target that
        // the present painter scales up before the UI is drawn at full size.
        var fog = rs.Lighting.FogColor;
        var backdrop = new Color(fog.R8, fog.G8, fog.B8, (byte)255);
        scaled.Backdrop = backdrop;
        scaled.Begin(quality.RenderScale);
        if (!scaled.Active)
        {
            // Nothing is drawn to the window yet this frame: the clear only changes its colour.
            ClearBackground(backdrop);
        }

        DrawWorld(rs, shadows);
    }

    /// <summary>
    /// Under Auto, the frames that draw the world are timed and Auto steps down a preset while
    /// their frame rate stays low (never back up: no flicker). The verdict holds for the run.
    /// </summary>
    private void MeasureForAuto()
    {
        if (Graphics.Preset != QualityPreset.Auto)
        {
            return;
        }

        auto ??= new AutoQuality(Graphics.Effective);
        if (auto.Feed(GetFrameTime()))
        {
            Graphics.AutoMeasured = auto.Level;
            Log.Message("Graphics: Auto steps down to " + Graphics.Name(auto.Level) + " (" + MathF.Round(auto.LastMedianFps).ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames per second over " +
                        AutoQuality.WindowSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s).");
        }
    }

    /// <summary>
    /// Meshes and textures of every batch the scene has, drawn yet or not (those of switched-off
    /// objects too), are uploaded when a batch is made, so a first showing mid-game uploads nothing;
    /// before the cache frees what went undrawn for a while, the scene's own meshes are marked kept.
    /// </summary>
    private void UploadAhead(RenderSystem rs)
    {
        var batches = rs.AllBatches;
        if (rs.BatchesVersion != uploadedBatchesVersion)
        {
            uploadedBatchesVersion = rs.BatchesVersion;
            for (int i = 0; i < batches.Count; i++)
            {
                // Called for the upload alone; the draw passes ask for the mesh again. It also
                // stamps the mesh as used, which is why the branch below is not needed in the same
                // frame.
                gpu.Get(batches[i].Mesh);
                if (batches[i].Material.Texture is { } tex)
                {
                    gpu.Get(tex);
                }
            }
        }
        else if (gpu.SweepsNextFrame)
        {
            // Marking just before a sweep is enough. Stamped in frame 119, a mesh is 1 frame old
            // when frame 120 sweeps, even if nothing has drawn it for minutes.
            for (int i = 0; i < batches.Count; i++)
            {
                gpu.Keep(batches[i].Mesh);
            }
        }
    }

    public void Unload()
    {
        gpu.Clear();
        scaled.Release();
        if (!ready)
        {
            prepared = false;
            return;
        }

        for (int i = 0; i < shaders.Length; i++)
        {
            if (shaders[i] is { } v)
            {
                UnloadShader(v.Set.Shader);
                shaders[i] = null;
            }
        }

        UnloadShader(depth);
        UnloadShader(depthInstanced);
        UnloadShader(sky);
        UnloadShader(skyGrid);
        ReleaseShadowTarget();
        ready = false;
        prepared = false;
    }

    /// <summary>The GPU copy of a mesh (the draw bench's reference loop draws the same meshes).</summary>
    internal Raylib_cs.Mesh Upload(Vorn.Engine.Render.Mesh mesh) => gpu.Get(mesh);

    /// <summary>Lit shaders compiled so far (tests check that a preset compiles only what it uses).</summary>
    internal int CompiledLitShaders
    {
        get
        {
            int n = 0;
            foreach (var v in shaders)
            {
                n += v != null ? 1 : 0;
            }

            return n;
        }
    }

    // ----- passes -----

    /// <summary>
    /// The sun's depth map. Casters that stand still are drawn into a cached map only when it is out
    /// of date; each frame that map is copied in and only the moving casters are drawn over it.
    /// </summary>
    /// <remarks>
    /// Compiled once, optimised: the runtime's later recompilation of a hot method made the first
    /// native calls of its rarely taken branch (the cached map redrawn) allocate in the middle of play.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawShadowPass(RenderSystem rs)
    {
        // The cache needs the render system's consent, a second depth target and the blit
        // function. If one is missing, still and moving casters are all drawn into the shadow map
        // directly.
        bool cached = rs.CacheStaticShadows && staticReady && GlBlit.Available;
        if (cached && staticDrawnVersion != rs.StaticShadowVersion)
        {
            staticDrawnVersion = rs.StaticShadowVersion;
            BeginTextureMode(staticTarget);
            // The target has no colour buffer; what counts is that ClearBackground also resets
            // depth to the far value.
            ClearBackground(Color.White);
            DrawCasters(rs, staticCasters: true);
            EndTextureMode();
        }

        BeginTextureMode(shadowTarget);
        if (cached)
        {
            // Read and draw bindings are split for the blit. Both maps come from MakeDepthTarget
            // with the same size, so depth copies one to one, and no clear is needed because the
            // whole square is overwritten.
            Rlgl.BindFramebuffer(GlReadFramebuffer, staticTarget.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, shadowTarget.Id);
            GlBlit.Copy(shadowMapSize, GlDepthBufferBit);
            // Binds the shadow map for reading and drawing again, ending the split before the
            // moving casters are drawn.
            Rlgl.EnableFramebuffer(shadowTarget.Id);
        }
        else
        {
            ClearBackground(Color.White);
            DrawCasters(rs, staticCasters: true);
        }

        DrawCasters(rs, staticCasters: false);
        EndTextureMode();
    }

    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlDepthBufferBit = 0x100;

    /// <summary>
    /// Draws one group of casters from the sun's point of view into whichever depth target is
    /// bound. Moving casters go over the still ones through the ordinary depth test, so the nearest
    /// surface wins.
    /// </summary>
    private void DrawCasters(RenderSystem rs, bool staticCasters)
    {
        // Set after BeginTextureMode, which loads its own 2D matrices. The transpose is needed
        // because System.Numerics keeps translation in the last row and raylib expects it in the
        // last column: an x offset moves from M41 to M14.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rs.LightView));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(rs.LightProjection));
        Rlgl.EnableDepthTest();
        var batches = rs.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            int count = staticCasters ? b.StaticShadowCount : b.ShadowCount;
            if (count == 0)
            {
                continue;
            }

            var list = staticCasters ? b.StaticShadowTransforms : b.ShadowTransforms;
            var mesh = gpu.Get(b.Mesh);
            // Large groups go out in one instanced call, smaller ones mesh by mesh. The two paths
            // use different shaders but must give the same depth.
            if (count >= rs.InstancingThreshold)
            {
                DrawMeshInstanced(mesh, depthInstancedMaterial, Transposed(list, count), count);
            }
            else
            {
                for (int k = 0; k < count; k++)
                {
                    DrawMesh(mesh, depthMaterial, Matrix4x4.Transpose(list[k]));
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The sky over the pixels the world left uncovered: per pixel with the sun disc, or on the
    /// vertex-lit preset without shadows from a coarse grid of colours (one interpolation a pixel).
    /// Below the horizon the frame was cleared to the fog colour, which is where the fogged ground
    /// fades to, so only the part of the screen above the horizon is drawn: on a software
    /// rasteriser every pixel the sky covers costs, even those the world hides.
    /// </summary>
    private void DrawSky(RenderSystem rs)
    {
        var l = rs.Lighting;
        var sun = rs.Sun;
        var rot = rs.CameraRotation;
        var cam = rs.ViewCamera;
        bool grid = vertexLit && taps == 0;
        var shader = grid ? skyGrid : sky;
        var loc = grid ? skyGridLoc : skyLoc;
        float tan = MathF.Tan((cam?.FieldOfView ?? 60f) * MathF.PI / 360f);
        float aspect = (float)rs.ScreenWidth / rs.ScreenHeight;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        var tanHalf = new Vector2(tan * aspect, tan);
        float bottom = SkyHorizonBottom(right, up, forward, tanHalf);
        if (bottom >= 1f)
        {
            return; // Only ground in view.
        }

        if (!grid)
        {
            SetVec2(shader, loc.ScreenSize, scaled.Active ? scaled.Size : new Vector2(GetRenderWidth(), GetRenderHeight()));
        }

        SetVec3(shader, loc.Right, right);
        SetVec3(shader, loc.Up, up);
        SetVec3(shader, loc.Forward, forward);
        SetVec2(shader, loc.TanHalf, tanHalf);
        SetVec3(shader, loc.Top, l.SkyTop.ToVector3());
        SetVec3(shader, loc.Horizon, l.SkyHorizon.ToVector3());
        SetVec3(shader, loc.Below, l.FogColor.ToVector3());
        SetVec3(shader, loc.SunDir, sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetVec3(shader, loc.SunColor, sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero);
        SetShaderValue(shader, loc.SunDisc, l.SunDisc && sun != null ? 1 : 0, ShaderUniformDataType.Int);
        BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        int columns = grid ? SkyGridColumns : 1;
        int rows = grid ? SkyGridRows : 1;
        for (int y = 0; y < rows; y++)
        {
            // Rows close up towards the horizon, where the gradient changes fastest.
            float t0 = (float)y / rows;
            float t1 = (float)(y + 1) / rows;
            float y0 = bottom + ((1f - bottom) * t0 * t0);
            float y1 = bottom + ((1f - bottom) * t1 * t1);
            for (int x = 0; x < columns; x++)
            {
                float x0 = -1f + (2f * x / columns);
                float x1 = -1f + (2f * (x + 1) / columns);
                Rlgl.Vertex3f(x0, y0, 0f);
                Rlgl.Vertex3f(x1, y0, 0f);
                Rlgl.Vertex3f(x1, y1, 0f);
                Rlgl.Vertex3f(x0, y1, 0f);
            }
        }

        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The lowest point of the horizon on the screen (y from -1 at the bottom to 1 at the top), or
    /// -1 when the camera is turned so far that the horizon is no line across the view.
    /// </summary>
    internal static float SkyHorizonBottom(Vector3 right, Vector3 up, Vector3 forward, Vector2 tanHalf)
    {
        // The view ray through (x, y) rises as forward.y + right.y tx x + up.y ty y: it is level
        // along a line; the sky is above it while the camera's up points upwards.
        float climb = up.Y * tanHalf.Y;
        if (climb < 1e-3f)
        {
            return -1f;
        }

        float left = -(forward.Y - (right.Y * tanHalf.X)) / climb;
        float rightEdge = -(forward.Y + (right.Y * tanHalf.X)) / climb;
        // A small margin: the sky's own colour at the horizon goes down to the line exactly.
        return Math.Clamp(MathF.Min(left, rightEdge) - 0.01f, -1f, 1f);
    }

    private const int SkyGridColumns = 8;
    private const int SkyGridRows = 12;

    private void DrawWorld(RenderSystem rs, bool shadows)
    {
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rs.View));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(rs.Projection));
        Rlgl.EnableDepthTest();

        frameShadows = shadows;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque surfaces first, the sky behind them, then see-through surfaces over both.
        DrawBatches(rs, opaque: true);
        Rlgl.DrawRenderBatchActive();
        if (DrawSkyEnabled)
        {
            DrawSky(rs);
        }

        DrawBatches(rs, opaque: false);

        Rlgl.DrawRenderBatchActive();
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProj);
    }

    private void DrawBatches(RenderSystem rs, bool opaque)
    {
        var batches = rs.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || (b.Material.Color.A >= 0.999f) != opaque)
            {
                continue;
            }

            var mesh = gpu.Get(b.Mesh);
            var m = b.Material;
            bool instanced = b.Count >= rs.InstancingThreshold;
            var shader = ShaderFor(rs, instanced, m.Texture != null);
            if (shader == null)
            {
                continue;
            }

            if (shader.MaterialId != m.Id || shader.MaterialFrame != paintFrame)
            {
                shader.MaterialId = m.Id;
                shader.MaterialFrame = paintFrame;
                SetMaterialUniforms(shader.Set, m);
            }

            // Untextured surfaces get no texture: with texture id 0 raylib binds none for the draw.
            var tex = m.Texture != null ? gpu.Get(m.Texture) : default;
            SetAlbedo(shader.Material, new Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8), tex);
            if (instanced)
            {
                DrawMeshInstanced(mesh, shader.Material, Transposed(b.Transforms, b.Count), b.Count);
            }
            else
            {
                for (int k = 0; k < b.Count; k++)
                {
                    DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(b.Transforms[k]));
                }
            }
        }
    }

    /// <summary>The lit shader of this frame's features for a batch, its frame uniforms set on first use in the frame.</summary>
    private LitShader? ShaderFor(RenderSystem rs, bool instanced, bool textured)
    {
        var shader = Shader(new LitFeatures(instanced, textured, taps, vertexLit, compareShadows));
        if (shader != null && shader.Frame != paintFrame)
        {
            shader.Frame = paintFrame;
            SetFrameUniforms(shader.Set, rs, frameShadows);
        }

        return shader;
    }

    /// <summary>
    /// The nearest point lights of the frame, up to what a shader takes. Scenes without any pass
    /// a count of 0 and the shaders skip the loop.
    /// </summary>
    private void GatherPointLights(RenderSystem rs)
    {
        var lights = rs.PointLights;
        pointCount = Math.Min(lights.Count, pointPos.Length);
        for (int i = 0; i < pointCount; i++)
        {
            var l = lights[i];
            float range = MathF.Max(l.Range, 0.01f);
            pointPos[i] = new Vector4(l.Transform.Position, 1f / (range * range));
            pointColor[i] = l.Color.ToVector3() * l.Intensity;
        }
    }

    // ----- uniforms -----

    private void SetFrameUniforms(ShaderSet s, RenderSystem rs, bool shadows)
    {
        var l = rs.Lighting;
        var sun = rs.Sun;
        var sh = s.Shader;
        SetVec3(sh, s.SunDir, sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetVec3(sh, s.SunColor, sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero);
        SetVec3(sh, s.AmbSky, l.AmbientSky.ToVector3() * l.AmbientIntensity);
        SetVec3(sh, s.AmbGround, l.AmbientGround.ToVector3() * l.AmbientIntensity);
        SetVec3(sh, s.FogColor, l.FogColor.ToVector3());
        // Fog closes in before the draw distance, so the far edge of the drawn world fades out.
        float drawDistance = Graphics.Current.DrawDistance;
        float fog = drawDistance > 0 ? MathF.Max(l.FogDensity, 1.9f / drawDistance) : l.FogDensity;
        SetShaderValue(sh, s.FogDensity, fog, ShaderUniformDataType.Float);
        SetVec3(sh, s.ViewPos, rs.CameraPosition);
        SetShaderValue(sh, s.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(sh, s.ShadowStrength, shadows && sun != null ? sun.ShadowStrength : 0f, ShaderUniformDataType.Float);
        SetShaderValue(sh, s.ShadowTexel, 1f / Math.Max(shadowMapSize, 1), ShaderUniformDataType.Float);
        SetShaderValueMatrix(sh, s.LightVP, Matrix4x4.Transpose(rs.LightViewProjection));
        SetShaderValue(sh, s.PointCount, pointCount, ShaderUniformDataType.Int);
        if (pointCount > 0)
        {
            SetShaderValueV(sh, s.PointPos, pointPos, ShaderUniformDataType.Vec4, pointCount);
            SetShaderValueV(sh, s.PointColor, pointColor, ShaderUniformDataType.Vec3, pointCount);
        }
    }

    private static void SetMaterialUniforms(ShaderSet s, EngineMaterial m)
    {
        SetVec3(s.Shader, s.Emission, m.Emission.ToVector3());
        SetShaderValue(s.Shader, s.Specular, m.Specular, ShaderUniformDataType.Float);
        // The shader gets the inverse: a TextureScale of 4 becomes 0.25. The floor turns 0 into a
        // factor of 1000 instead of infinity, and untextured materials get 1.
        SetShaderValue(s.Shader, s.TexScale, m.Texture != null ? 1f / MathF.Max(m.TextureScale, 1e-3f) : 1f, ShaderUniformDataType.Float);
        SetShaderValue(s.Shader, s.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The material is passed by value, yet the change reaches the caller's copy because Maps
    /// points to native memory that both share.
    /// </summary>
    private static unsafe void SetAlbedo(RlMaterial material, Color color, Texture2D tex)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
    }

    private static void SetVec3(Shader s, int loc, Vector3 v) => SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader s, int loc, Vector2 v) => SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2);

    /// <summary>Copies matrices into raylib's layout in a reused buffer.</summary>
    private Matrix4x4[] Transposed(Matrix4x4[] source, int count)
    {
        if (scratch.Length < count)
        {
            // At least doubles, so slowly growing counts do not allocate each time: 65 matrices
            // need 128 slots, 500 get exactly 500. Old contents need no copy, as they are
            // rewritten below.
            scratch = new Matrix4x4[Math.Max(count, scratch.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            scratch[i] = Matrix4x4.Transpose(source[i]);
        }

        // The array may be longer than count and hold old matrices past it, so callers pass the
        // count along.
        return scratch;
    }

    // ----- set-up -----

    private static Shader Compile(string what, string vs, string fs)
    {
        var s = LoadShaderFromMemory(vs, fs);
        if (!IsShaderValid(s))
        {
            Log.Error("The " + what + " shader failed to compile (see the warnings above).");
            // A default shader has Id 0, which is what callers test for failure.
            return default;
        }

        return s;
    }

    private static unsafe RlMaterial MakeMaterial(Shader shader)
    {
        // Each call allocates separate maps, so setting the albedo of one material leaves the
        // others alone.
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// Each flag tells whether its target holds GL objects, so this can run after a partly failed
    /// set-up or twice in a row.
    /// </summary>
    private void ReleaseShadowTarget()
    {
        if (shadowReady)
        {
            Rlgl.UnloadFramebuffer(shadowTarget.Id);
            Rlgl.UnloadTexture(shadowTarget.Depth.Id);
            shadowReady = false;
        }

        if (staticReady)
        {
            Rlgl.UnloadFramebuffer(staticTarget.Id);
            Rlgl.UnloadTexture(staticTarget.Depth.Id);
            staticReady = false;
        }

        // New targets start without content, so the still casters must be drawn again.
        staticDrawnVersion = -1;
    }

    private static bool MakeDepthTarget(int size, out RenderTexture2D target)
    {
        target = default;
        uint fbo = Rlgl.LoadFramebuffer();
        // Passing false asks for a texture instead of a renderbuffer, since the lit shaders have
        // to sample the depth.
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Either object may exist without the other, so each is freed by its own check and the
        // caller gets an empty target.
        if (fbo == 0 || tex == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            if (fbo != 0)
            {
                Rlgl.UnloadFramebuffer(fbo);
            }

            if (tex != 0)
            {
                Rlgl.UnloadTexture(tex);
            }

            return false;
        }

        // There is no colour texture, but its size is still filled in because BeginTextureMode
        // takes the viewport from it.
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Texture2D { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        return true;
    }

    private void SetupShadowTarget(int size)
    {
        shadowMapSize = size;
        shadowCompareOn = false; // A new depth texture reads plain (nearest, no comparison).
        if (!MakeDepthTarget(size, out shadowTarget))
        {
            Log.Warning("The shadow map could not be created; drawing without sun shadows.");
            return;
        }

        shadowReady = true;
        // Without the cache every caster is simply drawn each frame.
        staticReady = MakeDepthTarget(size, out staticTarget);
        staticDrawnVersion = -1;
    }

    // ----- lit shaders, one per feature set, compiled when first needed -----

    private static LitFeatures Features(in GraphicsQuality q, bool instanced, bool textured) =>
        new(instanced, textured, q.ShadowMapSize <= 0 ? 0 : Math.Max(q.ShadowTaps, 1), q.SimpleLighting, q.ShadowTaps > 1 && GlShadowCompare.Available);

    private LitShader? Shader(LitFeatures f)
    {
        ref var slot = ref shaders[f.Index];
        if (slot != null)
        {
            return slot;
        }

        if (failed[f.Index])
        {
            return null;
        }

        var s = Compile("lit " + Describe(f), WorldShaders.LitVertexFor(f), WorldShaders.LitFragmentFor(f));
        if (s.Id == 0)
        {
            failed[f.Index] = true; // Logged once; its batches are left out.
            return null;
        }

        if (f.Instanced)
        {
            unsafe
            {
                s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform");
            }
        }

        var set = new ShaderSet(s);
        if (set.ShadowMap >= 0)
        {
            SetShaderValue(s, set.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        }

        slot = new LitShader(set, MakeMaterial(s));
        return slot;
    }

    private readonly bool[] failed = new bool[LitFeatures.Count];

    private static string Describe(LitFeatures f) =>
        (f.VertexLighting ? "vertex-lit" : "pixel-lit") + (f.Textured ? " textured" : string.Empty) +
        (f.ShadowTaps > 1 ? " soft-shadowed" : f.ShadowTaps == 1 ? " shadowed" : string.Empty) + (f.ShadowTaps > 0 && f.CompareShadows ? " (compared)" : string.Empty) +
        (f.Instanced ? " instanced" : string.Empty);

    /// <summary>A compiled lit shader, its raylib material, and what was last set on it.</summary>
    private sealed class LitShader(ShaderSet set, RlMaterial material)
    {
        public ShaderSet Set { get; } = set;

        public RlMaterial Material { get; } = material;

        /// <summary>The paint frame whose frame uniforms it holds.</summary>
        public int Frame { get; set; } = -1;

        public int MaterialId { get; set; } = -1;

        public int MaterialFrame { get; set; } = -1;
    }

    /// <summary>A lit shader and the locations of its uniforms (looked up once).</summary>
    private readonly struct ShaderSet
    {
        public ShaderSet(Shader s)
        {
            Shader = s;
            SunDir = GetShaderLocation(s, "sunDir");
            SunColor = GetShaderLocation(s, "sunColor");
            AmbSky = GetShaderLocation(s, "ambSky");
            AmbGround = GetShaderLocation(s, "ambGround");
            FogColor = GetShaderLocation(s, "fogColor");
            FogDensity = GetShaderLocation(s, "fogDensity");
            ViewPos = GetShaderLocation(s, "viewPos");
            Emission = GetShaderLocation(s, "emission");
            Specular = GetShaderLocation(s, "specular");
            TexScale = GetShaderLocation(s, "texScale");
            Unlit = GetShaderLocation(s, "unlit");
            ShadowsOn = GetShaderLocation(s, "shadowsOn");
            ShadowStrength = GetShaderLocation(s, "shadowStrength");
            ShadowTexel = GetShaderLocation(s, "shadowTexel");
            ShadowMap = GetShaderLocation(s, "shadowMap");
            LightVP = GetShaderLocation(s, "lightVP");
            PointCount = GetShaderLocation(s, "pointCount");
            PointPos = GetShaderLocation(s, "pointPos");
            PointColor = GetShaderLocation(s, "pointColor");
        }

        public Shader Shader { get; }

        public int SunDir { get; }

        public int SunColor { get; }

        public int AmbSky { get; }

        public int AmbGround { get; }

        public int FogColor { get; }

        public int FogDensity { get; }

        public int ViewPos { get; }

        public int Emission { get; }

        public int Specular { get; }

        public int TexScale { get; }

        public int Unlit { get; }

        public int ShadowsOn { get; }

        public int ShadowStrength { get; }

        public int ShadowTexel { get; }

        public int ShadowMap { get; }

        public int LightVP { get; }

        public int PointCount { get; }

        public int PointPos { get; }

        public int PointColor { get; }
    }

    private readonly struct SkyLocations
    {
        public SkyLocations(Shader s)
        {
            ScreenSize = GetShaderLocation(s, "screenSize");
            Right = GetShaderLocation(s, "camRight");
            Up = GetShaderLocation(s, "camUp");
            Forward = GetShaderLocation(s, "camForward");
            TanHalf = GetShaderLocation(s, "tanHalf");
            Top = GetShaderLocation(s, "skyTop");
            Horizon = GetShaderLocation(s, "skyHorizon");
            Below = GetShaderLocation(s, "skyBelow");
            SunDir = GetShaderLocation(s, "sunDir");
            SunColor = GetShaderLocation(s, "sunColor");
            SunDisc = GetShaderLocation(s, "sunDisc");
        }

        public int ScreenSize { get; }

        public int Right { get; }

        public int Up { get; }

        public int Forward { get; }

        public int TanHalf { get; }

        public int Top { get; }

        public int Horizon { get; }

        public int Below { get; }

        public int SunDir { get; }

        public int SunColor { get; }

        public int SunDisc { get; }
    }
}

/*
 * Turns the render system's batches into raylib draw calls, frame by frame. Load compiles the
 * shaders and makes the shadow targets; until it succeeds, Paint does nothing. Paint uploads what
 * the scene needs, matches the shader variant and shadow size to the graphics quality, draws the
 * sun's depth map, then begins the scaled target and draws opaque batches, sky and see-through
 * batches into it. It leaves that target open for the host to present. The lit shaders and
 * materials in use are fields swapped as a set, and one matrix buffer serves all instanced draws.
 */
using System.Numerics;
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
    /// <summary>
    /// Indexed by VariantIndex and filled when a quality setting first asks for a variant; null
    /// means not loaded.
    /// </summary>
    private readonly LitVariant?[] variants = new LitVariant?[4];
    private readonly ScaledWorldTarget scaled = new();
    private LitVariant variant = null!;
    private ShaderSet lit;
    private ShaderSet litInstanced;
    private Shader depth;
    private Shader depthInstanced;
    private Shader sky;
    private RlMaterial litMaterial;
    private RlMaterial litInstancedMaterial;
    private RlMaterial depthMaterial;
    private RlMaterial depthInstancedMaterial;
    private RenderTexture2D shadowTarget;
    private RenderTexture2D staticTarget;
    private bool staticReady;
    /// <summary>
    /// The StaticShadowVersion the cached map was drawn for; -1 stands for a map with nothing drawn
    /// in it yet.
    /// </summary>
    private int staticDrawnVersion = -1;
    private int shadowMapSize;
    private bool shadowReady;
    private bool ready;
    private Texture2D white;
    private int uploadedBatchesVersion = -1;
    /// <summary>
    /// Shared by all instanced draws and overwritten by each call of Transposed, so its contents
    /// hold only until the next one.
    /// </summary>
    private Matrix4x4[] scratch = new Matrix4x4[64];
    private SkyLocations skyLoc;

    public int Order => 100;

    /// <summary>Meshes uploaded so far (tests check the cache).</summary>
    internal int UploadedMeshes => gpu.MeshCount;

    public void Load(RaylibHost host)
    {
        // Wraps raylib's built-in white texture so that untextured materials can use the same
        // shader path. raylib owns it, so it is not unloaded here.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var first = LoadVariant(softShadows: true, simpleLighting: false);
        depth = Compile("shadow depth", WorldShaders.DepthVertex, WorldShaders.DepthFragment);
        depthInstanced = Compile("shadow depth instanced", WorldShaders.DepthVertexInstanced, WorldShaders.DepthFragment);
        sky = Compile("sky", WorldShaders.SkyVertex, WorldShaders.SkyFragment);
        // Returning before ready is set makes Paint return at once, so no later step has to check
        // these shaders.
        if (first == null || depth.Id == 0 || depthInstanced.Id == 0 || sky.Id == 0)
        {
            Log.Error("The world shaders did not compile; the 3D world will not be drawn.");
            return;
        }

        unsafe
        {
            // DrawMeshInstanced feeds the per-instance matrix to the attribute whose location sits
            // in the MatrixModel slot. Without this, instances would not get their transforms.
            depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        }

        variants[VariantIndex(true, false)] = first;
        UseVariant(first);
        depthMaterial = MakeMaterial(depth);
        depthInstancedMaterial = MakeMaterial(depthInstanced);
        skyLoc = new SkyLocations(sky);
        // A quality with shadow size 0 still gets a 256-pixel map here, so the targets exist
        // before shadows are switched on.
        SetupShadowTarget(Math.Max(Graphics.Current.ShadowMapSize, 256));
        host.ScaledWorld = scaled;
        ready = true;
    }

    public void Paint(RaylibHost host, GameLoop loop)
    {
        if (!ready)
        {
            return;
        }

        var rs = loop.FindSystem<RenderSystem>();
        if (rs != null)
        {
            // Must come before NextFrame, which does the sweep: the scene's meshes need a fresh
            // stamp by then.
            UploadAhead(rs);
        }

        gpu.NextFrame();
        if (rs == null || !rs.HasView)
        {
            return;
        }

        var quality = Graphics.Current;
        SelectVariant(quality);
        // Size 0 keeps the present targets instead of making empty ones. A changed size releases
        // both maps before new ones are made.
        if (quality.ShadowMapSize > 0 && quality.ShadowMapSize != shadowMapSize)
        {
            ReleaseShadowTarget();
            SetupShadowTarget(quality.ShadowMapSize);
        }

        // Hands back the size really in use, which can differ from the quality's, for instance
        // when that is 0.
        rs.ShadowMapSize = shadowMapSize;
        bool shadows = rs.ShadowsOn && shadowReady;
        if (shadows)
        {
            // Has to finish before the scaled target begins: EndTextureMode returns to the
            // window's framebuffer and would take the world off its target.
            DrawShadowPass(rs);
        }

        // Below full scale the world (and the effects drawn over it) go to a smaller target that
        // the present painter scales up before the UI is drawn at full size.
        scaled.Begin(quality.RenderScale);
        DrawWorld(rs, shadows);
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

    /// <summary>
    /// Releases GL objects, so the context must still be open. Clearing ready at the end turns a
    /// second call, or a later Paint, into a no-op.
    /// </summary>
    public void Unload()
    {
        if (!ready)
        {
            return;
        }

        gpu.Clear();
        for (int i = 0; i < variants.Length; i++)
        {
            if (variants[i] is { } v)
            {
                UnloadShader(v.Lit.Shader);
                UnloadShader(v.LitInstanced.Shader);
                variants[i] = null;
            }
        }

        UnloadShader(depth);
        UnloadShader(depthInstanced);
        UnloadShader(sky);
        ReleaseShadowTarget();
        scaled.Release();
        ready = false;
    }

    // ----- pieces for the drawing benchmark (the same shaders and targets without the engine) -----

    internal GpuResources Gpu => gpu;

    internal bool ShadowReady => shadowReady;

    internal ScaledWorldTarget Scaled => scaled;

    internal RenderTexture2D ShadowTarget => shadowTarget;

    /// <summary>
    /// Gives the material of the variant now in use, so it should be fetched again after a quality
    /// change has selected another.
    /// </summary>
    internal RlMaterial Lit(bool instanced) => instanced ? litInstancedMaterial : litMaterial;

    internal RlMaterial Depth(bool instanced) => instanced ? depthInstancedMaterial : depthMaterial;

    internal void SetFrameUniforms(RenderSystem rs, bool shadows)
    {
        SetFrameUniforms(lit, rs, shadows);
        SetFrameUniforms(litInstanced, rs, shadows);
    }

    /// <summary>
    /// Sets up one material the way DrawBatches does for a batch. The lit materials are shared, so
    /// the settings last until the next call or batch.
    /// </summary>
    internal void ApplyMaterial(EngineMaterial m, bool instanced)
    {
        var tex = m.Texture != null ? gpu.Get(m.Texture) : white;
        var color = new Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8);
        SetMaterialUniforms(instanced ? litInstanced : lit, m);
        SetAlbedo(instanced ? litInstancedMaterial : litMaterial, color, tex);
    }

    internal void DrawSkyOnly(RenderSystem rs) => DrawSky(rs);

    // ----- passes -----

    /// <summary>
    /// The sun's depth map. Casters that stand still are drawn into a cached map only when it is out
    /// of date; each frame that map is copied in and only the moving casters are drawn over it.
    /// </summary>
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

    private void DrawSky(RenderSystem rs)
    {
        var l = rs.Lighting;
        var sun = rs.Sun;
        var rot = rs.CameraRotation;
        var cam = rs.ViewCamera;
        // Dividing by 360 rather than 180 halves the angle: a 60 degree view gives tan 30, about
        // 0.577. At 16:9 the horizontal half-extent is then about 1.026. Without a camera, 60 is
        // assumed.
        float tan = MathF.Tan((cam?.FieldOfView ?? 60f) * MathF.PI / 360f);
        float aspect = (float)rs.ScreenWidth / rs.ScreenHeight;
        // The size must be that of the framebuffer being drawn, which is smaller than the window
        // when the render scale is below 1.
        SetVec2(sky, skyLoc.ScreenSize, scaled.Active ? scaled.Size : new Vector2(GetRenderWidth(), GetRenderHeight()));
        SetVec3(sky, skyLoc.Right, Vector3.Transform(Vector3.UnitX, rot));
        SetVec3(sky, skyLoc.Up, Vector3.Transform(Vector3.UnitY, rot));
        // The camera looks along its negative Z axis, hence the sign.
        SetVec3(sky, skyLoc.Forward, Vector3.Transform(-Vector3.UnitZ, rot));
        SetVec2(sky, skyLoc.TanHalf, new Vector2(tan * aspect, tan));
        SetVec3(sky, skyLoc.Top, l.SkyTop.ToVector3());
        SetVec3(sky, skyLoc.Horizon, l.SkyHorizon.ToVector3());
        SetVec3(sky, skyLoc.Bottom, l.SkyBottom.ToVector3());
        // Without a sun the direction is a plain downward vector, and the zero colour below
        // cancels its light.
        SetVec3(sky, skyLoc.SunDir, sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetVec3(sky, skyLoc.SunColor, sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero);
        SetShaderValue(sky, skyLoc.SunDisc, l.SunDisc && sun != null ? 1 : 0, ShaderUniformDataType.Int);
        BeginShaderMode(sky);
        Rlgl.DisableBackfaceCulling();
        // The sky writes no depth, so see-through surfaces drawn later are tested against the
        // opaque ones alone.
        Rlgl.DisableDepthMask();
        // Mode 7 is rlgl's quads: the four corners below make one, and the sky shader takes its
        // view from the uniforms set above.
        Rlgl.Begin(7);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        // rlgl only queues the quad; ending the shader mode flushes it. That has to happen before
        // depth writes and culling come back.
        EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the lit scene into the framebuffer Paint has begun. The 2D matrices are saved and put
    /// back, as later painters draw in window coordinates.
    /// </summary>
    private void DrawWorld(RenderSystem rs, bool shadows)
    {
        // Flushes queued 2D shapes while their own matrices are still set.
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(rs.View));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(rs.Projection));
        Rlgl.EnableDepthTest();

        // Both shaders get the frame's values because the choice between them is made per batch.
        SetFrameUniforms(lit, rs, shadows);
        SetFrameUniforms(litInstanced, rs, shadows);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            // Goes back to unit 0, or later texture binds would land on the shadow unit and
            // replace the map.
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque surfaces first, the sky behind them, then see-through surfaces over both.
        DrawBatches(rs, opaque: true);
        Rlgl.DrawRenderBatchActive();
        DrawSky(rs);
        DrawBatches(rs, opaque: false);

        Rlgl.DrawRenderBatchActive();
        // Unbinds the depth map, so it is not left bound for sampling when the next shadow pass
        // renders into it.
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

    /// <summary>
    /// Draws one of the two groups. The material colour's alpha decides, so a batch belongs to
    /// exactly one: 1 is opaque, 0.5 see-through. A texture's own alpha plays no part. Batches go
    /// in list order, without sorting by distance.
    /// </summary>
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
            var tex = m.Texture != null ? gpu.Get(m.Texture) : white;
            var color = new Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8);
            if (b.Count >= rs.InstancingThreshold)
            {
                // Uniforms and albedo go in just before the draw, since the previous batch left
                // its own values in the shared shader and material.
                SetMaterialUniforms(litInstanced, m);
                SetAlbedo(litInstancedMaterial, color, tex);
                DrawMeshInstanced(mesh, litInstancedMaterial, Transposed(b.Transforms, b.Count), b.Count);
            }
            else
            {
                SetMaterialUniforms(lit, m);
                SetAlbedo(litMaterial, color, tex);
                for (int k = 0; k < b.Count; k++)
                {
                    DrawMesh(mesh, litMaterial, Matrix4x4.Transpose(b.Transforms[k]));
                }
            }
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
        // The larger density wins. A draw distance of 100 asks for at least 0.019, so a scene
        // density of 0.01 is raised and 0.05 is kept. A distance of 0 leaves the scene's value
        // alone.
        float fog = drawDistance > 0 ? MathF.Max(l.FogDensity, 1.9f / drawDistance) : l.FogDensity;
        SetShaderValue(sh, s.FogDensity, fog, ShaderUniformDataType.Float);
        SetVec3(sh, s.ViewPos, rs.CameraPosition);
        SetShaderValue(sh, s.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(sh, s.ShadowStrength, shadows && sun != null ? sun.ShadowStrength : 0f, ShaderUniformDataType.Float);
        // The width of one shadow map pixel in texture coordinates, about 0.00049 for 2048. The
        // lower bound of 1 avoids dividing by zero.
        SetShaderValue(sh, s.ShadowTexel, 1f / Math.Max(shadowMapSize, 1), ShaderUniformDataType.Float);
        SetShaderValueMatrix(sh, s.LightVP, Matrix4x4.Transpose(rs.LightViewProjection));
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
        // Stored even if creation then fails, so Paint sees no size change and does not try again
        // in the next frame.
        shadowMapSize = size;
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

    // ----- lit shader variants (soft or hard shadows, full or simple lighting) -----

    private static int VariantIndex(bool softShadows, bool simpleLighting) => (softShadows ? 1 : 0) | (simpleLighting ? 2 : 0);

    /// <summary>
    /// Picks the variant for the current quality and compiles it on first use. With 4 shadow taps
    /// and simple lighting the index is 1 | 2 = 3; with 1 tap and full lighting it is 0.
    /// </summary>
    private void SelectVariant(in GraphicsQuality q)
    {
        bool soft = q.ShadowTaps > 1;
        int index = VariantIndex(soft, q.SimpleLighting);
        var v = variants[index];
        if (v == null)
        {
            v = LoadVariant(soft, q.SimpleLighting);
            if (v == null)
            {
                return; // Keep the variant in use; the failure was logged.
            }

            variants[index] = v;
        }

        if (!ReferenceEquals(v, variant))
        {
            UseVariant(v);
        }
    }

    /// <summary>
    /// The five fields change together: uniform locations belong to one compiled program and would
    /// not fit the material of another variant.
    /// </summary>
    private void UseVariant(LitVariant v)
    {
        variant = v;
        lit = v.Lit;
        litInstanced = v.LitInstanced;
        litMaterial = v.Material;
        litInstancedMaterial = v.InstancedMaterial;
    }

    /// <summary>
    /// Builds the plain and instanced programs from one fragment shader, so a batch looks the same
    /// on either path. Both must compile; if one fails, the other is unloaded and null is returned.
    /// </summary>
    private static LitVariant? LoadVariant(bool softShadows, bool simpleLighting)
    {
        string fs = WorldShaders.LitFragmentFor(softShadows, simpleLighting);
        var plain = Compile("lit", WorldShaders.LitVertex, fs);
        var inst = Compile("lit instanced", WorldShaders.LitVertexInstanced, fs);
        if (plain.Id == 0 || inst.Id == 0)
        {
            if (plain.Id != 0)
            {
                UnloadShader(plain);
            }

            if (inst.Id != 0)
            {
                UnloadShader(inst);
            }

            return null;
        }

        unsafe
        {
            inst.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(inst, "instanceTransform");
        }

        var v = new LitVariant(new ShaderSet(plain), new ShaderSet(inst), MakeMaterial(plain), MakeMaterial(inst));
        // A sampler's unit stays stored in its program, so setting it here once is enough.
        SetShaderValue(v.Lit.Shader, v.Lit.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        SetShaderValue(v.LitInstanced.Shader, v.LitInstanced.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        return v;
    }

    private sealed record LitVariant(ShaderSet Lit, ShaderSet LitInstanced, RlMaterial Material, RlMaterial InstancedMaterial);

    /// <summary>A lit shader and the locations of its uniforms (looked up once).</summary>
    private readonly struct ShaderSet
    {
        /// <summary>
        /// A uniform the compiler dropped, as a variant may not use them all, has location -1, and
        /// raylib skips setting it. Names must match the shader source exactly, because a misspelt
        /// one is ignored in the same way.
        /// </summary>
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
    }

    /// <summary>
    /// The sky shader's uniform locations, looked up once in Load so that DrawSky does no name
    /// searches per frame.
    /// </summary>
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
            Bottom = GetShaderLocation(s, "skyBottom");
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

        public int Bottom { get; }

        public int SunDir { get; }

        public int SunColor { get; }

        public int SunDisc { get; }
    }
}

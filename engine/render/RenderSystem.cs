using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// Gathers what the host draws. Before each draw it picks the camera, works out the view and the
/// sun's shadow box, and sorts every enabled <see cref="MeshRenderer"/> into batches of one mesh
/// and one material, skipping those outside the view. The window host draws the batches; the
/// headless host draws nothing, but <see cref="Stats"/> still tells what would have been drawn.
/// Nothing here allocates once the batches for a scene exist.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Billboard> billboards = new();
    private readonly Dictionary<long, DrawBatch> batchesByKey = new();
    private readonly List<DrawBatch> allBatches = new();
    private readonly List<MeshRenderer> prepared = new();
    private readonly List<DrawBatch> frameBatches = new();
    private readonly List<SceneLighting> lightings = new();
    private readonly List<PointLight> pointLights = new();
    private readonly List<PointLight> framePointLights = new(MaxPointLights);
    private readonly float[] pointLightDistances = new float[MaxPointLights];
    private readonly SceneLighting defaultLighting = new();
    private readonly Vector4[] frustum = new Vector4[6];
    private readonly Vector4[] shadowFrustum = new Vector4[6];
    private readonly List<MeshRenderer> visibilityChanges = new();
    private int frame;
    private int staticCasters = -1;
    private long staticKey;
    private Matrix4x4 staticLightVP;
    private DrawBatch[] sortBuffer = new DrawBatch[64];
    private float[] sortKeys = new float[64];

    /// <summary>
    /// Orders the batches: opaque ones nearest first (huge ground pieces last), so the depth test
    /// spares the shading of hidden surfaces, then see-through ones farthest first for blending.
    /// </summary>
    public bool SortFrontToBack { get; set; } = true;

    /// <summary>
    /// Whether the draw lists are gathered when nothing is drawn (a host without a window). Tests
    /// and benchmarks read them; a plain headless run switches this off and saves the work
    /// (visibility is still worked out: at once for renderers with a listener on their object,
    /// when asked for the others).
    /// </summary>
    public bool GatherWithoutWindow { get; set; } = true;

    /// <summary>
    /// Shadow casters that stood still for <see cref="StillFramesForStatic"/> gatherings go into a
    /// cached shadow map, redrawn only when <see cref="StaticShadowVersion"/> changes (the shadow box
    /// moved, or a still caster came or went); moving casters are drawn over it every frame.
    /// </summary>
    public bool CacheStaticShadows { get; set; } = true;

    public const int StillFramesForStatic = 30;

    /// <summary>Changes whenever the cached static shadow map is out of date.</summary>
    public int StaticShadowVersion { get; private set; }

    /// <summary>Batches this many placements or more are drawn with one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 4;

    public override int Order => 10_000;

    internal List<Camera> Cameras { get; } = new();

    internal List<Light> Lights { get; } = new();

    /// <summary>Point lights a frame passes to the lit shaders at most.</summary>
    public const int MaxPointLights = 4;

    /// <summary>This frame's point lights: the nearest ones (up to <see cref="MaxPointLights"/>) whose light reaches into the draw distance, nearest first.</summary>
    public IReadOnlyList<PointLight> PointLights => framePointLights;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Billboard> Billboards => billboards;

    /// <summary>The batches with something to draw this frame.</summary>
    public IReadOnlyList<DrawBatch> Batches => frameBatches;

    /// <summary>
    /// Every batch made for the scene, drawn this frame or not (those of switched-off renderers
    /// too), so the host can upload their meshes and textures before they are first drawn.
    /// </summary>
    public IReadOnlyList<DrawBatch> AllBatches => allBatches;

    /// <summary>Changes whenever a batch is made or the batches are let go (a new scene).</summary>
    public int BatchesVersion { get; private set; }

    public RenderStats Stats { get; private set; }

    /// <summary>The enabled camera with the highest depth (ties: the one tagged "MainCamera").</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (best == null || c.Depth > best.Depth ||
                    (c.Depth == best.Depth && c.CompareTag(Camera.MainCameraTag) && !best.CompareTag(Camera.MainCameraTag)))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The brightest enabled light.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
            {
                if (best == null || l.Intensity > best.Intensity)
                {
                    best = l;
                }
            }

            return best;
        }
    }

    /// <summary>The scene's sky, ambient light and fog (defaults when the scene has none).</summary>
    public SceneLighting Lighting => lightings.Count > 0 ? lightings[^1] : defaultLighting;

    // ----- this frame's view -----

    public bool HasView { get; private set; }

    /// <summary>The camera this frame's view was taken from (null when nothing is drawn).</summary>
    public Camera? ViewCamera { get; private set; }

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; }

    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>Whether the sun casts shadows this frame.</summary>
    public bool ShadowsOn { get; private set; }

    public Matrix4x4 LightView { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 LightProjection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Shadow-map resolution the shadow box is snapped to (the host's map size).</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>
    /// The screen point of a world point seen by the drawn camera: x, y in pixels from the top-left,
    /// z the distance in front of the camera (negative: behind it, not on screen).
    /// </summary>
    public bool WorldToScreen(Vector3 world, out Vector3 screen)
    {
        var cam = ActiveCamera;
        if (cam == null)
        {
            screen = default;
            return false;
        }

        int w = Loop.Host.Width;
        int h = Loop.Host.Height;
        screen = cam.WorldToScreenPoint(world, w, h);
        return screen.Z > cam.Near && screen.X >= 0 && screen.Y >= 0 && screen.X <= w && screen.Y <= h;
    }

    // ----- registration -----

    internal void Add(MeshRenderer r)
    {
        AddToSlots(renderers, r);
        ReserveBatches(r);
        // Every renderer may change its visibility in one frame (a camera cut, a volley of bullets
        // fired and parked): the queue has room for them all from the moment they come in.
        if (visibilityChanges.Capacity < renderers.Count + prepared.Count)
        {
            visibilityChanges.EnsureCapacity(renderers.Count + prepared.Count);
        }
    }

    /// <summary>
    /// A renderer on a switched-off object: its batches, and room in them and in the renderer list,
    /// are made now, while the scene loads, without drawing it.
    /// </summary>
    internal void Prepare(MeshRenderer r)
    {
        ReserveBatches(r);
        prepared.Add(r);
        renderers.EnsureCapacity(renderers.Count + prepared.Count);
        visibilityChanges.EnsureCapacity(renderers.Count + prepared.Count);
    }

    /// <summary>A registered renderer was given another mesh: its batches are made now.</summary>
    internal void MeshesChanged(MeshRenderer r)
    {
        int i = r.SlotIndex;
        if (i >= 0 && i < renderers.Count && ReferenceEquals(renderers[i], r))
        {
            ReserveBatches(r);
        }
    }

    private void ReserveBatches(MeshRenderer r)
    {
        // The batch and room in it for every placement are made now, not when it first comes into view.
        if (r.Mesh != null && r.Material != null && r.Mesh.TriangleCount > 0 && (r.Batch == null || r.Batch.Mesh != r.Mesh || r.Batch.Material != r.Material))
        {
            r.Batch = GetBatch(r.Mesh, r.Material);
            r.Batch.Reserve(++r.Batch.Members);
        }

        if (r.LodMesh != null && r.Material != null && r.LodMesh.TriangleCount > 0 && (r.LodBatch == null || r.LodBatch.Mesh != r.LodMesh || r.LodBatch.Material != r.Material))
        {
            r.LodBatch = GetBatch(r.LodMesh, r.Material);
            r.LodBatch.Reserve(++r.LodBatch.Members);
        }
    }

    /// <summary>
    /// Metres a renderer showing its far mesh must come nearer than its switch distance before the
    /// full mesh returns, so one standing at the distance does not flicker between the two.
    /// </summary>
    public const float LodHysteresis = 2f;

    /// <summary>Whether a renderer whose bounds' nearest edge is this far from the eye draws its far mesh.</summary>
    public static bool ChoosesLod(float edgeDistance, float lodDistance, float scale, bool showingLod)
    {
        if (scale <= 0)
        {
            return false;
        }

        float limit = lodDistance * scale;
        return showingLod ? edgeDistance > limit - LodHysteresis : edgeDistance > limit;
    }

    internal void Remove(MeshRenderer r) => RemoveFromSlots(renderers, r);

    internal void Add(Billboard b) => AddToSlots(billboards, b);

    internal void Remove(Billboard b) => RemoveFromSlots(billboards, b);

    private static void AddToSlots<T>(List<T> list, T item)
        where T : class, IDrawSlot
    {
        // A copied component carries its original's slot; only a slot that really holds it counts.
        int i = item.SlotIndex;
        if (i >= 0 && i < list.Count && ReferenceEquals(list[i], item))
        {
            return;
        }

        item.SlotIndex = list.Count;
        list.Add(item);
    }

    private static void RemoveFromSlots<T>(List<T> list, T item)
        where T : class, IDrawSlot
    {
        int i = item.SlotIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            return;
        }

        var last = list[^1];
        list[i] = last;
        last.SlotIndex = i;
        list.RemoveAt(list.Count - 1);
        item.SlotIndex = -1;
    }

    internal void SetLighting(SceneLighting l, bool on)
    {
        lightings.Remove(l);
        if (on)
        {
            lightings.Add(l);
        }
    }

    internal void AddPointLight(PointLight l)
    {
        if (!pointLights.Contains(l))
        {
            pointLights.Add(l);
        }
    }

    internal void RemovePointLight(PointLight l)
    {
        pointLights.Remove(l);
        framePointLights.Remove(l);
    }

    /// <summary>Keeps the nearest point lights that light something within the draw distance (insertion into a short list: no allocation).</summary>
    private void PickPointLights(Vector3 eye, float drawDistance)
    {
        framePointLights.Clear();
        for (int i = 0; i < pointLights.Count; i++)
        {
            var l = pointLights[i];
            if (l.Intensity <= 0 || l.Range <= 0)
            {
                continue;
            }

            float d = Vector3.Distance(l.Transform.Position, eye) - l.Range;
            if (d > drawDistance)
            {
                continue;
            }

            int at = framePointLights.Count;
            while (at > 0 && pointLightDistances[at - 1] > d)
            {
                at--;
            }

            if (at >= MaxPointLights)
            {
                continue;
            }

            if (framePointLights.Count == MaxPointLights)
            {
                framePointLights.RemoveAt(MaxPointLights - 1);
            }

            framePointLights.Insert(at, l);
            for (int k = framePointLights.Count - 1; k > at; k--)
            {
                pointLightDistances[k] = pointLightDistances[k - 1];
            }

            pointLightDistances[at] = d;
        }
    }

    /// <summary>
    /// Seconds (unscaled) the world is still drawn from the last camera after every camera has gone
    /// out, so that a hand-over between two cameras with a gap between them (a cut with neither on
    /// for a moment) shows the world as it was last seen rather than a blank frame.
    /// </summary>
    public float HoldViewSeconds { get; set; } = 1f;

    private Camera? lastCamera;
    private double lastCameraTime;

    private Camera? HeldView(Camera? active)
    {
        double now = Loop.Time.UnscaledTime;
        if (active != null)
        {
            lastCamera = active;
            lastCameraTime = now;
            return active;
        }

        if (lastCamera != null && !lastCamera.IsDestroyed && now - lastCameraTime <= HoldViewSeconds)
        {
            return lastCamera;
        }

        lastCamera = null;
        return null;
    }

    public override void SceneUnloaded()
    {
        lastCamera = null;

        // Meshes of the old scene may be gone for good; let their batches go with them.
        foreach (var r in renderers)
        {
            r.Batch = null;
            r.LodBatch = null;
        }

        foreach (var r in prepared)
        {
            r.Batch = null;
            r.LodBatch = null;
        }

        prepared.Clear();
        batchesByKey.Clear();
        allBatches.Clear();
        frameBatches.Clear();
        BatchesVersion++;
    }

    // ----- gathering -----

    public override void PreDraw(float alpha)
    {
        frame++;
        frameBatches.Clear();
        var stats = default(RenderStats);
        var cam = HeldView(ActiveCamera);
        HasView = cam != null;
        ViewCamera = cam;
        if (cam == null)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].SeenThisFrame = false;
                renderers[i].Unheard = false;
            }

            DispatchVisibility();
            Stats = stats;
            return;
        }

        ScreenWidth = Math.Max(Loop.Host.Width, 1);
        ScreenHeight = Math.Max(Loop.Host.Height, 1);
        CameraPosition = cam.Transform.Position;
        CameraRotation = cam.Transform.Rotation;
        View = cam.ViewMatrix;
        Projection = cam.ProjectionMatrix((float)ScreenWidth / ScreenHeight);
        ViewProjection = View * Projection;
        ExtractPlanes(ViewProjection, frustum);

        var quality = Graphics.Current;
        if (quality.ShadowMapSize > 0)
        {
            ShadowMapSize = quality.ShadowMapSize;
        }

        // Without a window only visibility is worked out (components hear of it); no draw lists.
        bool lists = GatherWithoutWindow || !Loop.Host.IsHeadless;
        var sun = Sun;
        ShadowsOn = lists && sun != null && sun.Shadows && sun.ShadowStrength > 0 && quality.ShadowMapSize > 0;
        float drawDistance = quality.DrawDistance > 0 ? quality.DrawDistance : float.PositiveInfinity;
        viewDrawDistance = drawDistance;
        float smallCaster = quality.SmallCasterRadius;
        float smallCasterDistanceSq = quality.SmallCasterDistance * quality.SmallCasterDistance;
        float lodScale = quality.LodDistanceScale;
        var eye = CameraPosition;
        PickPointLights(eye, drawDistance);
        if (ShadowsOn)
        {
            SetupShadowBox(sun!, cam);
            ExtractPlanes(LightViewProjection, shadowFrustum);
        }

        bool cacheStatic = CacheStaticShadows && ShadowsOn;
        int casters = 0;
        long key = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var material = r.Material;
            r.SeenThisFrame = false;
            r.Unheard = false;
            if (mesh == null || material == null || mesh.TriangleCount == 0)
            {
                continue;
            }

            if (!lists)
            {
                // Without a window only whether it is seen is wanted: no still-frame count, far mesh
                // or batch. A renderer no listener hears is left out: its visibility is worked out
                // only if it is asked for (from this view).
                if (r.SceneObject.VisibilityListeners == 0)
                {
                    r.SeenThisFrame = r.Shown;
                    r.Unheard = true;
                    continue;
                }

                var seenWorld = r.Transform.WorldMatrix;
                var c = Vector3.Transform(mesh.BoundsCenter, seenWorld);
                float rr = mesh.BoundsRadius * MaxScale(seenWorld);
                float reachSq = drawDistance + rr;
                bool seen = Vector3.DistanceSquared(c, eye) <= reachSq * reachSq && SphereInside(frustum, c, rr);
                r.SeenThisFrame = seen;
                if (!seen)
                {
                    stats.Culled++;
                }

                continue;
            }

            var world = r.Transform.WorldMatrix;
            if (world == r.LastWorld)
            {
                if (r.StillFrames < int.MaxValue)
                {
                    r.StillFrames++;
                }
            }
            else
            {
                r.LastWorld = world;
                r.StillFrames = 0;
            }

            var center = Vector3.Transform(mesh.BoundsCenter, world);
            float radius = mesh.BoundsRadius * MaxScale(world);
            float distSq = Vector3.DistanceSquared(center, eye);
            float reach = drawDistance + radius;
            bool inRange = distSq <= reach * reach;

            // Far away the cheaper mesh stands in, in the main pass and the shadow map alike.
            var lod = r.LodMesh;
            bool useLod = lod != null && lod.TriangleCount > 0 && inRange &&
                          ChoosesLod(MathF.Sqrt(distSq) - radius, r.LodDistance, lodScale, r.ShowingLod);
            r.ShowingLod = useLod;
            DrawBatch? batch;
            if (useLod)
            {
                batch = r.LodBatch;
                if (batch == null || batch.Mesh != lod || batch.Material != material)
                {
                    batch = GetBatch(lod!, material);
                    r.LodBatch = batch;
                }
            }
            else
            {
                batch = r.Batch;
                if (batch == null || batch.Mesh != mesh || batch.Material != material)
                {
                    batch = GetBatch(mesh, material);
                    r.Batch = batch;
                }
            }

            bool visible = inRange && SphereInside(frustum, center, radius);
            r.SeenThisFrame = visible;
            // Small things far from the eye add shadow-pass vertices but no shadow one would notice.
            bool caster = ShadowsOn && r.CastShadows && !material.Unlit && inRange &&
                          !(radius < smallCaster && distSq > smallCasterDistanceSq) &&
                          SphereInside(shadowFrustum, center, radius);
            if (!visible && !caster)
            {
                stats.Culled++;
                continue;
            }

            if (batch.ListedFrame != frame)
            {
                batch.ListedFrame = frame;
                batch.Clear();
                frameBatches.Add(batch);
            }

            if (visible)
            {
                batch.AddVisible(world);
                if (useLod)
                {
                    stats.LodInstances++;
                }
            }
            else
            {
                stats.Culled++;
            }

            if (caster)
            {
                if (cacheStatic && r.StillFrames >= StillFramesForStatic)
                {
                    batch.AddStaticShadow(world);
                    casters++;
                    // Which mesh a still caster shows is part of the cached map's key.
                    key += unchecked((r.SlotIndex + 1L) * (useLod ? 0x7F4A7C159E3779B1L : (long)0x9E3779B97F4A7C15UL));
                }
                else
                {
                    batch.AddShadow(world);
                }
            }
        }

        if (cacheStatic && (casters != staticCasters || key != staticKey || LightViewProjection != staticLightVP))
        {
            staticCasters = casters;
            staticKey = key;
            staticLightVP = LightViewProjection;
            StaticShadowVersion++;
        }

        if (SortFrontToBack && lists)
        {
            SortBatches();
        }

        for (int i = 0; i < frameBatches.Count; i++)
        {
            var b = frameBatches[i];
            if (b.Count > 0)
            {
                stats.DrawCalls += b.Count >= InstancingThreshold ? 1 : b.Count;
                stats.Instances += b.Count;
                stats.Triangles += b.Count * b.Mesh.TriangleCount;
                stats.Vertices += b.Count * b.Mesh.VertexCount;
            }

            if (b.ShadowCount > 0)
            {
                stats.ShadowDrawCalls += b.ShadowCount >= InstancingThreshold ? 1 : b.ShadowCount;
            }

            if (b.StaticShadowCount > 0)
            {
                stats.StaticShadowDrawCalls += b.StaticShadowCount >= InstancingThreshold ? 1 : b.StaticShadowCount;
            }
        }

        for (int i = 0; i < billboards.Count; i++)
        {
            if (SphereInside(frustum, billboards[i].WorldPosition, MathF.Max(billboards[i].Size.X, billboards[i].Size.Y)))
            {
                stats.Billboards++;
            }
        }

        Stats = stats;
        DispatchVisibility();
    }

    private float viewDrawDistance = float.PositiveInfinity;

    /// <summary>Whether the last gathered view shows the renderer where it stands (one the gathering left out).</summary>
    internal bool WasSeen(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (!HasView || mesh == null || r.Material == null || mesh.TriangleCount == 0)
        {
            return false;
        }

        var world = r.Transform.WorldMatrix;
        var c = Vector3.Transform(mesh.BoundsCenter, world);
        float rr = mesh.BoundsRadius * MaxScale(world);
        float reach = viewDrawDistance + rr;
        return Vector3.DistanceSquared(c, CameraPosition) <= reach * reach && SphereInside(frustum, c, rr);
    }

    /// <summary>Whether a sphere lies at least partly inside the last gathered view (false with no view).</summary>
    public bool InView(Vector3 center, float radius) => HasView && SphereInside(frustum, center, radius);

    /// <summary>Queues a renderer whose visibility changed outside gathering (switched off while seen).</summary>
    internal void ReportVisibility(MeshRenderer r)
    {
        if (!dispatching)
        {
            r.NotifyListeners();
        }
        else
        {
            visibilityChanges.Add(r);
        }
    }

    private bool dispatching;

    /// <summary>Reports renderers whose visibility changed this frame, after the list is no longer walked.</summary>
    private void DispatchVisibility()
    {
        visibilityChanges.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.SeenThisFrame != r.Shown)
            {
                r.IsVisible = r.SeenThisFrame;
                visibilityChanges.Add(r);
            }
        }

        dispatching = true;
        try
        {
            // Listeners may switch renderers off or destroy objects: the queue is walked by index
            // and may grow while it is walked.
            for (int i = 0; i < visibilityChanges.Count; i++)
            {
                visibilityChanges[i].NotifyListeners();
            }
        }
        finally
        {
            dispatching = false;
            visibilityChanges.Clear();
        }
    }

    private void SortBatches()
    {
        int n = frameBatches.Count;
        if (sortBuffer.Length < n)
        {
            sortBuffer = new DrawBatch[n * 2];
            sortKeys = new float[n * 2];
        }

        var eye = CameraPosition;
        for (int i = 0; i < n; i++)
        {
            var b = frameBatches[i];
            float key;
            if (b.Count == 0)
            {
                key = float.MaxValue;
            }
            else
            {
                // The nearest placement stands for the batch; meshes larger than the view around
                // them (ground, big floors) go after everything that may cover them.
                float nearest = float.MaxValue;
                for (int k = 0; k < b.Count; k++)
                {
                    nearest = MathF.Min(nearest, Vector3.DistanceSquared(eye, Vector3.Transform(b.Mesh.BoundsCenter, b.Transforms[k])));
                }

                key = MathF.Sqrt(nearest);
                if (b.Mesh.BoundsRadius > 40f)
                {
                    key += 1e6f;
                }

                if (b.Material.Color.A < 0.999f)
                {
                    // See-through surfaces blend over what is behind them: farthest first.
                    key = 2e7f - key;
                }
            }

            sortBuffer[i] = b;
            sortKeys[i] = key;
        }

        Array.Sort(sortKeys, sortBuffer, 0, n);
        for (int i = 0; i < n; i++)
        {
            frameBatches[i] = sortBuffer[i];
        }
    }

    private DrawBatch GetBatch(Mesh mesh, Material material)
    {
        long key = ((long)mesh.Id << 32) | (uint)material.Id;
        if (!batchesByKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(mesh, material);
            batchesByKey[key] = batch;
            allBatches.Add(batch);
            BatchesVersion++;
            if (frameBatches.Capacity < batchesByKey.Count)
            {
                frameBatches.Capacity = batchesByKey.Count * 2;
            }

            if (sortBuffer.Length < batchesByKey.Count)
            {
                sortBuffer = new DrawBatch[batchesByKey.Count * 2];
                sortKeys = new float[batchesByKey.Count * 2];
            }
        }

        return batch;
    }

    /// <summary>An orthographic box along the sun covering the ground around the view, snapped to shadow-map texels so edges do not crawl.</summary>
    private void SetupShadowBox(Light sun, Camera cam)
    {
        float range = MathF.Max(sun.ShadowRange, 1f);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var focus = cam.Transform.Position + (flat * range * 0.5f);
        var dir = sun.Direction;
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = -Vector3.UnitY;
        }

        dir = Vector3.Normalize(dir);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);

        // Snap the focus to whole texels in light space; with a cached static map to steps of an
        // eighth of the range, so the box (and the cached map with it) moves only now and then.
        float texel = 2f * range / Math.Max(ShadowMapSize, 1);
        if (CacheStaticShadows)
        {
            texel = MathF.Max(texel, MathF.Round(range / 8f / texel) * texel);
        }

        var ls = Vector3.Transform(focus, lightView);
        ls.X = MathF.Round(ls.X / texel) * texel;
        ls.Y = MathF.Round(ls.Y / texel) * texel;
        Matrix4x4.Invert(lightView, out var inv);
        focus = Vector3.Transform(ls, inv);

        float depth = range * 4f;
        var eye = focus - (dir * depth * 0.5f);
        LightView = Matrix4x4.CreateLookAt(eye, focus, up);
        LightProjection = Camera.Orthographic(range * 2f, range * 2f, 0.1f, depth);
        LightViewProjection = LightView * LightProjection;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The six clip planes (inside: dot(plane, (p, 1)) ≥ 0) of a row-vector view-projection matrix.</summary>
    internal static void ExtractPlanes(in Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 1e-9f ? p / len : p;
        }
    }

    internal static bool SphereInside(Vector4[] planes, Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if ((p.X * c.X) + (p.Y * c.Y) + (p.Z * c.Z) + p.W < -r)
            {
                return false;
            }
        }

        return true;
    }
}

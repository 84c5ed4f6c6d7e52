namespace Vorn.Engine.Render;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component, IDrawSlot, IPrepareAhead
{
    internal int SlotIndex = -1;

    int IDrawSlot.SlotIndex
    {
        get => SlotIndex;
        set => SlotIndex = value;
    }
    internal DrawBatch? Batch;
    internal DrawBatch? LodBatch;

    /// <summary>World matrix at the last gathering, and for how many gatherings in a row it stayed the same.</summary>
    internal System.Numerics.Matrix4x4 LastWorld;
    internal int StillFrames;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// A cheaper stand-in for <see cref="Mesh"/> (fewer faces, the same size and colours), drawn
    /// when the renderer's bounds are farther from the eye than <see cref="LodDistance"/> times the
    /// preset's <see cref="GraphicsQuality.LodDistanceScale"/>; null draws the full mesh at any distance.
    /// </summary>
    public Mesh? LodMesh
    {
        get => lodMesh;
        set
        {
            lodMesh = value;
            // Given after the renderer came into the lists: its batch and room are made now, not mid-game.
            if (SlotIndex >= 0 && value != null)
            {
                Loop.GetSystem<RenderSystem>().MeshesChanged(this);
            }
        }
    }

    private Mesh? lodMesh;

    /// <summary>Metres from the eye to the nearest edge of the bounds beyond which <see cref="LodMesh"/> is drawn.</summary>
    public float LodDistance { get; set; } = 40f;

    /// <summary>Whether the last gathering chose <see cref="LodMesh"/>.</summary>
    public bool ShowingLod { get; internal set; }

    /// <summary>Whether the last gathered view showed this renderer.</summary>
    public bool IsVisible
    {
        get => Unheard ? Loop.GetSystem<RenderSystem>().WasSeen(this) : shown;
        internal set
        {
            shown = value;
            Unheard = false;
        }
    }

    private bool shown;

    /// <summary>The visibility last worked out (what listeners were told), without working it out now.</summary>
    internal bool Shown => shown;

    /// <summary>
    /// The last gathering left this renderer out: nothing is drawn, no draw lists are wanted and no
    /// listener is on its object, so <see cref="IsVisible"/> is worked out when read instead.
    /// </summary>
    internal bool Unheard;

    /// <summary>The frame's visibility, noted while gathering; reported afterwards when it changed.</summary>
    internal bool SeenThisFrame;

    public MeshRenderer Set(Mesh mesh, Material material, bool castShadows = true)
    {
        Mesh = mesh;
        Material = material;
        CastShadows = castShadows;
        return this;
    }

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().Add(this);

    /// <summary>A renderer built switched off gets its batches (and room in them) while the scene loads, so its first showing makes none.</summary>
    void IPrepareAhead.PrepareAhead() => Loop.GetSystem<RenderSystem>().Prepare(this);

    protected internal override void OnDisable()
    {
        var system = Loop.GetSystem<RenderSystem>();
        system.Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            system.ReportVisibility(this);
        }
    }

    /// <summary>Tells the object's visibility listeners about the renderer's current state.</summary>
    internal void NotifyListeners()
    {
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IVisibilityListener l && !list[i].IsDestroyed)
            {
                if (IsVisible)
                {
                    l.OnBecameVisible();
                }
                else
                {
                    l.OnBecameInvisible();
                }
            }
        }
    }
}

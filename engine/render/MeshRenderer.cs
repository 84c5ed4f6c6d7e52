namespace Vorn.Engine.Render;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component, IDrawSlot
{
    internal int SlotIndex = -1;

    int IDrawSlot.SlotIndex
    {
        get => SlotIndex;
        set => SlotIndex = value;
    }
    internal DrawBatch? Batch;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public MeshRenderer Set(Mesh mesh, Material material, bool castShadows = true)
    {
        Mesh = mesh;
        Material = material;
        CastShadows = castShadows;
        return this;
    }

    protected internal override void OnEnable() => GameLoop.Current.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => GameLoop.Current.GetSystem<RenderSystem>().Remove(this);
}

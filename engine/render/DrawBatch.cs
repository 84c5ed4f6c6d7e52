using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// Every visible placement of one mesh with one material this frame (drawn instanced or one by
/// one), and the placements that cast shadows: the moving ones, drawn into the shadow map every
/// frame, and the still ones, kept in a cached map. The arrays grow and are reused, never shrunk.
/// </summary>
public sealed class DrawBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[4];
    private Matrix4x4[] shadowTransforms = new Matrix4x4[4];
    private Matrix4x4[] staticShadowTransforms = new Matrix4x4[4];

    internal DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>World matrices (System.Numerics layout) of the visible placements; the first <see cref="Count"/> are valid.</summary>
    public Matrix4x4[] Transforms => transforms;

    public int Count { get; private set; }

    public Matrix4x4[] ShadowTransforms => shadowTransforms;

    public int ShadowCount { get; private set; }

    /// <summary>Shadow casters that have stood still for a while (drawn into the cached static shadow map); the first <see cref="StaticShadowCount"/> are valid.</summary>
    public Matrix4x4[] StaticShadowTransforms => staticShadowTransforms;

    public int StaticShadowCount { get; private set; }

    internal int ListedFrame = -1;

    /// <summary>Renderers that were registered with this batch (room is kept for all of them).</summary>
    internal int Members;

    /// <summary>Makes room for this many placements in each list.</summary>
    internal void Reserve(int placements)
    {
        if (transforms.Length < placements)
        {
            int n = Math.Max(placements, transforms.Length * 2);
            Array.Resize(ref transforms, n);
            Array.Resize(ref shadowTransforms, n);
            Array.Resize(ref staticShadowTransforms, n);
        }
    }

    internal void Clear()
    {
        Count = 0;
        ShadowCount = 0;
        StaticShadowCount = 0;
    }

    internal void AddVisible(in Matrix4x4 m)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }

        transforms[Count++] = m;
    }

    internal void AddShadow(in Matrix4x4 m)
    {
        if (ShadowCount == shadowTransforms.Length)
        {
            Array.Resize(ref shadowTransforms, shadowTransforms.Length * 2);
        }

        shadowTransforms[ShadowCount++] = m;
    }

    internal void AddStaticShadow(in Matrix4x4 m)
    {
        if (StaticShadowCount == staticShadowTransforms.Length)
        {
            Array.Resize(ref staticShadowTransforms, staticShadowTransforms.Length * 2);
        }

        staticShadowTransforms[StaticShadowCount++] = m;
    }

    public override string ToString() => Mesh.Name + " / " + Material.Name + " x" + Count;
}

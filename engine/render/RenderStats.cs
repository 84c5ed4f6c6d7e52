namespace Vorn.Engine.Render;

/// <summary>What the last frame drew (or, headless, would have drawn).</summary>
public struct RenderStats
{
    /// <summary>Draw calls of the main pass (an instanced batch is one call).</summary>
    public int DrawCalls;

    /// <summary>Mesh placements drawn in the main pass.</summary>
    public int Instances;

    public int Triangles;

    /// <summary>Vertices the main pass sends through the vertex shader.</summary>
    public int Vertices;

    /// <summary>Placements drawn with their cheaper far mesh.</summary>
    public int LodInstances;

    /// <summary>Draw calls of the shadow pass (moving casters, every frame).</summary>
    public int ShadowDrawCalls;

    /// <summary>Draw calls of the cached static shadow map, when it is redrawn (casters that stand still).</summary>
    public int StaticShadowDrawCalls;

    /// <summary>Renderers skipped because they were outside the view.</summary>
    public int Culled;

    public int Billboards;
}

using Vorn.Engine.Render;

namespace Vorn.Engine.Kits;

/// <summary>Keeps the live screen markers and places them from the active camera before every draw.</summary>
public sealed class ScreenMarkerSystem : EngineSystem
{
    private readonly List<ScreenMarker> markers = new();

    public IReadOnlyList<ScreenMarker> Markers => markers;

    public override void PreDraw(float alpha)
    {
        var camera = Loop.FindSystem<RenderSystem>()?.ActiveCamera;
        for (int i = 0; i < markers.Count; i++)
        {
            markers[i].Refresh(camera, Loop.Host);
        }
    }

    internal void Add(ScreenMarker marker)
    {
        if (!markers.Contains(marker))
        {
            markers.Add(marker);
        }
    }

    internal void Remove(ScreenMarker marker) => markers.Remove(marker);
}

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

    // By reference: List.Contains and Remove make the type's equality comparer on first use (88 B),
    // which would land in the frame a marker first turns on mid-game.
    internal void Add(ScreenMarker marker)
    {
        if (IndexOf(marker) < 0)
        {
            markers.Add(marker);
        }
    }

    internal void Remove(ScreenMarker marker)
    {
        int i = IndexOf(marker);
        if (i >= 0)
        {
            markers.RemoveAt(i);
        }
    }

    private int IndexOf(ScreenMarker marker)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            if (ReferenceEquals(markers[i], marker))
            {
                return i;
            }
        }

        return -1;
    }
}

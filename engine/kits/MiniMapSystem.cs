namespace Vorn.Engine.Kits;

/// <summary>Keeps the live mini-map items and the radar that shows them; the radar fills its markers before drawing.</summary>
public sealed class MiniMapSystem : EngineSystem
{
    private readonly List<MiniMapItem> items = new();
    private readonly List<MiniMap> maps = new();

    public IReadOnlyList<MiniMapItem> Items => items;

    /// <summary>The radar on screen: the most recently enabled one.</summary>
    public MiniMap? Active => maps.Count > 0 ? maps[^1] : null;

    public override void PreDraw(float alpha)
    {
        for (int i = 0; i < maps.Count; i++)
        {
            maps[i].Refresh();
        }
    }

    internal void Add(MiniMapItem item)
    {
        if (!items.Contains(item))
        {
            items.Add(item);
        }
    }

    internal void Remove(MiniMapItem item) => items.Remove(item);

    internal void Add(MiniMap map)
    {
        maps.Remove(map);
        maps.Add(map);
    }

    internal void Remove(MiniMap map) => maps.Remove(map);
}

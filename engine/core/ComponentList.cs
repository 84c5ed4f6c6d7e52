namespace Vorn.Engine;

/// <summary>A list the frame loop iterates while components join and leave: removals leave holes, compacted later.</summary>
internal sealed class ComponentList
{
    private readonly List<Component?> items = new();
    private bool holes;

    public int Count => items.Count;

    public Component? this[int i] => items[i];

    public void Add(Component c) => items.Add(c);

    /// <summary>Room for <paramref name="running"/> components at once, with a margin for the holes of a frame's removals.</summary>
    public void Reserve(int running) => items.EnsureCapacity(running + (running / 4) + 16);

    public void Remove(Component c)
    {
        int i = items.IndexOf(c);
        if (i >= 0)
        {
            items[i] = null;
            holes = true;
        }
    }

    public void Compact()
    {
        if (holes)
        {
            items.RemoveAll(static c => c == null);
            holes = false;
        }
    }

    public void Clear()
    {
        items.Clear();
        holes = false;
    }
}

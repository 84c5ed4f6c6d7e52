namespace Vorn.Engine;

/// <summary>A list of listeners fired as a whole, in the order they were added (buttons, triggers).</summary>
public sealed class SceneEvent
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new event with the same listeners (for a copied object, so the copies do not share one list).</summary>
    internal SceneEvent Copy()
    {
        var e = new SceneEvent();
        e.listeners.AddRange(listeners);
        return e;
    }

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}

/// <summary>A list of one-argument listeners fired as a whole.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    internal SceneEvent<T> Copy()
    {
        var e = new SceneEvent<T>();
        e.listeners.AddRange(listeners);
        return e;
    }

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            listeners[i](value);
        }
    }
}

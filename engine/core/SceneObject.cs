using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer (0–31), an active flag, a transform and its
/// components. A new object belongs to its loop's scene being built or, at run time, to the
/// loop's active scene. It is always made in a named loop: a component passes its own
/// (<c>new SceneObject(Loop, "Name")</c>), a scene or template builder the loop it is given, a
/// child its parent's (<c>parent.Loop</c>).
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf;
    private bool activeInHierarchy;
    private int layer;

    /// <summary>A new object in the loop's scene being built or, at run time, its active scene.</summary>
    public SceneObject(GameLoop loop, string name = "Object", bool active = true)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Name = name;
        Transform = new Transform(this);
        activeSelf = active;
        activeInHierarchy = active;
        Scene = loop.Scenes.ObjectHome;
        Scene.Add(this);
    }

    /// <summary>The loop this object lives in.</summary>
    public GameLoop Loop => Scene.Loop;

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Collision and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int v = Math.Clamp(value, 0, 31);
            if (v != value)
            {
                Log.Warning("Layer " + value + " of " + Name + " is outside 0-31; using " + v + ".");
            }

            if (v != layer)
            {
                layer = v;
                Loop.RaiseLayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Set for objects kept across scene loads.</summary>
    public bool KeptAcrossLoads => Scene.IsKeptScene;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Whether the reference points at a live object.</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed;

    // ----- components -----

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        Attach(c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or its descendants (depth first, in order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // ----- activity -----

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMayHaveChanged(was);
    }

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        // First every object of the subtree takes its new activity, then the components hear of
        // it, parents before children: an enable call already sees its whole hierarchy as it now
        // is (an enemy gathering the hit boxes on its limbs finds them active). The buffers are
        // reused, so pooled objects switching on and off allocate nothing.
        var changed = RentObjects();
        try
        {
            UpdateActivity(this, wasActive, changed);
            var loop = Loop;
            for (int k = 0; k < changed.Count; k++)
            {
                var o = changed[k];
                int n = o.components.Count;
                var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, n));
                o.components.CopyTo(snapshot);
                try
                {
                    for (int i = 0; i < n; i++)
                    {
                        loop.Refresh(snapshot[i]);
                    }
                }
                finally
                {
                    Array.Clear(snapshot, 0, n);
                    System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
                }

                loop.RaiseActivityChanged(o);
            }
        }
        finally
        {
            ReturnObjects(changed);
        }
    }

    private static void UpdateActivity(SceneObject o, bool was, List<SceneObject> changed)
    {
        bool now = o.activeSelf && !o.IsDestroyed && (o.Transform.Parent == null || o.Transform.Parent.SceneObject.activeInHierarchy);
        o.activeInHierarchy = now;
        if (now == was)
        {
            return; // the children depend only on this object, so nothing below changed either
        }

        changed.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            UpdateActivity(child, child.activeInHierarchy, changed);
        }
    }

    // Spare buffers for activity changes, one stack per thread (a loop runs on one thread), so no
    // loop ever shares one with another.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? spareLists;

    private static List<SceneObject> RentObjects()
    {
        spareLists ??= new Stack<List<SceneObject>>();
        return spareLists.Count > 0 ? spareLists.Pop() : new List<SceneObject>();
    }

    private static void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        spareLists!.Push(list);
    }

    internal void RefreshComponent(Component c) => Loop.Refresh(c);

    // ----- messages by name -----

    /// <summary>Calls the parameterless operation of that name on every component of this object.</summary>
    public void SendMessage(string method) => Messages.Send(this, method);

    /// <summary>Calls the operation of that name taking this argument on every component of this object; returns how many took it.</summary>
    public int SendMessage<T>(string method, T argument) => Messages.Send(this, method, argument);

    /// <summary>Sends the message to this object and all of its descendants.</summary>
    public void BroadcastMessage<T>(string method, T argument)
    {
        Messages.Send(this, method, argument);
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.BroadcastMessage(method, argument);
        }
    }

    // ----- finding -----

    /// <summary>First active object with the tag among all loaded objects, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => GameLoop.Running.Scenes.FindWithTag(tag);

    /// <summary>Every active object with the tag.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => GameLoop.Running.Scenes.FindAllWithTag(tag);

    /// <summary>Every active object with the tag, into a list the caller keeps (no allocation); returns the count.</summary>
    public static int FindAllWithTag(string tag, List<SceneObject> into) => GameLoop.Running.Scenes.FindAllWithTag(tag, into);

    /// <summary>First active object with the name.</summary>
    public static SceneObject? Find(string name) => GameLoop.Running.Scenes.Find(name);

    /// <summary>First enabled component of the type on an active loaded object.</summary>
    public static T? FindFirstObjectOfType<T>()
        where T : class => GameLoop.Running.Scenes.FindFirstOfType<T>();

    // ----- creating and destroying -----

    /// <summary>Builds a copy of a template in the loop at a point; lifecycle calls come once it is complete.</summary>
    public static SceneObject Instantiate(GameLoop loop, Prefab template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return InstantiateIn(loop, template, position, rotation, null);
    }

    /// <summary>Builds a copy of a template under a parent, in the parent's loop, placed at a point in the world.</summary>
    public static SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return InstantiateIn(parent.SceneObject.Loop, template, position, rotation, parent);
    }

    private static SceneObject InstantiateIn(GameLoop loop, Prefab template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        using var scope = loop.Enter();
        loop.BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(loop);
            if (parent != null)
            {
                root.Transform.SetParent(parent, false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            loop.EndBuild();
        }

        return root;
    }

    /// <summary>Copies a live object and its children (components are copied field by field).</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var loop = original.Loop;
        using var scope = loop.Enter();
        loop.BeginBuild();
        SceneObject copy;
        try
        {
            copy = ObjectCloner.Clone(original);
            if (parent != null)
            {
                copy.Transform.SetParent(parent, false);
            }

            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        finally
        {
            loop.EndBuild();
        }

        return copy;
    }

    /// <summary>Destroys the object (and its children) at the end of the current step, or after a delay in game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.Loop.RequestDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed)
        {
            return;
        }

        component.SceneObject.Loop.DestroyComponent(component);
    }

    /// <summary>Keeps the object (a root object) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null, true);
        }

        obj.MoveToScene(obj.Loop.Scenes.Kept);
    }

    internal void MoveToScene(Scene target)
    {
        if (target == Scene)
        {
            return;
        }

        Scene.Remove(this);
        Scene = target;
        target.Add(this);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.MoveToScene(target);
        }
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to destroyed object " + Name);
        }

        c.SceneObject = this;
        components.Add(c);
        if (c is Render.IVisibilityListener)
        {
            VisibilityListeners++;
        }

        Loop.OnComponentAdded(c);
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c) && c is Render.IVisibilityListener)
        {
            VisibilityListeners--;
        }
    }

    /// <summary>How many of its components hear when a renderer on it comes into view or leaves it.</summary>
    internal int VisibilityListeners { get; private set; }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    internal void DetachFromScene() => Scene.Remove(this);

    public override string ToString() => Name;
}

using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Kits;

/// <summary>
/// A named pool of reusable copies. Copies are kept per template (a <see cref="Prefab"/> or a
/// live object used as original); a spawn reuses an idle copy of that template when there is one
/// and builds a new one otherwise. Copies destroyed behind the pool's back are dropped.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<object, Stack<SceneObject>> idleByTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, object> templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> spawned = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPoolable> hookBuffer = new();
    private readonly List<Rigidbody> bodyBuffer = new();
    private readonly List<SceneObject> pruneBuffer = new();
    private readonly PoolManager owner;

    internal ObjectPool(string name, PoolManager owner)
    {
        Name = name;
        this.owner = owner;
    }

    public string Name { get; }

    /// <summary>Copies handed out and not yet returned.</summary>
    public int SpawnedCount => spawned.Count;

    /// <summary>Copies waiting for reuse.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var s in idleByTemplate.Values)
            {
                n += s.Count;
            }

            return n;
        }
    }

    /// <summary>Hands out a copy of the template placed at the position and rotation, active.</summary>
    public SceneObject Spawn(Prefab template, Vector3 position, Quaternion rotation) => SpawnCore(template, null, position, rotation);

    /// <summary>Hands out a copy of a live object placed at the position and rotation, active.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation) => SpawnCore(template, template, position, rotation);

    /// <summary>Whether the object is a copy this pool handed out and that is still out.</summary>
    public bool IsSpawned(SceneObject obj) => spawned.Contains(obj);

    /// <summary>Takes a copy back: despawn hooks, then deactivated and kept for reuse. False when the object is not out from this pool.</summary>
    public bool Despawn(SceneObject obj)
    {
        if (!spawned.Remove(obj))
        {
            return false;
        }

        owner.Forget(obj);
        if (obj.IsDestroyed)
        {
            templateOf.Remove(obj);
            return true;
        }

        CallHooks(obj, spawnedNow: false);
        obj.SetActive(false);
        Idle(templateOf[obj]).Push(obj);
        return true;
    }

    /// <summary>Builds idle copies ahead of time (the pool's size) so the first spawns do not build.</summary>
    public void Prewarm(Prefab template, int count) => PrewarmCore(template, null, count);

    /// <summary>An idle copy of the template, left idle (to read what its parts need ahead of time).</summary>
    public bool TryPeekIdle(Prefab template, out SceneObject copy)
    {
        var idle = Idle(template);
        while (idle.Count > 0 && idle.Peek().IsDestroyed)
        {
            templateOf.Remove(idle.Pop());
        }

        copy = idle.Count > 0 ? idle.Peek() : null!;
        return copy != null;
    }

    /// <summary>Copies a live object ahead of time into idle copies.</summary>
    public void Prewarm(SceneObject template, int count) => PrewarmCore(template, template, count);

    private void PrewarmCore(object template, SceneObject? original, int count)
    {
        var idle = Idle(template);
        // Room for every copy to be out at once: handing them out never grows a table mid-play.
        int total = templateOf.Count + Math.Max(count - idle.Count, 0);
        idle.EnsureCapacity(count);
        templateOf.EnsureCapacity(total);
        spawned.EnsureCapacity(total);
        owner.Reserve(total);
        // All copies are live together for a moment, so every list they join (renderers, updates)
        // grows to hold them all now rather than when they are all out in a fight.
        var made = new List<SceneObject>(Math.Max(count - idle.Count, 0));
        for (int i = idle.Count; i < count; i++)
        {
            var copy = original != null
                ? SceneObject.Instantiate(original, Vector3.Zero, Quaternion.Identity)
                : SceneObject.Instantiate(owner.Loop, (Prefab)template, Vector3.Zero, Quaternion.Identity);
            made.Add(copy);
        }

        foreach (var copy in made)
        {
            copy.SetActive(false);
            templateOf[copy] = template;
            idle.Push(copy);
        }
    }

    /// <summary>Forgets copies that were destroyed (a scene unload, or a plain Destroy).</summary>
    internal void Prune()
    {
        pruneBuffer.Clear();
        foreach (var o in templateOf.Keys)
        {
            if (o.IsDestroyed)
            {
                pruneBuffer.Add(o);
            }
        }

        foreach (var o in pruneBuffer)
        {
            templateOf.Remove(o);
            if (spawned.Remove(o))
            {
                owner.Forget(o);
            }
        }

        foreach (var stack in idleByTemplate.Values)
        {
            if (stack.Count == 0)
            {
                continue;
            }

            pruneBuffer.Clear();
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (!o.IsDestroyed)
                {
                    pruneBuffer.Add(o);
                }
            }

            for (int i = pruneBuffer.Count - 1; i >= 0; i--)
            {
                stack.Push(pruneBuffer[i]);
            }
        }

        pruneBuffer.Clear();
    }

    private SceneObject SpawnCore(object template, SceneObject? original, Vector3 position, Quaternion rotation)
    {
        var idle = Idle(template);
        SceneObject? copy = null;
        while (idle.Count > 0)
        {
            var candidate = idle.Pop();
            if (!candidate.IsDestroyed)
            {
                copy = candidate;
                break;
            }

            templateOf.Remove(candidate);
        }

        if (copy == null)
        {
            copy = original != null
                ? SceneObject.Instantiate(original, position, rotation)
                : SceneObject.Instantiate(owner.Loop, (Prefab)template, position, rotation);
            templateOf[copy] = template;
            if (!copy.ActiveSelf)
            {
                copy.SetActive(true);
            }
        }
        else
        {
            copy.Transform.SetPositionAndRotation(position, rotation);
            ResetBodies(copy, position, rotation);
            copy.SetActive(true);
        }

        spawned.Add(copy);
        owner.Remember(copy, this);
        CallHooks(copy, spawnedNow: true);
        return copy;
    }

    private void ResetBodies(SceneObject copy, Vector3 position, Quaternion rotation)
    {
        bodyBuffer.Clear();
        copy.GetComponentsInChildren(bodyBuffer, includeInactive: true);
        foreach (var body in bodyBuffer)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        bodyBuffer.Clear();
    }

    private void CallHooks(SceneObject copy, bool spawnedNow)
    {
        hookBuffer.Clear();
        copy.GetComponentsInChildren(hookBuffer, includeInactive: true);
        foreach (var hook in hookBuffer)
        {
            try
            {
                if (spawnedNow)
                {
                    hook.OnSpawned();
                }
                else
                {
                    hook.OnDespawned();
                }
            }
            catch (Exception e)
            {
                Log.Error("Pool " + Name + ": " + (spawnedNow ? "OnSpawned" : "OnDespawned") + " of " + copy.Name + " failed: " + e.Message);
            }
        }

        hookBuffer.Clear();
    }

    private Stack<SceneObject> Idle(object template)
    {
        if (!idleByTemplate.TryGetValue(template, out var s))
        {
            s = new Stack<SceneObject>();
            idleByTemplate[template] = s;
        }

        return s;
    }
}

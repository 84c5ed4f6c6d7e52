using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// The running loop's object pools, found by name ("VBullet"). A pool is created on first use.
/// </summary>
public sealed class PoolManager : EngineSystem
{
    private readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, ObjectPool> owners = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pools of the current loop.</summary>
    public static PoolManager Instance => GameLoop.Running.GetSystem<PoolManager>();

    /// <summary>The pool of that name, created when missing.</summary>
    public ObjectPool this[string name] => GetPool(name);

    public ObjectPool GetPool(string name)
    {
        if (!pools.TryGetValue(name, out var pool))
        {
            pool = new ObjectPool(name, this);
            pools[name] = pool;
        }

        return pool;
    }

    public bool TryGetPool(string name, out ObjectPool pool) => pools.TryGetValue(name, out pool!);

    /// <summary>A copy of the template from the named pool, placed and active.</summary>
    public SceneObject Spawn(string poolName, Prefab template, Vector3 position, Quaternion rotation) =>
        GetPool(poolName).Spawn(template, position, rotation);

    /// <summary>A copy of a live object from the named pool, placed and active.</summary>
    public SceneObject Spawn(string poolName, SceneObject template, Vector3 position, Quaternion rotation) =>
        GetPool(poolName).Spawn(template, position, rotation);

    /// <summary>Fills the named pool with idle copies up to the count.</summary>
    public void Prewarm(string poolName, Prefab template, int count) => GetPool(poolName).Prewarm(template, count);

    /// <summary>Whether the object is out from some pool.</summary>
    public bool IsSpawned(SceneObject obj) => owners.ContainsKey(obj);

    /// <summary>
    /// Returns a pooled copy to its pool; an object that came from no pool is destroyed instead,
    /// so callers can always "remove" through here. Returns true when the object went back to a pool.
    /// </summary>
    public bool Despawn(SceneObject obj)
    {
        if (owners.TryGetValue(obj, out var pool))
        {
            return pool.Despawn(obj);
        }

        SceneObject.Destroy(obj);
        return false;
    }

    public override void SceneUnloaded()
    {
        foreach (var pool in pools.Values)
        {
            pool.Prune();
        }
    }

    internal void Remember(SceneObject obj, ObjectPool pool) => owners[obj] = pool;

    /// <summary>Makes room for this many more copies out of one pool at once.</summary>
    internal void Reserve(int more) => owners.EnsureCapacity(owners.Count + more);

    internal void Forget(SceneObject obj) => owners.Remove(obj);
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// Reuses the robot's bullets without switching them off. A spent bullet is parked: it stays
/// active with its body in the physics world, standing still far below the map, until the next
/// shot takes it again. Switching a body off and on rebuilds it in the physics world, which a
/// steady stream of shots should not pay for. Objects that did not come from here go back to
/// their object pool (or are destroyed) as usual.
/// </summary>
public sealed class BulletRack : EngineSystem
{
    /// <summary>Where parked bullets wait, spaced along X so they never touch each other.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -500f, 0f);

    private readonly Dictionary<Prefab, Stack<Bullet>> parked = new();
    private readonly List<IPoolable> hooks = new();
    private int parkedEver;

    /// <summary>The rack of the running frame loop.</summary>
    public static BulletRack Instance => GameLoop.Running.GetSystem<BulletRack>();

    /// <summary>A bullet of the template at the point, still: a parked one if there is one, else a new one.</summary>
    public SceneObject Spawn(Prefab template, Vector3 position)
    {
        if (!parked.TryGetValue(template, out var stack))
        {
            stack = new Stack<Bullet>();
            parked[template] = stack;
        }

        while (stack.Count > 0)
        {
            var bullet = stack.Pop();
            if (bullet.IsDestroyed || !SceneObject.IsAlive(bullet.SceneObject))
            {
                continue; // its scene is gone
            }

            bullet.Parked = false;
            Place(bullet, position);
            hooks.Clear();
            bullet.SceneObject.GetComponents(hooks);
            for (int i = 0; i < hooks.Count; i++)
            {
                hooks[i].OnSpawned();
            }

            hooks.Clear();
            return bullet.SceneObject;
        }

        var created = SceneObject.Instantiate(Loop, template, position, Quaternion.Identity);
        var own = created.GetComponent<Bullet>();
        if (own != null)
        {
            own.RackTemplate = template;
        }

        return created;
    }

    /// <summary>Builds bullets of the template ahead of a fight until <paramref name="count"/> wait parked.</summary>
    public void Prewarm(Prefab template, int count)
    {
        while (ParkedCount(template) < count)
        {
            var created = SceneObject.Instantiate(Loop, template, ParkingSpot, Quaternion.Identity);
            var own = created.GetComponent<Bullet>();
            if (own == null)
            {
                SceneObject.Destroy(created);
                return;
            }

            own.RackTemplate = template;
            if (!parked.ContainsKey(template))
            {
                parked[template] = new Stack<Bullet>();
            }

            Park(created);
        }
    }

    /// <summary>Parks a bullet that came from here and returns true; anything else is left alone.</summary>
    public bool Park(SceneObject obj)
    {
        var bullet = obj.GetComponent<Bullet>();
        if (bullet?.RackTemplate == null || bullet.IsDestroyed)
        {
            return false;
        }

        if (!bullet.Parked)
        {
            bullet.Parked = true;
            Place(bullet, ParkingSpot + new Vector3(parkedEver++ % 512 * 2f, 0f, 0f));
            parked[bullet.RackTemplate].Push(bullet);
        }

        return true;
    }

    /// <summary>A parked bullet of the template, left parked (null when none waits).</summary>
    public Bullet? PeekParked(Prefab template) => parked.TryGetValue(template, out var s) && s.Count > 0 ? s.Peek() : null;

    /// <summary>How many bullets of the template wait parked.</summary>
    public int ParkedCount(Prefab template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Ends a short-lived object: parks a racked bullet, else hands it to its object pool (or destroys it).</summary>
    public static void Remove(SceneObject obj)
    {
        if (!Instance.Park(obj))
        {
            PoolManager.Instance.Despawn(obj);
        }
    }

    /// <summary>The scene's bullets are gone with it.</summary>
    public override void SceneUnloaded()
    {
        foreach (var stack in parked.Values)
        {
            stack.Clear();
        }
    }

    private static void Place(Bullet bullet, Vector3 position)
    {
        var t = bullet.Transform;
        t.SetPositionAndRotation(position, Quaternion.Identity);
        var body = bullet.Body;
        if (body != null)
        {
            body.Position = position;
            body.Rotation = Quaternion.Identity;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        bullet.Restart(position);
    }
}

using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Kits;

/// <summary>
/// A launcher's shot: flies straight at its speed, checks the path of every physics step with a
/// ray, and on the first solid thing it meets (not its shooter) sends "ApplyDamage" with a
/// <see cref="DamagePack"/> to the object of that collider, leaves an impact effect and goes back
/// to its pool. A shot that meets nothing returns after its lifetime.
/// </summary>
public sealed class LauncherProjectile : Component, IPoolable
{
    public const string DamageMessage = "ApplyDamage";

    // The ray's hits, one buffer per thread (a loop runs on one thread), so shots of loops side by
    // side never read one another's.
    [ThreadStatic]
    private static RaycastHit[]? hits;

    // Whatever takes the damage has its receiver found when the first shot is made, not at its first hit.
    static LauncherProjectile() => Messages.Prepare<DamagePack>(DamageMessage);

    /// <summary>Damage points carried to what it hits.</summary>
    public int Damage = 10;

    /// <summary>Who fired it (the pack's source; the shot passes through its hierarchy).</summary>
    public SceneObject? Source;

    /// <summary>Layers the shot hits.</summary>
    public int HitMask = LayerMask.AllLayers;

    /// <summary>Seconds before an unspent shot returns.</summary>
    public float Lifetime = 2f;

    /// <summary>Optional effect built at the impact point (pooled by name).</summary>
    public Prefab? ImpactEffect;

    /// <summary>Seconds the impact effect lives.</summary>
    public float ImpactEffectLifetime = 1f;

    /// <summary>The launcher that fired it; told when the shot hurts something.</summary>
    public WeaponLauncher? Launcher;

    private Vector3 velocity;
    private float age;
    private bool live;

    public Vector3 Velocity => velocity;

    /// <summary>Whether the shot is in flight.</summary>
    public bool IsLive => live;

    /// <summary>Sends the shot off along the direction at the speed.</summary>
    public void Launch(Vector3 direction, float speed)
    {
        float len = direction.Length();
        velocity = len > 1e-6f ? direction / len * speed : Transform.Forward * speed;
        age = 0f;
        live = true;
        if (velocity != Vector3.Zero)
        {
            Transform.Rotation = Transform.LookRotation(velocity, Vector3.UnitY);
        }
    }

    public void OnSpawned()
    {
        age = 0f;
        live = false;
    }

    public void OnDespawned()
    {
        live = false;
        velocity = Vector3.Zero;
    }

    protected internal override void FixedUpdate()
    {
        if (!live)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        age += dt;
        Vector3 pos = Transform.Position;
        float dist = velocity.Length() * dt;
        if (dist > 0f && Loop.FindSystem<PhysicsSystem>() is { } phys)
        {
            Vector3 dir = velocity / velocity.Length();
            var buffer = hits ??= new RaycastHit[8];
            int n = phys.RaycastAll(pos, dir, buffer, dist, HitMask, QueryTriggers.Ignore);
            for (int i = 0; i < n; i++)
            {
                var hit = buffer[i];
                if (IsOwn(hit.Transform))
                {
                    continue;
                }

                buffer.AsSpan(0, n).Clear();
                Strike(hit);
                return;
            }

            buffer.AsSpan(0, n).Clear();
        }

        Transform.Position = pos + (velocity * dt);
        if (age >= Lifetime)
        {
            Retire();
        }
    }

    private void Strike(RaycastHit hit)
    {
        live = false;
        Transform.Position = hit.Point;
        var target = hit.SceneObject;
        if (target.SendMessage(DamageMessage, new DamagePack(Damage, Source)) > 0)
        {
            Launcher?.CountHit();
        }
        if (ImpactEffect != null)
        {
            var pools = PoolManager.Instance;
            var fx = pools.Spawn("LauncherImpact", ImpactEffect, hit.Point, Transform.LookRotation(hit.Normal, Vector3.UnitY));
            var timer = fx.GetComponent<DespawnAfter>() ?? fx.AddComponent<DespawnAfter>();
            timer.Restart(ImpactEffectLifetime);
        }

        Retire();
    }

    private void Retire()
    {
        live = false;
        PoolManager.Instance.Despawn(SceneObject);
    }

    private bool IsOwn(Transform t)
    {
        if (t == Transform || t.IsChildOf(Transform))
        {
            return true;
        }

        return Source != null && (t == Source.Transform || t.IsChildOf(Source.Transform));
    }
}

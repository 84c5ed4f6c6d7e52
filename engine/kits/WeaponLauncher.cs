using System.Numerics;
using Vorn.Engine.Audio;
using Vorn.Engine.Fx;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Engine.Kits;

/// <summary>
/// A gun: <see cref="Fire"/> sends one pooled <see cref="LauncherProjectile"/> out of the muzzle
/// along its forward direction, at most once per <see cref="FireInterval"/>. What the shot hits
/// receives "ApplyDamage" with a <see cref="DamagePack"/> of <see cref="Damage"/> and the
/// launcher's owner. Each shot plays the muzzle effect and the fire sound when they are set.
/// </summary>
public sealed class WeaponLauncher : Component
{
    // Templates made on first use and never changed: shared by every loop, like meshes. Two
    // threads making one at once only make one spare template.
    private static Prefab? defaultShot;
    private static Prefab? defaultImpact;

    /// <summary>Where shots leave, pointing along its forward (−Z); the launcher's own object when empty.</summary>
    public Transform? Muzzle;

    /// <summary>The shot to copy; it needs a <see cref="LauncherProjectile"/> (one is added otherwise). A glowing tracer when empty.</summary>
    public Prefab? ProjectileTemplate;

    /// <summary>Pool the shots come from.</summary>
    public string PoolName = "LauncherProjectile";

    public int Damage = 10;

    /// <summary>Shot speed in units per second.</summary>
    public float ProjectileSpeed = 90f;

    /// <summary>Seconds a shot flies before it is spent.</summary>
    public float ProjectileLifetime = 1.5f;

    /// <summary>Layers the shots hit.</summary>
    public int HitMask = LayerMask.AllLayers;

    /// <summary>Shortest time between two shots, seconds of game time.</summary>
    public float FireInterval = 0.1f;

    /// <summary>Random deviation of a shot, degrees (0 fires dead straight).</summary>
    public float Spread;

    /// <summary>The damage source; the launcher's root object when empty. Shots pass through its hierarchy.</summary>
    public SceneObject? Owner;

    /// <summary>Built at each impact point (pooled); sparks when empty and <see cref="DefaultImpact"/> is set.</summary>
    public Prefab? ImpactEffect;

    /// <summary>Use the built-in sparks when no impact effect is given.</summary>
    public bool DefaultImpact = true;

    /// <summary>Played at each shot (a muzzle flash).</summary>
    public ParticleEffect? MuzzleEffect;

    /// <summary>Plays <see cref="FireClip"/> (or its own clip) once at each shot.</summary>
    public AudioSource? FireSource;

    public AudioClip? FireClip;

    private float lastShot = float.NegativeInfinity;

    /// <summary>Shots fired since creation.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots that reached something taking their damage (an enemy, a container).</summary>
    public int HitsLanded { get; private set; }

    /// <summary>The most recent shot (null before the first).</summary>
    public LauncherProjectile? LastProjectile { get; private set; }

    /// <summary>Raised after each shot.</summary>
    public event Action<WeaponLauncher>? Fired;

    /// <summary>Counts a shot of this launcher that hurt something.</summary>
    internal void CountHit() => HitsLanded++;

    /// <summary>Fires one shot when the launcher is on and ready; false otherwise.</summary>
    public bool Fire()
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        float now = Time.CurrentTime;
        if (now - lastShot < FireInterval)
        {
            return false;
        }

        lastShot = now;
        var muzzle = Muzzle ?? Transform;
        Vector3 dir = muzzle.Forward;
        if (Spread > 0f)
        {
            float yaw = GameRandom.Range(-Spread, Spread) * (MathF.PI / 180f);
            float pitch = GameRandom.Range(-Spread, Spread) * (MathF.PI / 180f);
            dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(muzzle.Up, yaw) * Quaternion.CreateFromAxisAngle(muzzle.Right, pitch));
        }

        var template = ProjectileTemplate ?? (defaultShot ??= MakeDefaultShot());
        var copy = PoolManager.Instance.Spawn(PoolName, template, muzzle.Position, Transform.LookRotation(dir, Vector3.UnitY));
        var shot = copy.GetComponent<LauncherProjectile>() ?? copy.AddComponent<LauncherProjectile>();
        shot.Damage = Damage;
        shot.Source = Owner ?? Transform.Root.SceneObject;
        shot.HitMask = HitMask;
        shot.Lifetime = ProjectileLifetime;
        shot.Launcher = this;
        shot.ImpactEffect = ImpactEffect ?? (DefaultImpact ? defaultImpact ??= MakeDefaultImpact() : null);
        shot.Launch(dir, ProjectileSpeed);
        LastProjectile = shot;
        ShotsFired++;

        if (MuzzleEffect != null && MuzzleEffect.IsActiveAndEnabled)
        {
            MuzzleEffect.Play();
        }

        if (FireSource != null && FireSource.IsActiveAndEnabled)
        {
            FireSource.PlayOneShot(FireClip ?? FireSource.Clip);
        }

        Fired?.Invoke(this);
        return true;
    }

    private static Prefab MakeDefaultImpact() => new("LauncherImpact", loop =>
    {
        var o = new SceneObject(loop, "LauncherImpact");
        var fx = o.AddComponent<ParticleEffect>();
        fx.Settings = ParticlePresets.ImpactSparks();
        fx.PlayOnEnable = true;
        return o;
    });

    private static Prefab MakeDefaultShot()
    {
        var mesh = MeshBuilder.CreateBox(new Vector3(0.1f, 0.1f, 1.1f));
        var material = Material.Glow("Tracer", new Rgba(1f, 0.78f, 0.3f));
        material.Unlit = true;
        return new Prefab("LauncherShot", loop =>
        {
            var o = new SceneObject(loop, "LauncherShot");
            o.AddComponent<MeshRenderer>().Set(mesh, material, castShadows: false);
            o.AddComponent<LauncherProjectile>();
            return o;
        });
    }
}

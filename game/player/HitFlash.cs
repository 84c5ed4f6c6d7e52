using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// Makes a character flash bright for a moment whenever it takes "ApplyDamage": its drawn parts
/// swap to a lit-up copy of their material and back. The copies are made once per material.
/// </summary>
public sealed class HitFlash : Component
{
    // Process-wide on purpose: one lit-up copy per material, shared by every loop; parallel test loops
    // fight at the same time, so the cache is taken under its lock.
    private static readonly Dictionary<Material, Material> Bright = new();

    /// <summary>Seconds a flash lasts.</summary>
    public float FlashTime = 0.12f;

    private readonly List<MeshRenderer> parts = new();
    private readonly List<Material> normal = new();
    private float left;

    /// <summary>True while the flash shows.</summary>
    public bool Flashing => left > 0f;

    private bool gathered;

    protected override void Start() => Gather();

    private void Gather()
    {
        if (gathered)
        {
            return;
        }

        gathered = true;
        SceneObject.GetComponentsInChildren(parts);
        for (int i = 0; i < parts.Count; i++)
        {
            var m = parts[i].Material!;
            normal.Add(m);
            if (m != null)
            {
                BrightOf(m); // the lit-up copy is made before the first hit, not during it
            }
        }
    }

    public void ApplyDamage(float amount) => Flash();

    public void ApplyDamage(int amount) => Flash();

    public void ApplyDamage(DamagePack pack) => Flash();

    /// <summary>Lights the parts up now.</summary>
    public void Flash()
    {
        if (!Vorn.Game.Session.GameSettings.Current.ScreenFlashes)
        {
            return;
        }

        Gather();

        left = FlashTime;
        for (int i = 0; i < parts.Count; i++)
        {
            var m = normal[i];
            if (m != null && parts[i].Material == m)
            {
                parts[i].Material = BrightOf(m);
            }
        }
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            Restore();
        }
    }

    protected override void OnDisable()
    {
        if (left > 0f)
        {
            left = 0f;
            Restore();
        }
    }

    private void Restore()
    {
        for (int i = 0; i < parts.Count; i++)
        {
            if (normal[i] != null && !parts[i].IsDestroyed)
            {
                parts[i].Material = normal[i];
            }
        }
    }

    private static Material BrightOf(Material m)
    {
        lock (Bright)
        {
            if (!Bright.TryGetValue(m, out var b))
            {
                b = new Material(m.Name + " (hit)", Rgba.Lerp(m.Color, Rgba.White, 0.55f))
                {
                    Emission = new Rgba(1f, 0.92f, 0.85f).Scaled(0.75f),
                    Specular = m.Specular,
                    Texture = m.Texture,
                    TextureScale = m.TextureScale,
                    Unlit = m.Unlit,
                };
                Bright[m] = b;
            }

            return b;
        }
    }
}

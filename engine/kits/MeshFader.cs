using Vorn.Engine.Render;

namespace Vorn.Engine.Kits;

/// <summary>
/// Makes every mesh under one object see-through and back again (a camera that comes very close
/// to the character it follows fades it so it does not fill the view). Fading swaps each renderer's
/// material for a see-through copy, one copy per original material, made on first use and kept;
/// restoring puts the originals back unless something else changed a renderer's material
/// meanwhile. After the first fade nothing allocates.
/// </summary>
public sealed class MeshFader
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Material?> originals = new();
    private readonly Dictionary<Material, Material> copies = new();
    private readonly HashSet<Material> copySet = new();
    private SceneObject? root;
    private float alpha = 1f;

    /// <summary>The alpha in force (1 = opaque, the original materials).</summary>
    public float Alpha => alpha;

    /// <summary>The object whose meshes fade (null for none).</summary>
    public SceneObject? Root => root;

    /// <summary>Fades the meshes under <paramref name="target"/> from now on (the previous target is restored).</summary>
    public void Bind(SceneObject? target)
    {
        if (ReferenceEquals(target, root))
        {
            return;
        }

        Restore();
        root = target;
        renderers.Clear();
        originals.Clear();
        target?.GetComponentsInChildren(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            originals.Add(renderers[i].Material);
        }
    }

    /// <summary>Sets the alpha of every mesh: 1 restores the original materials.</summary>
    public void Set(float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (value >= 0.999f)
        {
            Restore();
            return;
        }

        alpha = value;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var original = originals[i];
            if (r.IsDestroyed || original == null)
            {
                continue;
            }

            var current = r.Material;
            if (current != original && (current == null || !IsCopy(current)))
            {
                // Someone gave the renderer a new look: that is the one to fade from now on.
                originals[i] = original = current;
                if (original == null)
                {
                    continue;
                }
            }

            var copy = CopyOf(original);
            copy.Color = original.Color.WithAlpha(original.Color.A * value);
            r.Material = copy;
        }
    }

    /// <summary>Puts the original materials back.</summary>
    public void Restore()
    {
        if (alpha >= 0.999f)
        {
            return;
        }

        alpha = 1f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var original = originals[i];
            if (!r.IsDestroyed && original != null && r.Material != null && IsCopy(r.Material) && copies.TryGetValue(original, out var copy) && ReferenceEquals(copy, r.Material))
            {
                r.Material = original;
            }
        }
    }

    private bool IsCopy(Material m) => copySet.Contains(m);

    private Material CopyOf(Material original)
    {
        if (!copies.TryGetValue(original, out var copy))
        {
            copy = new Material(original.Name + " (faded)")
            {
                Color = original.Color,
                Emission = original.Emission,
                Specular = original.Specular,
                Texture = original.Texture,
                TextureScale = original.TextureScale,
                Unlit = original.Unlit,
            };
            copies[original] = copy;
            copySet.Add(copy);
        }

        return copy;
    }
}

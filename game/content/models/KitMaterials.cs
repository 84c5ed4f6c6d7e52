using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The few materials the kit's vertex-coloured meshes share, so equal parts batch together.</summary>
internal static class KitMaterials
{
    // Shared by every loop of the process (a material is never changed once made); loops that build
    // scenes side by side (tests) take the lock.
    private static readonly Dictionary<string, Material> Cache = new();

    /// <summary>Painted plastic and cloth: the vertex colours under a soft highlight.</summary>
    public static readonly Material Paint = new("Kit.Paint") { Specular = 0.2f };

    /// <summary>Polished metal and armour.</summary>
    public static readonly Material Metal = new("Kit.Metal") { Specular = 0.65f };

    /// <summary>Matte surfaces: wood, foliage, skin, ground.</summary>
    public static readonly Material Matte = new("Kit.Matte") { Specular = 0.03f };

    /// <summary>Glass: dark with a strong highlight.</summary>
    public static readonly Material Glass = new("Kit.Glass", Rgba.FromBytes(40, 52, 66)) { Specular = 1f };

    /// <summary>A glowing material of the colour (eyes, visors, lamps), one per colour.</summary>
    public static Material Glow(Rgba color)
    {
        string key = "glow" + color.R8 + "." + color.G8 + "." + color.B8;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m))
            {
                m = new Material("Kit.Glow", color) { Emission = color.Scaled(0.9f), Specular = 0f };
                Cache[key] = m;
            }

            return m;
        }
    }

    /// <summary>A textured material, shared by key.</summary>
    public static Material Textured(string key, ProceduralTexture texture, float metresPerRepeat, float specular = 0.05f)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m))
            {
                m = new Material("Kit." + key) { Texture = texture, TextureScale = metresPerRepeat, Specular = specular };
                Cache[key] = m;
            }

            return m;
        }
    }
}

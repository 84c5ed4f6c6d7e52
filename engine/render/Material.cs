namespace Vorn.Engine.Render;

/// <summary>
/// How a surface looks: a base colour (multiplied with the mesh's vertex colours), a glow that
/// light does not darken, a shine, an optional procedural texture, and an unlit switch for
/// effects and markers. Renderers sharing one material object are drawn together.
/// </summary>
public sealed class Material
{
    // Process-wide on purpose: ids key the GPU caches every loop of the process shares; thread-safe.
    private static int nextId;

    public Material(string name = "Material")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public Material(string name, Rgba color)
        : this(name) => Color = color;

    public string Name { get; set; }

    public int Id { get; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Added on top of the lit colour (black for none).</summary>
    public Rgba Emission { get; set; } = Rgba.Black;

    /// <summary>Strength of the sun's highlight, 0 (matte) to 1 (polished metal).</summary>
    public float Specular { get; set; } = 0.15f;

    /// <summary>An optional texture multiplied with the colour, repeated every <see cref="TextureScale"/> metres.</summary>
    public ProceduralTexture? Texture { get; set; }

    public float TextureScale { get; set; } = 1f;

    /// <summary>Drawn in its own colour, without light, shadow or fog.</summary>
    public bool Unlit { get; set; }

    /// <summary>A plain lit material of the colour.</summary>
    public static Material Lit(string name, Rgba color, float specular = 0.15f) => new(name, color) { Specular = specular };

    /// <summary>A glowing material (light sources, screens, muzzles).</summary>
    public static Material Glow(string name, Rgba color) => new(name, color) { Emission = color.Scaled(0.8f), Specular = 0 };

    public override string ToString() => Name;
}

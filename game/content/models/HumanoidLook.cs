using Vorn.Engine.Render;

namespace Vorn.Game.Content.Models;

/// <summary>The look of one humanoid: its size, build, colours, head and extras.</summary>
internal sealed class HumanoidLook
{
    public required string Key { get; init; }

    public float Scale { get; init; } = 1f;

    /// <summary>Limb thickness relative to the standard robot.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Shoulder width relative to the standard robot.</summary>
    public float Shoulders { get; init; } = 1f;

    public Rgba Primary { get; init; }

    public Rgba Secondary { get; init; }

    public Rgba Dark { get; init; } = Rgba.FromBytes(45, 48, 56);

    public Rgba Glow { get; init; } = Rgba.FromBytes(80, 220, 255);

    public Rgba Skin { get; init; } = Rgba.FromBytes(222, 176, 140);

    public Rgba Hair { get; init; } = Rgba.FromBytes(60, 40, 28);

    public HeadStyle Head { get; init; }

    /// <summary>Machines (robots, brutes, the boss) have joints and armour; people have skin and clothes.</summary>
    public bool Mechanical { get; init; } = true;

    public bool Gun { get; init; }

    public bool CameraAnchor { get; init; }

    public bool ShoulderPads { get; init; }

    public bool Spikes { get; init; }

    public bool Backpack { get; init; }

    public bool ShoulderCannons { get; init; }

    /// <summary>Relative size of hands (fists of the brute).</summary>
    public float Fists { get; init; } = 1f;

    public Material Body => Mechanical ? KitMaterials.Metal : KitMaterials.Matte;
}

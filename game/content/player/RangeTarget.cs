using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Player;

/// <summary>A practice target: it counts the hits it takes and glows for a moment after each.</summary>
public sealed class RangeTarget : Component
{
    public int Hits;

    private MeshRenderer? look;
    private Material? material;
    private Rgba baseColor;
    private float glow;

    protected override void Awake()
    {
        look = GetComponent<MeshRenderer>();
        material = look?.Material;
        baseColor = material?.Color ?? Rgba.White;
    }

    public void ApplyDamage(float amount)
    {
        Hits++;
        glow = 1f;
    }

    protected override void Update()
    {
        if (material == null || glow <= 0f)
        {
            return;
        }

        glow = MathF.Max(0f, glow - (Time.DeltaTime * 4f));
        material.Emission = Rgba.Lerp(Rgba.Black, Rgba.White, glow * 0.8f);
        material.Color = Rgba.Lerp(baseColor, Rgba.White, glow);
    }
}

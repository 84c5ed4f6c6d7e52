using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Player;

/// <summary>A practice target: it counts the hits it takes, logs each, and glows for a moment after each.</summary>
public sealed class RangeTarget : Component
{
    /// <summary>The target's number on the range (its name is "Target " + number).</summary>
    public int Number;

    public int Hits;

    /// <summary>The range's score board, told of every hit.</summary>
    public RangeScore? Score;

    private MeshRenderer? look;
    private Material? material;
    private Rgba baseColor;
    private float glow;
    private string hitLine = "";

    protected override void Awake()
    {
        look = GetComponent<MeshRenderer>();
        material = look?.Material;
        baseColor = material?.Color ?? Rgba.White;
    }

    protected override void Start() => hitLine = "Range: Target " + Number + " hit";

    public void ApplyDamage(float amount)
    {
        Hits++;
        glow = 1f;
        Log.Message(hitLine.Length > 0 ? hitLine : "Range: Target " + Number + " hit");
        Score?.Refresh();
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

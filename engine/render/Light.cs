namespace Vorn.Engine.Render;

/// <summary>
/// The directional sun: light travels along its object's forward axis. The brightest enabled
/// light is the one drawn (with its shadows).
/// </summary>
public sealed class Light : Component
{
    public Rgba Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1.1f;

    public bool Shadows { get; set; } = true;

    /// <summary>How dark a full shadow is, 0 (none) to 1 (no sunlight at all).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Half the side of the square around the view that receives shadows, in metres.</summary>
    public float ShadowRange { get; set; } = 30f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().Lights.Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<RenderSystem>().Lights.Remove(this);
}

namespace Vorn.Engine.Render;

/// <summary>
/// A small light that shines all round from its object's position and fades to nothing at
/// <see cref="Range"/> (a street lamp, a lit window, a headlight, a muzzle). The lit shaders take
/// the few nearest the camera each frame (<see cref="RenderSystem.MaxPointLights"/>): per pixel on
/// the presets with per-pixel light, per vertex on the cheap preset. They cast no shadows; pair
/// them with a glowing material on the lamp itself so the source reads from afar.
/// </summary>
public sealed class PointLight : Component
{
    public Rgba Color { get; set; } = Rgba.FromBytes(255, 214, 150);

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which the light has faded out.</summary>
    public float Range { get; set; } = 8f;

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().AddPointLight(this);

    protected internal override void OnDisable() => Loop.GetSystem<RenderSystem>().RemovePointLight(this);
}

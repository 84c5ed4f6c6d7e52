namespace Vorn.Engine.Render;

/// <summary>
/// A scene's sky, ambient light and fog. One per scene; without one the defaults below are used
/// (a clear afternoon).
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>Sky colour straight up.</summary>
    public Rgba SkyTop { get; set; } = Rgba.FromBytes(72, 128, 206);

    /// <summary>Sky colour at the horizon (fog usually matches it).</summary>
    public Rgba SkyHorizon { get; set; } = Rgba.FromBytes(186, 212, 236);

    /// <summary>
    /// Colour below the horizon. The window draws the fog colour there instead (what the fogged
    /// ground fades to at the draw distance, so the ground's far edge never shows); kept for scenes
    /// that set it.
    /// </summary>
    public Rgba SkyBottom { get; set; } = Rgba.FromBytes(120, 128, 120);

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Rgba AmbientSky { get; set; } = Rgba.FromBytes(150, 170, 200);

    /// <summary>Ambient light bounced from the ground (surfaces facing down).</summary>
    public Rgba AmbientGround { get; set; } = Rgba.FromBytes(92, 84, 70);

    public float AmbientIntensity { get; set; } = 0.55f;

    public Rgba FogColor { get; set; } = Rgba.FromBytes(186, 212, 236);

    /// <summary>Exponential-squared fog density per metre (0 for none).</summary>
    public float FogDensity { get; set; } = 0.008f;

    /// <summary>Draws a sun disc in the sky where the light comes from.</summary>
    public bool SunDisc { get; set; } = true;

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().SetLighting(this, true);

    protected internal override void OnDisable() => Loop.GetSystem<RenderSystem>().SetLighting(this, false);
}

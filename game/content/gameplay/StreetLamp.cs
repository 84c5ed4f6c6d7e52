using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A street lamp of the map. In the evening its bulb glows and it lights the pavement under it (a
/// point light: the renderer takes the few nearest the camera); a blacked-out lamp is dark until
/// its district's power comes back (<see cref="SetLit"/>).
/// </summary>
public sealed class StreetLamp : Component
{
    public MeshRenderer? Bulb;

    public Material? LitBulb;

    public Material? DarkBulb;

    public PointLight? Light;

    public bool Lit { get; private set; } = true;

    public void SetLit(bool lit)
    {
        Lit = lit;
        if (Bulb != null)
        {
            Bulb.Material = lit ? LitBulb : DarkBulb;
        }

        if (Light != null)
        {
            Light.Enabled = lit;
        }
    }

    /// <summary>Makes a lamp object of the map a street lamp; at dusk and night it gets its light.</summary>
    public static StreetLamp Fit(SceneObject lamp, bool lightsOn)
    {
        var s = lamp.AddComponent<StreetLamp>();
        s.Bulb = lamp.Transform.Find("Lamp")?.SceneObject.GetComponent<MeshRenderer>();
        s.LitBulb = s.Bulb?.Material;
        s.DarkBulb = Material.Lit("DarkBulb", Rgba.FromBytes(70, 70, 66), 0.6f);
        if (lightsOn)
        {
            var at = new SceneObject(lamp.Loop, "LampLight");
            at.Transform.SetParent(lamp.Transform, false);
            at.Transform.LocalPosition = new Vector3(0, 3.9f, -0.8f);
            var light = at.AddComponent<PointLight>();
            light.Color = Rgba.FromBytes(255, 212, 140);
            light.Intensity = 1.4f;
            light.Range = 11f;
            s.Light = light;
        }

        return s;
    }
}

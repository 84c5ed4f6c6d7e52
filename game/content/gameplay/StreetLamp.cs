using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A street lamp of the map. In the evening its bulb glows and it lights the pavement under it (a
/// point light: the renderer takes the few nearest the camera); a blacked-out lamp is dark until
/// its district's power comes back (<see cref="SetLit"/>). Where the light is worked out per
/// vertex (the Low and Medium presets), the big flat faces of roads and pavements have too few
/// vertices to show the light's pool, so a lit lamp lays a soft disc of its light on the ground
/// under its head instead (<see cref="Pool"/>: one shared see-through mesh, fading to nothing at
/// its rim).
/// </summary>
public sealed class StreetLamp : Component
{
    public MeshRenderer? Bulb;

    public Material? LitBulb;

    public Material? DarkBulb;

    public PointLight? Light;

    /// <summary>The pool of light on the ground, shown while the lamp is lit and the light is per vertex.</summary>
    public MeshRenderer? Pool;

    /// <summary>How far the pool reaches from under the lamp's head (metres).</summary>
    public const float PoolRadius = 6.5f;

    /// <summary>The pool floats this high over the ground, above every street surface.</summary>
    public const float PoolHeight = 0.08f;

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

        ShowPool();
    }

    protected override void Update() => ShowPool();

    private void ShowPool()
    {
        if (Pool != null)
        {
            // Per-pixel light (High) makes the pool itself.
            bool shown = Lit && Loop.Graphics.Current.SimpleLighting;
            if (Pool.Enabled != shown)
            {
                Pool.Enabled = shown;
            }
        }
    }

    /// <summary>
    /// The disc of a lamp's light on the ground: rings round a middle, the lamp's warm light more
    /// and more see-through outwards (nothing at the rim), facing up.
    /// </summary>
    public static Mesh PoolMesh()
    {
        const int Slices = 24;
        float[] rings = [0f, 0.2f, 0.42f, 0.64f, 0.84f, 1f];
        var positions = new List<Vector3>();
        var colours = new List<Rgba>();
        for (int r = 0; r < rings.Length; r++)
        {
            float t = rings[r];
            float fall = 1f - (t * t);
            var colour = new Rgba(1f, 1f, 1f, fall * fall);
            int count = r == 0 ? 1 : Slices;
            for (int k = 0; k < count; k++)
            {
                float a = k * MathF.Tau / Slices;
                positions.Add(new Vector3(MathF.Cos(a) * t * PoolRadius, 0f, MathF.Sin(a) * t * PoolRadius));
                colours.Add(colour);
            }
        }

        var indices = new List<int>();
        for (int k = 0; k < Slices; k++)
        {
            // The middle's fan, then quads between the rings; every face towards +Y.
            indices.AddRange([0, 1 + ((k + 1) % Slices), 1 + k]);
        }

        for (int r = 1; r + 1 < rings.Length; r++)
        {
            int inner = 1 + ((r - 1) * Slices), outer = inner + Slices;
            for (int k = 0; k < Slices; k++)
            {
                int k1 = (k + 1) % Slices;
                indices.AddRange([inner + k, inner + k1, outer + k1, inner + k, outer + k1, outer + k]);
            }
        }

        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("LampPool", positions.ToArray(), normals, colours.ToArray(), new Vector2[positions.Count], indices.ToArray());
    }

    /// <summary>The pool's see-through glow of the lamp's light (fogged like the ground it lies on).</summary>
    public static Material PoolMaterial() =>
        new("LampPool", new Rgba(0f, 0f, 0f, 0.45f)) { Emission = Rgba.FromBytes(255, 214, 150), Specular = 0f };

    /// <summary>Makes a lamp object of the map a street lamp; at dusk and night it gets its light.</summary>
    public static StreetLamp Fit(SceneObject lamp, bool lightsOn, Mesh? pool = null, Material? poolMaterial = null)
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
            if (pool != null && poolMaterial != null)
            {
                var disc = new SceneObject(lamp.Loop, "LampPool");
                disc.Transform.SetParent(lamp.Transform, false);
                disc.Transform.LocalPosition = new Vector3(0, PoolHeight, -0.8f);
                var r = disc.AddComponent<MeshRenderer>();
                r.Set(pool, poolMaterial, false);
                s.Pool = r;
                s.ShowPool();
            }
        }

        return s;
    }
}

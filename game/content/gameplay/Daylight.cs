/*
 * Turns a level's time of day and weather into sky, sun, ambient and fog values and puts them into
 * the scene. `For` picks a base look for the hour, then derives the weather's look from it, so
 * most weather changes scale what the hour set. `Build` calls `For`, creates the lighting and sun
 * objects, and returns the look; it does not act on `LightsOn` or `Rain` itself, so its caller
 * reads those from the result. `Rain` is a separate call that needs a camera object. Nothing is
 * kept between calls.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;

namespace Vorn.Game.Content.Gameplay;

/// <summary>How the sky, the sun (or moon), the ambient light and the fog look at one time of day and weather.</summary>
public sealed record DaylightLook
{
    public Rgba SkyTop { get; init; }

    public Rgba SkyHorizon { get; init; }

    public Rgba SkyBottom { get; init; }

    public Rgba AmbientSky { get; init; }

    public Rgba AmbientGround { get; init; }

    /// <summary>
    /// Between 0.42 (night) and 0.6 in the base looks; rain alone changes it, times 1.1, so a rainy
    /// night gets about 0.46.
    /// </summary>
    public float AmbientIntensity { get; init; }

    public Rgba FogColor { get; init; }

    /// <summary>
    /// The base looks run from 0.0062 to 0.0105 and weather only thickens them; the densest result
    /// is fog at night, 0.0105 * 2.6 = 0.0273.
    /// </summary>
    public float FogDensity { get; init; }

    /// <summary>Sun elevation as the light's pitch (negative: shining down), degrees.</summary>
    public float SunPitch { get; init; }

    /// <summary>
    /// Heading in degrees, used as the Y Euler angle of the sun object. Weather leaves it and the
    /// pitch alone, so shadows keep their direction for a given hour.
    /// </summary>
    public float SunYaw { get; init; }

    public Rgba SunColor { get; init; }

    public float SunIntensity { get; init; }

    /// <summary>
    /// The default serves the hours that set no value of their own; dusk and night set softer
    /// shadows, and fog and rain replace the value outright instead of scaling it.
    /// </summary>
    public float ShadowStrength { get; init; } = 0.75f;

    /// <summary>
    /// Stays true at every hour, night included; only fog and rain turn it off.
    /// </summary>
    public bool SunDisc { get; init; } = true;

    /// <summary>Street lamps, windows and headlights are on.</summary>
    public bool LightsOn { get; init; }

    /// <summary>Rain falls round the camera.</summary>
    public bool Rain { get; init; }
}

/// <summary>
/// The light of a level: the sky, sun and fog for its time of day and weather, set up when the
/// gameplay scene is built for that level (every level loads the scene again).
/// </summary>
public static class Daylight
{
    /// <summary>The look of <paramref name="time"/> under <paramref name="weather"/>.</summary>
    public static DaylightLook For(TimeOfDay time, Weather weather)
    {
        // The last arm catches any time not named above it, so a newly added time silently gets
        // this look, the one with the steepest and strongest sun.
        var look = time switch
        {
            TimeOfDay.Morning => new DaylightLook
            {
                SkyTop = Rgba.FromBytes(92, 146, 212), SkyHorizon = Rgba.FromBytes(238, 212, 184), SkyBottom = Rgba.FromBytes(122, 120, 112),
                AmbientSky = Rgba.FromBytes(150, 166, 196), AmbientGround = Rgba.FromBytes(104, 90, 74), AmbientIntensity = 0.58f,
                FogColor = Rgba.FromBytes(226, 208, 188), FogDensity = 0.0062f,
                SunPitch = -24f, SunYaw = 112f, SunColor = new Rgba(1f, 0.86f, 0.68f), SunIntensity = 1.05f,
            },
            TimeOfDay.Afternoon => new DaylightLook
            {
                SkyTop = Rgba.FromBytes(78, 128, 198), SkyHorizon = Rgba.FromBytes(218, 212, 196), SkyBottom = Rgba.FromBytes(124, 122, 112),
                AmbientSky = Rgba.FromBytes(152, 166, 190), AmbientGround = Rgba.FromBytes(100, 88, 70), AmbientIntensity = 0.58f,
                FogColor = Rgba.FromBytes(212, 206, 192), FogDensity = 0.0062f,
                SunPitch = -38f, SunYaw = 232f, SunColor = new Rgba(1f, 0.9f, 0.74f), SunIntensity = 1.12f,
            },
            TimeOfDay.Dusk => new DaylightLook
            {
                SkyTop = Rgba.FromBytes(46, 52, 104), SkyHorizon = Rgba.FromBytes(236, 132, 84), SkyBottom = Rgba.FromBytes(60, 48, 52),
                AmbientSky = Rgba.FromBytes(128, 108, 150), AmbientGround = Rgba.FromBytes(78, 56, 46), AmbientIntensity = 0.48f,
                FogColor = Rgba.FromBytes(176, 112, 98), FogDensity = 0.0085f,
                SunPitch = -9f, SunYaw = 252f, SunColor = new Rgba(1f, 0.56f, 0.32f), SunIntensity = 0.9f, ShadowStrength = 0.6f,
                LightsOn = true,
            },
            TimeOfDay.Night => new DaylightLook
            {
                SkyTop = Rgba.FromBytes(6, 10, 26), SkyHorizon = Rgba.FromBytes(30, 40, 66), SkyBottom = Rgba.FromBytes(10, 12, 18),
                AmbientSky = Rgba.FromBytes(70, 88, 140), AmbientGround = Rgba.FromBytes(34, 30, 38), AmbientIntensity = 0.42f,
                FogColor = Rgba.FromBytes(20, 26, 44), FogDensity = 0.0105f,
                SunPitch = -48f, SunYaw = 205f, SunColor = new Rgba(0.56f, 0.66f, 1f), SunIntensity = 0.32f, ShadowStrength = 0.55f,
                LightsOn = true,
            },
            _ => new DaylightLook
            {
                SkyTop = Rgba.FromBytes(70, 122, 200), SkyHorizon = Rgba.FromBytes(196, 214, 232), SkyBottom = Rgba.FromBytes(120, 128, 120),
                AmbientSky = Rgba.FromBytes(150, 170, 200), AmbientGround = Rgba.FromBytes(92, 84, 70), AmbientIntensity = 0.6f,
                FogColor = Rgba.FromBytes(190, 206, 224), FogDensity = 0.0065f,
                SunPitch = -52f, SunYaw = 38f, SunColor = new Rgba(1f, 0.96f, 0.88f), SunIntensity = 1.15f,
            },
        };

        // Each `with` makes a changed copy, and its right-hand sides read the base look, not the
        // copy: fog's `SkyTop` is mixed from the hour's own horizon, not from the greyed one. Fog
        // also has a least density: morning gives 0.0062 * 2.6 = 0.016, raised to 0.018, while
        // dusk's 0.022 stands. Weather without an arm returns the base look as it is.
        return weather switch
        {
            Weather.Haze => look with
            {
                FogColor = Rgba.Lerp(look.FogColor, Tint(look.FogColor, 1.04f, 0.92f, 0.76f), 0.7f),
                SkyHorizon = Rgba.Lerp(look.SkyHorizon, Tint(look.SkyHorizon, 1.04f, 0.92f, 0.76f), 0.7f),
                FogDensity = look.FogDensity * 1.8f,
                SunIntensity = look.SunIntensity * 0.85f,
            },
            Weather.Fog => look with
            {
                FogColor = Rgba.Lerp(look.FogColor, Grey(look.FogColor, 0.95f), 0.7f),
                SkyHorizon = Grey(look.SkyHorizon, 0.92f),
                SkyTop = Rgba.Lerp(look.SkyTop, Grey(look.SkyHorizon, 0.85f), 0.7f),
                FogDensity = MathF.Max(look.FogDensity * 2.6f, 0.018f),
                SunIntensity = look.SunIntensity * 0.55f,
                ShadowStrength = 0.35f,
                SunDisc = false,
            },
            Weather.Rain => look with
            {
                SkyTop = Grey(look.SkyTop, 0.95f),
                SkyHorizon = Grey(look.SkyHorizon, 0.75f),
                FogColor = Grey(look.FogColor, 0.72f),
                FogDensity = look.FogDensity * 1.7f,
                AmbientIntensity = look.AmbientIntensity * 1.1f,
                SunIntensity = look.SunIntensity * 0.45f,
                ShadowStrength = 0.3f,
                SunDisc = false,
                Rain = true,
            },
            _ => look,
        };
    }

    /// <summary>An overcast grey as bright as <paramref name="c"/> (times <paramref name="scale"/>), a little blue.</summary>
    private static Rgba Grey(Rgba c, float scale)
    {
        // The three weights add up to 1, so a grey input keeps its brightness when the scale is 1.
        float l = ((0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B)) * scale;
        // Nothing is clamped here, so blue stays within 1 only while `l` is below about 0.94.
        return new Rgba(l * 0.96f, l, l * 1.06f);
    }

    /// <summary>
    /// Replaces the hue of `c` with the given one at the same brightness; haze then blends 70% of
    /// the result into the hour's colour, so some of the hour still shows.
    /// </summary>
    private static Rgba Tint(Rgba c, float r, float g, float b)
    {
        float l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        // With haze's factors a brightness of 0.9 becomes 0.936, 0.828, 0.684. The red factor is
        // above 1, so the clamp matters for brightness over about 0.96.
        return new Rgba(Math.Min(1f, l * r), Math.Min(1f, l * g), Math.Min(1f, l * b));
    }

    /// <summary>Creates the scene's lighting and sun for a level's setting, in the loop.</summary>
    public static DaylightLook Build(GameLoop loop, LevelSetting setting)
    {
        var look = For(setting.Time, setting.Weather);
        var lighting = new SceneObject(loop, "Lighting").AddComponent<SceneLighting>();
        lighting.SkyTop = look.SkyTop;
        lighting.SkyHorizon = look.SkyHorizon;
        lighting.SkyBottom = look.SkyBottom;
        lighting.AmbientSky = look.AmbientSky;
        lighting.AmbientGround = look.AmbientGround;
        lighting.AmbientIntensity = look.AmbientIntensity;
        lighting.FogColor = look.FogColor;
        lighting.FogDensity = look.FogDensity;
        lighting.SunDisc = look.SunDisc;

        var sun = new SceneObject(loop, "Sun");
        // The negative pitch aims the light downwards; roll is left at zero.
        sun.Transform.LocalEulerAngles = new Vector3(look.SunPitch, look.SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = look.SunColor;
        light.Intensity = look.SunIntensity;
        light.ShadowStrength = look.ShadowStrength;
        // The same for every look, unlike the values above it.
        light.ShadowRange = 45f;
        return look;
    }

    /// <summary>Rain round <paramref name="camera"/>: streaks falling from above it wherever it goes.</summary>
    public static ParticleEffect Rain(SceneObject camera)
    {
        // Not parented to the camera; the follower added below is handed the camera's transform
        // instead.
        var o = new SceneObject(camera.Loop, "Rain");
        var effect = o.AddComponent<ParticleEffect>();
        // The cap matches the rate and the longest life: 1500 a second * 1.2 s = 1800 streaks
        // alive at most. Raise `MaxParticles` together with `Rate` or `LifetimeMax`, or the cap
        // will limit the rain.
        effect.Settings = new ParticleSettings
        {
            Name = "Rain",
            Rate = 1500f,
            Looping = true,
            MaxParticles = 1800,
            LifetimeMin = 0.9f,
            LifetimeMax = 1.2f,
            SpeedMin = 17f,
            SpeedMax = 21f,
            Spread = 4f,
            StartRadius = 20f,
            SizeStart = 0.035f,
            SizeEnd = 0.03f,
            Stretch = 0.05f,
            Additive = false,
            ColorStart = new Rgba(0.78f, 0.82f, 0.9f, 0.55f),
            ColorEnd = new Rgba(0.78f, 0.82f, 0.9f, 0.35f),
        };
        effect.PlayOnEnable = true;
        var follow = o.AddComponent<RainFollow>();
        follow.Camera = camera.Transform;
        return effect;
    }
}

using System.Globalization;

namespace Vorn.Engine.Render;

/// <summary>The graphics presets a player chooses from; <see cref="Auto"/> picks one for the machine.</summary>
public enum QualityPreset
{
    Low = 0,
    Medium = 1,
    High = 2,
    Auto = 3,
}

/// <summary>
/// What one preset sets: anti-aliasing, the sun's shadow map, the 3D render scale, the draw
/// distance (with fog closing in before it), the particle density and the lighting model.
/// </summary>
public readonly record struct GraphicsQuality
{
    /// <summary>Multisample anti-aliasing of the 3D world: 0 (off), 2 or 4 samples per pixel.</summary>
    public int Msaa { get; init; }

    /// <summary>Shadow map edge in texels; 0 draws no sun shadows.</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>Depth comparisons per shaded pixel: 1 (hard edges) or 4 (blended edges).</summary>
    public int ShadowTaps { get; init; }

    /// <summary>The 3D world is drawn at this fraction of the window size (0.5 to 1) and scaled up; the UI always at full size.</summary>
    public float RenderScale { get; init; }

    /// <summary>Nothing farther than this (metres) is drawn; fog reaches full strength there.</summary>
    public float DrawDistance { get; init; }

    /// <summary>Fraction of the particles an effect emits (0.25 to 1).</summary>
    public float ParticleDensity { get; init; }

    /// <summary>
    /// Light worked out per vertex (sun, ambient, glow, point lights; shadows still per pixel), no
    /// highlights or rim light: the cheap shader, several times cheaper per pixel on a software rasteriser.
    /// </summary>
    public bool SimpleLighting { get; init; }

    /// <summary>Shadow casters smaller than this radius (metres) are left out of the shadow map beyond <see cref="SmallCasterDistance"/>.</summary>
    public float SmallCasterRadius { get; init; }

    /// <summary>Distance from the camera beyond which small casters cast no shadow.</summary>
    public float SmallCasterDistance { get; init; }

    /// <summary>Scales every renderer's <see cref="MeshRenderer.LodDistance"/>: below 1 the cheaper far meshes come in nearer.</summary>
    public float LodDistanceScale { get; init; }

    public static GraphicsQuality Low => new()
    {
        Msaa = 0,
        ShadowMapSize = 0,
        ShadowTaps = 1,
        RenderScale = 1f,
        DrawDistance = 160f,
        ParticleDensity = 0.5f,
        SimpleLighting = true,
        SmallCasterRadius = 1.2f,
        SmallCasterDistance = 18f,
        LodDistanceScale = 0.75f,
    };

    public static GraphicsQuality Medium => new()
    {
        Msaa = 0,
        ShadowMapSize = 1024,
        ShadowTaps = 4,
        RenderScale = 1f,
        DrawDistance = 260f,
        ParticleDensity = 0.75f,
        SimpleLighting = true,
        SmallCasterRadius = 0.8f,
        SmallCasterDistance = 30f,
        LodDistanceScale = 1f,
    };

    public static GraphicsQuality High => new()
    {
        Msaa = 4,
        ShadowMapSize = 2048,
        ShadowTaps = 4,
        RenderScale = 1f,
        DrawDistance = 700f,
        ParticleDensity = 1f,
        SimpleLighting = false,
        SmallCasterRadius = 0f,
        SmallCasterDistance = float.PositiveInfinity,
        LodDistanceScale = 1.6f,
    };

    /// <summary>The parts of a concrete preset (Auto is resolved first, see <see cref="Graphics.Resolve"/>).</summary>
    public static GraphicsQuality For(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => Low,
        QualityPreset.Medium => Medium,
        _ => High,
    };

    /// <summary>
    /// The parts of a preset on this kind of renderer. A software rasteriser pays for multisampling
    /// with every pixel it shades (4x more than doubled the CPU time of a frame on High and 2x cost
    /// nearly as much), for light worked out per pixel (35-44 ms of CPU a frame on High in the
    /// busiest square, a third of the frame) and for a 2048 shadow map over a 1024 one (about 5 ms),
    /// while soft shadow edges, distance and detail cost it less: High there keeps soft shadows, its
    /// far draw distance, detail and particles, and lights per vertex from a 1024 shadow map without
    /// multisampling (the player can still choose the anti-aliasing).
    /// </summary>
    public static GraphicsQuality For(QualityPreset preset, bool softwareRenderer)
    {
        var q = For(preset);
        return softwareRenderer ? q with { Msaa = 0, SimpleLighting = true, ShadowMapSize = Math.Min(q.ShadowMapSize, SoftwareShadowMapSize) } : q;
    }

    /// <summary>The largest shadow map a software rasteriser is given.</summary>
    public const int SoftwareShadowMapSize = 1024;

    /// <summary>A short line naming the parts ("AA off, shadows 1024 x1, 3D 75%, 160 m, particles 50%").</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        string aa = Msaa > 0 ? Msaa.ToString(c) + "x AA" : "AA off";
        string shadows = ShadowMapSize > 0 ? "shadows " + ShadowMapSize.ToString(c) + (ShadowTaps > 1 ? " soft" : " hard") : "no shadows";
        return aa + ", " + shadows + ", 3D " + MathF.Round(RenderScale * 100f).ToString(c) + "%, " +
               MathF.Round(DrawDistance).ToString(c) + " m, particles " + MathF.Round(ParticleDensity * 100f).ToString(c) + "%" +
               (SimpleLighting ? ", simple light" : string.Empty);
    }
}

/// <summary>
/// The graphics quality in force for one loop. The game sets the chosen <see cref="Preset"/>; the
/// window host tells whether it draws with a software renderer (where Auto starts lower and High
/// draws without multisampling), steps Auto down by the measured frame rate, and reads
/// <see cref="Current"/> every frame, so a change applies from the next frame on,
/// anti-aliasing included. <see cref="AntiAliasing"/> may replace the preset's anti-aliasing.
/// </summary>
public sealed class GraphicsState
{
    private QualityPreset preset = QualityPreset.Auto;
    private bool softwareRenderer;
    private int? antiAliasing;
    private QualityPreset? autoMeasured;

    /// <summary>The preset chosen (may be <see cref="QualityPreset.Auto"/>).</summary>
    public QualityPreset Preset
    {
        get => preset;
        set
        {
            preset = value;
            Update();
        }
    }

    /// <summary>True when the window's GL renderer is a software rasteriser.</summary>
    public bool SoftwareRenderer
    {
        get => softwareRenderer;
        set
        {
            softwareRenderer = value;
            Update();
        }
    }

    /// <summary>Anti-aliasing chosen apart from the preset: null follows the preset, else 0, 2 or 4 samples.</summary>
    public int? AntiAliasing
    {
        get => antiAliasing;
        set
        {
            antiAliasing = value is { } v ? Graphics.NearestSamples(v) : null;
            Update();
        }
    }

    /// <summary>The GL renderer's name as the window reported it (empty without a window).</summary>
    public string RendererName { get; set; } = string.Empty;

    /// <summary>
    /// What Auto settled on by measuring the frame rate (see <see cref="AutoQuality"/>); null
    /// until it stepped down from its starting guess.
    /// </summary>
    public QualityPreset? AutoMeasured
    {
        get => autoMeasured;
        set
        {
            autoMeasured = value;
            Update();
        }
    }

    /// <summary>The concrete preset that <see cref="Preset"/> stands for on this machine.</summary>
    public QualityPreset Effective => preset == QualityPreset.Auto && autoMeasured is { } m ? m : Graphics.Resolve(preset, softwareRenderer);

    /// <summary>The parts in force.</summary>
    public GraphicsQuality Current { get; private set; } = GraphicsQuality.High;

    /// <summary>Raised after <see cref="Current"/> changed.</summary>
    public event Action? Changed;

    /// <summary>
    /// Changes the parts of the preset in force (the draw bench measures one part against another
    /// in one run); null leaves them as the preset has them.
    /// </summary>
    internal Func<GraphicsQuality, GraphicsQuality>? Adjust
    {
        get => adjust;
        set
        {
            adjust = value;
            Update();
        }
    }

    private Func<GraphicsQuality, GraphicsQuality>? adjust;

    private void Update()
    {
        var next = GraphicsQuality.For(Effective, softwareRenderer);
        if (antiAliasing is { } aa)
        {
            next = next with { Msaa = aa };
        }

        if (adjust != null)
        {
            next = adjust(next);
        }

        if (next != Current)
        {
            Current = next;
            Changed?.Invoke();
        }
    }
}

/// <summary>
/// The graphics quality of the loop running on this thread (<see cref="GraphicsState"/>), and the
/// names and rules of the presets.
/// </summary>
public static class Graphics
{
    private static GraphicsState S => GameLoop.Running.Graphics;

    /// <summary>The preset chosen (may be <see cref="QualityPreset.Auto"/>).</summary>
    public static QualityPreset Preset
    {
        get => S.Preset;
        set => S.Preset = value;
    }

    /// <summary>True when the window's GL renderer is a software rasteriser.</summary>
    public static bool SoftwareRenderer
    {
        get => S.SoftwareRenderer;
        set => S.SoftwareRenderer = value;
    }

    /// <summary>Anti-aliasing chosen apart from the preset: null follows the preset, else 0, 2 or 4 samples.</summary>
    public static int? AntiAliasing
    {
        get => S.AntiAliasing;
        set => S.AntiAliasing = value;
    }

    /// <summary>The anti-aliasing levels offered: off, 2 and 4 samples.</summary>
    public static ReadOnlySpan<int> SampleCounts => [0, 2, 4];

    /// <summary>The GL renderer's name as the window reported it (empty without a window).</summary>
    public static string RendererName
    {
        get => S.RendererName;
        set => S.RendererName = value;
    }

    /// <summary>What Auto settled on by measuring the frame rate; null until it stepped down.</summary>
    public static QualityPreset? AutoMeasured
    {
        get => S.AutoMeasured;
        set => S.AutoMeasured = value;
    }

    /// <summary>The concrete preset that <see cref="Preset"/> stands for on this machine.</summary>
    public static QualityPreset Effective => S.Effective;

    /// <summary>The parts in force.</summary>
    public static GraphicsQuality Current => S.Current;

    /// <summary>Raised after <see cref="Current"/> changed.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>
    /// Where Auto starts before it has measured anything: Medium on a software renderer and High
    /// otherwise (it steps down from there while the frame rate stays low); the other presets
    /// stand for themselves.
    /// </summary>
    public static QualityPreset Resolve(QualityPreset chosen, bool software) =>
        chosen == QualityPreset.Auto ? (software ? QualityPreset.Medium : QualityPreset.High) : chosen;

    /// <summary>Whether a GL renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)") is a software rasteriser.</summary>
    public static bool IsSoftwareRendererName(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
               renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
               renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Reads "low", "medium", "high" or "auto" (any case); false for anything else.</summary>
    public static bool TryParse(string? text, out QualityPreset result)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "low":
                result = QualityPreset.Low;
                return true;
            case "medium":
                result = QualityPreset.Medium;
                return true;
            case "high":
                result = QualityPreset.High;
                return true;
            case "auto":
                result = QualityPreset.Auto;
                return true;
            default:
                result = QualityPreset.Auto;
                return false;
        }
    }

    /// <summary>The preset's name as written in the options file and on the command line.</summary>
    public static string Name(QualityPreset p) => p switch
    {
        QualityPreset.Low => "low",
        QualityPreset.Medium => "medium",
        QualityPreset.High => "high",
        _ => "auto",
    };

    /// <summary>
    /// Reads an anti-aliasing choice as the options file and the command line give it: "preset"
    /// (or null) follows the preset; "off", "2x", "4x", and the sample counts 0, 2 and 4 choose one.
    /// False for anything else.
    /// </summary>
    public static bool TryParseAntiAliasing(string? text, out int? samples)
    {
        samples = null;
        string t = (text ?? "preset").Trim().ToLowerInvariant().Replace('\u00d7', 'x');
        switch (t)
        {
            case "preset":
                return true;
            case "off" or "0" or "none":
                samples = 0;
                return true;
            case "2" or "2x":
                samples = 2;
                return true;
            case "4" or "4x":
                samples = 4;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The anti-aliasing choice as written in the options file ("preset", "off", "2x", "4x").</summary>
    public static string AntiAliasingName(int? samples) => samples switch
    {
        null => "preset",
        0 => "off",
        _ => samples.Value.ToString(CultureInfo.InvariantCulture) + "x",
    };

    internal static int NearestSamples(int samples) => samples <= 0 ? 0 : samples <= 2 ? 2 : 4;
}

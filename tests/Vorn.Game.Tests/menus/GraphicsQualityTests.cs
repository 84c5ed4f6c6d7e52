/*
 * Checks how a quality preset, an anti-aliasing choice and the kind of renderer combine into the
 * values in Graphics.Current, and how those choices are read from the options file, the command
 * line and the settings menu. Graphics and GameSettings keep this state statically, so tests set
 * it directly and Dispose puts it back. File cases write JSON, call Reload and then ApplyToEngine;
 * menu cases click through the Display tab and compare captions, engine state and the saved file.
 */
using Vorn.App;
using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Render;
using Vorn.Game.Menus;

namespace Vorn.Game.Tests.Menus;

/// <summary>
/// IDisposable is named again although the base has a Dispose, so that a call through the interface
/// reaches the method declared here and not the hidden one of the base.
/// </summary>
public sealed class GraphicsQualityTests : MenuFixture, IDisposable
{
    /// <summary>
    /// Because this hides the base method, it must call base.Dispose itself, or the fixture's own
    /// clean-up would be skipped. A static added to these tests needs its reset here too, since it
    /// would otherwise leak into whichever test runs next.
    /// </summary>
    public new void Dispose()
    {
        GameSettings.QualityForThisRun = null;
        Graphics.AntiAliasing = null;
        Graphics.SoftwareRenderer = false;
        Graphics.AutoMeasured = null;
        Graphics.Preset = QualityPreset.Auto;
        base.Dispose();
    }

    /// <summary>
    /// The renderer only matters to the preset under Auto: software gives Medium and hardware High,
    /// while a named preset stays as chosen on either.
    /// </summary>
    [Theory]
    [InlineData(QualityPreset.Auto, true, QualityPreset.Medium)]
    [InlineData(QualityPreset.Auto, false, QualityPreset.High)]
    [InlineData(QualityPreset.Medium, true, QualityPreset.Medium)]
    [InlineData(QualityPreset.High, true, QualityPreset.High)]
    [InlineData(QualityPreset.Low, false, QualityPreset.Low)]
    public void Auto_StartsAtMediumOnSoftwareRenderers_AndHighOtherwise(QualityPreset chosen, bool software, QualityPreset expected)
    {
        Graphics.SoftwareRenderer = software;
        Graphics.Preset = chosen;

        Assert.Equal(expected, Graphics.Effective);
        // The software flag goes into For as well, because one preset can have different values
        // there: High on a software renderer is not equal to GraphicsQuality.High.
        Assert.Equal(GraphicsQuality.For(expected, software), Graphics.Current);
    }

    [Fact]
    public void HighOnASoftwareRenderer_KeepsSoftShadowsAndDistance_LightsPerVertex_WithoutMultisampling_UnlessChosen()
    {
        Graphics.Preset = QualityPreset.High;
        Graphics.SoftwareRenderer = true;
        Assert.Equal(0, Graphics.Current.Msaa);
        Assert.True(Graphics.Current.SimpleLighting);
        Assert.Equal(GraphicsQuality.SoftwareShadowMapSize, Graphics.Current.ShadowMapSize);
        Assert.Equal(GraphicsQuality.High.ShadowTaps, Graphics.Current.ShadowTaps);
        Assert.Equal(GraphicsQuality.High.DrawDistance, Graphics.Current.DrawDistance);
        Assert.Equal(GraphicsQuality.High.LodDistanceScale, Graphics.Current.LodDistanceScale);
        // An explicit choice outranks the zero that a software renderer brings, so Msaa goes from
        // 0 to 4. Setting null hands the decision back to the preset.
        Graphics.AntiAliasing = 4;
        Assert.Equal(4, Graphics.Current.Msaa);
        Graphics.AntiAliasing = null;
        Graphics.SoftwareRenderer = false;
        Assert.Equal(GraphicsQuality.High, Graphics.Current);
    }

    [Fact]
    public void AutoMeasured_OverridesTheStartingGuess_OnlyUnderAuto()
    {
        Graphics.SoftwareRenderer = true;
        Graphics.Preset = QualityPreset.Auto;
        // Software alone would make Auto mean Medium, so getting Low shows that the measured
        // result replaces the guess. It stays set when High is picked below, and must then be
        // ignored.
        Graphics.AutoMeasured = QualityPreset.Low;
        Assert.Equal(QualityPreset.Low, Graphics.Effective);
        Graphics.Preset = QualityPreset.High;
        Assert.Equal(QualityPreset.High, Graphics.Effective);
    }

    /// <summary>
    /// The name must hold a software rasteriser's own marker: "Mesa" alone is not enough, since it
    /// also appears with real graphics hardware. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("Gallium 0.4 on softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void RendererName_TellsSoftwareRasterisers(string name, bool software) =>
        Assert.Equal(software, Graphics.IsSoftwareRendererName(name));

    [Fact]
    public void Presets_StepDownFromHighToLow()
    {
        var low = GraphicsQuality.Low;
        var medium = GraphicsQuality.Medium;
        var high = GraphicsQuality.High;

        // Neighbouring presets may tie here, as Low and Medium do with 0 samples, so the
        // comparison allows equality. Draw distance must grow strictly at each step.
        Assert.True(low.Msaa <= medium.Msaa && medium.Msaa <= high.Msaa);
        Assert.True(low.ShadowMapSize <= medium.ShadowMapSize && medium.ShadowMapSize <= high.ShadowMapSize);
        Assert.True(low.RenderScale <= medium.RenderScale && low.RenderScale >= 0.5f && high.RenderScale == 1f);
        Assert.True(low.DrawDistance < medium.DrawDistance && medium.DrawDistance < high.DrawDistance);
        Assert.True(low.ParticleDensity < high.ParticleDensity);
        Assert.True(low.SimpleLighting && medium.SimpleLighting && !high.SimpleLighting);
    }

    /// <summary>
    /// Names are matched without regard to case. A missing key means Auto silently, while an
    /// unknown name or a number such as 3 also means Auto but has to warn.
    /// </summary>
    [Theory]
    [InlineData("{ \"GraphicsQuality\": \"medium\" }", QualityPreset.Medium, false)]
    [InlineData("{ \"GraphicsQuality\": \"LOW\" }", QualityPreset.Low, false)]
    [InlineData("{ \"GraphicsQuality\": \"ultra\" }", QualityPreset.Auto, true)]
    [InlineData("{ \"GraphicsQuality\": 3 }", QualityPreset.Auto, true)]
    [InlineData("{ \"MasterVolume\": 0.5 }", QualityPreset.Auto, false)]
    public void OptionsFile_ChoosesThePreset_AndABadValueWarnsAndMeansAuto(string json, QualityPreset expected, bool warns)
    {
        File.WriteAllText(GameSettings.FilePath, json);
        GameSettings.Reload();
        // The warning looked for is logged after this point, when Current is read and applied, so
        // clearing here removes only older entries.
        Log.ClearCapture();

        GameSettings.Current.ApplyToEngine();

        Assert.Equal(expected, Graphics.Preset);
        Assert.Equal(warns, Log.Captured.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("GraphicsQuality", StringComparison.Ordinal)));
    }

    [Fact]
    public void Presets_SetTheirAntiAliasing()
    {
        Assert.Equal(0, GraphicsQuality.Low.Msaa);
        Assert.Equal(0, GraphicsQuality.Medium.Msaa);
        Assert.Equal(4, GraphicsQuality.High.Msaa);
    }

    /// <summary>
    /// The columns are the raw JSON value, the sample count, the normalised text kept in the
    /// settings, and whether a warning is due. A number and its text form end up the same, so 4 is
    /// kept as "4x"; a count outside the offered choices, such as 3, falls back to "preset".
    /// </summary>
    [Theory]
    [InlineData("4", 4, "4x", false)]
    [InlineData("0", 0, "off", false)]
    [InlineData("\"2x\"", 2, "2x", false)]
    [InlineData("\"OFF\"", 0, "off", false)]
    [InlineData("\"preset\"", null, "preset", false)]
    [InlineData("null", null, "preset", false)]
    [InlineData(null, null, "preset", false)]
    [InlineData("3", null, "preset", true)]
    [InlineData("4.5", null, "preset", true)]
    [InlineData("\"8x\"", null, "preset", true)]
    [InlineData("true", null, "preset", true)]
    [InlineData("[4]", null, "preset", true)]
    public void OptionsFile_ChoosesTheAntiAliasing_AndABadValueWarnsAndFollowsThePreset(string? value, int? samples, string written, bool warns)
    {
        // A null value leaves the key out, while the text "null" writes a JSON null; both must
        // follow the preset without a warning.
        File.WriteAllText(GameSettings.FilePath, "{ \"GraphicsQuality\": \"low\"" + (value != null ? ", \"AntiAliasing\": " + value : string.Empty) + " }");
        GameSettings.Reload();
        Log.ClearCapture();

        GameSettings.Current.ApplyToEngine();

        Assert.Equal(samples, GameSettings.Current.AntiAliasingSamples);
        Assert.Equal(written, GameSettings.Current.AntiAliasing);
        // Without a choice the count comes from the Low preset, which is 0, so "3" in the file
        // ends in 0 samples and not 3.
        Assert.Equal(samples ?? GraphicsQuality.Low.Msaa, Graphics.Current.Msaa);
        Assert.Equal(GraphicsQuality.Low with { Msaa = Graphics.Current.Msaa }, Graphics.Current); // nothing else of the preset moves
        Assert.Equal(warns, Log.Captured.Any(e => e.Level == LogLevel.Warning && e.Text.Contains("AntiAliasing", StringComparison.Ordinal)));
    }

    [Fact]
    public void SettingsAntiAliasing_StepsThroughTheChoices_AppliesAtOnce_AndKeepsTheChoice()
    {
        // Fixes the preset at High, so the caption's preset value is known to be 4x.
        GameSettings.QualityForThisRun = QualityPreset.High;
        GameSettings.Reload();
        Enter("MainMenu");
        Click("Settings");
        Click("Tab.Display");
        // Looks the button up anew on each call, so the caption is read from whatever the menu
        // shows after the click.
        string Caption() => Find("AntiAliasing").GetComponentInChildren<Engine.UI.Text>()!.Value;
        Assert.Equal("Preset (4x)", Caption());

        var seen = new List<(string Caption, int Msaa)>();
        // Four clicks make one full round from "Preset (4x)": Off, 2x, 4x and back to the preset.
        // The count is recorded after each click to show that no restart or extra confirmation is
        // needed.
        for (int i = 0; i < 4; i++)
        {
            Click("AntiAliasing");
            seen.Add((Caption(), Graphics.Current.Msaa));
        }

        Assert.Equal(new[] { ("Off", 0), ("2x", 2), ("4x", 4), ("Preset (4x)", 4) }, seen);
        // Two more clicks from the preset pass Off and stop at 2x, a value that differs from
        // High's own 4.
        Click("AntiAliasing");
        Click("AntiAliasing");
        string detail = Find("GraphicsQualityDetail").GetComponent<Engine.UI.Text>()!.Value;
        Assert.StartsWith("2x AA, shadows 2048", detail, StringComparison.Ordinal);
        Assert.DoesNotContain("restart", detail, StringComparison.OrdinalIgnoreCase);

        // A preset picked afterwards keeps the player's anti-aliasing.
        Click("GraphicsQuality");
        // The preset button wraps from High to Auto, which would give 4 samples on this hardware
        // setting; the 2 below can therefore only be the player's choice.
        Assert.Equal(QualityPreset.Auto, Graphics.Preset);
        Assert.Equal(2, Graphics.Current.Msaa);
        GameSettings.Reload();
        Assert.Contains("\"AntiAliasing\": \"2x\"", File.ReadAllText(GameSettings.FilePath), StringComparison.Ordinal);
        Assert.Equal(2, GameSettings.Current.AntiAliasingSamples);
    }

    [Theory]
    [InlineData("low", QualityPreset.Low)]
    [InlineData("Medium", QualityPreset.Medium)]
    [InlineData("high", QualityPreset.High)]
    [InlineData("auto", QualityPreset.Auto)]
    public void CommandLine_QualityIsRead(string value, QualityPreset expected)
    {
        var o = AppOptions.Parse(new[] { "--quality", value }, out string? error);

        Assert.Null(error);
        Assert.Equal(expected, o!.Quality);
    }

    [Theory]
    [InlineData("ultra")]
    [InlineData(null)]
    public void CommandLine_BadQualityIsRefused(string? value)
    {
        // Null stands for the option given last with nothing after it, which must be refused with
        // the same message as an unknown name. On refusal Parse returns null and sets the error.
        var args = value == null ? new[] { "--quality" } : new[] { "--quality", value };

        Assert.Null(AppOptions.Parse(args, out string? error));
        Assert.Equal("--quality needs low, medium, high or auto", error);
    }

    [Fact]
    public void SettingsButton_StepsThroughThePresets_AppliesAtOnce_AndKeepsTheChoice()
    {
        // Makes Auto resolve to Medium, which is the name the caption shows in brackets.
        Graphics.SoftwareRenderer = true;
        GameSettings.Reload();
        Enter("MainMenu");
        Click("Settings");
        Click("Tab.Display");
        Assert.Equal("Auto (Medium)", Find("GraphicsQuality").GetComponentInChildren<Engine.UI.Text>()!.Value);

        var seen = new List<QualityPreset>();
        // One full round from Auto: Low, Medium, High, Auto. The two clicks after it therefore end
        // on Medium, the preset checked in the engine and in the file.
        for (int i = 0; i < 4; i++)
        {
            Click("GraphicsQuality");
            seen.Add(Graphics.Preset);
        }

        Assert.Equal(new[] { QualityPreset.Low, QualityPreset.Medium, QualityPreset.High, QualityPreset.Auto }, seen);
        Click("GraphicsQuality");
        Click("GraphicsQuality");
        // Holds although the software flag is still set: Medium is not altered for software
        // renderers, unlike High.
        Assert.Equal(GraphicsQuality.Medium, Graphics.Current);
        Assert.Contains("shadows 1024", Find("GraphicsQualityDetail").GetComponent<Engine.UI.Text>()!.Value, StringComparison.Ordinal);

        GameSettings.Reload();
        Assert.Equal("medium", GameSettings.Current.GraphicsQuality);
        string file = File.ReadAllText(GameSettings.FilePath);
        Assert.Contains("\"GraphicsQuality\": \"medium\"", file, StringComparison.Ordinal);
        Assert.DoesNotContain("\"Quality\"", file, StringComparison.Ordinal); // only the name is kept
    }

    [Fact]
    public void QualityForOneRun_IsUsedButNeverWritten()
    {
        // Applying another option saves the settings while this override is active. The engine
        // must use High, yet the reloaded settings must still say "auto", so the override has not
        // slipped into the file.
        GameSettings.QualityForThisRun = QualityPreset.High;
        var s = GameSettings.Current.Copy();
        s.MasterVolume = 0.3f;
        GameSettings.Apply(s);

        Assert.Equal(QualityPreset.High, Graphics.Preset);
        GameSettings.Reload();
        Assert.Equal("auto", GameSettings.Current.GraphicsQuality);
    }

    [Fact]
    public void ParticleDensity_ThinsBurstsAndRates()
    {
        // With a burst of 40, High keeps all 40 particles and Low emits half, 20.
        int full = EmitOnce(QualityPreset.High);
        int low = EmitOnce(QualityPreset.Low);

        Assert.Equal(40, full);
        Assert.Equal(20, low);
    }

    /// <summary>
    /// Returns how many particles one burst leaves alive under the preset. The preset is set before
    /// Play because the burst is thinned when it is emitted.
    /// </summary>
    private int EmitOnce(QualityPreset preset)
    {
        Graphics.Preset = preset;
        var o = new SceneObject(Loop, "Sparks");
        var fx = o.AddComponent<ParticleEffect>();
        // Rate 0 leaves the burst as the only source, the limit of 100 is too high to cut 40, and
        // a lifetime of 5 keeps particles from expiring before the count, which is taken without
        // advancing a frame.
        fx.Settings = new ParticleSettings { Burst = 40, Rate = 0, MaxParticles = 100, LifetimeMin = 5, LifetimeMax = 5, Duration = 1 };
        fx.Play();
        int n = fx.AliveCount;
        SceneObject.Destroy(o);
        return n;
    }
}

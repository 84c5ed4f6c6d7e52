using Vorn.Engine.Render;

namespace Vorn.Engine.Tests.Render;

public sealed class AutoQualityTests
{
    /// <summary>Feeds <paramref name="seconds"/> of frames at <paramref name="fps"/>; returns how many steps down it took.</summary>
    private static int Run(AutoQuality auto, float fps, float seconds)
    {
        int steps = 0;
        for (float t = 0; t < seconds; t += 1f / fps)
        {
            steps += auto.Feed(1f / fps) ? 1 : 0;
        }

        return steps;
    }

    [Theory]
    [InlineData(QualityPreset.High, 120f, QualityPreset.High)] // fast: stays
    [InlineData(QualityPreset.High, 50f, QualityPreset.High)] // above the line: stays
    [InlineData(QualityPreset.High, 30f, QualityPreset.Low)] // stays slow: one step per verdict, down to Low
    [InlineData(QualityPreset.Medium, 30f, QualityPreset.Low)]
    [InlineData(QualityPreset.Low, 10f, QualityPreset.Low)] // nothing below Low
    public void SlowFrames_StepDownAPresetPerWindow_FastOnesKeepIt(QualityPreset start, float fps, QualityPreset expected)
    {
        var auto = new AutoQuality(start);
        Run(auto, fps, 20f);
        Assert.Equal(expected, auto.Level);
    }

    [Fact]
    public void TheFirstSecond_IsNotCounted_AndOneVerdictNeedsAWholeWindow()
    {
        var auto = new AutoQuality(QualityPreset.High);
        // Shader compiles and loading: the first second is slow, the rest fast.
        Assert.Equal(0, Run(auto, 5f, AutoQuality.SettleSeconds));
        Assert.Equal(0, Run(auto, 100f, AutoQuality.WindowSeconds + 0.5f));
        Assert.Equal(QualityPreset.High, auto.Level);
        Assert.InRange(auto.LastMedianFps, 99f, 101f);
    }

    [Fact]
    public void AFewSlowFrames_DoNotStepDown_TheMedianDecides()
    {
        var auto = new AutoQuality(QualityPreset.High);
        int steps = 0;
        for (int i = 0; i < 2000; i++)
        {
            // One frame in four is a long hitch.
            steps += auto.Feed(i % 4 == 0 ? 0.1f : 1f / 80f) ? 1 : 0;
        }

        Assert.Equal(0, steps);
    }

    [Fact]
    public void AfterAStepDown_ItNeverStepsBackUp()
    {
        var auto = new AutoQuality(QualityPreset.High);
        Assert.Equal(1, Run(auto, 30f, AutoQuality.SettleSeconds + AutoQuality.WindowSeconds + 0.2f));
        Assert.Equal(QualityPreset.Medium, auto.Level);
        Assert.Equal(0, Run(auto, 200f, 30f));
        Assert.Equal(QualityPreset.Medium, auto.Level);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonsenseFrameTimes_AreIgnored(float seconds)
    {
        var auto = new AutoQuality(QualityPreset.High);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.False(auto.Feed(seconds));
        }

        Assert.Equal(QualityPreset.High, auto.Level);
    }
}

/*
 * Checks the samples of the generated game sounds for level, length, clean loops and quiet
 * endings. The tests fetch each clip by property name, and the theory and the effects check draw
 * on one shared name list, so a name added there is covered by both.
 */
using Vorn.Engine.Audio;
using Vorn.Game.Content.Sounds;

namespace Vorn.Game.Tests.Content;

public sealed class SoundContentTests
{
    public static TheoryData<string> Names => new()
    {
        "RobotShot", "ElephantGunShot", "EnemyShot", "Explosion", "SpecialAttackHit", "FootstepLeft", "FootstepRight",
        "ElephantStepLeft", "ElephantStepRight", "Hit", "RobotToElephant", "ElephantToRobot", "LevelComplete",
        "LevelFailed", "CountdownBeep", "UiClick", "Coin", "MenuMusic", "GameplayMusic",
    };

    /// <summary>
    /// Looks up a static property by name; a name without such a property fails here rather than
    /// being skipped.
    /// </summary>
    private static AudioClip Clip(string name) => (AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Names))]
    public void Sound_IsAudibleFiniteAndWithinRange(string name)
    {
        var clip = Clip(name);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.InRange(clip.Peak(), 0.3f, 1f);
        Assert.True(clip.Rms() > 0.02f, "rms " + clip.Rms());
        Assert.InRange(clip.Length, 0.03f, 30f);
        Assert.Same(clip, Clip(name)); // made once
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("GameplayMusic")]
    public void MusicLoop_JoinsWithoutAClick(string name)
    {
        var s = Clip(name).Samples;
        double mean = 0;
        for (int i = 1; i < s.Length; i++)
        {
            mean += MathF.Abs(s[i] - s[i - 1]);
        }

        // There is one step fewer than there are samples.
        mean /= s.Length - 1;
        float seam = MathF.Abs(s[0] - s[^1]);
        // The wrap from last sample to first may be at most a steep ordinary step: with a mean of
        // 0.01, under 0.08.
        Assert.True(seam < 8 * mean, $"seam {seam} vs mean step {mean}");
        Assert.InRange(Clip(name).Length, 12f, 30f);
    }

    [Fact]
    public void Effects_EndInSilence_SoTheyDoNotClickWhenTheyStop()
    {
        foreach (string name in Names)
        {
            var s = Clip(name).Samples;
            if (name.EndsWith("Music", StringComparison.Ordinal))
            {
                continue;
            }

            Assert.True(MathF.Abs(s[^1]) < 0.05f, name + " ends at " + s[^1]);
        }
    }
}

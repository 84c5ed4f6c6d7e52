/*
 * Exercises the options file in both directions. One test checks what GameSettings.Current becomes
 * for missing or broken content, the other what Apply hands to the engine and leaves on disk.
 * Reload leaves the reading to the next use of Current, so tests can write the file or clear the
 * log in between.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Game.Menus;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Menus;

public sealed class GameSettingsTests : FlowFixture
{
    /// <summary>
    /// xUnit builds a new instance for each case, so settings cached in the static by an earlier
    /// case are dropped here.
    /// </summary>
    public GameSettingsTests() => GameSettings.Reload();

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Load_GivesDefaults_AndWarnsOnlyWhenTheFileIsUnreadable(string? content)
    {
        if (content != null)
        {
            File.WriteAllText(GameSettings.FilePath, content);
        }

        var s = GameSettings.Current;

        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1f, s.LookSensitivity);
        Assert.False(s.InvertLook);
        Assert.False(s.Fullscreen);
        // A first start (no file) is normal and only noted; a file that cannot be taken is a warning.
        var level = content == null ? LogLevel.Message : LogLevel.Warning;
        Assert.Contains(Log.Captured, e => e.Level == level && e.Text.Contains(GameSettings.FileName, StringComparison.Ordinal));
        if (content == null)
        {
            Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void Apply_PersistsClampedValues_ApartFromTheSettingsStore()
    {
        var changed = 0;
        // Changed is static, so the handler must come off in the finally block or it would outlive
        // this test.
        GameSettings.Changed += Count;
        try
        {
            var s = GameSettings.Current.Copy();
            s.MasterVolume = 0.25f;
            // 4 lies above the volume range and comes back as 1; the 0.01 below is raised to
            // MinSensitivity.
            s.MusicVolume = 4f;
            s.LookSensitivity = 0.01f;
            s.InvertLook = true;
            s.Fullscreen = true;
            GameSettings.Apply(s);
        }
        finally
        {
            GameSettings.Changed -= Count;
        }

        // With the cached settings gone, the values in back can only come from the file.
        GameSettings.Reload();
        Log.ClearCapture();
        var back = GameSettings.Current;

        Assert.Equal(1, changed);
        Assert.Equal(0.25f, Audio.MasterVolume);
        Assert.Equal(GameSettings.MinSensitivity, InputKit.LookScale);
        Assert.True(InputKit.InvertLook);
        Assert.Equal(1f, Audio.MusicVolume);
        Assert.Equal(0.25f, back.MasterVolume);
        Assert.Equal(1f, back.MusicVolume);
        Assert.Equal(GameSettings.MinSensitivity, back.LookSensitivity);
        Assert.True(back.InvertLook);
        Assert.True(back.Fullscreen);
        Assert.Empty(Log.Captured);
        Assert.False(File.Exists(Path.Combine(DataDir, SettingsStore.FileName)));

        void Count(GameSettings _) => changed++;
    }
}

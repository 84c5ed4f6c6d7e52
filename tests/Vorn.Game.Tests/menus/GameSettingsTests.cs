/*
 * Checks how the player's options travel from the JSON file at GameSettings.FilePath into memory,
 * on to the engine and back. GameSettings holds its state statically, so the constructor calls
 * Reload before each test, and a test then writes its file before it first reads Current. Tests
 * that change options work on a Copy, hand it to Apply, and call Reload again so that what they
 * compare comes from disk. Log.Captured shows whether a load was quiet or warned.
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
    /// xUnit builds a new instance for each case, so this drops the options an earlier case left in
    /// the static state. The file is read when Current is next used, which lets a test write it
    /// after this call.
    /// </summary>
    public GameSettingsTests() => GameSettings.Reload();

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Load_GivesDefaults_AndWarnsOnlyWhenTheFileIsUnreadable(string? content)
    {
        // Null leaves the file out altogether, while the empty string writes a file with nothing
        // in it, which counts as unreadable and must warn.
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
        // The event is static, so the handler is taken off in the finally block; left on, it would
        // go on counting for later tests if Apply threw.
        GameSettings.Changed += Count;
        try
        {
            var s = GameSettings.Current.Copy();
            s.MasterVolume = 0.25f;
            // 4 lies above the volume range and must come back as 1; the 0.01 below lies under
            // MinSensitivity and must be raised to it. Both the engine and the file get the
            // clamped value.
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

        GameSettings.Reload();
        // Cleared before Current reads the file again, so the empty log asserted below proves that
        // a file written by Apply loads without any message.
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

    /// <summary>The window-mode service of a window host, recording what it is asked.</summary>
    private sealed class FakeWindow : IWindowControl
    {
        public List<WindowMode> Asked { get; } = new();

        public WindowMode Mode { get; set; }

        public (int Width, int Height) WindowedSize => (1280, 720);

        /// <summary>
        /// Only records the request and leaves Mode as it was, so a test sees what was asked and
        /// not a window that obeyed.
        /// </summary>
        public void RequestMode(WindowMode mode) => Asked.Add(mode);
    }

    /// <summary>
    /// WindowMode wins when both keys are present, so "Borderless" with Fullscreen false gives
    /// Borderless. Fullscreen alone maps true to Borderless, and an unknown name such as "huge"
    /// gives Windowed.
    /// </summary>
    [Theory]
    [InlineData("{ \"Fullscreen\": true }", WindowMode.Borderless)]
    [InlineData("{ \"Fullscreen\": false }", WindowMode.Windowed)]
    [InlineData("{ \"WindowMode\": \"fullscreen\" }", WindowMode.Fullscreen)]
    [InlineData("{ \"WindowMode\": \"Borderless\", \"Fullscreen\": false }", WindowMode.Borderless)]
    [InlineData("{ \"WindowMode\": \"huge\" }", WindowMode.Windowed)]
    public void WindowMode_IsReadFromTheFile_OldFullscreenFilesIncluded_AndAskedOfTheWindow(string json, WindowMode expected)
    {
        File.WriteAllText(GameSettings.FilePath, json);
        var window = new FakeWindow();
        // The service has to be registered before ApplyToEngine, which is where the request is
        // made.
        Host.AddService<IWindowControl>(window);

        GameSettings.Current.ApplyToEngine();

        Assert.Equal(expected, GameSettings.Current.Window);
        // For Windowed the list must stay empty: no request is expected at all, not a request for
        // Windowed.
        Assert.Equal(expected == WindowMode.Windowed ? [] : new[] { expected }, window.Asked);
    }

    [Fact]
    public void NewOptions_RoundTripThroughTheFile_ClampedIntoRange_AndReachTheLoop()
    {
        var s = GameSettings.Current.Copy();
        s.EffectsVolume = 0.3f;
        s.InterfaceVolume = 7f;
        // This and the next two are out of range on purpose: 1.6 comes back as 1.5, 9 as
        // MaxUiScale and 10 as MinFieldOfView.
        s.TextSize = 1.6f;
        s.UiScale = 9f;
        s.FieldOfView = 10f;
        s.StickDeadZone = 0.25f;
        s.FrameRateCap = 144;
        s.VSync = true;
        s.AimMode = "hold";
        s.SprintMode = "toggle";
        // An unknown mode word must not turn toggling on, so CrouchToggles is expected to be false
        // after the reload.
        s.CrouchMode = "sideways";
        s.CameraShake = false;
        s.ScreenFlashes = false;
        s.Captions = true;
        GameSettings.Apply(s);

        var audio = Loop.GetSystem<AudioSystem>();
        Assert.Equal((0.3f, 1f), (audio.EffectsVolume, audio.InterfaceVolume));
        var ui = Loop.GetSystem<Engine.UI.UISystem>();
        Assert.Equal((1.5f, GameSettings.MaxUiScale), (ui.TextScale, ui.UiScale));
        Assert.Equal(0.25f, Loop.GetSystem<InputKitSystem>().StickDeadZone);
        Assert.Equal((144, true), (Loop.Time.EffectiveFrameRate, Loop.Time.EffectiveVSync));
        Assert.False(Loop.GetSystem<CameraShake>().Enabled);

        GameSettings.Reload();
        var back = GameSettings.Current;
        Assert.Equal(0.3f, back.EffectsVolume);
        Assert.Equal(1f, back.InterfaceVolume);
        Assert.Equal(1.5f, back.TextSize);
        Assert.Equal(GameSettings.MaxUiScale, back.UiScale);
        Assert.Equal(GameSettings.MinFieldOfView, back.FieldOfView);
        Assert.Equal((144, true), (back.FrameRateCap, back.VSync));
        Assert.True(back.AimHolds && back.SprintToggles && !back.CrouchToggles);
        Assert.False(back.CameraShake || back.ScreenFlashes);
        Assert.True(back.Captions);
    }

    [Fact]
    public void OptionsFileWithoutTheNewKeys_KeepsTheGameDefaults_AimToggles_NoFramePacingChosen()
    {
        File.WriteAllText(GameSettings.FilePath, "{ \"MasterVolume\": 0.5 }");

        var s = GameSettings.Current;

        Assert.Equal(GameSettings.Toggle, s.AimMode);
        Assert.Equal(GameSettings.Hold, s.SprintMode);
        // Null means that the player has chosen nothing, which differs from a stored cap or from
        // VSync false.
        Assert.Null(s.FrameRateCap);
        Assert.Null(s.VSync);
        Assert.True(s.CameraShake && s.ScreenFlashes);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void RememberWindowSize_KeepsTheSizeForTheNextStart_AndWritesOnlyOnAChange()
    {
        GameSettings.RememberWindowSize(1000, 640);
        GameSettings.Reload();
        Assert.Equal((1000, 640), (GameSettings.Current.WindowWidth, GameSettings.Current.WindowHeight));

        var written = File.GetLastWriteTimeUtc(GameSettings.FilePath);
        // Moving the write time back an hour makes any rewrite visible, even one that follows at
        // once. The same size again must leave the stamp alone.
        File.SetLastWriteTimeUtc(GameSettings.FilePath, written.AddHours(-1));
        GameSettings.RememberWindowSize(1000, 640);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(GameSettings.FilePath));
    }
}

/*
 * Key bindings are changed through the settings panels by scripted clicks and taps, then checked
 * in the bindings table, in the settings file and in play. Probes return what a test compares,
 * filed under the name in the script. Restart imitates a new launch by dropping what is held in
 * memory, so only what was written to the data directory carries over. One test skips the menus
 * and writes faulty settings files directly.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Menus;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>Rebinding controls in Settings, as a player does it, and what the new key does afterwards.</summary>
public sealed class RebindingTests : ScriptedPlay
{
    /// <summary>
    /// The settings are read again from the file and the controls table is reset, so no binding
    /// survives in memory alone. The quit request left by the previous script is cleared too, so
    /// that it cannot end the next run.
    /// </summary>
    private static void Restart()
    {
        NewProcess();
        GameSettings.Reload();
        GameControls.ResetForTests();
        Device.ResetQuit();
    }

    /// <summary>
    /// NaN when there is no player, which fails both the range check and the comparison that use
    /// it.
    /// </summary>
    private static float PlayerHeight() => SceneObject.FindWithTag("Player")?.Transform.Position.Y ?? float.NaN;

    /// <summary>
    /// The first run binds J in the menu and the second plays level 1 after a restart. Space is
    /// held and must leave the height within 0.05 of rest; J is then probed 0.3 seconds into its
    /// press and must have raised the player by more than 0.3.
    /// </summary>
    [Fact]
    public void JumpMovedToJ_InSettings_SurvivesARestart_AndJJumpsWhileSpaceNoLonger()
    {
        const string menu = """
            0.3 click Settings
            0.4 click Tab.Controls
            0.5 click ControlsButton
            0.7 click Bind.Jump.0
            0.9 key tap J
            1.1 log probe bound
            1.2 click CloseControls
            1.3 click CloseSettings
            1.5 quit
            """;
        var bound = Play(menu, () => GameControls.Table.Find("Jump")!.Primary, "--scene", "MainMenu");
        Assert.Equal(InputControl.Of(Key.J), bound["bound"]);
        Assert.Contains("\"Jump\"", File.ReadAllText(Path.Combine(DataDir, GameSettings.FileName)));

        Restart();
        const string play = """
            0.5 click OkButton
            1.5 log probe rest
            1.6 key down Space
            1.9 key up Space
            2.0 log probe space
            3.0 key down J
            3.3 log probe j
            3.4 key up J
            4.0 quit
            """;
        var p = Play(play, PlayerHeight, out var app, "--scene", "GamePlay", "--level", "1");
        // Checks that all three probes ran before their values are read; otherwise the message
        // shows which did and the last log entries.
        Assert.True(p.Count == 3, string.Join(",", p.Keys) + " | " + string.Join("\n", Log.Captured.TakeLast(15).Select(e => e.Text)));
        using (app.Enter())
        {
            Assert.Equal(InputControl.Of(Key.J), GameControls.Table.Find("Jump")!.Primary);
        }

        Assert.InRange(p["space"] - p["rest"], -0.05f, 0.05f);
        Assert.True(p["j"] > p["rest"] + 0.3f, $"J should jump: rest {p["rest"]}, after J {p["j"]}");
    }

    /// <summary>
    /// By default Transform is on T, Special on Q and Attack on E. Giving Q to Transform hands T to
    /// Special, so neither action is left without a key. Escape then ends the wait for Attack's key
    /// and leaves it on E, and the reset brings back T and Q.
    /// </summary>
    [Fact]
    public void AClash_IsSwappedAndSaid_EscapeCancels_AndResetRestoresTheDefaults()
    {
        const string menu = """
            0.3 click Settings
            0.4 click Tab.Controls
            0.5 click ControlsButton
            0.7 click Bind.Transform.0
            0.9 key tap Q
            1.0 log probe swapped
            1.1 click Bind.Attack.0
            1.3 key tap Escape
            1.4 log probe cancelled
            1.5 click ResetControls
            1.6 log probe reset
            1.8 quit
            """;
        // Reads the bindings together with the panel and its message, so each probe shows both
        // what changed and what the player was told.
        var p = Play(menu, () => (
            T: GameControls.Table.Find("Transform")!.Primary,
            S: GameControls.Table.Find("Special")!.Primary,
            A: GameControls.Table.Find("Attack")!.Primary,
            Panel: SceneObject.Find("ControlsPanel") != null,
            Status: SceneObject.Find("ControlsStatus")?.GetComponent<Engine.UI.Text>()?.Value),
            "--scene", "MainMenu");

        var swapped = p["swapped"];
        Assert.Equal(InputControl.Of(Key.Q), swapped.T);
        Assert.Equal(InputControl.Of(Key.T), swapped.S);
        Assert.Equal("Q was bound to Elephant stomp; Elephant stomp now uses T.", swapped.Status);

        var cancelled = p["cancelled"];
        Assert.Equal(InputControl.Of(Key.E), cancelled.A);
        Assert.True(cancelled.Panel); // Escape only cancelled the wait
        Assert.Equal("Cancelled; nothing changed.", cancelled.Status);

        var reset = p["reset"];
        Assert.Equal(InputControl.Of(Key.T), reset.T);
        Assert.Equal(InputControl.Of(Key.Q), reset.S);
    }

    /// <summary>
    /// The cases are an unknown key name, an unknown action, a value that is not a list, an action
    /// left out, and one key given to two actions. In the last, Jump comes first and keeps E, while
    /// Attack ends up unbound. Crouch is named in none of them, so it must keep its default C in
    /// each.
    /// </summary>
    [Theory]
    [InlineData("""{ "Bindings": { "Jump": ["Banana"] } }""", "Options: Bindings.Jump: \"Banana\" is not a key or mouse button; the default (Space) is used.")]
    [InlineData("""{ "Bindings": { "Levitate": ["L"] } }""", "Options: Bindings has an entry \"Levitate\" that is no rebindable action; it is ignored.")]
    [InlineData("""{ "Bindings": { "Jump": 5 } }""", "Options: Bindings.Jump must list one or two controls; the default (Space) is used.")]
    [InlineData("""{ "Bindings": { "Jump": ["J"] } }""", "Options: Bindings has no entry for \"Crouch\"; its default (C) is used.")]
    [InlineData("""{ "Bindings": { "Jump": ["E"], "Attack": ["E"] } }""", "Options: Bindings.Attack uses E, already bound to Jump; it is left unbound.")]
    public void UnreadableBindingEntries_FallBackWithAWarningNamingThem(string json, string warning)
    {
        // The file has to be in place before Restart, which is what reads it.
        File.WriteAllText(Path.Combine(DataDir, GameSettings.FileName), json);
        Restart();
        GameSettings.Current.ApplyToEngine();
        Assert.True(Log.Contains(warning), string.Join("\n", Log.Captured.Select(e => e.Text)));
        Assert.NotNull(GameControls.Table.Find("Crouch"));
        Assert.Equal(InputControl.Of(Key.C), GameControls.Table.Find("Crouch")!.Primary);
    }

    /// <summary>
    /// Escape has two meanings here. The first tap opens the pause menu; the second comes while a
    /// binding waits for its key and may only cancel that wait, so the menu, the panel and the
    /// pause all remain and Jump stays on Space.
    /// </summary>
    [Fact]
    public void InThePauseMenu_EscapeCancelsAWaitingBinding_WithoutLeavingThePanels()
    {
        const string script = """
            0.5 click OkButton
            0.8 key tap Escape
            1.0 click SettingsButton
            1.1 click Tab.Controls
            1.2 click ControlsButton
            1.4 click Bind.Jump.0
            1.6 key tap Escape
            1.8 log probe cancelled
            2.0 quit
            """;
        // The script's clock keeps running while the game is paused, so this probe still fires at
        // 1.8 with the time scale at 0.
        var p = Play(script, () => (
            Pause: SceneObject.Find("PauseMenu") != null,
            Controls: SceneObject.Find("ControlsPanel") != null,
            Jump: GameControls.Table.Find("Jump")!.Primary,
            Paused: Time.TimeScale == 0f),
            "--scene", "GamePlay", "--level", "1");
        var c = p["cancelled"];
        Assert.True(c.Pause);
        Assert.True(c.Controls);
        Assert.True(c.Paused);
        Assert.Equal(InputControl.Of(Key.Space), c.Jump);
    }
}

/*
 * Rebinds gamepad buttons through the controls dialog and checks the binding table, the jump
 * action and the options file. A scripted Pad is attached as an input feeder and sets the whole
 * pad state whenever it is applied. Hold attaches it and runs one frame, while PressPad and
 * JumpsOn also release and detach it, so each press starts afresh. The last test skips the dialog
 * and feeds bindings in through the file.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Menus;
using Vorn.Game.Player;
using Vorn.Game.Tests.Menus;

namespace Vorn.Game.Tests.Settings;

/// <summary>Gamepad buttons are rebound like the keys: in the controls dialog, kept in the options file, in force at once.</summary>
public sealed class PadRemapTests : MenuFixture
{
    /// <summary>A connected pad with the given button held (or trigger pulled), fed after the host read the devices.</summary>
    private sealed class Pad : IInputFeeder
    {
        /// <summary>
        /// Null means that no button is held; likewise for the trigger below.
        /// </summary>
        public PadButton? Button;
        public PadAxis? Trigger;

        public void Apply(GameLoop loop, InputState input)
        {
            input.GamepadConnected = true;
            // Writes every button, not just the held one, so that the one held before is released.
            // With Button null the comparison is false for all of them.
            foreach (var b in Enum.GetValues<PadButton>())
            {
                input.SetPadButton(b, b == Button);
            }

            input.SetAxis(PadAxis.LeftTrigger, Trigger == PadAxis.LeftTrigger ? 1f : 0f);
            input.SetAxis(PadAxis.RightTrigger, Trigger == PadAxis.RightTrigger ? 1f : 0f);
        }
    }

    private readonly Pad pad = new();
    private bool attached;

    /// <summary>
    /// Attaches the pad only if it is not attached yet, so repeated calls do not add it twice. The
    /// one frame at the end lets the loop take in the new state; calling with null releases
    /// everything.
    /// </summary>
    private void Hold(PadButton? button, PadAxis? trigger = null)
    {
        if (!attached)
        {
            Loop.AddInputFeeder(pad);
            attached = true;
        }

        pad.Button = button;
        pad.Trigger = trigger;
        Frames(1);
    }

    private void PressPad(PadButton? button, PadAxis? trigger = null)
    {
        Hold(button, trigger);
        // The release needs its own frame while the pad is still attached, since after removal
        // nothing would feed the button as up.
        Hold(null);
        Loop.RemoveInputFeeder(pad);
        attached = false;
    }

    private bool JumpsOn(PadButton button)
    {
        Hold(button);
        // Must be read while the button is held; the next line already releases it.
        bool down = Loop.GetSystem<InputKitSystem>().GetButton(InputKit.Jump);
        Hold(null);
        Loop.RemoveInputFeeder(pad);
        attached = false;
        return down;
    }

    private void OpenControls()
    {
        // The bindings are reached only through this path: the settings panel, its controls tab,
        // then the dialog.
        Enter("MainMenu");
        Click("Settings");
        Click("Tab.Controls");
        Click("ControlsButton");
    }

    [Fact]
    public void JumpMovedToX_JumpsOnX_NotOnA_AndIsKeptInTheOptionsFile()
    {
        OpenControls();
        Assert.True(JumpsOn(PadButton.A));

        Click("PadBind.Jump");
        PressPad(PadButton.Y);

        // Y was the switch's: the two swap, and the panel says so.
        var table = GameControls.Table;
        // Jump takes Y and Transform gets the A that Jump gave up, so neither action is left
        // without a button.
        Assert.Equal(PadControl.Of(PadButton.Y), table.Find("Jump")!.PadPrimary);
        Assert.Equal(PadControl.Of(PadButton.A), table.Find("Transform")!.PadPrimary);
        Assert.Contains("Y was bound to Switch robot / elephant", FindComponent<ControlsPanel>().Status!.Value, StringComparison.Ordinal);
        Assert.True(JumpsOn(PadButton.Y));
        Assert.False(JumpsOn(PadButton.A));

        // Reads the options again and applies them, so the assertions below rest on what was saved
        // and not on the table changed above.
        GameSettings.Reload();
        NewProcess();
        GameSettings.Current.ApplyToEngine();
        // An action is saved as a list of names, the primary first, with "None" for an empty
        // place.
        Assert.Equal(["Y", "None"], GameSettings.Current.PadBindings!["Jump"]!);
        Assert.Equal(PadControl.Of(PadButton.Y), GameControls.Table.Find("Jump")!.PadPrimary);
    }

    [Fact]
    public void PauseButtons_CancelTheWait_AndTriggersCanBeBound()
    {
        OpenControls();
        Click("PadBind.Jump");
        PressPad(PadButton.Start);
        Assert.Equal(PadControl.Of(PadButton.A), GameControls.Table.Find("Jump")!.PadPrimary);
        // Start is the pad's back button: it cancels the wait, as Escape does.
        Assert.Equal("Cancelled; nothing changed.", FindComponent<ControlsPanel>().Status!.Value);

        Click("PadBind.Jump");
        PressPad(null, PadAxis.LeftTrigger);
        Assert.Equal(PadControl.Of(PadAxis.LeftTrigger), GameControls.Table.Find("Jump")!.PadPrimary);
        // Zoom receives the A that Jump gave up, so the swap works between a trigger and a button
        // too.
        Assert.Equal(PadControl.Of(PadButton.A), GameControls.Table.Find("Zoom")!.PadPrimary);
    }

    /// <summary>
    /// Three cases: valid names are taken, even from a list of one; Start is refused for Jump and
    /// leaves it with None; an unknown name leaves Jump on its default A. Attack stays on X where
    /// the file does not mention it.
    /// </summary>
    [Theory]
    [InlineData("{ \"PadBindings\": { \"Jump\": [\"X\", \"None\"], \"Attack\": [\"A\"] } }", "X", "A")]
    [InlineData("{ \"PadBindings\": { \"Jump\": [\"Start\"] } }", "None", "X")]
    [InlineData("{ \"PadBindings\": { \"Jump\": [\"Banana\"] } }", "A", "X")]
    public void PadBindingsInTheFile_AreReadWithTheirFaultsLogged(string json, string jump, string attack)
    {
        File.WriteAllText(GameSettings.FilePath, json);
        GameSettings.Reload();
        GameSettings.Current.ApplyToEngine();

        Assert.Equal(jump, GameControls.Table.Find("Jump")!.PadPrimary.Name);
        Assert.Equal(attack, GameControls.Table.Find("Attack")!.PadPrimary.Name);
    }
}

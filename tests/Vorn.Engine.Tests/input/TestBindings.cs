/*
 * Builds a new table of twelve key, mouse and gamepad bindings on each call, so a test that
 * changes its table leaves the next test's alone. Every entry ties an action name to the input
 * name it feeds, and two actions may feed one input: MoveForward and MoveBack both drive
 * InputKit.MoveY, with +1 and -1. Crouch and Pause feed plain string names instead of InputKit
 * constants.
 */
using Vorn.Engine.Kits;

namespace Vorn.Engine.Tests.Input;

/// <summary>A binding table like a game's, for the engine's own tests of the input kit.</summary>
internal static class TestBindings
{
    public static BindingTable Standard()
    {
        var t = new BindingTable();
        // Both directions name the same stick axis with the same inversion; only the sign of the
        // last constructor argument tells forward from back.
        t.Add(new ActionBinding("MoveForward", InputKit.MoveY, "Move forward", 1f).Keys(InputControl.Of(Key.W), InputControl.Of(Key.UpArrow)).Pad("left stick", PadAxis.LeftY, invert: true));
        t.Add(new ActionBinding("MoveBack", InputKit.MoveY, "Move back", -1f).Keys(InputControl.Of(Key.S), InputControl.Of(Key.DownArrow)).Pad("left stick", PadAxis.LeftY, invert: true));
        t.Add(new ActionBinding("MoveLeft", InputKit.MoveX, "Move left", -1f).Keys(InputControl.Of(Key.A), InputControl.Of(Key.LeftArrow)).Pad("left stick", PadAxis.LeftX));
        t.Add(new ActionBinding("MoveRight", InputKit.MoveX, "Move right", 1f).Keys(InputControl.Of(Key.D), InputControl.Of(Key.RightArrow)).Pad("left stick", PadAxis.LeftX));
        // Look has no keys: it takes a numbered mouse axis and the right stick.
        t.Add(new ActionBinding("LookX", InputKit.LookX, "Look") { IsLook = true, MouseAxis = 1, Remappable = false }.Pad("right stick", PadAxis.RightX));
        t.Add(new ActionBinding("LookY", InputKit.LookY, "Look") { IsLook = true, MouseAxis = 2, Remappable = false }.Pad("right stick", PadAxis.RightY, invert: true));
        t.Add(new ActionBinding("Jump", InputKit.Jump, "Jump").Keys(InputControl.Of(Key.Space)).Pad("A", PadButton.A));
        t.Add(new ActionBinding("Sprint", InputKit.Sprint, "Sprint").Keys(InputControl.Of(Key.LeftShift), InputControl.Of(Key.RightShift)).Pad("left stick click", PadButton.LeftStick));
        t.Add(new ActionBinding("Zoom", InputKit.Zoom, "Aim").Keys(InputControl.Mouse(1), InputControl.Of(Key.Z)).Pad("LT", PadAxis.LeftTrigger));
        t.Add(new ActionBinding("Fire", InputKit.Fire, "Fire").Keys(InputControl.Mouse(0)).Pad("RT", PadAxis.RightTrigger));
        t.Add(new ActionBinding("Crouch", "Crouch", "Crouch") { PadEchoKey = Key.C, PadEchoHold = true }.Keys(InputControl.Of(Key.C)).Pad("B", PadButton.B));
        // Two pad buttons share this entry under the single label Start.
        t.Add(new ActionBinding("Pause", "Pause", "Pause") { PadEchoKey = Key.Escape, Remappable = false }.Keys(InputControl.Of(Key.Escape)).Pad("Start", PadButton.Start, PadButton.Back));
        return t;
    }
}

/*
 * Polls InputKit on each update and writes the move axes and the held buttons into whichever
 * labels its creator has assigned.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Widgets;

/// <summary>Shows the named controls' current values in the gallery.</summary>
public sealed class ControlReadout : Component
{
    public Text? X;
    public Text? Y;
    public Text? Buttons;
    public OnScreenJoystick? Stick;

    protected override void Update()
    {
        // An axis value is shown as a rounded percentage, so 0.456 reads 46; a label left null is
        // skipped.
        X?.SetNumber("Move X ", (long)MathF.Round(InputKit.GetAxis(InputKit.MoveX) * 100f), " %");
        Y?.SetNumber("Move Y ", (long)MathF.Round(InputKit.GetAxis(InputKit.MoveY) * 100f), " %");
        if (Buttons != null)
        {
            bool jump = InputKit.GetButton(InputKit.Jump), fire = InputKit.GetButton(InputKit.Fire);
            Buttons.Value = jump && fire ? "Jump + Fire" : jump ? "Jump" : fire ? "Fire" : "\u2013";
        }
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.UI;
using Vorn.Game.Player;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// Presses the controls: what the skills ask for this frame (stick, look, buttons) is gathered
/// here and written into the named controls a player drives, and the buttons on screen are
/// clicked as a player clicks them. Nothing else of the game is touched.
/// </summary>
internal sealed class Driver
{
    public float MoveX, MoveY, LookX, LookY;
    public bool Sprint, JumpTap, ZoomTap, FireTap, CrouchTap, FireHeld, StrikeTap, SwitchTap;

    /// <summary>Lets go of everything (the start of every frame).</summary>
    public void Neutral()
    {
        MoveX = MoveY = LookX = LookY = 0f;
        Sprint = JumpTap = ZoomTap = FireTap = CrouchTap = FireHeld = StrikeTap = SwitchTap = false;
    }

    /// <summary>Writes this frame's controls.</summary>
    public void Write(InputKitSystem kit, InputState input)
    {
        kit.SetScriptedAxis(InputKit.MoveX, MoveX);
        kit.SetScriptedAxis(InputKit.MoveY, MoveY);
        kit.SetScriptedAxis(InputKit.LookX, LookX);
        kit.SetScriptedAxis(InputKit.LookY, LookY);
        kit.SetScriptedButton(InputKit.Sprint, Sprint);
        if (JumpTap)
        {
            kit.TapScriptedButton(InputKit.Jump);
        }

        if (ZoomTap)
        {
            kit.TapScriptedButton(InputKit.Zoom);
        }

        if (FireTap)
        {
            kit.TapScriptedButton(InputKit.Fire);
        }

        if (CrouchTap)
        {
            if (kit.IsKnown(GameControls.Crouch))
            {
                kit.TapScriptedButton(GameControls.Crouch);
            }
            else
            {
                input.TapKey(Key.C);
            }
        }

        kit.SetScriptedButton(InputKit.Fire, FireHeld);
        if (StrikeTap && kit.IsKnown(FormControls.AttackAction))
        {
            kit.TapScriptedButton(FormControls.AttackAction);
        }

        if (SwitchTap && kit.IsKnown(FormControls.TransformAction))
        {
            kit.TapScriptedButton(FormControls.TransformAction);
        }
    }

    /// <summary>Clicks a button on screen if it is there and can be clicked.</summary>
    public static bool ClickIfReady(UISystem ui, string name)
    {
        var s = ui.FindElement(name)?.GetComponent<Selectable>();
        if (s == null || !s.IsInteractableInHierarchy())
        {
            return false;
        }

        return ui.Click(name);
    }

    /// <summary>Turns a wanted direction on the ground into stick values relative to the view.</summary>
    public void Steer(CameraReading camera, Vector3 direction, float amount)
    {
        var d = Geometry.Flat(direction);
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        d = Vector3.Normalize(d);
        if (!camera.Present)
        {
            MoveY = amount;
            return;
        }

        var ff = Geometry.Flat(camera.Forward);
        var rf = Geometry.Flat(camera.Right);
        if (ff.LengthSquared() < 1e-6f || rf.LengthSquared() < 1e-6f)
        {
            MoveY = amount;
            return;
        }

        // The move request uses the view's own axes; their tilt shortens them on the ground.
        float y = Vector3.Dot(d, Vector3.Normalize(ff)) / MathF.Max(0.3f, ff.Length());
        float x = Vector3.Dot(d, Vector3.Normalize(rf)) / MathF.Max(0.3f, rf.Length());
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (m > 1f)
        {
            x /= m;
            y /= m;
        }

        MoveX = x * amount;
        MoveY = y * amount;
    }

    /// <summary>Tank steering (the elephant): turn on the spot towards the way, walk once roughly facing it.</summary>
    public void Tank(Vector3 facing, Vector3 direction)
    {
        float error = Geometry.SignedYaw(facing, direction);
        MoveX = Math.Clamp(-error / 12f, -1f, 1f);
        float a = MathF.Abs(error);
        MoveY = a < 25f ? 1f : a < 60f ? 0.35f : 0f;
    }
}

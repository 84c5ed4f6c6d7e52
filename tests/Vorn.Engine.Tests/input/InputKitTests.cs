/*
 * Checks how keyboard, mouse, gamepad, scripts and touch controls turn into the named axes and
 * buttons of InputKit. A test describes the input of the coming frame with NextFrameInput, or
 * feeds the kit directly through its scripted calls, then runs frames and reads the static
 * InputKit. Input has to be set before the frame that should see it. Canvas positions grow to the
 * right and downwards, while a positive MoveY means up or forward.
 */
using System.Numerics;
using Vorn.Engine.Kits;
using Vorn.Engine.Tests.UI;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.Input;

public sealed class InputKitTests : UiFixture
{
    private InputKitSystem Kit => Loop.GetSystem<InputKitSystem>();

    /// <summary>Records what a component sees in Update and in the physics steps of each frame.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// One entry per Update, so the list shows on which frame each edge came and how long the
        /// button was held.
        /// </summary>
        public List<(bool Down, bool Held, bool Up)> Frames { get; } = new();

        /// <summary>
        /// Kept apart from Frames because physics steps have their own callback and must see the
        /// press as well.
        /// </summary>
        public List<bool> StepDowns { get; } = new();

        protected internal override void Update() =>
            Frames.Add((InputKit.GetButtonDown("Jump"), InputKit.GetButton("Jump"), InputKit.GetButtonUp("Jump")));

        protected internal override void FixedUpdate() => StepDowns.Add(InputKit.GetButtonDown("Jump"));
    }

    [Fact]
    public void Button_PressedThisFrame_IsTrueForExactlyOneFrame()
    {
        var probe = new SceneObject(Loop, "Probe").AddComponent<Probe>();
        Frames(1);
        // Set once and stays down until set to false: Down is true in the first of the three
        // frames only, Held in all three.
        Kit.SetScriptedButton("Jump", true);
        Frames(3);
        Kit.SetScriptedButton("Jump", false);
        Frames(2);

        Assert.Equal(
            [(false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)],
            probe.Frames);
    }

    [Fact]
    public void Button_Tap_IsPressedButNotHeld_AndPhysicsStepsOfThatFrameSeeIt()
    {
        var probe = new SceneObject(Loop, "Probe").AddComponent<Probe>();
        Frames(1);
        // Drops the records of the idle frame, so the lists start with the frame of the tap.
        probe.Frames.Clear();
        probe.StepDowns.Clear();
        Kit.TapScriptedButton("Jump");
        Frames(2);

        Assert.Equal([(true, false, false), (false, false, false)], probe.Frames);
        // One step ran in each of the two frames, and only the step in the frame of the tap sees
        // the press.
        Assert.Equal([true, false], probe.StepDowns);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same direction still give -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Engine.Key.W }, 0f, 1f)]
    [InlineData(new[] { Engine.Key.DownArrow, Engine.Key.D }, 1f, -1f)]
    [InlineData(new[] { Engine.Key.A, Engine.Key.D }, 0f, 0f)]
    [InlineData(new[] { Engine.Key.LeftArrow, Engine.Key.A }, -1f, 0f)]
    public void MoveAxes_FromKeyboard_AreCombinedAndCapped(Key[] keys, float x, float y)
    {
        NextFrameInput(i =>
        {
            foreach (var k in keys)
            {
                i.SetKey(k, true);
            }
        });
        Frames(1);

        Assert.Equal(x, InputKit.GetAxis(InputKit.MoveX));
        Assert.Equal(y, InputKit.GetAxis(InputKit.MoveY));
    }

    /// <summary>
    /// At scale 1 a movement of 20 gives 1, so the factor is 0.05, and y changes sign: -10 gives
    /// 0.5. With scale 2 and inversion the results are 20 * 0.05 * 2 = 2 and -10 * 0.05 * 2 = -1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, 1f, 0.5f)]
    [InlineData(true, true, 1f, 1f, -0.5f)]
    [InlineData(true, true, 2f, 2f, -1f)]
    [InlineData(false, false, 1f, 0f, 0f)]
    public void LookAxes_FollowMouseMovement_OnlyWhileCaptured(bool captured, bool invert, float scale, float x, float y)
    {
        InputKit.InvertLook = invert;
        InputKit.LookScale = scale;
        NextFrameInput(i =>
        {
            i.WantMouseCaptured = captured;
            i.MouseDelta = new Vector2(20, -10);
        });
        Frames(1);

        Assert.Equal(x, InputKit.GetAxis(InputKit.LookX), 4);
        Assert.Equal(y, InputKit.GetAxis(InputKit.LookY), 4);
    }

    [Fact]
    public void LookAxes_ScaledAndInverted_WhenFedByAScript()
    {
        InputKit.InvertLook = true;
        InputKit.LookScale = 0.5f;
        // Scripted values go through the same settings as the mouse: 2 * 0.5 = 1 for x, and 1 *
        // 0.5 with the sign turned = -0.5 for y.
        Kit.SetScriptedAxis(InputKit.LookX, 2f);
        Kit.SetScriptedAxis(InputKit.LookY, 1f);
        Frames(1);

        Assert.Equal(1f, InputKit.GetAxis(InputKit.LookX), 4);
        Assert.Equal(-0.5f, InputKit.GetAxis(InputKit.LookY), 4);
    }

    [Fact]
    public void Gamepad_SticksTriggersAndButtons_FeedTheNamedControls()
    {
        NextFrameInput(i =>
        {
            i.GamepadConnected = true;
            i.SetAxis(PadAxis.LeftX, 0.1f);   // inside the dead zone
            i.SetAxis(PadAxis.LeftY, -1f);    // stick pushed up
            i.SetAxis(PadAxis.RightTrigger, 1f);
            i.SetPadButton(PadButton.A, true);
            i.SetPadButton(PadButton.B, true);
        });
        Frames(1);

        Assert.Equal(0f, InputKit.GetAxis(InputKit.MoveX));
        Assert.Equal(1f, InputKit.GetAxis(InputKit.MoveY), 4);
        // Fire comes from the right trigger, an axis read as a button, and Jump from A.
        Assert.True(InputKit.GetButtonDown(InputKit.Fire));
        Assert.True(InputKit.GetButtonDown(InputKit.Jump));
        Assert.True(Engine.Input.GetKey(Engine.Key.C)); // B holds crouch
    }

    /// <summary>
    /// Expected is (stick - deadZone) / (1 - deadZone), or 0 inside the zone: (0.2 - 0.15) / 0.85 =
    /// 0.0588. Full deflection therefore still reaches 1 whatever the zone.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.2f, 0.0588f)]
    [InlineData(0.3f, 0.2f, 0f)]
    [InlineData(0.05f, 0.2f, 0.1579f)]
    [InlineData(0.3f, 1f, 1f)]
    public void StickDeadZone_IsThePlayersSetting_AndTheRestOfTheTravelIsSpread(float deadZone, float stick, float moved)
    {
        Kit.StickDeadZone = deadZone;
        NextFrameInput(i =>
        {
            i.GamepadConnected = true;
            i.SetAxis(PadAxis.LeftX, stick);
        });
        Frames(1);

        Assert.Equal(moved, InputKit.GetAxis(InputKit.MoveX), 3);
    }

    [Fact]
    public void Fire_IsNotTriggered_ByAClickOnAButton()
    {
        int clicks = 0;
        Ui.Button(Canvas, "Pause", Ui.TopRight, new Vector2(-10, 10), new Vector2(80, 80), onClick: () => clicks++);
        Frames(1);
        bool fired = false;

        NextFrameInput(i =>
        {
            // The middle of the button on a canvas 1280 wide: 1280 - 10 - 40 = 1230 across and 10
            // + 40 = 50 down.
            i.MousePosition = new Vector2(1230, 50);
            i.SetMouseButton(0, true);
        });
        Frames(1);
        fired |= InputKit.GetButtonDown(InputKit.Fire);
        NextFrameInput(i => i.SetMouseButton(0, false));
        Frames(1);
        // Counted after the release, which shows that the press did reach the button and was kept
        // from Fire.
        Assert.Equal(1, clicks);
        Assert.False(fired);

        // The same press away from the button must fire, otherwise the check above would pass with
        // Fire simply dead.
        NextFrameInput(i =>
        {
            i.MousePosition = new Vector2(400, 400);
            i.SetMouseButton(0, true);
        });
        Frames(1);
        Assert.True(InputKit.GetButtonDown(InputKit.Fire));
    }

    [Fact]
    public void OnScreenControls_ByTouch_FeedAxesAndButtons()
    {
        var stick = TouchControls.Joystick(Canvas, "Stick", Ui.BottomLeft, new Vector2(40, -40), 200f);
        var jump = TouchControls.Button(Canvas, "JumpButton", InputKit.Jump, UiIcon.ArrowUp, Ui.BottomRight, new Vector2(-40, -40), 100f);
        // The rectangles are read after a frame has run with the new controls in place.
        Frames(1);
        var c = Ui.RectOf(stick).ScreenRect.Center;
        var j = Ui.RectOf(jump).ScreenRect.Center;
        float range = stick.MovementRange;

        // The touch starts at the stick's centre, so the later offsets are measured from there.
        NextFrameInput(i => i.AddTouch(new TouchPoint(1, c)));
        Frames(1);
        NextFrameInput(i =>
        {
            // The same touch id continues the drag. Twice the range is still capped at 1.
            i.AddTouch(new TouchPoint(1, c + new Vector2(range * 2f, 0)));
            i.AddTouch(new TouchPoint(2, j));
        });
        Frames(1);
        Assert.Equal(1f, InputKit.GetAxis(InputKit.MoveX), 3);
        Assert.Equal(0f, InputKit.GetAxis(InputKit.MoveY), 3);
        Assert.True(InputKit.GetButtonDown(InputKit.Jump));

        // Touches are listed anew for each frame: leaving out touch 2 lifts it, which releases
        // Jump. Half the range up the screen is a negative y offset and gives MoveY 0.5.
        NextFrameInput(i => i.AddTouch(new TouchPoint(1, c + new Vector2(0, -range * 0.5f))));
        Frames(1);
        Assert.Equal(0.5f, InputKit.GetAxis(InputKit.MoveY), 3);
        Assert.True(InputKit.GetButtonUp(InputKit.Jump));

        Frames(1); // every touch lifted
        Assert.Equal(0f, InputKit.GetAxis(InputKit.MoveY));
        Assert.False(stick.IsHeld);
    }

    /// <summary>
    /// On a desktop the touch controls keep out of the view: hidden until the screen is touched,
    /// then shown (and taking touches) until a while without one; on a touch device always shown.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TouchControls_StayHiddenUntilTouched_AndHideAgainAfterAWhile(bool touchDevice)
    {
        var rig = Ui.Element(Canvas, "TouchControls").SceneObject;
        var reveal = rig.AddComponent<TouchControlsReveal>();
        reveal.AlwaysShown = touchDevice;
        reveal.HideAfter = 5f;
        // Taken from the rig after the reveal was added; the test adds no group itself.
        var group = rig.GetComponent<CanvasGroup>()!;
        var stick = TouchControls.Joystick(rig, "Stick", Ui.Center, Vector2.Zero, 200f);
        Frames(2);
        Assert.Equal(touchDevice, reveal.Shown);
        Assert.Equal(touchDevice ? 1f : 0f, group.Alpha);
        Assert.Equal(touchDevice, group.BlocksRaycasts);

        // The mouse does not bring them up; a touch does.
        NextFrameInput(i => i.MousePosition = new Vector2(640, 360));
        Frames(1);
        Assert.Equal(touchDevice, reveal.Shown);
        var c = Ui.RectOf(stick).ScreenRect.Center;
        // Aimed at the stick while the controls are still hidden on a desktop, so the first touch
        // has to reveal them even though the group blocks nothing yet.
        NextFrameInput(i => i.AddTouch(new TouchPoint(1, c)));
        Frames(1);
        Assert.True(reveal.Shown);
        Assert.True(group.Interactable && group.BlocksRaycasts && group.Alpha == 1f);

        // The touch lasted a single frame. After 4 s the 5 s of HideAfter have not passed; after 2
        // s more they have, and only the touch device keeps the controls.
        Seconds(4f);
        Assert.True(reveal.Shown);
        Seconds(2f);
        Assert.Equal(touchDevice, reveal.Shown);
    }

    [Theory]
    [InlineData(false, false)] // hidden: transparent, not interactable, not blocking
    [InlineData(true, false)]  // visible but not interactable
    public void OnScreenControls_InAnInactiveGroup_TakeNoTouches(bool blocks, bool interactable)
    {
        var rig = Ui.Element(Canvas, "PlayerControls").SceneObject;
        var group = Ui.Group(rig);
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        var stick = TouchControls.Joystick(rig, "Stick", Ui.Center, Vector2.Zero, 200f);
        Frames(1);

        // A little right of the stick's centre, so a stick that took the touch would be held.
        NextFrameInput(i => i.AddTouch(new TouchPoint(1, new Vector2(700, 360))));
        Frames(1);

        Assert.False(stick.IsHeld);
        Assert.Equal(0f, InputKit.GetAxis(InputKit.MoveX));
    }
}

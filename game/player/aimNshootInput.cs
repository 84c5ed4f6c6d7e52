using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>Reads the aiming and firing controls every frame into the aiming component's <see cref="InputValue"/>.</summary>
public sealed class aimNshootInput : Component
{
    public bool Aim;

    public bool Fire;

    public float TouchPadMouseX;

    public float TouchPadMouseY;

    private aimNshoot? shoot;
    private AimAssist? assist;

    protected override void Awake()
    {
        shoot = GetComponent<aimNshoot>();
        assist = GetComponent<AimAssist>();
        if (shoot == null)
        {
            Log.Error("aimNshootInput on " + Name + " needs an aimNshoot component on the same object, but the aiming component is missing.");
        }
    }

    protected override void Update()
    {
        if (shoot == null)
        {
            return;
        }

        // "Aim" asks for a change of aiming. Toggle (as designed): each press. Hold: a press starts
        // aiming, and aiming stops as soon as the control is no longer held.
        Aim = Vorn.Game.Session.GameSettings.Current.AimHolds
            ? (shoot.isAiming ? !PlayerControls.Held(PlayerControls.Zoom) : PlayerControls.Pressed(PlayerControls.Zoom))
            : PlayerControls.Pressed(PlayerControls.Zoom);
        Fire = PlayerControls.Pressed(PlayerControls.Fire);
        float slow = assist?.LookFactor ?? 1f;
        TouchPadMouseX = PlayerControls.Axis(PlayerControls.MouseX) * slow;
        TouchPadMouseY = PlayerControls.Axis(PlayerControls.MouseY) * slow;
        shoot._inputs.AssignValue(Aim, Fire, TouchPadMouseX, TouchPadMouseY);
    }
}

namespace Vorn.Game.Player;

/// <summary>The aiming controls of one frame, filled by <see cref="aimNshootInput"/>.</summary>
public sealed class InputValue
{
    /// <summary>The aim toggle was pressed this frame.</summary>
    public bool Aim;

    /// <summary>The fire button was pressed this frame.</summary>
    public bool Fire;

    /// <summary>Sideways look axis.</summary>
    public float TouchPadMouseX;

    /// <summary>Up-down look axis.</summary>
    public float TouchPadMouseY;

    public void AssignValue(bool _Aim, bool _Fire, float _TouchPadMouseX, float _TouchPadMouseY)
    {
        Aim = _Aim;
        Fire = _Fire;
        TouchPadMouseX = _TouchPadMouseX;
        TouchPadMouseY = _TouchPadMouseY;
    }
}

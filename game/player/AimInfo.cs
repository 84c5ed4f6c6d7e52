using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>Where the camera sits while aiming, and the gun shown meanwhile.</summary>
public sealed class AimInfo
{
    /// <summary>The anchor the main camera is attached to while aiming; the up-down look turns it.</summary>
    public Transform? CameraPosition;

    /// <summary>The gun model, active only while aiming.</summary>
    public SceneObject? Gun;
}

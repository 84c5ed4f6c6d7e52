using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>What the camera-follow component follows in free mode.</summary>
public sealed class TPSCamera
{
    public Transform? TPSCameraPosition;
}

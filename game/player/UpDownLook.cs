using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>Up-down look while aiming: bends the spine and turns the camera anchor.</summary>
public sealed class UpDownLook
{
    /// <summary>Axis of the spine bone that the up-down angle turns.</summary>
    public SidewayLook.RotationAxis _axisSpine = SidewayLook.RotationAxis.Y;

    /// <summary>The spine bone.</summary>
    public Transform? MiddleSpine;

    /// <summary>Base Euler angles of the spine bone while aiming.</summary>
    public Vector3 AimVector = new(0f, -8f, 17f);

    /// <summary>Degrees added to the up-down angle per frame per unit of smoothed input.</summary>
    public float rotationSpeed = 0.5f;

    /// <summary>Smoothing rate of the vertical input.</summary>
    public float LerpSpeed = 0.5f;

    /// <summary>Axis of the camera anchor that the up-down angle turns.</summary>
    public SidewayLook.RotationAxis _axisCam = SidewayLook.RotationAxis.Y;

    /// <summary>Base Euler angles of the camera anchor.</summary>
    public Vector3 CameraOffset = new(0f, -25f, 0f);

    /// <summary>Lower (x) and upper (y) limit of the up-down angle.</summary>
    public Vector2 ClampY = new(0f, 30f);

    /// <summary>The camera anchor turns the opposite way from the spine.</summary>
    public bool useInverseCamRotation = true;
}

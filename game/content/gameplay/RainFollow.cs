using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Keeps the rain's emitter above the camera, pointing down, so rain falls wherever the player looks.</summary>
public sealed class RainFollow : Component
{
    public Transform? Camera;

    /// <summary>Metres above the camera the drops start.</summary>
    public float Height = 14f;

    private static readonly Quaternion Down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    protected override void Awake() => Transform.Rotation = Down;

    protected override void LateUpdate()
    {
        if (Camera != null)
        {
            // A little ahead of the camera, where the player looks.
            var ahead = Camera.Forward;
            ahead.Y = 0;
            Transform.Position = Camera.Position + (ahead * 14f) + new Vector3(0, Height, 0);
        }
    }
}

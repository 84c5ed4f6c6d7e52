using System.Numerics;

namespace Vorn.Game.View;

/// <summary>
/// The view on the screen: where the camera is and looks, its field of view and the screen's size,
/// so a point of the world can be put on the screen and a screen point turned into a ray.
/// </summary>
public sealed class CameraReading
{
    public bool Present { get; internal set; }

    public Vector3 Position { get; internal set; }

    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The view axis: the ray through the crosshair.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; internal set; } = 60f;

    public int Width { get; internal set; } = 1280;

    public int Height { get; internal set; } = 720;

    /// <summary>The screen point of a world point: pixels from the top-left, z the depth in front of the camera (negative behind it).</summary>
    public Vector3 ToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float depth = -local.Z;
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = Height > 0 ? (float)Width / Height : 1f;
        if (MathF.Abs(depth) < 1e-5f)
        {
            return new Vector3(Width * 0.5f, Height * 0.5f, depth);
        }

        float nx = local.X / (depth * t * aspect);
        float ny = local.Y / (depth * t);
        return new Vector3((nx * 0.5f + 0.5f) * Width, (0.5f - (ny * 0.5f)) * Height, depth);
    }

    /// <summary>Whether a screen point (from <see cref="ToScreen"/>) lies in the frame, in front of the camera.</summary>
    public bool InFrame(Vector3 screen) => screen.Z > 0f && screen.X >= 0f && screen.Y >= 0f && screen.X <= Width && screen.Y <= Height;
}

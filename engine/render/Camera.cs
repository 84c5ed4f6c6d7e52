using System.Numerics;

namespace Vorn.Engine.Render;

/// <summary>
/// A perspective camera looking along its object's forward axis. The camera drawn is the enabled
/// one with the highest <see cref="Depth"/> (on a tie, the one tagged "MainCamera"), so an action
/// camera with a higher depth takes over while it is switched on.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 600f;

    public float Depth { get; set; }

    /// <summary>The camera being drawn, or null when no camera is enabled.</summary>
    public static Camera? Main => GameLoop.Running.GetSystem<RenderSystem>().ActiveCamera;

    /// <summary>World → camera space.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space → clip space (OpenGL depth range −1..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>
    /// The screen point of a world point for a screen of the given size: x, y in pixels from the
    /// top-left corner, z the distance in front of the camera (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        float aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var view = ViewMatrix;
        var vp = view * ProjectionMatrix(aspect);
        return Project(world, vp, view, screenWidth, screenHeight);
    }

    /// <summary>The screen point of a world point on the host's screen.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Loop.Host.Width, Loop.Host.Height);

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        float nx = (screen.X / MathF.Max(screenWidth, 1) * 2f) - 1f;
        float ny = 1f - (screen.Y / MathF.Max(screenHeight, 1) * 2f);
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, -1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen) =>
        ScreenPointToRay(screen, Loop.Host.Width, Loop.Host.Height);

    internal static Vector3 Project(Vector3 world, Matrix4x4 viewProjection, Matrix4x4 view, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float depth = -Vector3.Transform(world, view).Z;
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(width * 0.5f, height * 0.5f, depth);
        }

        float nx = clip.X / clip.W;
        float ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * width, (0.5f - (ny * 0.5f)) * height, depth);
    }

    /// <summary>A right-handed perspective projection with OpenGL's −1..1 depth range.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 0.01f);
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-3f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>A right-handed orthographic projection with OpenGL's −1..1 depth range.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    protected internal override void OnEnable() => Loop.GetSystem<RenderSystem>().Cameras.Add(this);

    protected internal override void OnDisable() => Loop.GetSystem<RenderSystem>().Cameras.Remove(this);
}

using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Content.Showroom;

/// <summary>Circles the camera slowly around a point; arrow keys turn and tilt, the wheel zooms.</summary>
public sealed class ShowroomOrbit : Component
{
    public Vector3 Center { get; set; } = new(0, 1.5f, 0);

    public float Radius { get; set; } = 18f;

    public float Height { get; set; } = 6f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Current angle in degrees (0: looking along +Z from the −Z side).</summary>
    public float Angle { get; set; }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        float turn = Speed;
        if (Input.GetKey(Key.LeftArrow))
        {
            turn -= 60f;
        }

        if (Input.GetKey(Key.RightArrow))
        {
            turn += 60f;
        }

        if (Input.GetKey(Key.UpArrow))
        {
            Height = MathF.Min(Height + (6f * dt), 30f);
        }

        if (Input.GetKey(Key.DownArrow))
        {
            Height = MathF.Max(Height - (6f * dt), 0.5f);
        }

        Radius = Math.Clamp(Radius - (Input.MouseWheel * 1.5f), 4f, 60f);
        Angle = (Angle + (turn * dt)) % 360f;
        float a = Angle * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Center);
    }
}

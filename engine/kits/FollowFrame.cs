using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// How a follow camera frames the object this sits on: a character's own pivot height, orbit
/// distance, shoulder offset and near size (the closest a camera may come before it would be
/// inside the character). <see cref="CameraFollow.Follow"/> takes these over when it starts
/// following the object, so forms of different sizes each get their own framing.
/// </summary>
public sealed class FollowFrame : Component
{
    public float PivotHeight = 1.6f;

    public float Distance = 4.5f;

    public Vector2 ShoulderOffset = new(0.6f, 0.2f);

    /// <summary>Closest the camera comes to the pivot.</summary>
    public float NearSize = 0.5f;

    /// <summary>Closer than this the character's meshes fade (0: never).</summary>
    public float FadeDistance = 1.2f;

    /// <summary>Whose meshes fade when the camera comes close (null: the object this sits on and its children).</summary>
    public SceneObject? FadeRoot;

    /// <summary>Puts this framing on a follow camera.</summary>
    public void ApplyTo(CameraFollow follow)
    {
        follow.PivotHeight = PivotHeight;
        follow.Distance = Distance;
        follow.ShoulderOffset = ShoulderOffset;
        follow.MinDistance = NearSize;
        follow.FadeDistance = FadeDistance;
    }
}

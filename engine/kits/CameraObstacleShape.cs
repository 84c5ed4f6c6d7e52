using System.Numerics;

namespace Vorn.Engine.Kits;

/// <summary>
/// One solid the camera keeps out of: a sphere (<see cref="Centre"/>, <see cref="Radius"/>), or an
/// upright cone standing on its base (<see cref="Centre"/> the middle of the base,
/// <see cref="Radius"/> the base's radius, <see cref="Height"/> up to its tip).
/// </summary>
public readonly record struct CameraObstacleShape(Vector3 Centre, float Radius, float Height = 0f)
{
    public bool IsCone => Height > 0f;

    public static CameraObstacleShape Sphere(Vector3 centre, float radius) => new(centre, radius);

    public static CameraObstacleShape Cone(Vector3 baseCentre, float radius, float height) => new(baseCentre, radius, MathF.Max(height, 1e-3f));
}

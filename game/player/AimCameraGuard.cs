using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;

namespace Vorn.Game.Player;

/// <summary>
/// Keeps the aiming camera's anchor out of walls: when something stands between the pivot (the
/// chest) and the anchor's resting place, the anchor moves in along that line, and back out once
/// the way is clear.
/// </summary>
public sealed class AimCameraGuard : Component
{
    /// <summary>Where the anchor sits, in its parent's space, when nothing is in the way.</summary>
    public Vector3 RestPosition;

    /// <summary>The point the camera is pulled towards (inside the robot).</summary>
    public Transform? Pivot;

    /// <summary>Room kept between the camera and what is in the way.</summary>
    public float Radius = 0.2f;

    /// <summary>Closest the anchor comes to the pivot.</summary>
    public float MinDistance = 0.35f;

    /// <summary>What the camera is kept out of.</summary>
    public int Mask = LayerMask.AllLayers;

    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (Pivot == null || parent == null)
        {
            return;
        }

        var from = Pivot.Position;
        var rest = parent.TransformPoint(RestPosition);
        var way = rest - from;
        float length = way.Length();
        if (length < 1e-3f)
        {
            return;
        }

        var dir = way / length;
        if (Physics.SphereCast(from, Radius, dir, out var hit, length, Mask, QueryTriggers.Ignore))
        {
            float d = MathF.Max(MinDistance, hit.Distance - 0.05f);
            Transform.LocalPosition = parent.InverseTransformPoint(from + (dir * d));
        }
        else
        {
            Transform.LocalPosition = RestPosition;
        }
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// What is left of a defeated player: its drawn body, lifted out of the player's object just
/// before that is switched off, topples forwards about its feet and settles on the ground.
/// Nothing new is built (the parts are the player's own), so a loss leaves the scene's object
/// count as it was; the parts go with the scene.
/// </summary>
public sealed class RobotWreck : Component
{
    /// <summary>Degrees the wreck tips over to.</summary>
    public float FallAngle = 82f;

    /// <summary>Seconds the fall takes.</summary>
    public float FallTime = 0.7f;

    private readonly List<Transform> parts = new();
    private readonly List<Vector3> startPositions = new();
    private readonly List<Quaternion> startRotations = new();
    private Vector3 pivot;
    private Vector3 axis = Vector3.UnitX;
    private float time;
    private float angle;

    /// <summary>The angle the wreck has tipped over, degrees.</summary>
    public float Angle => angle;

    /// <summary>
    /// Lifts the player's drawn parts out of its object and lets them topple where they stand;
    /// returns the wreck, or null when the player draws nothing.
    /// </summary>
    public static RobotWreck? Leave(SceneObject player)
    {
        var at = player.Transform;

        // A camera riding on the body (the aiming view) stays where it is.
        var cam = SceneObject.FindWithTag("MainCamera")?.Transform;
        if (cam != null && cam.IsChildOf(at))
        {
            cam.SetParent(null, true);
        }

        RobotWreck? wreck = null;
        var children = at.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponentInChildren<MeshRenderer>() == null)
            {
                continue;
            }

            child.SetParent(null, true);
            if (wreck == null)
            {
                wreck = child.SceneObject.AddComponent<RobotWreck>();
                wreck.pivot = at.Position;
                // Forwards and a little to the side, away from a camera that follows from behind.
                var fall = Vector3.Normalize(-at.Right + (at.Forward * 0.25f));
                wreck.axis = float.IsFinite(fall.X) ? fall : -Vector3.UnitX;
            }

            wreck.parts.Add(child);
            wreck.startPositions.Add(child.Position);
            wreck.startRotations.Add(child.Rotation);
        }

        return wreck;
    }

    protected override void Update()
    {
        if (time >= FallTime)
        {
            return;
        }

        time = MathF.Min(FallTime, time + Time.DeltaTime);

        // Slow to start, quick at the end, like something heavy going over; a small bounce on landing.
        float u = time / FallTime;
        float bounce = u > 0.85f ? MathF.Sin((u - 0.85f) / 0.15f * MathF.PI) * 4f : 0f;
        angle = (FallAngle * u * u) - bounce;
        var turn = Quaternion.CreateFromAxisAngle(axis, angle * (MathF.PI / 180f));
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.SceneObject.IsDestroyed)
            {
                continue;
            }

            p.SetPositionAndRotation(pivot + Vector3.Transform(startPositions[i] - pivot, turn), Quaternion.Normalize(turn * startRotations[i]));
        }
    }
}

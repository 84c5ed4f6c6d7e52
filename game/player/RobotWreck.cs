using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// What is left of a defeated player: a copy of every drawn part of its model, standing where the
/// player stood, that topples over backwards and settles on the ground. The player's own object
/// is switched off as before; the wreck is only scenery and is removed with the scene.
/// </summary>
public sealed class RobotWreck : Component
{
    /// <summary>Degrees the wreck tips over to.</summary>
    public float FallAngle = 84f;

    /// <summary>Seconds the fall takes.</summary>
    public float FallTime = 0.7f;

    private Quaternion standing;
    private Vector3 axis = Vector3.UnitX;
    private float time;
    private float angle;

    /// <summary>The angle the wreck has tipped over, degrees.</summary>
    public float Angle => angle;

    /// <summary>Leaves a toppling wreck of the player's drawn parts where it stands; returns it.</summary>
    public static SceneObject Leave(SceneObject player)
    {
        var root = new SceneObject("Robot Wreck");
        var at = player.Transform;
        root.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        var renderers = player.GetComponentsInChildren<MeshRenderer>();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Mesh == null || r.Material == null)
            {
                continue;
            }

            var t = r.Transform;
            var part = new SceneObject(r.SceneObject.Name);
            part.Transform.SetPositionAndRotation(t.Position, t.Rotation);
            part.Transform.LocalScale = t.LossyScale;
            part.Transform.SetParent(root.Transform, true);
            part.AddComponent<MeshRenderer>().Set(r.Mesh, r.Material, r.CastShadows);
        }

        var wreck = root.AddComponent<RobotWreck>();
        wreck.axis = at.Right.LengthSquared() > 1e-6f ? Vector3.Normalize(at.Right) : Vector3.UnitX;
        return root;
    }

    protected override void Start() => standing = Transform.Rotation;

    protected override void Update()
    {
        if (time >= FallTime)
        {
            return;
        }

        time = MathF.Min(FallTime, time + Time.DeltaTime);

        // Slow to start, quick at the end, like something heavy going over; a small bounce on landing.
        float u = time / FallTime;
        float eased = u * u;
        float bounce = u > 0.85f ? MathF.Sin((u - 0.85f) / 0.15f * MathF.PI) * 4f : 0f;
        angle = (FallAngle * eased) - bounce;
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * (MathF.PI / 180f)) * standing);
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// An area of the map that notices the controlled player: a cylinder (<see cref="Radius"/>) or,
/// when <see cref="HalfSize"/> is set, an upright box. Checked once per physics step against the
/// controlled rig, so it needs no collider on the player.
/// </summary>
public abstract class PlayerZone : Component
{
    /// <summary>Horizontal radius of a round zone.</summary>
    public float Radius = 2.5f;

    /// <summary>Half width (x) and half depth (z) of a box zone; zero for a round zone.</summary>
    public Vector2 HalfSize;

    /// <summary>How far above its centre the zone reaches (jumping over a low zone is possible).</summary>
    public float Height = 3f;

    /// <summary>
    /// The player counts as inside once its body reaches into the zone, not only its feet's middle:
    /// a form standing over a beacon's ring, as a person sees it, is in.
    /// </summary>
    public bool CountsBody;

    private Vorn_GameController? controller;
    private SceneObject? measured;
    private float bodyReach;

    /// <summary>Whether the player was inside at the last check.</summary>
    public bool PlayerInside { get; private set; }

    protected override void Start() => controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();

    protected override void FixedUpdate()
    {
        var player = controller?.PlayerMain;
        bool inside = player != null && player.ActiveInHierarchy && Contains(player.Transform.Position, CountsBody ? BodyReach(player) : 0f);
        if (inside && !PlayerInside)
        {
            PlayerInside = true;
            OnEnter(player!);
        }
        else if (!inside && PlayerInside)
        {
            PlayerInside = false;
        }

        if (inside)
        {
            WhileInside(player!, Time.DeltaTime);
        }
    }

    protected override void OnDisable() => PlayerInside = false;

    /// <summary>Whether a world point lies in the zone.</summary>
    public bool Contains(Vector3 point) => Contains(point, 0f);

    /// <summary>Whether a body standing at <paramref name="point"/> whose footprint reaches <paramref name="reach"/> metres round it touches the zone.</summary>
    public bool Contains(Vector3 point, float reach)
    {
        var centre = Transform.Position;
        float dy = point.Y - centre.Y;
        if (dy < -0.5f || dy > Height)
        {
            return false;
        }

        float dx = point.X - centre.X;
        float dz = point.Z - centre.Z;
        if (HalfSize.X > 0 && HalfSize.Y > 0)
        {
            return MathF.Abs(dx) <= HalfSize.X + reach && MathF.Abs(dz) <= HalfSize.Y + reach;
        }

        float r = Radius + MathF.Max(reach, 0f);
        return (dx * dx) + (dz * dz) <= r * r;
    }

    /// <summary>How far the form's body reaches round its feet on the ground (its capsule, or the narrow side of its box).</summary>
    private float BodyReach(SceneObject player)
    {
        if (!ReferenceEquals(player, measured))
        {
            measured = player;
            bodyReach = 0f;
            if (player.GetComponent<Vorn.Engine.Physics.CapsuleCollider>() is { } capsule)
            {
                bodyReach = capsule.Radius;
            }
            else if (player.GetComponent<Vorn.Engine.Physics.BoxCollider>() is { } box)
            {
                bodyReach = MathF.Min(box.Size.X, box.Size.Z) * 0.5f;
            }
        }

        return bodyReach;
    }

    protected virtual void OnEnter(SceneObject player)
    {
    }

    protected virtual void WhileInside(SceneObject player, float deltaTime)
    {
    }
}

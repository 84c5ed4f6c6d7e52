using System.Numerics;
using Vorn.Engine.Physics;

namespace Vorn.Engine.Navigation;

/// <summary>
/// A movable body that agents walk round instead of through (a parked car): while it rests, the
/// grid cells under its colliders (grown by the agents' radius) are blocked, and paths go round
/// it. Once it moves on (thrown by a blast, say) the cells are given back, and it is carved again
/// where it comes to rest; switched off or destroyed, it gives them back for good.
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Speed (m/s) under which the body counts as resting.</summary>
    public float RestSpeed = 0.25f;

    /// <summary>How far (m) a resting body may have moved from where it was carved before it is carved anew.</summary>
    public float MoveTolerance = 0.4f;

    private readonly List<int> cells = new(512);
    private NavigationSystem? system;
    private Rigidbody? body;
    private Collider[] colliders = [];
    private NavGrid? carved;
    private Vector3 carvedAt;
    private Quaternion carvedTurn;

    /// <summary>Cells it blocks now (0 while it moves or before the grid is there).</summary>
    public int CarvedCells => carved != null && ReferenceEquals(carved, Nav.Grid) ? cells.Count : 0;

    private NavigationSystem Nav => system ??= Loop.GetSystem<NavigationSystem>();

    protected internal override void Awake()
    {
        body = GetComponent<Rigidbody>();
        colliders = SceneObject.GetComponentsInChildren<Collider>();
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy() => Release();

    protected internal override void FixedUpdate()
    {
        var grid = Nav.Grid;
        if (grid == null)
        {
            return;
        }

        if (carved != null && !ReferenceEquals(carved, grid))
        {
            // A new grid: the old carve went with the old one.
            carved = null;
            cells.Clear();
        }

        bool resting = body == null || body.IsKinematic || body.Velocity.LengthSquared() < RestSpeed * RestSpeed;
        if (carved != null)
        {
            bool moved = Vector3.DistanceSquared(Transform.Position, carvedAt) > MoveTolerance * MoveTolerance
                || MathF.Abs(Quaternion.Dot(Transform.Rotation, carvedTurn)) < 0.996f;
            if (!moved)
            {
                return;
            }

            Release();
        }

        if (resting && Footprint(out var box))
        {
            carved = Nav.Carve(box, Nav.BakeSettings.AgentRadius, cells);
            carvedAt = Transform.Position;
            carvedTurn = Transform.Rotation;
        }
    }

    private void Release()
    {
        if (carved != null)
        {
            Nav.Uncarve(carved, cells);
            carved = null;
        }
    }

    /// <summary>The world box of its solid colliders.</summary>
    private bool Footprint(out Bounds box)
    {
        box = default;
        bool any = false;
        foreach (var c in colliders)
        {
            if (c == null || c.IsDestroyed || c.IsTrigger || !c.Enabled)
            {
                continue;
            }

            var b = c.Bounds;
            if (!any)
            {
                box = b;
                any = true;
            }
            else
            {
                box = new Bounds(Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max));
            }
        }

        return any;
    }
}

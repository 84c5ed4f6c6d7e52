using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// Puts an enemy on the mini-map once the player has seen it: a few times a second it looks
/// whether the enemy's chest is on the screen, near enough and not behind a wall from the camera,
/// and when it is, the enemy's mini-map item (which waits to be seen) is shown from then on. A
/// defeated enemy leaves the map at once.
/// </summary>
public sealed class SightedByPlayer : Component
{
    /// <summary>Seconds between two looks.</summary>
    public float Interval = 0.25f;

    /// <summary>Farthest the player notices the enemy (metres from the camera).</summary>
    public float Distance = 70f;

    /// <summary>Height of the point looked for above the enemy's feet.</summary>
    public float Height = 1.3f;

    /// <summary>What hides the enemy from the camera (walls, buildings, props).</summary>
    public int OcclusionMask;

    private MiniMapItem? item;
    private IAimTarget? enemy;
    private RenderSystem? render;
    private float wait;

    protected override void Awake()
    {
        item = GetComponent<MiniMapItem>();
        enemy = GetComponent<IAimTarget>();
        render = Loop.GetSystem<RenderSystem>();

        // Spread the looks of many enemies over the frames (by where each one stands).
        var at = Transform.Position;
        int slot = (int)MathF.Abs((at.X * 7f) + (at.Z * 13f)) % 8;
        wait = slot * (Interval / 8f);
    }

    protected override void Update()
    {
        if (item == null)
        {
            return;
        }

        if (enemy != null && enemy.IsDead)
        {
            item.HideMarker();
            return;
        }

        if (item.Seen)
        {
            return;
        }

        wait -= Time.DeltaTime;
        if (wait > 0f)
        {
            return;
        }

        wait = Interval;
        if (InSight())
        {
            item.MarkSeen();
        }
    }

    /// <summary>Whether the enemy's chest is on the screen, within reach and in plain view of the camera.</summary>
    public bool InSight()
    {
        var cam = render?.ActiveCamera;
        if (cam == null || cam.IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var chest = Transform.Position + new Vector3(0f, Height, 0f);
        if (!render!.WorldToScreen(chest, out var screen) || screen.Z > Distance)
        {
            return false;
        }

        var eye = cam.Transform.Position;
        var way = chest - eye;
        float length = way.Length();
        return OcclusionMask == 0 || length < 0.5f || !Physics.Raycast(eye, way / length, out _, length - 0.5f, OcclusionMask, QueryTriggers.Ignore);
    }
}

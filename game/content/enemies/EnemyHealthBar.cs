using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Enemies;

/// <summary>
/// Keeps an overhead health bar (a screen-space widget) over its enemy's head: placed at the
/// projected head position every frame, just before the frame is drawn (once every camera has
/// moved: the aiming view tilts after the enemies' own late updates), faded out when the head is
/// off screen, far away or behind a wall, and removed with the enemy.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    public Transform? Follow;
    public Vector3 Offset = new(0, 2.4f, 0);
    public float VisibleDistance = 40f;

    /// <summary>What hides the bar when it stands between the camera and the enemy's head (walls, buildings).</summary>
    public int OcclusionMask;

    private UIRect? rect;
    private CanvasGroup? group;
    private RenderSystem? render;
    private OverheadBars? bars;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        group = GetComponent<CanvasGroup>();
        render = Loop.GetSystem<RenderSystem>();
        bars = Loop.GetSystem<OverheadBars>();
    }

    protected override void OnEnable() => bars?.Add(this);

    protected override void OnDisable() => bars?.Remove(this);

    protected override void OnDestroy() => bars?.Remove(this);

    protected override void LateUpdate()
    {
        if (Follow == null || Follow.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>Puts the bar over the head as the active camera now sees it.</summary>
    internal void Place()
    {
        if (Follow == null || Follow.SceneObject.IsDestroyed || rect == null || render == null)
        {
            return;
        }

        // An enemy waiting for its objective (switched off) shows no bar either.
        var head = Follow.Position + Offset;
        Vector3 screen = default;
        bool onScreen = Follow.SceneObject.ActiveInHierarchy && render.WorldToScreen(head, out screen) && screen.Z < VisibleDistance && !Hidden(head);
        if (group != null)
        {
            group.Alpha = onScreen ? 1f : 0f;
        }

        if (onScreen)
        {
            float scale = rect.Scale > 0 ? rect.Scale : 1f;
            rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        }
    }

    /// <summary>True when something on the mask stands between the camera and the point.</summary>
    private bool Hidden(Vector3 head)
    {
        var cam = render?.ActiveCamera;
        if (OcclusionMask == 0 || cam == null)
        {
            return false;
        }

        var eye = cam.Transform.Position;
        var way = head - eye;
        float length = way.Length();
        return length > 0.5f && Physics.Raycast(eye, way / length, out _, length - 0.4f, OcclusionMask, QueryTriggers.Ignore);
    }
}

/// <summary>Places the enemies' overhead health bars from the active camera before every draw.</summary>
public sealed class OverheadBars : EngineSystem
{
    private readonly List<EnemyHealthBar> bars = new();

    /// <summary>Before the UI system lays the HUD out (order −100), so the bar is drawn where it was placed this frame.</summary>
    public override int Order => -200;

    public override void PreDraw(float alpha)
    {
        for (int i = 0; i < bars.Count; i++)
        {
            bars[i].Place();
        }
    }

    internal void Add(EnemyHealthBar bar)
    {
        if (!bars.Contains(bar))
        {
            bars.Add(bar);
        }
    }

    internal void Remove(EnemyHealthBar bar) => bars.Remove(bar);

    public override void SceneUnloaded() => bars.RemoveAll(static b => b.IsDestroyed);
}

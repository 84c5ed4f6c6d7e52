using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Enemies;

/// <summary>
/// Keeps an overhead health bar (a screen-space widget) over its enemy's head: placed at the
/// projected head position every frame, faded out when the head is off screen or far away, and
/// removed with the enemy.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    public Transform? Follow;
    public Vector3 Offset = new(0, 2.4f, 0);
    public float VisibleDistance = 40f;

    private UIRect? rect;
    private CanvasGroup? group;
    private RenderSystem? render;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        group = GetComponent<CanvasGroup>();
        render = GameLoop.Current.GetSystem<RenderSystem>();
    }

    protected override void LateUpdate()
    {
        if (Follow == null || Follow.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        if (rect == null || render == null)
        {
            return;
        }

        var head = Follow.Position + Offset;
        bool onScreen = render.WorldToScreen(head, out var screen) && screen.Z < VisibleDistance;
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
}

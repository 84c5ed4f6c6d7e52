using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Shows its UI branch only while another panel is active (the robot's touch buttons follow the robot's HUD).</summary>
public sealed class ShowWithPanel : Component
{
    public SceneObject? Panel;

    private CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (Panel == null || group == null)
        {
            return;
        }

        bool show = Panel.ActiveSelf;
        if (group.Interactable != show)
        {
            group.SetVisible(show);
        }
    }
}

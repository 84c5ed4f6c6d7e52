using Vorn.Engine.UI;

namespace Vorn.Game.Player;

/// <summary>Small utilities shared by the player's components.</summary>
public static class Helper
{
    /// <summary>
    /// Shows a UI group (fully opaque, interactable, blocking touches) or hides it (transparent and
    /// neither). A missing group is ignored.
    /// </summary>
    public static void CanvasGroup(Vorn.Engine.UI.CanvasGroup? group, bool show)
    {
        if (group == null)
        {
            return;
        }

        group.Alpha = show ? 1f : 0f;
        group.Interactable = show;
        group.BlocksRaycasts = show;
    }
}

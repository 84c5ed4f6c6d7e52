namespace Vorn.Engine.UI;

/// <summary>
/// Controls a whole branch of UI: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> false disables every control below, and <see cref="BlocksRaycasts"/>
/// false lets pointers pass through the branch to what lies underneath.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Shows the branch fully (opaque, interactable, blocking) or hides it (transparent, neither).</summary>
    public void SetVisible(bool visible)
    {
        Alpha = visible ? 1f : 0f;
        Interactable = visible;
        BlocksRaycasts = visible;
    }
}

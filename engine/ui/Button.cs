namespace Vorn.Engine.UI;

/// <summary>A push button: a press released over it, Enter or pad A while focused, or a scripted click runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    /// <summary>The click handlers, run in the order they were attached.</summary>
    public SceneEvent OnClick = new();

    /// <summary>Clicks the button as a player would; nothing happens unless it is interactable. Returns whether it clicked.</summary>
    public bool Click()
    {
        if (!IsInteractableInHierarchy())
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }

    public override void Submit() => Click();

    public override void OnPointerUp(in PointerEvent e)
    {
        bool wasPressed = PressCount > 0;
        base.OnPointerUp(e);
        if (wasPressed && e.Inside && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

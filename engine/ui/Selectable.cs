namespace Vorn.Engine.UI;

/// <summary>
/// Base of the controls (button, toggle, slider): an interactable switch, four looks (normal,
/// hover or keyboard focus, pressed, disabled) applied as a tint to <see cref="TargetGraphic"/>,
/// and a place in keyboard and gamepad navigation.
/// </summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the looks; the first graphic on the object when left null.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HighlightedColor = Color.White;

    /// <summary>How far the hover and focus look lightens the graphic towards white (dark fills need more than a tint).</summary>
    public float HighlightLift = 0.14f;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.58f, 0.6f);

    /// <summary>Whether keyboard and gamepad focus can stop here.</summary>
    public bool Navigable = true;

    internal bool GroupAllows = true;
    internal bool Hovered;
    internal int PressCount;

    /// <summary>The current look.</summary>
    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (PressCount > 0)
            {
                return SelectionState.Pressed;
            }

            return Hovered || IsFocused ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Whether keyboard or gamepad focus is on this control.</summary>
    public bool IsFocused => Loop.FindSystem<UISystem>()?.Focused == this;

    /// <summary>Interactable itself and not switched off by a group above it.</summary>
    public bool IsInteractable() => Interactable && GroupAllows && IsActiveAndEnabled;

    /// <summary>Walks the groups above now (for calls between layout passes).</summary>
    public bool IsInteractableInHierarchy()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    internal Color CurrentTint() => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>Keyboard or gamepad activation (Enter, pad A).</summary>
    public virtual void Submit()
    {
    }

    /// <summary>Left/right while focused; true if the control used it (sliders) instead of moving focus.</summary>
    public virtual bool Adjust(int direction) => false;

    public virtual void OnPointerDown(in PointerEvent e)
    {
        if (IsInteractable())
        {
            PressCount++;
        }
    }

    public virtual void OnPointerDrag(in PointerEvent e)
    {
    }

    public virtual void OnPointerUp(in PointerEvent e)
    {
        if (PressCount > 0)
        {
            PressCount--;
        }
    }

    protected internal override void OnDisable()
    {
        PressCount = 0;
        Hovered = false;
    }
}

namespace Vorn.Engine.UI;

/// <summary>The look a control currently shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

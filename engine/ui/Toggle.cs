namespace Vorn.Engine.UI;

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public SceneEvent<bool> OnValueChanged = new();

    /// <summary>Drawn only while the toggle is on.</summary>
    public Graphic? Checkmark;

    /// <summary>Drawn only while the toggle is on (a sliding knob's "on" track, say).</summary>
    public Graphic? OnBackground;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without running the handlers (loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public override void Submit()
    {
        if (IsInteractableInHierarchy())
        {
            IsOn = !IsOn;
        }
    }

    public override void OnPointerUp(in PointerEvent e)
    {
        bool wasPressed = PressCount > 0;
        base.OnPointerUp(e);
        if (wasPressed && e.Inside && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    internal void SyncLook()
    {
        if (Checkmark != null)
        {
            Checkmark.Enabled = isOn;
        }

        if (OnBackground != null)
        {
            OnBackground.Enabled = isOn;
        }
    }
}

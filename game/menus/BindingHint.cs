using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Player;

namespace Vorn.Game.Menus;

/// <summary>Shows the key or mouse button bound to an action on a HUD button ("E"), following the player's rebinding.</summary>
public sealed class BindingHint : Component
{
    /// <summary>The action table row ("Attack").</summary>
    public string Action = string.Empty;

    public Text? Label;

    private Engine.Kits.InputControl shown = new(Key.None, -2);
    private float nextCheck;

    protected override void OnEnable()
    {
        nextCheck = 0f;
        Refresh();
    }

    protected override void Update()
    {
        if (Time.UnscaledTime >= nextCheck)
        {
            nextCheck = Time.UnscaledTime + 0.5f;
            Refresh();
        }
    }

    private void Refresh()
    {
        var row = GameControls.Table.Find(Action);
        var control = row?.Primary ?? Engine.Kits.InputControl.None;
        if (Label == null || control == shown)
        {
            return;
        }

        shown = control;
        Label.Value = control.IsNone ? string.Empty : control.MouseButton switch
        {
            0 => "LMB",
            1 => "RMB",
            2 => "MMB",
            _ => control.DisplayName,
        };
    }
}

using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Keyboard side of the gameplay panels: Escape pauses and backs out, Enter confirms the briefing.
/// The window losing the focus pauses the level as Escape does; coming back leaves it paused.
/// </summary>
public sealed class GameplayKeys : Component
{
    public GameplayHud? Hud;

    private Vorn_GameController? controller;
    private bool focused = true;

    protected override void Awake() => controller = GetComponent<Vorn_GameController>();

    protected override void Update()
    {
        if (Hud == null || controller == null)
        {
            return;
        }

        bool hasFocus = Input.State.WindowFocused;
        if (focused && !hasFocus && !Hud.AnyEndPanel() && !Hud.Dialogues.PauseMenu!.ActiveSelf)
        {
            Log.Message("Window lost the focus: the game is paused.");
            Hud.Pause(controller);
        }

        focused = hasFocus;

        // Escape and the pressed key belong to the controls panel while it waits for a new binding.
        if (Vorn.Game.Menus.ControlsPanel.CapturingInput)
        {
            return;
        }

        var d = Hud.Dialogues;
        bool escape = Input.GetKeyDown(Key.Escape);
        if (Hud.DescriptionPanel.ActiveSelf && (escape || Input.GetKeyDown(Key.Return)))
        {
            controller.OkPresssed();
            return;
        }

        if (!escape || Hud.AnyEndPanel())
        {
            return;
        }

        if (Hud.SettingsHolder.ActiveSelf)
        {
            Hud.SettingsHolder.SetActive(false);
        }
        else if (d.HelpScreen!.ActiveSelf)
        {
            d.HelpScreen.SetActive(false);
        }
        else if (d.GameExit!.ActiveSelf)
        {
            d.GameExit.SetActive(false);
        }
        else if (d.PauseMenu!.ActiveSelf)
        {
            Hud.Resume(controller);
        }
        else
        {
            Hud.Pause(controller);
        }
    }

    protected override void LateUpdate()
    {
        // Panels need the pointer: mouse look (free or aiming) must not keep it captured behind them.
        Input.State.MouseCaptureBlocked = Hud != null && (Hud.DescriptionPanel.ActiveSelf || Hud.Dialogues.PauseMenu!.ActiveSelf || Hud.AnyEndPanel());
    }

    protected override void OnDisable() => Input.State.MouseCaptureBlocked = false;
}

using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;

namespace Vorn.Game.Player;

/// <summary>
/// The keyboard, mouse and gamepad side of the form switch and the elephant's HUD actions: the
/// bound controls do what the on-screen buttons do, and only where those buttons are offered
/// (a level without the switch or the special attack ignores its key as well).
/// </summary>
public sealed class FormControls : Component
{
    /// <summary>Switch between the robot and the elephant.</summary>
    public const string TransformAction = GameControls.Transform;

    /// <summary>The elephant's normal attack.</summary>
    public const string AttackAction = GameControls.Attack;

    /// <summary>The elephant's special attack (the stomp).</summary>
    public const string SpecialAction = GameControls.Special;

    public TransformManager? Forms;

    /// <summary>The HUD controller whose actions the bindings run; the scene's when empty.</summary>
    public UIController? Hud;

    private InputKitSystem? kit;

    protected override void Start()
    {
        kit = Loop.GetSystem<InputKitSystem>();
        kit.RegisterButton(TransformAction);
        kit.RegisterButton(AttackAction);
        kit.RegisterButton(SpecialAction);
        Hud ??= SceneObject.FindFirstObjectOfType<UIController>();
    }

    protected override void Update()
    {
        if (kit == null || Time.TimeScale <= 0f || GameManager.Instance.GameStatus != null)
        {
            return;
        }

        if (Forms != null && kit.GetButtonDown(TransformAction) && Forms.SwitchAllowed)
        {
            Forms.DoTransform();
            return;
        }

        // Without a form switcher (a practice yard) the elephant in play is the one out.
        var elephant = Forms == null ? SceneObject.FindFirstObjectOfType<ElephantAIController>()?.SceneObject
            : Forms.state == currentTransformationState.Elephant && !Forms.IsSwitching ? Forms.CurrentForm : null;
        if (elephant == null || !elephant.ActiveInHierarchy || Hud == null)
        {
            return;
        }

        bool special = Forms?.SpecialAllowed ?? true;

        if (kit.GetButtonDown(AttackAction))
        {
            Hud.OnButtonClick(UIController.NormalAttackAction);
        }

        if (kit.GetButtonDown(SpecialAction) && special)
        {
            Hud.OnButtonClick(UIController.SpecialAttackAction);
        }

        if (kit.GetButton(InputKit.Fire))
        {
            Hud.OnButtonClick(UIController.FireAction);
        }
    }
}

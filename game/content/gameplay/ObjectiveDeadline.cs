using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Counts down while its objective is current, shown on the HUD as the level clock is; at zero the
/// level is lost with reason 2. The last ten seconds show in red.
/// </summary>
public sealed class ObjectiveDeadline : Component
{
    public int Objective;

    public float Seconds = 60f;

    /// <summary>The HUD's countdown chip, its time label and its face (may be absent).</summary>
    public SceneObject? Chip;

    public Text? Label;

    public Image? Back;

    /// <summary>Seconds left from which the countdown shows in red.</summary>
    public const float Urgent = 10f;

    private static readonly Color Calm = Color.FromBytes(120, 30, 24, 220);
    private static readonly Color Alarm = Color.FromBytes(210, 30, 20, 240);

    private Vorn_GameController? controller;
    private bool started;

    /// <summary>Seconds left (the full time until the objective becomes current).</summary>
    public float Left { get; private set; }

    protected override void Start()
    {
        controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>();
        Left = Seconds;
    }

    protected override void Update()
    {
        if (controller == null || GameManager.Instance.GameStatus != null || GameManager.Instance.Objectives <= 0)
        {
            return;
        }

        int current = controller.FinishCount - 1;
        if (current > Objective)
        {
            Enabled = false; // done in time
            Show(false);
            return;
        }

        if (current < Objective)
        {
            return;
        }

        if (!started)
        {
            started = true;
            Log.Message("Deadline: " + Seconds + " s for objective " + (Objective + 1) + ".");
        }

        Left -= Time.DeltaTime;
        Show(true);
        if (Label != null)
        {
            // The seconds a person counts: the clock shows 0:40 for the first second, 0:00 at the end.
            Label.SetClock(string.Empty, MathF.Ceiling(MathF.Max(Left, 0f)));
        }

        if (Back != null)
        {
            Back.Color = Left <= Urgent ? Alarm : Calm;
        }

        if (Left <= 0f)
        {
            Enabled = false;
            GameManager.Instance.GameLoose(GameOverReasons.Lost);
        }
    }

    protected override void OnDisable()
    {
        // A loss keeps the last count on screen under the panel; otherwise the chip goes.
        if (GameManager.Instance.GameStatus == null)
        {
            Show(false);
        }
    }

    private void Show(bool on)
    {
        if (Chip != null && Chip.ActiveSelf != on)
        {
            Chip.SetActive(on);
        }
    }
}

using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>Counts down while its objective is current; at zero the level is lost with reason 2.</summary>
public sealed class ObjectiveDeadline : Component
{
    public int Objective;

    public float Seconds = 60f;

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
        if (Left <= 0f)
        {
            Enabled = false;
            GameManager.Instance.GameLoose(GameOverReasons.Lost);
        }
    }
}

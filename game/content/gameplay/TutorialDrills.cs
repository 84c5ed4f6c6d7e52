using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>What the player does, turned into answers for the tutorial's messages.</summary>
public sealed class TutorialDrills : Component
{
    public GameTutorial? Tutorial;

    /// <summary>
    /// The action that answers each message, in order ("move", "sprint", "jump", "crouch", "aim",
    /// "fire"; "elephant" and "robot": that form is in play after a switch; "attack": an elephant's blast landed).
    /// </summary>
    public string[] Answers = [];

    private TransformManager? forms;
    private int blastsSeen = -1;

    protected override void Update()
    {
        // Nothing counts while the game is paused or over: answering would set time running again.
        var t = Tutorial;
        if (t == null || Time.TimeScale <= 0f || !t.nextMsg || t.x < 1 || t.x > Answers.Length)
        {
            return;
        }

        if (Done(Answers[t.x - 1]))
        {
            t.ShowInstruction(t.x);
        }
    }

    private bool Done(string answer)
    {
        if (answer is "elephant" or "robot" or "attack")
        {
            return FormDone(answer);
        }

        bool moving = MathF.Abs(InputKit.GetAxis(InputKit.MoveX)) + MathF.Abs(InputKit.GetAxis(InputKit.MoveY)) > 0.5f;
        return answer switch
        {
            "move" => moving,
            "sprint" => moving && InputKit.GetButton(InputKit.Sprint),
            "jump" => InputKit.GetButtonDown(InputKit.Jump),
            "crouch" => InputKit.GetButtonDown(GameControls.Crouch),
            "aim" => aimNshoot.Aiming,
            "fire" => aimNshoot.Aiming && InputKit.GetButtonDown(InputKit.Fire),
            _ => true,
        };
    }

    private bool FormDone(string answer)
    {
        forms ??= SceneObject.FindFirstObjectOfType<TransformManager>();
        if (forms == null)
        {
            return true; // a level without forms cannot ask for them
        }

        var form = forms.IsSwitching ? null : forms.CurrentForm;
        bool settled = form != null && form.ActiveInHierarchy;
        switch (answer)
        {
            case "elephant":
                return settled && forms.state == currentTransformationState.Elephant;
            case "robot":
                return settled && forms.state == currentTransformationState.Robot;
            default:
                var ai = settled ? form!.GetComponent<ElephantAIController>() : null;
                if (ai == null)
                {
                    return false;
                }

                // Counts from when the message shows: an earlier blast does not answer it.
                if (blastsSeen < 0)
                {
                    blastsSeen = ai.BlastCount;
                }

                return ai.BlastCount > blastsSeen;
        }
    }
}

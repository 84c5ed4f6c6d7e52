using System.Collections;
using Vorn.Engine;

namespace Vorn.Game.Flow;

/// <summary>
/// A tutorial: messages shown one at a time on a panel. The scene reports an answered message by
/// calling <see cref="ShowInstruction"/> with its number; three seconds later the next one shows,
/// and after the last one the tutorial reports one completed objective.
/// </summary>
public sealed class GameTutorial : Component
{
    /// <summary>Seconds of game time between an answer and the next message.</summary>
    public const float MessageGap = 3f;

    public SceneObject[] Instruction = [];
    public SceneObject? MsgPanel;
    public bool nextMsg;
    public int x;

    private readonly WaitForSeconds gap = new(MessageGap);

    protected override void Awake()
    {
        if (Instruction.Length == 0)
        {
            Log.Error("GameTutorial on " + Name + " has no messages; it reports nothing.");
            return;
        }

        MsgPanel?.SetActive(true);
        Instruction[0]?.SetActive(true);
        nextMsg = true;
        x++;
    }

    /// <summary>The player has answered message <paramref name="count"/> (bound in the scene).</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || x != count)
        {
            return;
        }

        x = count + 1;
        Time.TimeScale = 1f;
        MsgPanel?.SetActive(false);
        if (count >= 1 && count <= Instruction.Length)
        {
            Instruction[count - 1]?.SetActive(false);
        }

        nextMsg = false;
        StartCoroutine(ShowNextMsg(count));
    }

    /// <summary>Brings the message after <paramref name="k"/>, or reports the objective after the last.</summary>
    public IEnumerator ShowNextMsg(int k)
    {
        yield return gap;
        if (k >= Instruction.Length)
        {
            // The drills' shots (the fire drill at nothing in particular) do not count against the level's accuracy.
            SceneObject.FindWithTag(Vorn_GameController.ControllerTag)?.GetComponent<Vorn_GameController>()?.PracticeDone();
            GameManager.Instance.TaskComplete();
            yield break;
        }

        MsgPanel?.SetActive(true);
        Instruction[k]?.SetActive(true);
        nextMsg = true;
    }
}

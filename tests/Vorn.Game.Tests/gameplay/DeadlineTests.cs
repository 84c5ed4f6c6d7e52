using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>An objective with a deadline: done in time nothing happens; too late the level is lost with reason 2.</summary>
public sealed class DeadlineTests : GameplayFixture
{
    [Theory]
    [InlineData(false, 12f, false)] // the objective is still current when the clock runs out
    [InlineData(true, 12f, true)]   // it was done with time to spare
    [InlineData(false, 9f, true)]   // the clock has not run out yet
    public void Deadline_LosesTheLevel_OnlyWhenItsObjectiveIsLate(bool doneAtFive, float wait, bool survives)
    {
        var holder = new SceneObject("GameController") { Tag = Vorn_GameController.ControllerTag };
        var controller = holder.AddComponent<Vorn_GameController>();
        controller.FinishCount = 2; // objective 1 (0-based) is current
        GameManager.Instance.Objectives = 2;
        var clock = new SceneObject("Deadline").AddComponent<ObjectiveDeadline>();
        clock.Objective = 1;
        clock.Seconds = 10f;

        Seconds(5f);
        if (doneAtFive)
        {
            controller.FinishCount = 3;
            GameManager.Instance.Objectives = 1;
        }

        Seconds(wait - 5f);
        Assert.Equal(survives ? null : GameManager.LooseStatus, GameManager.Instance.GameStatus);
        Assert.Contains(Log.Captured, e => e.Text == "Deadline: 10 s for objective 2.");
    }
}

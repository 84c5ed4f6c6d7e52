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
        var holder = new SceneObject(Loop, "GameController") { Tag = Vorn_GameController.ControllerTag };
        var controller = holder.AddComponent<Vorn_GameController>();
        controller.FinishCount = 2; // objective 1 (0-based) is current
        GameManager.Instance.Objectives = 2;
        var clock = new SceneObject(Loop, "Deadline").AddComponent<ObjectiveDeadline>();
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

    /// <summary>Level 13's deadline on the HUD: hidden until its objective is current, then counting down from 0:40 under the level clock, and gone once the person is delivered.</summary>
    [Fact]
    public void LevelThirteensDeadline_CountsDownOnTheHud_WhileItsObjectiveRuns()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(13, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        Assert.True(Loop.GetSystem<Vorn.Engine.UI.UISystem>().Click("OkButton"));
        var chip = SceneObject.Find("GameplayCanvas")!.Transform.Find("DeadlineTimer")!.SceneObject;
        var text = chip.Transform.Find("DeadlineText")!.SceneObject.GetComponent<Vorn.Engine.UI.Text>()!;
        Frames(30);
        Assert.False(chip.ActiveInHierarchy);

        // The technician's objective is the fourth (0-based 3).
        while (c.FinishCount - 1 < 3)
        {
            GameManager.Instance.TaskComplete();
            Frames(2);
            Assert.Equal(c.FinishCount - 1 >= 3, chip.ActiveInHierarchy);
        }

        Frames(2);
        Assert.True(chip.ActiveInHierarchy);
        Assert.Equal("0:40", text.Value);
        Assert.Contains("within 40 seconds", c.Game_Elements.InstructionText!.Value, StringComparison.Ordinal);
        Seconds(12.5f);
        Assert.Equal("0:28", text.Value);

        GameManager.Instance.TaskComplete();
        Frames(3);
        Assert.False(chip.ActiveInHierarchy);
        Assert.Null(GameManager.Instance.GameStatus);
    }
}

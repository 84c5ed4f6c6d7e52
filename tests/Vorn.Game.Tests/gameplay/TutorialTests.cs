/*
 * Plays the tutorial's message sequence against the objective counter, in a scene with two
 * objectives per level. Build picks level 1 from the menus, creates the panel, the messages and
 * the tutorial inside the scene's configure step, and runs one frame before handing the parts
 * back. The tests then answer messages through ShowInstruction, numbered from 1, and step the
 * clock across a three-second delay to see what is shown and what is counted.
 */
using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class TutorialTests : GameplayFixture
{
    private (GameTutorial Tutorial, SceneObject[] Messages, SceneObject Panel, ControllerScene Scene) Build(int messages)
    {
        ChooseFromMenus(1, 0);
        GameTutorial tutorial = null!;
        var list = new SceneObject[messages];
        SceneObject panel = null!;
        var scene = ControllerScene.Build(Loop, objectivesPerLevel: 2, configure: _ =>
        {
            panel = new SceneObject(Loop, "MsgPanel", false);
            for (int i = 0; i < messages; i++)
            {
                list[i] = new SceneObject(Loop, "Msg" + (i + 1), false);
            }

            tutorial = new SceneObject(Loop, "Tutorial").AddComponent<GameTutorial>();
            tutorial.Instruction = list;
            tutorial.MsgPanel = panel;
        });
        Frames(1);
        return (tutorial, list, panel, scene);
    }

    [Fact]
    public void Tutorial_ShowsMessagesInOrderAndReportsOnce_IgnoringOutOfTurnAnswers()
    {
        var (t, m, panel, _) = Build(3);
        Assert.True(panel.ActiveSelf);
        Assert.True(m[0].ActiveSelf);

        t.ShowInstruction(2);
        Assert.True(m[0].ActiveSelf);

        // The second call repeats an answer already given and must not be taken as the answer to
        // message 2, which still appears after the delay.
        t.ShowInstruction(1);
        t.ShowInstruction(1);
        Assert.False(m[0].ActiveSelf);
        Assert.False(panel.ActiveSelf);
        // 2.9 s and then 0.2 s more bracket the delay: nothing yet at 2.9 s, message 2 at 3.1 s.
        Seconds(2.9f);
        Assert.False(m[1].ActiveSelf);
        Seconds(0.2f);
        Assert.True(m[1].ActiveSelf);
        Assert.True(panel.ActiveSelf);

        t.ShowInstruction(2);
        Seconds(3.1f);
        Assert.True(m[2].ActiveSelf);
        Assert.Equal(2, Game.Objectives);

        t.ShowInstruction(3);
        Seconds(3.1f);
        Assert.Equal(1, Game.Objectives);
        Assert.False(panel.ActiveSelf);
        // The sequence is over, so a repeated answer and one past the last message must leave the
        // counter at 1.
        t.ShowInstruction(3);
        t.ShowInstruction(4);
        Seconds(4f);
        Assert.Equal(1, Game.Objectives);
    }

    [Fact]
    public void Tutorial_WithOneMessage_ReportsThreeSecondsAfterTheAnswer()
    {
        var (t, _, panel, _) = Build(1);
        t.ShowInstruction(1);
        Seconds(2.9f);
        Assert.Equal(2, Game.Objectives);
        Seconds(0.2f);
        Assert.Equal(1, Game.Objectives);
        Assert.False(panel.ActiveSelf);
    }
}

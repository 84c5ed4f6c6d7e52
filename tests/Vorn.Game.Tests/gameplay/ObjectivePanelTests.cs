using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// The objective panel at the top of the view: read, it fades out of the way of what the objective
/// names (level 3's gate and its brute's health bar stood under it); a new objective, or a pause,
/// brings it back.
/// </summary>
public sealed class ObjectivePanelTests : GameplayFixture
{
    [Fact]
    public void ObjectivePanel_FadesOnceRead_ComesBackOnANewObjectiveAndWhilePaused()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var fade = SceneObject.FindFirstObjectOfType<ObjectivePanelFade>()!;
        var group = fade.SceneObject.GetComponent<CanvasGroup>()!;

        // The briefing's time does not count as reading the objective.
        Seconds(20f);
        Assert.True(Loop.GetSystem<UISystem>().Click("OkButton"));
        Frames(2);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.InRange(fade.ReadingSeconds, 5f, 12f);

        // Read, it goes: nothing of it is left over the view.
        Seconds(fade.ReadingSeconds - 0.5f);
        Assert.Equal(1f, group.Alpha, 3);
        Seconds(1f);
        Assert.Equal(0f, group.Alpha, 3);

        // While paused it is there to read again, and goes again after.
        c.Game_Elements.PauseMenu!.SetActive(true);
        Time.TimeScale = 0f;
        Seconds(0.5f);
        Assert.Equal(1f, group.Alpha, 3);
        Time.TimeScale = 1f;
        c.Game_Elements.PauseMenu.SetActive(false);
        Seconds(0.5f);
        Assert.Equal(0f, group.Alpha, 3);

        // The next objective shows in full for its own reading time.
        string before = c.Game_Elements.InstructionText!.Value;
        GameManager.Instance.TaskComplete();
        Seconds(0.5f);
        Assert.NotEqual(before, c.Game_Elements.InstructionText.Value);
        Assert.Equal(1f, group.Alpha, 3);
        Seconds(fade.ReadingSeconds + 0.5f);
        Assert.Equal(0f, group.Alpha, 3);
    }
}

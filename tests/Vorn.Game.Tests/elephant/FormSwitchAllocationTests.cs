using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Vorn.Game.Tests.Gameplay;

namespace Vorn.Game.Tests.Elephant;

/// <summary>
/// Switching forms in level 1, once each way and then again and again: after the first time the
/// switch's frames allocate nothing (the morph's steps, the screen's fades, the gun search and
/// its log lines, the robot reading its bullets when it comes back).
/// </summary>
public sealed class FormSwitchAllocationTests : GameplayFixture
{
    [Fact]
    public void FormSwitches_BothWays_AllocateNothingAfterTheFirst()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        Frames(60);
        var forms = SceneObject.FindFirstObjectOfType<TransformManager>()!;
        var kit = Loop.GetSystem<InputKitSystem>();
        var robot = forms.robots[forms.activePalyerIndex];
        var elephant = forms.elephants[forms.activePalyerIndex];

        // What the first switches make once (the guns' first search, room in the lists the forms and
        // the level's other moving things join) is made here.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((true, true), (Switch(kit, forms), c.PlayerMain == elephant));
            Assert.Equal((true, true), (Switch(kit, forms), c.PlayerMain == robot));
        }

        const int rounds = 3;
        var done = new bool[rounds * 2];
        var inPlay = new SceneObject?[rounds * 2];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < done.Length; i++)
        {
            done[i] = Switch(kit, forms);
            inPlay[i] = c.PlayerMain;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int i = 0; i < done.Length; i++)
        {
            Assert.True(done[i], "switch " + (i + 7) + " did not finish");
            Assert.Same(i % 2 == 0 ? elephant : robot, inPlay[i]);
        }

        Assert.True(allocated == 0, rounds + " more switches each way allocated " + allocated + " B");
    }

    /// <summary>Presses the switch, runs the morph to its end and a second more; false when it did not play or end.</summary>
    private bool Switch(InputKitSystem kit, TransformManager forms)
    {
        kit.TapScriptedButton(FormControls.TransformAction);
        Frames(2);
        bool started = forms.IsSwitching;
        int guard = 0;
        while (forms.IsSwitching && guard++ < 600)
        {
            Frames(1);
        }

        Frames(60);
        return started && !forms.IsSwitching;
    }
}

/*
 * Level 4 is played in full runs of the game, and its state is checked at chosen moments. Three
 * tests hand Play a timed script: each "log probe" line runs a delegate inside the live scene, and
 * its result is filed under the name on that line for assertions after the run. The autopilot test
 * starts the program itself and takes its snapshot from a log handler instead. Probe does the
 * reading for all but the button test, which needs only the blast count.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>Level 4, the elephant's level: its start, its containers, its win and its loss.</summary>
public sealed class ElephantLevelTests : ScriptedPlay
{
    /// <summary>
    /// Holds plain values, not scene objects, so assertions made after the run still see the state
    /// at the moment of the probe.
    /// </summary>
    private sealed record Look(
        bool Elephant, bool Robot, bool ElephantUi, bool RobotUi, Vector3 At, int Objectives, string? Instruction,
        bool ContainerBroken, bool BeaconShown, float Health, bool Failed, string? PlayerMain);

    /// <summary>
    /// Needs the level's scene to be running, since the form manager, the controller and the
    /// current level's data are used without null checks.
    /// </summary>
    private static Look Probe()
    {
        var forms = SceneObject.FindFirstObjectOfType<TransformManager>()!;
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        var elephant = forms.elephants[forms.activePalyerIndex];
        // A missing container counts as broken, as it is removed from the scene some time after it
        // breaks; until then taskCompleted tells.
        var red = SceneObject.Find("Container 4.0")?.GetComponent<ContainerDestroy>();
        var beacon = controller.CurrentLevelData!.Objectives[0].FinishPoint;
        return new Look(
            elephant.ActiveSelf, forms.robots[forms.activePalyerIndex].ActiveSelf, forms.ElephantUI!.ActiveSelf, forms.RobotUI!.ActiveSelf,
            elephant.Transform.Position, GameManager.Instance.Objectives, controller.Game_Elements.InstructionText?.Value,
            red == null || red.taskCompleted, beacon != null && beacon.ActiveInHierarchy,
            PlayerHealthManager.Instance?.playerHealthAmount ?? float.NaN,
            controller.Game_Elements.LevelFailed?.ActiveSelf ?? false, controller.PlayerMain?.Name);
    }

    /// <summary>
    /// The mouse button is held from 1.0 to 4.0 seconds. Objectives counts what is left, so one
    /// broken container takes it from 4 to 3 however many shots land, and the single log entry
    /// confirms that the break happened once.
    /// </summary>
    [Fact]
    public void LevelFour_StartsAsTheElephantAtItsPlacement_AndGunfireBreaksTheRedContainerOnce()
    {
        const string script = """
            0.5  click OkButton
            0.7  log probe start
            1.0  mouse down 0
            4.0  mouse up 0
            4.2  log probe shot
            4.3  quit
            """;
        var p = Play(script, Probe, "--scene", "GamePlay", "--level", "4");

        var start = p["start"];
        Assert.True(start.Elephant);
        Assert.False(start.Robot);
        Assert.True(start.ElephantUi);
        Assert.False(start.RobotUi);
        Assert.True(Vector3.Distance(start.At, new Vector3(90, 0, 98)) < 0.1f, "elephant at " + start.At);
        Assert.StartsWith("Elephant", start.PlayerMain);
        Assert.Equal(4, start.Objectives);
        Assert.False(start.ContainerBroken);
        Assert.True(start.BeaconShown);

        // Three seconds of fire from both guns: the container breaks, and the shots that keep
        // arriving before it is removed count for nothing more.
        var shot = p["shot"];
        Assert.True(shot.ContainerBroken);
        Assert.Equal(3, shot.Objectives);
        Assert.False(shot.BeaconShown);
        Assert.StartsWith("The orange container", shot.Instruction);
        Assert.Equal(1, Log.Count("Container 4.0 broken"));
    }

    /// <summary>
    /// Each of the first two probes deals 2 x 30 damage before it reads. The first leaves 40; in
    /// the second, one hit leaves 10 and the next empties the pool. The key T, bound to the form
    /// switch by default, is then tapped to show that it revives neither form.
    /// </summary>
    [Fact]
    public void LevelFour_IsLost_WhenTheSharedPoolEmptiesInElephantForm()
    {
        const string script = """
            0.5  click OkButton
            1.0  log probe hit
            1.5  log probe down
            1.7  key tap T
            3.5  log probe after
            3.6  quit
            """;
        // Counts probes, not single hits: "hit" and "down" deal damage, while "after" only reads.
        int hits = 0;
        Look Hurt()
        {
            // Enemy bullets reach the elephant as the damage message, 30 points at a time.
            if (hits++ < 2)
            {
                var e = SceneObject.FindFirstObjectOfType<ElephantAIController>()!.SceneObject;
                for (int i = 0; i < 2; i++)
                {
                    e.SendMessage("ApplyDamage", 30f);
                }
            }

            // The snapshot is taken in the same call as the damage, so "down" also requires the
            // elephant to be switched off at once, not some frames later.
            return Probe();
        }

        var p = Play(script, Hurt, "--scene", "GamePlay", "--level", "4");
        Assert.Equal(40f, p["hit"].Health);
        Assert.True(p["hit"].Elephant);
        Assert.False(p["down"].Elephant); // the pool emptied: the elephant is switched off
        Assert.False(p["down"].Robot);
        Assert.True(p["after"].Failed);
        Assert.False(p["after"].Robot || p["after"].Elephant); // no switch brings a form back after the loss
        Assert.True(Log.Contains("GiveDamage of ElephantHealthManager called with Amount 30"));
    }

    [Fact]
    public void LevelFour_IsWonInElephantForm_PlayedThroughTheControls()
    {
        // The autopilot plays through the same named controls as a player (stick, guns, stomp).
        Look? atWin = null;
        bool robotSeen = false;
        // Runs for each log entry, so the robot is looked for only at moments when something is
        // logged, not in every frame.
        void OnLog(LogEntry e)
        {
            // (At the scene's very start the level spawns the robot before the form switcher swaps it.)
            if (Time.CurrentTime > 0.5f && SceneObject.FindFirstObjectOfType<TransformManager>() is { } f && f.robots[f.activePalyerIndex].ActiveSelf)
            {
                robotSeen = true;
            }

            // The snapshot has to be taken here, while the won level is still loaded; atWin stays
            // null if this entry never comes, and the test then fails.
            if (e.Text.StartsWith("autopilot: level 4 won", StringComparison.Ordinal))
            {
                atWin = Probe();
            }
        }

        // The 9000 frames bound the run, so a level that is never won still ends.
        var options = App.AppOptions.Parse(["--headless", "--autopilot", "--level", "4", "--no-ads", "--data-dir", DataDir, "--frames", "9000"], out _);
        Log.Written += OnLog;
        try
        {
            Assert.Equal(0, App.Program.Run(options!));
        }
        finally
        {
            // The log event and the ads switch are static and outlive this run, so both are put
            // back even when the run throws.
            Log.Written -= OnLog;
            Vorn.Game.Session.Vorn_AdsManager.SwitchedOff = false;
        }

        Assert.NotNull(atWin);
        Assert.True(atWin!.Elephant);
        Assert.False(robotSeen);
        Assert.Equal(0, atWin.Objectives);
        Assert.Equal(1, Log.Count("Container 4.0 broken"));
        Assert.Equal(1, Log.Count("Container 4.1 broken"));
    }

    /// <summary>
    /// The probes leave time for each attack's delay. ATTACK is pressed by mouse at 1.1 and lands a
    /// second later, before the probe at 2.4; STOMP is touched at 2.5 and needs one and a half
    /// seconds, before the probe at 4.3. BlastCount adds up both kinds, hence 1 and then 2.
    /// </summary>
    [Fact]
    public void ElephantButtons_AnswerTheMouseAndTouch()
    {
        // ATTACK and STOMP sit at the bottom right of a 1280 x 720 view.
        const string script = """
            0.5  click OkButton
            1.0  mouse move 1155 649
            1.1  mouse down 0
            1.2  mouse up 0
            2.4  log probe attack
            2.5  touch down 3 1155 573
            2.6  touch up 3
            4.3  log probe stomp
            4.4  quit
            """;
        var p = Play(script, () => SceneObject.FindFirstObjectOfType<ElephantAIController>()!.BlastCount, "--scene", "GamePlay", "--level", "4");
        Assert.Equal(1, p["attack"]);
        Assert.Equal(2, p["stomp"]);
    }
}

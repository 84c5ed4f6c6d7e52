using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// Every shipped level played greedily: each enemy is killed the moment it can be (when it
/// appears), each beacon reached as soon as it is current, each training message answered at
/// once, each person carried to its pad, each hand-over walked into, each vehicle rolled over and
/// each getaway shot to a halt as soon as its objective is current. No order of play leaves an objective without its target: the
/// level is still won.
/// </summary>
public sealed class ObjectiveOrderTests : GameplayFixture
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.CountFiles(); n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryEnemyKilledAsEarlyAsPossible_TheLevelIsStillWon(int number)
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(number, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        c.OkPresssed();
        var level = c.CurrentLevelData!;
        var file = LevelCatalog.Current[number - 1];
        // The enemies the file places, and those that come in its waves.
        int enemies = file.Of<EnemyEntity>().Count + file.Of<WavesEntity>().Sum(w => w.Count * w.Waves);
        var killed = new HashSet<BaseBehaviour>();
        var found = new List<BaseBehaviour>();
        var flipped = new HashSet<CheckGroundDistance>();
        var containers = new List<ContainerDestroy>();
        var broken = new HashSet<ContainerDestroy>();
        var getaways = new List<Getaway>();

        for (int frame = 0; frame < 60 * 240 && GameManager.Instance.Objectives > 0; frame++)
        {
            Assert.Null(GameManager.Instance.GameStatus);

            // Kill whatever enemy is out, at once.
            found.Clear();
            level.LevelObject!.GetComponentsInChildren(found);
            foreach (var e in found)
            {
                if (!e.IsDead && killed.Add(e))
                {
                    // Only the current objective's enemy (or one placed from the start) is out.
                    int current = c.FinishCount - 1;
                    Assert.True(level.Objectives[current].Targets != null && e.Transform.IsChildOf(level.Objectives[current].Targets!.Transform)
                        || file.Of<EnemyEntity>().Any(x => x.PresentFromStart),
                        "an enemy is out before its objective (objective " + (current + 1) + " is current)");
                    // A boss has many times a brute's health, and armour that shots do not go through: it falls at once all the same.
                    for (int hit = 0; hit < 20 && !e.IsDead; hit++)
                    {
                        e.SceneObject.SendMessage("ApplyDamage", 20f);
                    }

                    if (!e.IsDead && e.GetComponent<BossBrain>() != null)
                    {
                        e.Dead();
                    }
                }
            }

            // Break whatever container is out: gunfire for the plain ones, a blast for the armoured ones.
            containers.Clear();
            level.LevelObject!.GetComponentsInChildren(containers);
            foreach (var box in containers)
            {
                if (!box.taskCompleted && broken.Add(box))
                {
                    if (box.takesGunfire)
                    {
                        for (int hit = 0; hit < 10; hit++)
                        {
                            box.SceneObject.SendMessage("ApplyDamage", new DamagePack(20, c.PlayerMain));
                        }
                    }
                    else
                    {
                        Helper.DestructionBlast(box.Transform.Position, 12f, LayerMask.Of(GameLayers.Blast));
                    }
                }
            }

            // Shoot whatever getaway is out to a halt, where it stands.
            getaways.Clear();
            level.LevelObject!.GetComponentsInChildren(getaways);
            foreach (var van in getaways)
            {
                for (int hit = 0; hit < 50 && !van.Stopped; hit++)
                {
                    van.SceneObject.SendMessage("ApplyDamage", 20f);
                }
            }

            // Walk into the current beacon; answer the current training message.
            int index = c.FinishCount - 1;
            var marker = index >= 0 && index < level.Objectives.Length ? level.Objectives[index].FinishPoint : null;
            if (marker != null && marker.ActiveInHierarchy && marker.GetComponent<PlayerTrigger>() != null && frame % 10 == 0)
            {
                Teleport(c.PlayerMain!, marker.Transform.Position + new Vector3(0.3f, 0.1f, 0));
            }

            // The current objective's mission objects: pick up, drop off, hand over, throw over.
            var group = index >= 0 && index < level.Objectives.Length ? level.Objectives[index].Targets : null;
            if (group != null && group.ActiveInHierarchy && frame % 10 == 5)
            {
                var person = group.GetComponentInChildren<RescueAI>();
                var pad = group.GetComponentInChildren<ResuePointCollision>();
                var handover = group.GetComponentInChildren<PlayerTrigger>();
                var vehicle = group.GetComponentInChildren<CheckGroundDistance>();
                if (person != null)
                {
                    Teleport(c.PlayerMain!, person.Transform.Position);
                }
                else if (pad != null && !pad.isCollisionDone)
                {
                    Teleport(c.PlayerMain!, pad.Transform.Position + new Vector3(0, 0.1f, 0));
                }
                else if (handover != null && handover.Enabled)
                {
                    Teleport(c.PlayerMain!, handover.Transform.Position + new Vector3(0.2f, 0.1f, 0));
                }
                else if (vehicle != null && !vehicle.Reported && vehicle.SpecialAttackStarted && flipped.Add(vehicle))
                {
                    // Thrown over: lifted and rolled onto its roof.
                    var body = vehicle.GetComponent<Rigidbody>();
                    var t = vehicle.Transform;
                    var upside = Quaternion.CreateFromAxisAngle(t.Forward, MathF.PI) * t.Rotation;
                    t.SetPositionAndRotation(t.Position + new Vector3(0, 2.5f, 0), upside);
                    if (body != null)
                    {
                        body.Position = t.Position;
                        body.Rotation = upside;
                        body.Velocity = Vector3.Zero;
                    }
                }
            }

            var tutorial = level.LevelObject.GetComponentInChildren<GameTutorial>();
            if (tutorial != null && tutorial.nextMsg)
            {
                tutorial.ShowInstruction(tutorial.x);
            }

            Frames(1);
        }

        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.Equal(enemies, killed.Count);
        Seconds(c.GameWinDelay + 0.1f);
        var panel = c.currentLevel == c.PlayableLevels ? c.Game_Elements.FinalComplete! : c.Game_Elements.LevelComplete!;
        Assert.True(panel.ActiveSelf);
        Assert.False(c.Game_Elements.LevelFailed!.ActiveSelf);
    }

    private static void Teleport(SceneObject rig, Vector3 to)
    {
        var body = rig.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Position = to;
            body.Velocity = Vector3.Zero;
        }

        rig.Transform.Position = to;
    }
}

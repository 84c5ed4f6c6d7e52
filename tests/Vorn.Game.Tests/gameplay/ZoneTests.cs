/*
 * Checks the two kinds of ground zone by moving the player's rig into and out of them and stepping
 * time. Player triggers must complete an objective once, and just while their own marker is the
 * current one. A hazard zone must send damage at its set rate while the rig is inside its area and
 * below its height. Both tests place their zones in the scene's configure step, before the first
 * frame runs.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

public sealed class ZoneTests : GameplayFixture
{
    /// <summary>
    /// Stands on the rig as the receiver of damage and adds up what ApplyDamage is given, so the
    /// amount the hazard sends can be read directly.
    /// </summary>
    private sealed class DamageProbe : Component
    {
        public float Taken;

        public void ApplyDamage(float amount) => Taken += amount;
    }

    [Fact]
    public void PlayerTriggers_ReportOnceEach_OnlyWhileTheirMarkerIsCurrent()
    {
        ChooseFromMenus(1, 0);
        var s = ControllerScene.Build(Loop, objectivesPerLevel: 2, configure: scene =>
        {
            for (int i = 0; i < 2; i++)
            {
                var marker = scene.Controller.Levels[0].Objectives[i].FinishPoint!;
                marker.Transform.Position = new Vector3(20 * (i + 1), 0, 0);
                var zone = marker.AddComponent<PlayerTrigger>();
                zone.Radius = 2f;
                zone.OnPlayerEnter.AddListener(GameManager.Instance.TaskComplete);
            }
        });
        Frames(2);
        var rig = s.Rigs[0];

        rig.Transform.Position = new Vector3(40, 0, 0);   // second place first: its marker is hidden
        Frames(5);
        Assert.Equal(2, Game.Objectives);

        // The rig stands 1 off the centre in x and in z, about 1.41 away and so within the radius
        // of 2.
        rig.Transform.Position = new Vector3(21, 0, 1);
        Frames(5);
        Assert.Equal(1, Game.Objectives);
        rig.Transform.Position = new Vector3(0, 0, 0);
        Frames(2);
        rig.Transform.Position = new Vector3(21, 0, 1);   // the first place again counts nothing
        Frames(5);
        Assert.Equal(1, Game.Objectives);

        rig.Transform.Position = new Vector3(40, 0.5f, -1);
        Frames(5);
        Assert.Equal(0, Game.Objectives);
    }

    [Fact]
    public void HazardZone_SendsWholePointsAtItsRate_OnlyWhilePlayerInside()
    {
        ChooseFromMenus(1, 0);
        HazardZone hazard = null!;
        var s = ControllerScene.Build(Loop, configure: scene =>
        {
            scene.Rigs[0].AddComponent<DamageProbe>();
            var pit = new SceneObject(Loop, "Pit");
            pit.Transform.Position = new Vector3(10, 0, 10);
            hazard = pit.AddComponent<HazardZone>();
            hazard.HalfSize = new Vector2(2, 2);
            hazard.DamagePerSecond = 25;
            hazard.Height = 1f;
        });
        Frames(2);
        var probe = s.Rigs[0].GetComponent<DamageProbe>()!;
        Seconds(1f);
        Assert.Equal(0f, probe.Taken);

        s.Rigs[0].Transform.Position = new Vector3(11.5f, 0, 8.5f);
        Seconds(2f);
        // 25 a second over 2 s makes 50. The margin of 5 allows for the frames at either end, and
        // the remainder check below holds the total to whole points.
        Assert.InRange(probe.Taken, 45f, 55f);
        Assert.Equal(0f, probe.Taken % 1f);

        s.Rigs[0].Transform.Position = new Vector3(11.5f, 2f, 8.5f);   // jumping over the pit
        float before = probe.Taken;
        Seconds(1f);
        Assert.Equal(before, probe.Taken);
    }
}

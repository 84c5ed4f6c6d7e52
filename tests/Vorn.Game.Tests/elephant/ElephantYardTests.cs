/*
 * Plays the elephant yard scene headless from one timed input script and checks the walk, the
 * thrown car, the broken container and the gun fire. Each "log probe NAME" line in the script
 * makes Play call Probe at that moment and store a Look under that name. The assertions run after
 * the application has quit, so they compare those snapshots and the captured log, not live
 * objects.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Elephant;

/// <summary>The elephant yard played through the keys: walking through loose props, a stomp, the guns.</summary>
public sealed class ElephantYardTests : ScriptedPlay
{
    private sealed record Look(Vector3 Elephant, float CarHeight, float CarSpeedUp, int Broken, int ShotsFired);

    private static Look Probe()
    {
        var elephant = SceneObject.FindFirstObjectOfType<ElephantAIController>()!;
        var car = SceneObject.Find("car 1")!.GetComponent<Rigidbody>()!;
        var yard = SceneObject.FindFirstObjectOfType<YardReset>()!;
        var hud = SceneObject.FindFirstObjectOfType<UIController>()!;
        // A weapon slot that is null adds zero shots, so the total covers whichever of the two
        // slots is filled.
        return new Look(elephant.Transform.Position, car.Position.Y, car.Velocity.Y, yard.Broken, (hud.wl1?.ShotsFired ?? 0) + (hud.wl2?.ShotsFired ?? 0));
    }

    [Fact]
    public void Stomp_ThrowsAParkedCar_AndBreaksTheArmouredContainer_TheGunsFireOnTheMouse()
    {
        const string script = """
            0.2  log probe start
            0.3  axis "Joystick Move Y" 1
            4.3  axis "Joystick Move Y" 0
            4.4  log probe walked
            4.5  key tap Q
            6.05 log probe blast
            6.3  log probe flying
            8.0  mouse down 0
            9.0  mouse up 0
            9.1  log probe fired
            9.2  quit
            """;
        var p = Play(script, Probe, "--scene", ElephantYardScene.Name);

        // Four seconds of full stick: 20 m on, pushing the loose props aside rather than stopping.
        Assert.InRange(p["start"].Elephant.Z - p["walked"].Elephant.Z, 19f, 21f);
        Assert.InRange(p["blast"].CarSpeedUp, ElephantRigs.BlastRadius - 2f, ElephantRigs.BlastRadius + 0.5f);
        Assert.True(p["flying"].CarHeight > 1.5f, "car at " + p["flying"].CarHeight);
        // Q is tapped at 4.5 s and this probe is taken at 6.05 s, so the break has to be counted
        // within 1.55 s of the key.
        Assert.Equal(1, p["blast"].Broken);
        Assert.True(Log.Contains("BlastEnd"));
        // The button is held from 8.0 to 9.0 s, so ten is the least number of shots for one second
        // of fire.
        Assert.True(p["fired"].ShotsFired >= 10, "shots " + p["fired"].ShotsFired);
    }
}

/*
 * Plays small levels written as JSON, each with one set piece, and checks when it starts and what
 * it does. Play writes the level, loads it through the menus and returns the controller; the tests
 * then finish objectives by moving the player with Teleport or by destroying enemies with Kill.
 * Objectives are numbered from 0, so a piece tied to 1 has to wait until the first objective is
 * done. Most checks therefore come in pairs, one before that moment and one after it.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>The level set pieces in play: gates, convoys, blacked-out lamps, waves and what arrives with an objective.</summary>
public sealed class SetPieceTests : LevelFolderFixture
{
    /// <summary>
    /// Body and header are pasted into the JSON as they are: a header has to end with a comma,
    /// while the body comes last and must not. The player starts at (-20, 0, 30).
    /// </summary>
    private Vorn_GameController Play(string body, string header = "")
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), "{ \"name\": \"Set piece\", " + header + " \"primaryPlayer\": { \"playerIndex\": 0, \"position\": [-20, 0, 30], \"yaw\": 0 }, " + body + " }");
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var c = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        // Stops here if the level was not accepted, before a mistake in the JSON can look like a
        // failing set piece.
        Assert.False(c.CurrentLevelData!.Broken);
        c.OkPresssed();
        // Enough health to outlast the gunners' fire, so the player's death does not end a level
        // halfway through a test.
        PlayerHealthManager.Instance!.playerHealthAmount = 1_000_000f;
        return c;
    }

    /// <summary>
    /// Sets the body and the transform to the same place, so that neither brings the old position
    /// back, and clears the velocity so that the rig does not drift on from there.
    /// </summary>
    private static void Teleport(SceneObject rig, Vector3 to)
    {
        var body = rig.GetComponent<Rigidbody>()!;
        body.Position = to;
        body.Velocity = Vector3.Zero;
        rig.Transform.Position = to;
    }

    private static void Kill(BaseBehaviour e)
    {
        // Sends 20 damage at a time, up to 1,000 in all, and stops at death. An enemy that
        // survives this raises no error here; the test's later assertions have to show it.
        for (int i = 0; i < 50 && !e.IsDead; i++)
        {
            e.SceneObject.SendMessage("ApplyDamage", 20f);
        }
    }

    [Fact]
    public void Gate_StaysShut_UntilItsObjectiveStarts_ThenSlidesOpen()
    {
        var c = Play("""
            "objectives": [
              { "instruction": "A", "kind": "reach", "position": [-20, 0, 20], "radius": 2 },
              { "instruction": "B", "kind": "reach", "position": [-20, 0, -20], "radius": 2 } ],
            "gates": [ { "position": [-20, 0, 0], "yaw": 0, "width": 10, "opensWith": 1 } ]
            """);
        var gate = SceneObject.FindFirstObjectOfType<SlidingGate>()!;
        var shut = gate.Leaves[1].Transform.Position;
        Seconds(5f);
        Assert.False(gate.Opening);
        Assert.Equal(shut, gate.Leaves[1].Transform.Position);

        // Standing on objective A completes it and starts B, the objective the gate opens with.
        Teleport(c.PlayerMain!, new Vector3(-20, 0.1f, 20));
        Seconds(7f);
        Assert.True(gate.Opening);
        Assert.Equal(1f, gate.OpenAmount);
        // A leaf travels half of the gate's width of 10 m, give or take 0.1 m.
        Assert.InRange(Vector3.Distance(gate.Leaves[1].Transform.Position, shut), 4.9f, 5.1f);
        Assert.Contains(Log.Captured, e => e.Text.StartsWith("Gate ", StringComparison.Ordinal) && e.Text.EndsWith(" opens.", StringComparison.Ordinal));
    }

    [Fact]
    public void Convoy_HaltsForTheEnemyAhead_AndCompletesItsEscortOnArrival()
    {
        var c = Play("""
            "objectives": [
              { "instruction": "Gunner", "kind": "defeat", "position": [-20, 0, -10], "radius": 3 },
              { "instruction": "Escort", "kind": "escort", "position": [-16, 0, -40], "radius": 3 } ],
            "enemies": [ { "kind": "Gunner", "objective": 0, "position": [-20, 0, -10], "yaw": 180, "presentFromStart": true } ],
            "convoys": [ { "objective": 1, "points": [[-20, 0, 40], [-20, 0, -40]], "model": "truck", "count": 2, "speed": 6, "clearance": 20 } ]
            """);
        var convoy = SceneObject.FindFirstObjectOfType<Convoy>()!;
        var lead = convoy.Riders[0].Transform;
        // The player starts on the convoy's line, x = -20, and is moved 20 m to its side.
        Teleport(c.PlayerMain!, new Vector3(-40, 0.1f, 30));
        Seconds(8f);
        // Unhindered, 8 s at 6 m/s would take the lead vehicle 48 m, from z = 40 to about z = -8.
        // The gunner at z = -10 with a clearance of 20 has to stop it well before that, hence the
        // check for Z above 0.
        Assert.True(convoy.Halted);
        var held = lead.Position;
        Seconds(2f);
        Assert.Equal(held, lead.Position);
        Assert.True(held.Z > 0f, "halted short of the enemy, at " + held);

        Kill(SceneObject.FindFirstObjectOfType<BaseBehaviour>()!);
        Seconds(3f);
        Assert.False(convoy.Halted);
        // 15 s at 6 m/s is 90 m, more than the whole 80 m route, so the convoy has time to arrive
        // from wherever it halted. The player is far from the escort's goal, so the arrival itself
        // completes the objective.
        Seconds(15f);
        Assert.True(convoy.Home);
        Assert.Equal(0, GameManager.Instance.Objectives);
    }

    [Fact]
    public void BlackedOutLamps_AreDark_UntilTheirObjectiveStarts()
    {
        var c = Play("""
            "objectives": [
              { "instruction": "A", "kind": "reach", "position": [-20, 0, 20], "radius": 2 },
              { "instruction": "B", "kind": "reach", "position": [-20, 0, -20], "radius": 2 } ],
            "lights": [ { "position": [-36, 0, 0], "radius": 30, "onWith": 1 } ]
            """, "\"time\": \"night\",");
        var lamps = Loop.Scenes.AllObjects().Select(o => o.GetComponent<StreetLamp>()).OfType<StreetLamp>().ToList();
        // Measured over the ground only, so that the height of a lamp does not push it out of the
        // 30 m radius.
        var near = lamps.Where(l => Vector2.Distance(new Vector2(l.Transform.Position.X, l.Transform.Position.Z), new Vector2(-36, 0)) <= 30f).ToList();
        Assert.NotEmpty(near);
        Assert.All(near, l => Assert.False(l.Lit));
        Assert.All(near, l => Assert.False(l.Light!.Enabled));
        // A lit lamp outside the radius shows that the darkness comes from the level's lights
        // entry and not from all lamps being off.
        Assert.Contains(lamps, l => l.Lit && !near.Contains(l));

        Teleport(c.PlayerMain!, new Vector3(-20, 0.1f, 20));
        // The wait grows by 0.25 s a lamp, as with 8 lamps to 3 s, which leaves room for them to
        // come on in turn.
        Seconds(1f + (0.25f * near.Count));
        Assert.All(near, l => Assert.True(l.Lit && l.Light!.Enabled));
    }

    [Fact]
    public void Waves_ComeInOneAfterAnother_AndCompleteTheirObjectiveOnce()
    {
        var c = Play("""
            "objectives": [ { "instruction": "Hold", "kind": "hold", "position": [-20, 0, 10], "radius": 4 } ],
            "waves": [ { "objective": 0, "kind": "Gunner", "spawns": [[-24, 0, 0], [-16, 0, 0]], "count": 2, "waves": 2, "interval": 200, "yaw": 180 } ]
            """);
        var spawner = SceneObject.FindFirstObjectOfType<WaveSpawner>()!;
        Frames(2);
        Assert.Equal(1, spawner.Arrived);
        Assert.All(spawner.Waves[0], e => Assert.True(e.SceneObject.ActiveInHierarchy));
        // The enemies of a later wave exist from the start but stay inactive until their wave
        // arrives.
        Assert.All(spawner.Waves[1], e => Assert.False(e.SceneObject.ActiveInHierarchy));
        Assert.Equal(2, spawner.Points.Length);
        Assert.All(spawner.Points, p => Assert.NotNull(p.SceneObject.GetComponent<ObjectSpawner>()));

        foreach (var e in spawner.Waves[0])
        {
            Kill(e);
        }

        Frames(2);
        Assert.Equal(2, spawner.Arrived);
        // The objective is still open after the first wave; only the last one may complete it.
        Assert.Equal(1, GameManager.Instance.Objectives);
        foreach (var e in spawner.Waves[1])
        {
            Kill(e);
        }

        Seconds(4f);
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.Equal(1, LogCount("The last wave is down."));
    }

    [Fact]
    public void AWaveThatWouldComeInBesideThePlayer_ComesInAtTheFarthestPlaceInstead()
    {
        var c = Play("""
            "objectives": [
              { "instruction": "A", "kind": "reach", "position": [-20, 0, 20], "radius": 2 },
              { "instruction": "Hold", "kind": "hold", "position": [-20, 0, 10], "radius": 4 } ],
            "waves": [ { "objective": 1, "kind": "Gunner", "spawns": [[-20, 0, 21.5], [-20, 0, -20]], "count": 2, "waves": 1, "yaw": 0 } ]
            """);
        Teleport(c.PlayerMain!, new Vector3(-20, 0.1f, 20));
        Seconds(0.5f);
        var spawner = SceneObject.FindFirstObjectOfType<WaveSpawner>()!;
        // Confirms that the wave is in, as enemies still waiting would make the distances below
        // meaningless.
        Assert.Equal(1, spawner.Arrived);
        var player = c.PlayerMain!.Transform.Position;
        Assert.All(spawner.Waves[0], e =>
            Assert.True(Vector2.Distance(new Vector2(e.Transform.Position.X, e.Transform.Position.Z), new Vector2(player.X, player.Z)) >= WaveSpawner.KeepClear,
                "an enemy came in " + Vector3.Distance(e.Transform.Position, player) + " m from the player"));
    }

    [Fact]
    public void CrateThatArrivesWithAnObjective_IsAbsentBefore_ThenFallsFromWhereItWasPlaced()
    {
        var c = Play("""
            "objectives": [
              { "instruction": "A", "kind": "reach", "position": [-20, 0, 20], "radius": 2 },
              { "instruction": "B", "kind": "reach", "position": [-20, 0, -20], "radius": 2 } ],
            "items": [ { "model": "crate", "position": [-30, 10, 10], "appearsWith": 1 } ]
            """);
        // Taken from the level data, which holds the crate even while it is inactive.
        var crate = c.CurrentLevelData!.Items[0].Item!;
        Seconds(1f);
        Assert.False(crate.ActiveInHierarchy);

        Teleport(c.PlayerMain!, new Vector3(-20, 0.1f, 20));
        Seconds(0.5f);
        Assert.True(crate.ActiveInHierarchy);
        // A fall of 10 m takes about 1.4 s under Earth's gravity, so three seconds leave time to
        // land and come to rest.
        Seconds(3f);
        Assert.InRange(crate.Transform.Position.Y, -0.1f, 1f);
        // The second value is Z: the crate may roll or bounce, but has to end within 1.5 m of the
        // spot below its placement.
        Assert.InRange(Vector2.Distance(new Vector2(crate.Transform.Position.X, crate.Transform.Position.Z), new Vector2(-30, 10)), 0f, 1.5f);
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Gunners on a perch (a roof of the civic square's halls): they hold it, fire down, and their bar stays over their heads.</summary>
public sealed class PerchedEnemyTests : LevelFolderFixture
{
    // The north-west hall of the civic square: its roof is 12 m up, its corner by the square at (-14.5, -14.5).
    private static readonly Vector3 Roof = new(-15.05f, 12f, -15.05f);

    private BaseBehaviour Load(string enemies, float yaw = 30f)
    {
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), $$"""
            {
              "name": "Roof", "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [-2, 0, 8], "yaw": {{yaw}} },
              "objectives": [ { "instruction": "Take it out", "kind": "{{(enemies.Contains("waves", StringComparison.Ordinal) ? "hold" : "defeat")}}" } ],
              {{enemies}}
            }
            """);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        Frames(2);
        return SceneObject.FindFirstObjectOfType<BaseBehaviour>()!;
    }

    [Theory]
    [InlineData("\"enemies\": [ { \"kind\": \"Gunner\", \"objective\": 0, \"perched\": true, \"position\": [-15.05, 12, -15.05], \"yaw\": 180, \"route\": [[-15.05, 12, -15.05], [-30, 0, -15]] } ]")]
    [InlineData("\"waves\": [ { \"objective\": 0, \"kind\": \"Gunner\", \"perched\": true, \"count\": 1, \"waves\": 1, \"yaw\": 180, \"spawns\": [[-15.05, 12, -15.05]] } ]")]
    public void PerchedGunner_HoldsItsRoof_AndFiresDownAtTheRobotInTheStreet(string enemies)
    {
        // Facing away from the square at first: a lookout on a perch watches all round.
        var gunner = Load(enemies);
        Assert.True(gunner.Perched);
        var health = Vorn.Game.Player.PlayerHealthManager.Instance!;
        float before = health.Health;
        Seconds(20f);

        Assert.True(Vector3.Distance(gunner.Transform.Position, Roof) < 0.05f, "the gunner left its roof for " + gunner.Transform.Position);
        Assert.True(health.Health < before, "the gunner on the roof never hit the robot 24 m away in the square (health " + health.Health + ")");

        // It turns about the upright only: it faces the street below without leaning over the edge.
        Assert.True(gunner.Transform.Up.Y > 0.999f, "the gunner leans: up " + gunner.Transform.Up);
    }

    [Fact]
    public void OverheadBar_OfAGunnerOnARoof_SitsOverItsHead_WhileTheAimingViewLooksUp()
    {
        Load("\"enemies\": [ { \"kind\": \"Gunner\", \"objective\": 0, \"perched\": true, \"position\": [-15.05, 12, -15.05], \"yaw\": 0 } ]");
        Loop.AddInputFeeder(InputScript.Parse("0.5 axis \"Mouse Y\" 2\n0.8 axis \"Mouse Y\" 0\n1.5 press Zoom\n2.0 axis \"Mouse Y\" 2\n2.25 axis \"Mouse Y\" 0\n", "look up"));
        Seconds(3.5f);

        var bar = SceneObject.FindFirstObjectOfType<EnemyHealthBar>()!;
        var camera = Loop.GetSystem<RenderSystem>().ActiveCamera!;
        Assert.True(camera.Transform.Forward.Y > 0.4f, "the view looks up: " + camera.Transform.Forward);
        var head = camera.WorldToScreenPoint(bar.Follow!.Position + bar.Offset);
        var drawn = bar.GetComponent<UIRect>()!.AnchoredPosition;
        Assert.True(Vector2.Distance(drawn, new Vector2(head.X, head.Y)) < 2f, "the bar is drawn at " + drawn + ", the head is at " + head);
    }
}

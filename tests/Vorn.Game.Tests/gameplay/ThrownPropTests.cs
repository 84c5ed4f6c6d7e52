/*
 * Each case writes its own one-level folder, plays it and sets off one blast beside a prop or a
 * parked vehicle. The level file must exist before the menu choice and scene load that read it.
 * The body is then followed in three stages: it has to fly, come down, and after one second of
 * settling hold its place for eight more. The pose taken after settling is what the last checks
 * measure against.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Physics;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>Loose props and parked vehicles thrown by a blast in a level: where they come down they stay.</summary>
public sealed class ThrownPropTests : LevelFolderFixture
{
    // what, model, whether it comes down on its side or roof (the blast's spin is the same every time)
    [Theory]
    [InlineData("item", "crate", false)]
    [InlineData("item", "barrel", true)]
    [InlineData("item", "car", true)]
    [InlineData("vehicle", "car", false)]
    [InlineData("vehicle", "jeep", false)]
    [InlineData("vehicle", "truck", true)]
    public void Blast_ThrownProp_ComesToRestWhereItLands_AndStaysDown(string what, string model, bool tipped)
    {
        // Only one of the two lists is filled, so a single thing stands at (0, 0, 2). A vehicle
        // belongs to objective 0, hence the matching objective kind below.
        string items = what == "item" ? $$"""[ { "model": "{{model}}", "position": [0, 0, 2], "yaw": 90 } ]""" : "[]";
        string vehicles = what == "vehicle" ? $$"""[ { "objective": 0, "kind": "{{model}}", "position": [0, 0, 2], "yaw": 90, "presentFromStart": true } ]""" : "[]";
        string kind = what == "vehicle" ? "vehicle" : "reach";
        File.WriteAllText(Path.Combine(LevelsFolder, "level01.json"), $$"""
            {
              "name": "Thrown", "description": "Test",
              "primaryPlayer": { "playerIndex": 0, "position": [0, 0, 40], "yaw": 0 },
              "objectives": [ { "instruction": "Throw it", "kind": "{{kind}}", "position": [0, 0, -50], "radius": 2 } ],
              "items": {{items}},
              "vehicles": {{vehicles}}
            }
            """);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!.OkPresssed();
        Seconds(3f);
        Rigidbody? found = null;
        foreach (var o in GameLoop.Running.Scenes.AllObjects())
        {
            // The kinematic test skips bodies that a blast could not throw, and height is dropped
            // so that only the ground position counts.
            if (o.Layer is GameLayers.Blast && o.GetComponent<Rigidbody>() is { IsKinematic: false } rb && Vector3.Distance(o.Transform.Position with { Y = 0f }, new Vector3(0, 0, 2)) < 1f)
            {
                found = rb;
            }
        }

        var body = found!;
        Helper.DestructionBlast(new Vector3(2f, 0, 2), 8f, LayerMask.Of(GameLayers.Blast));

        // Down: back near the ground and slow after the flight; then a second to settle.
        bool flew = false;
        int down = -1;
        for (int f = 0; f < 12 * 60 && down < 0; f++)
        {
            // The latch matters: before the blast takes hold the prop is already low and slow, and
            // would pass for landed on the first frame.
            Frames(1);
            flew |= body.Transform.Position.Y > 2f;
            if (flew && body.Transform.Position.Y < 1.6f && body.Velocity.Length() < 1.5f)
            {
                down = f;
            }
        }

        Assert.True(down > 0, "the " + model + " was thrown and came down (flew " + flew + ", at " + body.Transform.Position + ")");
        Seconds(1f);
        var landedAt = body.Transform.Position;
        var landedUp = body.Transform.Up;
        Seconds(8f);

        float moved = ((body.Transform.Position - landedAt) with { Y = 0f }).Length();
        // Rounding can push the dot product just past 1, where Acos gives NaN, so it is clamped
        // first.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(body.Transform.Up, landedUp), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(moved < 0.4f && turned < 10f, "the " + model + " moved " + moved + " m and turned " + turned + " degrees after it came down (up " + landedUp + " then " + body.Transform.Up + ")");
        Assert.True(body.Velocity.Length() < 0.05f, "the " + model + " is still moving at " + body.Velocity);
        // An up vector below 0.5 means a tilt of more than 60 degrees.
        Assert.Equal(tipped, body.Transform.Up.Y < 0.5f);
    }
}

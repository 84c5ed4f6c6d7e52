using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;
using Xunit.Abstractions;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>
/// A game-minute of level 1 played with the keyboard and the mouse along and into the buildings
/// next to the start: pressing into walls, backing into them sideways, squeezing into the gap
/// between a crate and a wall, circling the camera through a wall, aiming against one, looking up
/// from the foot of a building. In every frame the robot's chest is drawn on the screen with
/// nothing in front of it, and nothing throws.
/// </summary>
public sealed class CameraWallsTests(ITestOutputHelper output) : GameplayFixture
{
    /// <summary>One stretch of play: from <c>At</c> seconds, walk to <c>Goal</c> (or hold <c>Keys</c>), moving the mouse by <c>Mouse</c> pixels a frame.</summary>
    private sealed record Stretch(float At, Vector2? Goal, Key[] Keys, Vector2 Mouse, bool ToggleAim = false);

    private static readonly Stretch[] Route =
    {
        new(0f, new Vector2(14f, 14f), [], Vector2.Zero),                    // run into the west wall of the block at (19, 19)
        new(7f, new Vector2(14f, 14f), [], new Vector2(8f, 0f)),             // pressed against it, the camera circles right round
        new(13f, null, [Key.S, Key.D], Vector2.Zero),                        // back and right into the wall
        new(19f, new Vector2(9.9f, 14.4f), [], Vector2.Zero),                // into the gap between the crate and the wall
        new(25f, new Vector2(12f, 12f), [], new Vector2(-5f, 0.3f)),         // into the corner of the block, looking round
        new(31f, new Vector2(9f, 8.8f), [], Vector2.Zero),                   // round the corner of the block
        new(34f, new Vector2(15f, 9f), [], Vector2.Zero),                    // along its north face
        new(37f, new Vector2(15f, 12f), [Key.D], new Vector2(3f, 0f), true), // aiming against the wall, strafing
        new(40.5f, new Vector2(15f, 12f), [Key.A], new Vector2(-4f, -2f)),   // still aiming, the other way
        new(43f, new Vector2(12f, -13f), [], Vector2.Zero, true),            // to the block at (19, -19), pressed into its corner
        new(50f, new Vector2(12f, -13f), [], new Vector2(2f, -6f)),          // looking up from the foot of it
        new(54f, null, [Key.S, Key.A, Key.LeftShift], new Vector2(-3f, 4f)), // sprinting back and left
        new(57f, new Vector2(14f, -11f), [Key.LeftShift], new Vector2(6f, 0f)),
    };

    [Fact]
    public void AMinuteAgainstTheBuildingsOfLevelOne_KeepsTheChestOnScreenAndInSight_EveryFrame()
    {
        GameEntry.RegisterScenes(Loop.Registry);
        ChooseFromMenus(1, 0);
        Loop.LoadSceneNow("GamePlay");
        Frames(2);
        var controller = SceneObject.FindWithTag(Vorn_GameController.ControllerTag)!.GetComponent<Vorn_GameController>()!;
        controller.OkPresssed();
        var robot = controller.PlayerMain!;
        var chest = robot.Transform.Find("Chest")!;
        var player = new Player(robot.Transform);
        Loop.AddInputFeeder(player);
        Frames(5);

        int frames = 0, offScreen = 0, hidden = 0, closest = int.MaxValue;
        float nearest = float.MaxValue, pulledIn = float.MaxValue;
        string firstFault = string.Empty;
        int stretch = -1;
        int aimFrames = 0;
        for (float t = 0f; t < 60f; t += Host.FrameTime)
        {
            while (stretch + 1 < Route.Length && Route[stretch + 1].At <= t)
            {
                stretch++;
                player.Take(Route[stretch]);
                output.WriteLine($"{t:F1} s: stretch {stretch}, robot at {robot.Transform.Position}");
            }

            Loop.RunFrame(Host.FrameTime);
            frames++;
            var cam = Loop.GetSystem<RenderSystem>().ActiveCamera!;
            var at = chest.Position;
            var screen = cam.WorldToScreenPoint(at, Host.Width, Host.Height);
            bool onScreen = screen.Z > cam.Near && screen.X > 0f && screen.X < Host.Width && screen.Y > 0f && screen.Y < Host.Height;
            var eye = cam.Transform.Position;
            var toChest = at - eye;
            float length = toChest.Length();
            // Walls, crates and parked things count; the city's traffic may drive through the view.
            RaycastHit hit = default;
            bool blocked = length > 1e-3f && Physics.Raycast(eye, toChest / length, out hit, length, GameLayers.GroundMask) &&
                hit.Distance < length - 0.35f && !Passing(hit.SceneObject);
            if (!onScreen || blocked)
            {
                if (firstFault.Length == 0)
                {
                    firstFault = $"at {t:F2} s (stretch {stretch}): chest {at} drawn at {screen}, camera at {eye}" + (blocked ? ", " + hit.SceneObject?.Name + " in between" : string.Empty);
                }

                offScreen += onScreen ? 0 : 1;
                hidden += blocked ? 1 : 0;
            }

            nearest = MathF.Min(nearest, length);
            closest = Math.Min(closest, (int)(length * 100f));
            if (aimNshoot.Aiming)
            {
                aimFrames++;
            }
            else
            {
                var follow = cam.GetComponent<CameraFollow>()!;
                pulledIn = MathF.Min(pulledIn, follow.CurrentDistance);
            }
        }

        output.WriteLine($"{carsInView} frames with a passing car in front of the chest");
        output.WriteLine($"{frames} frames, {aimFrames} aiming; camera nearest the chest {nearest:F2} m; follow camera pulled in to {pulledIn:F2} m");
        Assert.True(offScreen == 0 && hidden == 0, $"{offScreen} frames with the chest off the screen, {hidden} with a wall in front of it, of {frames}; first {firstFault}");
        Assert.True(aimFrames > 60, "aimed for " + aimFrames + " frames");
        Assert.True(pulledIn < 2.5f, "the walls never pulled the camera in (closest " + pulledIn + " m)");
        Assert.True(nearest > 0.3f, "the camera came " + nearest + " m from the chest");
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error || e.Text.Contains("Exception", StringComparison.Ordinal));
        Assert.False(controller.Game_Elements.LevelFailed!.ActiveSelf, "the robot was beaten while walking the walls");
    }

    private bool Passing(SceneObject o)
    {
        bool car = o.GetComponentInParent<TrafficCar>() != null;
        if (car)
        {
            carsInView++;
        }

        return car;
    }

    private int carsInView;

    /// <summary>A player at the keyboard and mouse: walks towards a point by the camera-relative keys, or holds keys, and moves the mouse.</summary>
    private sealed class Player(Transform robot) : IInputFeeder
    {
        private readonly HashSet<Key> down = new();
        private Stretch? now;
        private bool toggle;
        private bool wasDown;

        public void Take(Stretch s)
        {
            now = s;
            toggle = s.ToggleAim;
        }

        public void Apply(GameLoop loop, InputState input)
        {
            var wanted = new HashSet<Key>(now?.Keys ?? []);
            var cam = loop.GetSystem<RenderSystem>().ActiveCamera;
            if (now?.Goal is { } goal && cam != null)
            {
                var f = cam.Transform.Forward;
                var r = cam.Transform.Right;
                var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
                var right = Vector2.Normalize(new Vector2(r.X, r.Z));
                var way = goal - new Vector2(robot.Position.X, robot.Position.Z);
                if (way.Length() > 0.2f)
                {
                    way = Vector2.Normalize(way);
                    float ahead = Vector2.Dot(way, fwd), side = Vector2.Dot(way, right);
                    if (ahead > 0.38f) wanted.Add(Key.W);
                    if (ahead < -0.38f) wanted.Add(Key.S);
                    if (side > 0.38f) wanted.Add(Key.D);
                    if (side < -0.38f) wanted.Add(Key.A);
                }
            }

            foreach (var k in down)
            {
                if (!wanted.Contains(k))
                {
                    input.SetKey(k, false);
                }
            }

            down.Clear();
            foreach (var k in wanted)
            {
                input.SetKey(k, true);
                down.Add(k);
            }

            // The aim toggle is a right click: down one frame, up the next.
            bool click = toggle && !wasDown;
            input.SetMouseButton(1, click);
            wasDown = click;
            if (click)
            {
                toggle = false;
            }

            input.MouseDelta += now?.Mouse ?? Vector2.Zero;
        }
    }
}

/*
 * Lays out a practice range for the robot, with all positions fixed in code. Build puts down the
 * floor and obstacles, then the score keeper and the targets that register with it, then the
 * camera, HUD, health and player rig. The HUD has to come before the rig, which takes its groups,
 * crosshair and ammunition label while it is being built. Once the scene runs, a hit on a numbered
 * target makes it refresh the score keeper.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Flow;
using Vorn.Game.Player;

using static Vorn.Game.Content.Player.PracticeGround;

namespace Vorn.Game.Content.Player;

/// <summary>
/// A small practice ground for the robot: open floor, crates and a wall to run against, a ramp, a
/// low roof to crouch under, and targets that flash when hit. The same HUD pieces as the gameplay
/// scene show health, ammunition and the crosshair. It is where the robot's feel is tuned and
/// where the robot's frame benchmark runs.
/// </summary>
public static class RobotRangeScene
{
    public const string Name = "RobotRange";

    /// <summary>How far out the short targets stand.</summary>
    public const float NearDistance = 6f;

    private static readonly Rgba Concrete = PracticeGround.Concrete;
    private static readonly Rgba Crate = Rgba.FromBytes(176, 128, 70);
    private static readonly Rgba Steel = Rgba.FromBytes(92, 104, 120);

    [SceneDefinition(Name, 22)]
    public static void Build(GameLoop loop)
    {
        // The square reaches 40 m from the origin each way, so even the rearmost targets, at z
        // -29, have floor under them.
        PracticeGround.Lay(loop, 80f, Rgba.FromBytes(98, 138, 74), 0.006f, -52f, 30f);

        Solid(loop, "Wall", new Vector3(-8, 1.5f, -6), new Vector3(0.6f, 3, 10), Concrete, GameLayers.Default);
        for (int i = 0; i < 4; i++)
        {
            // The remainder picks the column and the whole-number division the row: crate 3 (i =
            // 2) lands at x 8.5, y 1.8, resting exactly on crate 1 at y 0.6.
            Solid(loop, "Crate " + (i + 1), new Vector3(8.5f + (i % 2 * 1.3f), 0.6f + (i / 2 * 1.2f), -4), new Vector3(1.2f, 1.2f, 1.2f), Crate, GameLayers.Props);
        }

        // A roof 1.3 m up: room for a crouching robot only.
        Solid(loop, "Roof", new Vector3(0, 1.55f, 8), new Vector3(3, 0.5f, 4), Steel, GameLayers.Default);
        // The posts end at y 1.3, the roof's underside, and their inner faces at x ±1.55 leave the
        // roof's full 3 m width open.
        Solid(loop, "Roof Post L", new Vector3(-1.7f, 0.65f, 8), new Vector3(0.3f, 1.3f, 4), Steel, GameLayers.Default);
        Solid(loop, "Roof Post R", new Vector3(1.7f, 0.65f, 8), new Vector3(0.3f, 1.3f, 4), Steel, GameLayers.Default);

        var ramp = Solid(loop, "Ramp", new Vector3(10, 0.6f, 6), new Vector3(3, 0.3f, 8), Concrete, GameLayers.Ground);
        // The tilt lowers one end of the 8 m slab by about 0.83 m, which sinks its top edge just
        // under the floor, so the foot has no step to catch on.
        ramp.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);

        // Five tall targets 18 m out and four short ones 6 m out to the sides, clear of each other's line.
        var score = new SceneObject(loop, "Range Score").AddComponent<RangeScore>();
        for (int i = 0; i < 5; i++)
        {
            AddTarget(score, i + 1, new Vector3(-6 + (i * 3), 1.2f, -18), 0f, new Vector3(1.2f, 2.4f, 0.3f));
        }

        float[] nearYaws = { 65f, 45f, -45f, -65f };
        for (int i = 0; i < nearYaws.Length; i++)
        {
            float yaw = nearYaws[i] * (MathF.PI / 180f);
            // With -Z ahead, a positive yaw lies to the left: 65 degrees gives about x -5.4, z
            // -2.5. Turning the target by the same yaw points its broad face at the origin, where
            // the robot starts.
            var at = new Vector3(-MathF.Sin(yaw) * NearDistance, 0.8f, -MathF.Cos(yaw) * NearDistance);
            AddTarget(score, 6 + i, at, nearYaws[i], new Vector3(0.8f, 1.6f, 0.3f));
        }

        // Two targets that slide across the back row: one waits while the other moves.
        for (int i = 0; i < 2; i++)
        {
            var t = Solid(loop, "Moving Target " + (i + 1), new Vector3(i == 0 ? -6f : 6f, 1.2f, -26 - (i * 3)), new Vector3(1.2f, 2.4f, 0.3f), Rgba.FromBytes(240, 150, 40), GameLayers.Enemy);
            // Score stays null here, so a hit glows and is logged but does not refresh the board.
            t.AddComponent<RangeTarget>();
            // Forward along +X for the left one and -X for the right one: they move towards each other first.
            t.Transform.LocalEulerAngles = new Vector3(0f, i == 0 ? -90f : 90f, 0f);
            var move = t.AddComponent<Vorn.Game.Enemies.MoveTargetDemo>();
            move.speed = 10f;
            move.duration = 1.2f;
            move.delay = 1.5f + i;
        }

        PracticeGround.FollowCamera(loop, new Vector3(0, 3, 6));

        var hud = Hud(loop, out var healthBar, out var board);
        score.Board = board;
        var health = new SceneObject(loop, "Player Health").AddComponent<PlayerHealthManager>();
        health.playerHealthAmount = 100f;
        health.FG = healthBar;

        // An index outside 0 to 3 gives rig 0 and a warning. Create also raises the stored
        // ammunition to the starting amount if it is lower, so building this scene can change that
        // setting.
        var robot = PlayerRigs.Create(loop, GameManager.Instance.CurrentPlayer, hud);
        // The capsule's base is at the rig's origin and the floor's top at y 0, so 5 cm of lift
        // starts the two apart.
        robot.Transform.Position = new Vector3(0, 0.05f, 0);
    }

    private static void AddTarget(RangeScore score, int number, Vector3 position, float yaw, Vector3 size)
    {
        // The Enemy layer is in both the aiming ray's mask and the assist mask, so the gun treats
        // a target like an enemy.
        var t = Solid(score.Loop, "Target " + number, position, size, Rgba.FromBytes(220, 70, 60), GameLayers.Enemy);
        t.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var target = t.AddComponent<RangeTarget>();
        // Needed before Start runs, which builds the hit's log line from it once.
        target.Number = number;
        target.Score = score;
        score.Targets.Add(target);
    }

    private static PlayerHud Hud(GameLoop loop, out Image healthBar, out Text board)
    {
        var canvas = new SceneObject(loop, "HUD");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();

        var free = Group(canvas, "TPS");
        var aiming = Group(canvas, "FPS");

        var crosshairObject = Element(aiming.SceneObject, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        var crosshair = crosshairObject.AddComponent<Image>();
        crosshair.Sprite = Sprite.Crosshair;

        var barBack = Element(canvas, "Health Back", new Vector2(0, 0), new Vector2(24, 24), new Vector2(260, 22)).AddComponent<Image>();
        barBack.Color = new Color(0f, 0f, 0f, 0.45f);
        barBack.CornerRadius = 6f;
        // Inset by 3 on each side of its backing: 260 - 6 = 254 wide and 22 - 6 = 16 high, so
        // resize both together.
        var bar = Element(barBack.SceneObject, "Health Fill", new Vector2(0, 0), new Vector2(3, 3), new Vector2(254, 16)).AddComponent<Image>();
        bar.Color = new Color(0.35f, 0.85f, 0.4f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.CornerRadius = 4f;
        healthBar = bar;

        var ammoIcon = Element(canvas, "Ammo Icon", new Vector2(1, 1), new Vector2(-132, -24), new Vector2(30, 30)).AddComponent<Image>();
        ammoIcon.Sprite = Sprite.Crosshair;
        var ammo = Element(canvas, "Ammo", new Vector2(1, 1), new Vector2(-24, -22), new Vector2(100, 40)).AddComponent<Text>();
        ammo.FontSize = 30f;
        ammo.Bold = true;
        ammo.Shadow = true;
        ammo.Alignment = TextAnchor.MiddleRight;

        var boardBack = Element(canvas, "Score Back", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(170, 262)).AddComponent<Image>();
        boardBack.Color = new Color(0f, 0f, 0f, 0.45f);
        boardBack.CornerRadius = 6f;
        board = Element(boardBack.SceneObject, "Score", new Vector2(0, 0), new Vector2(14, 8), new Vector2(146, 246)).AddComponent<Text>();
        board.FontSize = 20f;
        board.Alignment = TextAnchor.UpperLeft;
        board.Shadow = true;

        var feedback = canvas.AddComponent<HitFeedback>();
        feedback.EdgeFlash = Widgets.HudKit.EdgeFlash(canvas);
        feedback.HitMarker = Widgets.HudKit.HitMarker(crosshairObject);
        feedback.HurtSound = Widgets.HudKit.HurtSound(canvas);

        return new PlayerHud { FreeGroup = free, AimGroup = aiming, Crosshair = crosshairObject.Transform, BulletAmount = ammo };
    }

    /// <summary>
    /// The group fills its parent, so children can be anchored as if placed on the canvas itself.
    /// </summary>
    private static CanvasGroup Group(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UIRect>().Stretch();
        return o.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// The position is an offset from the anchor, so elements anchored at 1 use negative values to
    /// stay inside the parent. The caller adds the image or text to the returned object.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(parent.Loop, name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UIRect>().Place(anchor, position, size);
        return o;
    }
}

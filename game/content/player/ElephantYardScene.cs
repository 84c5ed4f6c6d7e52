/*
 * Build lays out the ground and loose props, then the HUD, the health manager and the elephant, in
 * an order that follows what each step hands to the next. The YardReset component ties the scene
 * together: Loose registers props with it, and Build and BuildHud give it the containers, the
 * elephant and the tally label. Its Restock finishes the build and also serves the reset button.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Player;
using static Vorn.Game.Content.Player.PracticeGround;
using static Vorn.Game.Content.Widgets.HudKit;

namespace Vorn.Game.Content.Player;

/// <summary>
/// A practice yard for the elephant: rows of loose crates, barrels and parked cars to throw with
/// the attacks, a red container to shoot open and an orange armoured one that only a blast
/// breaks, targets for the guns, and a building and a wall to walk into. "Reset yard" puts
/// everything back. It is also where the elephant's frame benchmark runs.
/// </summary>
public static class ElephantYardScene
{
    /// <summary>
    /// Stays a const because the scene attribute on Build takes it as an argument, which C#
    /// requires to be a compile-time constant.
    /// </summary>
    public const string Name = "ElephantYard";

    private static readonly Rgba Concrete = PracticeGround.Concrete;

    [SceneDefinition(Name, 24)]
    public static void Build(GameLoop loop)
    {
        PracticeGround.Lay(loop, 140f, Rgba.FromBytes(104, 132, 86), 0.005f, -50f, 35f);
        // Positions are box centres, so y is half the height for a solid that stands on the
        // ground: 4 for the 8 high depot, 1.5 for the 3 high wall.
        Solid(loop, "Depot", new Vector3(-22, 4, -12), new Vector3(10, 8, 16), Rgba.FromBytes(168, 92, 72), GameLayers.Ground);
        Solid(loop, "Wall", new Vector3(16, 1.5f, -6), new Vector3(0.8f, 3, 18), Concrete, GameLayers.Default);

        var yard = new SceneObject(loop, "Yard").AddComponent<YardReset>();
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                // Barrels fall on diagonals: columns 0 and 3 in the first row, 2 and 5 in the
                // second, 1 and 4 in the third, which gives 6 barrels among 12 crates.
                string model = (row + col) % 3 == 0 ? "barrel" : "crate";
                // Columns run from x -6.25 to 6.25, centred on the elephant's start, and rows go
                // back from z -9 to -13.4. The yaw differs from prop to prop, up to 79 degrees.
                // The counter is shared by both models, so the names run "barrel 1", "crate 2" and
                // so on.
                Loose(yard, model, new Vector3(-6.25f + (col * 2.5f), 0, -9 - (row * 2.2f)), (row * 17) + (col * 9), n++);
            }
        }

        Loose(yard, "car", new Vector3(9, 0, -15), 80, 0);
        Loose(yard, "car", new Vector3(-10, 0, -17), -70, 1);
        Loose(yard, "car", new Vector3(4, 0, -22), 10, 2);

        // No container is built here; these entries only need to be in the list before Restock
        // runs at the end.
        yard.Containers.Add((new Vector3(-4, 0, -32), 90f, false));
        yard.Containers.Add((new Vector3(11, 0, -27), 0f, true));

        var score = new SceneObject(loop, "Range Score").AddComponent<RangeScore>();
        for (int i = 0; i < 3; i++)
        {
            // The targets sit on the enemy layer because that is the gun aim's TargetMask. The
            // farthest is about 40 units from the start, within the 66 a shot covers in its 0.6 s
            // at 110 units a second.
            var t = Solid(loop, "Target " + (i + 1), new Vector3(-12 + (i * 3.2f), 1.2f, -38), new Vector3(1.4f, 2.4f, 0.3f), Rgba.FromBytes(220, 70, 60), GameLayers.Enemy);
            var target = t.AddComponent<RangeTarget>();
            target.Number = i + 1;
            target.Score = score;
            score.Targets.Add(target);
        }

        var follow = PracticeGround.FollowCamera(loop, new Vector3(0, 6, 10), far: 500f);

        var canvas = BuildHud(yard, out var healthFill, out var hud);
        var health = new SceneObject(loop, "Player Health").AddComponent<PlayerHealthManager>();
        health.playerHealthAmount = 100f;
        health.FG = healthFill;

        // The rig comes back inactive, so its reticle and position are set before it is switched
        // on. The camera must exist by now, since Create passes it to the controller and the gun
        // aim.
        var elephant = ElephantRigs.Create(loop, 0, follow);
        // The reticle is found by the name BuildHud gives it; if the two names differ, Reticle is
        // silently set to null.
        elephant.GetComponent<ElephantGunAim>()!.Reticle = canvas.Transform.Find("GunReticle")?.SceneObject;
        elephant.Transform.Position = Vector3.Zero;
        elephant.SetActive(true);
        yard.Elephant = elephant;
        canvas.AddComponent<FormControls>().Hud = hud;
        // Runs last, once the props, containers, tally label and elephant have all been handed to
        // the yard.
        yard.Restock();
    }

    /// <summary>
    /// Takes the yaw in degrees and a zero-based index, which also picks the model variant. The
    /// prop is placed before Remember receives it, so the yard is handed it already in its starting
    /// pose.
    /// </summary>
    private static void Loose(YardReset yard, string model, Vector3 at, float yaw, int index)
    {
        var o = BlastProps.Create(yard.Loop, model, model + " " + (index + 1), index);
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f)));
        yard.Remember(o);
    }

    private static SceneObject BuildHud(YardReset yard, out Image healthFill, out UIController hud)
    {
        var canvas = new SceneObject(yard.Loop, "YardCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<UIRect>().Stretch();
        hud = canvas.AddComponent<UIController>();

        var status = Placed(canvas, "Status", TopLeft, new Vector2(20, 20), new Vector2(300, 46));
        Box(status, Chip, 14f);
        Icon(status, "HeartIcon", Sprite.Heart, TopLeft, new Vector2(14, 9), 28, Color.FromBytes(240, 80, 80));
        var back = Placed(status, "HealthBack", TopLeft, new Vector2(52, 13), new Vector2(230, 20));
        Box(back, Color.FromBytes(40, 44, 52), 8f);
        healthFill = Box(Filling(back, "HealthFill"), Color.FromBytes(90, 210, 110), 8f);
        healthFill.FillMethod = FillMethod.Horizontal;
        healthFill.FillAmount = 1f;

        var title = Placed(canvas, "YardTitle", TopCenter, new Vector2(0, 20), new Vector2(560, 70));
        Box(title, Chip, 14f);
        Label(title, "YardCaption", "ELEPHANT YARD", TopCenter, new Vector2(0, 6), new Vector2(540, 26), 20, Accent, bold: true);
        yard.Tally = Label(title, "YardTally", string.Empty, TopCenter, new Vector2(0, 34), new Vector2(540, 28), 18, Ink);
        var hint = Placed(canvas, "YardHint", BottomCenter, new Vector2(0, -20), new Vector2(600, 36));
        Box(hint, Chip, 10f);
        Label(hint, "YardHintText", "W/S walk   A/D turn   mouse: look and aim   E attack   Q stomp   hold left mouse: guns", Center, Vector2.Zero, new Vector2(590, 30), 17, Ink);

        var reticle = Placed(canvas, "GunReticle", Center, Vector2.Zero, new Vector2(56, 56)).AddComponent<Image>();
        reticle.Sprite = Sprite.Crosshair;
        reticle.Color = Accent.WithAlpha(0.85f);
        // The reticle covers the middle of the screen and must not catch pointer input meant for
        // what lies behind it.
        reticle.RaycastTarget = false;

        var size = new Vector2(170, 62);
        // A lambda cannot capture an out parameter, so the button handlers use this local copy.
        var h = hud;
        // Each pivot matches its anchor corner, so offsets run from screen corner to button
        // corner. The three buttons stack upwards in steps of 76: 62 of height and a gap of 14.
        Button(canvas, "NormalAttackBtn", "ATTACK", BottomRight, new Vector2(-40, -40), size, () => h.OnButtonClick(UIController.NormalAttackAction), primary: true, icon: Sprite.Of(UiIcon.Star)).SceneObject.Rect().Pivot = BottomRight;
        Button(canvas, "SpecialAttackBtn", "STOMP", BottomRight, new Vector2(-40, -116), size, () => h.OnButtonClick(UIController.SpecialAttackAction), icon: Sprite.Of(UiIcon.ArrowDown)).SceneObject.Rect().Pivot = BottomRight;
        Button(canvas, "EleFireBtn", "GUNS", BottomRight, new Vector2(-40, -192), size, () => h.OnButtonClick(UIController.FireAction), icon: Sprite.Of(UiIcon.Bullet)).SceneObject.Rect().Pivot = BottomRight;
        Button(canvas, "ResetYard", "RESET YARD", TopRight, new Vector2(-20, 20), new Vector2(200, 50), yard.Restock, icon: Sprite.Of(UiIcon.Retry)).SceneObject.Rect().Pivot = TopRight;
        var touch = Filling(canvas, "TouchControls");
        touch.AddComponent<TouchControlsReveal>().AlwaysShown = Device.Platform == RuntimePlatform.Android;
        TouchControls.Joystick(touch, "MoveStick", Ui.BottomLeft, new Vector2(40, -40), 170f);
        return canvas;
    }
}

/*
 * Builds the robot-choice scene in steps: Build makes the controller, then the 3D stage, then one
 * display model per Roster entry, and at the end the canvas. The controller is the hub: Build
 * fills its Players array, while Screen fills its Selection_UI and hangs its methods on the
 * buttons. Roster order is shared by Players, the model index and the nameplate's Roles and Dots,
 * so one index must mean the same robot in all of them. The code here creates objects and hands
 * over references; reacting to clicks is left to the controller.
 */
using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;
using Vorn.Engine.UI;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.MenuKit;
using Vorn.Game.Content.Models;
using Vorn.Game.Flow;
using Vorn.Game.Menus;

namespace Vorn.Game.Content.Menus;

/// <summary>Player selection: the four robots on a lit podium, their attribute bars, and play/back.</summary>
public static class PlayerSelectionSceneBuilder
{
    public const int InterstitialSequence = 3;
    public const int LoadingInterstitialSequence = 5;

    /// <summary>The selectable robots in the order of the gameplay rigs: name, role, speed, handling, acceleration, level required.</summary>
    public static readonly (string Name, string Role, int Speed, int Handling, int Acceleration, int LevelRequired)[] Roster =
    {
        ("VANGUARD", "All-round assault frame", 62, 68, 58, 1),
        ("IRONCLAD", "Heavy armour, slow and steady", 38, 48, 34, 1),
        ("VIPER", "Light striker built for speed", 92, 74, 88, 5),
        ("NOVA", "Agile scout with sharp handling", 72, 90, 66, 1),
    };

    /// <summary>
    /// Being an iterator, it does nothing until the caller steps it, and the work is spread over
    /// those steps. The yielded values climb: 0.2 after the stage, then 0.35, 0.5, 0.65 and 0.8
    /// after the four robots, then 1.
    /// </summary>
    [SceneDefinition("PlayerSelection", 3)]
    public static IEnumerable<float> Build(GameLoop loop)
    {
        MenuMusicBuilder.Add(loop);
        var controller = new SceneObject(loop, "PlayerSelectionController").AddComponent<Vorn_PlayerSelection>();
        controller.PreviousScene = Scenes.LevelSelection;
        controller.NextScene = Scenes.GamePlay;
        controller.SequenceID = InterstitialSequence;
        controller.LoadingSequence = false;
        controller.LoadingSequenceID = LoadingInterstitialSequence;

        Stage(loop);
        yield return 0.2f;

        // The array is in place before its entries are: between the yields below, the entries not
        // yet reached are still unset, so Players is complete only after the last robot's step.
        controller.Players = new PlayerAttributes[Roster.Length];
        for (int i = 0; i < Roster.Length; i++)
        {
            var r = Roster[i];
            // Info is composed for the level 1 robots too, not just the locked one; index 2 gives
            // "Reach level 5 to unlock VIPER."
            controller.Players[i] = new PlayerAttributes
            {
                Name = r.Name,
                Info = "Reach level " + r.LevelRequired + " to unlock " + r.Name + ".",
                PlayerObject = DisplayModel(loop, i),
                Speed = r.Speed,
                Handling = r.Handling,
                Acceleration = r.Acceleration,
                LevelRequired = r.LevelRequired,
            };
            // At 0.15 per robot the climb has room for five: a fifth would yield 0.95, a sixth
            // 1.1, above the closing 1.
            yield return 0.2f + (0.15f * (i + 1));
        }

        Screen(controller);
        yield return 1f;
    }

    /// <summary>
    /// Sets up what does not depend on the chosen robot. The podium's axis stands at x = z = 0 and
    /// its foot at y = 0, and DisplayModel places the robots by those same coordinates.
    /// </summary>
    private static void Stage(GameLoop loop)
    {
        var lighting = new SceneObject(loop, "Lighting").AddComponent<SceneLighting>();
        lighting.SkyTop = Rgba.FromBytes(10, 16, 36);
        lighting.SkyHorizon = Rgba.FromBytes(92, 70, 96);
        lighting.SkyBottom = Rgba.FromBytes(14, 18, 30);
        lighting.AmbientSky = Rgba.FromBytes(120, 140, 190);
        lighting.AmbientGround = Rgba.FromBytes(60, 48, 40);
        lighting.AmbientIntensity = 0.6f;
        lighting.FogColor = Rgba.FromBytes(40, 40, 64);
        lighting.FogDensity = 0.03f;
        lighting.SunDisc = false;

        var sun = new SceneObject(loop, "Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-42f, 28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.25f;
        light.ShadowRange = 8f;

        var floor = new SceneObject(loop, "Floor");
        floor.AddComponent<MeshRenderer>().Set(MeshBuilder.CreatePlane(60f, 60f), Material.Lit("StageFloor", Rgba.FromBytes(26, 30, 44), 0.3f), false);

        // Centred at half its 0.28 height, the cylinder spans y = 0 to 0.28, so its top is where
        // DisplayModel puts the robots. To change the height, move this 0.14, the ring's 0.29 and
        // the holder's 0.28 together.
        var podium = new SceneObject(loop, "Podium");
        podium.Transform.Position = new Vector3(0f, 0.14f, 0f);
        podium.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateCylinder(1.15f, 0.28f, null, 40), Material.Lit("Podium", Rgba.FromBytes(52, 60, 84), 0.6f));
        // Radius 1.12 plus the 0.025 tube reaches 1.145, just inside the podium's 1.15; at y =
        // 0.29 the tube is partly sunk into the top face, so no gap shows beneath it.
        var ring = new SceneObject(loop, "PodiumRing");
        ring.Transform.Position = new Vector3(0f, 0.29f, 0f);
        ring.AddComponent<MeshRenderer>().Set(MeshBuilder.CreateTorus(1.12f, 0.025f), Material.Glow("PodiumGlow", Rgba.FromBytes(255, 176, 32)), false);

        var cam = new SceneObject(loop, "Main Camera") { Tag = Camera.MainCameraTag };
        // Camera and target share x = 1.25, so the view runs parallel to the z axis and the podium
        // at x = 0 appears beside the middle of the picture, which leaves room for the stats
        // panel.
        cam.Transform.Position = new Vector3(1.25f, 1.7f, 5.9f);
        cam.Transform.LookAt(new Vector3(1.25f, 1.1f, 0f));
        cam.AddComponent<Camera>().FieldOfView = 40f;
    }

    /// <summary>
    /// The holder carries the place, the 20 degree yaw and the Turntable, and the robot hangs below
    /// it, so turning the holder leaves the robot's own local transform alone. The holders share
    /// one spot and nothing here hides any of them; showing one at a time is up to the code that
    /// uses PlayerObject.
    /// </summary>
    private static SceneObject DisplayModel(GameLoop loop, int index)
    {
        var holder = new SceneObject(loop, "PlayerModel" + index);
        holder.Transform.Position = new Vector3(0f, 0.28f, 0f);
        holder.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        holder.AddComponent<Turntable>();
        var robot = ModelKit.Robot(loop, index);
        robot.Transform.SetParent(holder.Transform, false);
        CharacterAnimators.Attach(robot, "Robot");
        return holder;
    }

    /// <summary>
    /// Fills the Selection_UI object the controller already holds, so that object must exist by the
    /// time this runs. Previous and next are handed over as scene objects, play as the Button
    /// itself.
    /// </summary>
    private static void Screen(Vorn_PlayerSelection controller)
    {
        var ui = controller.Selection_UI;
        var canvas = MenuUi.Canvas(controller.Loop, "PlayerSelectionCanvas");
        LevelSelectionSceneBuilder.Header(canvas, "CHOOSE YOUR ROBOT", out var back);
        back.OnClick.AddListener(controller.BackBtn);

        var prev = MenuUi.Button(canvas, "Previous", string.Empty, MenuButtonStyle.Secondary, MenuUi.Left, new Vector2(60f, 30f), new Vector2(72f, 72f), UiIcon.ArrowLeft);
        prev.OnClick.AddListener(controller.Previous);
        ui.PrevBtn = prev.SceneObject;
        var next = MenuUi.Button(canvas, "Next", string.Empty, MenuButtonStyle.Secondary, MenuUi.Left, new Vector2(640f, 30f), new Vector2(72f, 72f), UiIcon.ArrowRight);
        next.OnClick.AddListener(controller.Next);
        ui.NextBtn = next.SceneObject;

        var plate = canvas.AddComponent<PlayerNameplate>();
        plate.Selection = controller;
        plate.Roles = new string[Roster.Length];
        plate.Dots = new Image[Roster.Length];
        for (int i = 0; i < Roster.Length; i++)
        {
            plate.Roles[i] = Roster[i].Role;
            var dotObject = MenuUi.Node(canvas, "Player" + (i + 1));
            // 1.5 is the middle index of four robots, (4 - 1) / 2, so the row is centred on -218,
            // at x = -269, -235, -201 and -167. A roster of another length needs another middle
            // value. The step of 34 leaves 4 between the 30 wide click areas.
            MenuUi.Rect(dotObject).Place(MenuUi.Bottom, new Vector2(-218f + ((i - 1.5f) * 34f), -30f), new Vector2(30f, 30f), MenuUi.Center);
            // A clear image gives the button a 30 by 30 area to hit, larger than the visible 14 by
            // 14 dot in its middle.
            var hit = dotObject.AddComponent<Image>();
            hit.Color = Color.Clear;
            var pick = dotObject.AddComponent<Button>();
            // The handler needs its own copy: a for loop has one shared variable, so capturing i
            // would make each dot call PlayerNumber(4) once the loop is over.
            int index = i;
            pick.OnClick.AddListener(() => controller.PlayerNumber(index));
            var dot = MenuUi.Box(dotObject, "Dot", MenuTheme.PanelEdge, 7f);
            MenuUi.Rect(dot.SceneObject).Place(MenuUi.Center, Vector2.Zero, new Vector2(14f, 14f));
            plate.Dots[i] = dot;
        }

        var panel = MenuUi.Panel(canvas, "StatsPanel", MenuUi.Right, new Vector2(-50f, 20f), new Vector2(470f, 500f));
        var body = panel.SceneObject;
        plate.NameText = MenuUi.Label(body, "PlayerName", string.Empty, 46f, MenuTheme.Text, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(plate.NameText.SceneObject).Place(MenuUi.TopLeft, new Vector2(36f, 26f), new Vector2(400f, 60f));
        plate.RoleText = MenuUi.Label(body, "PlayerRole", string.Empty, 20f, MenuTheme.TextDim, TextAnchor.MiddleLeft);
        MenuUi.Rect(plate.RoleText.SceneObject).Place(MenuUi.TopLeft, new Vector2(36f, 84f), new Vector2(400f, 30f));
        var rule = MenuUi.Box(body, "Rule", MenuTheme.Primary, 2f);
        MenuUi.Rect(rule.SceneObject).Place(MenuUi.TopLeft, new Vector2(36f, 126f), new Vector2(72f, 4f));

        ui.Speed_Bar = StatRow(body, "Speed", "SPEED", 150f, MenuTheme.Primary);
        ui.Handling_Bar = StatRow(body, "Handling", "HANDLING", 218f, MenuTheme.Accent);
        ui.Acceleration_Bar = StatRow(body, "Acceleration", "ACCELERATION", 286f, Color.Hex(0xE5484D));

        // The icon ends at x = 36 + 26 = 62 and the text starts at 72; their vertical centres, 375
        // and 376, keep them on one line.
        var lockIcon = MenuUi.Icon(body, "LockIcon", UiIcon.Lock, MenuTheme.Primary);
        MenuUi.Rect(lockIcon.SceneObject).Place(MenuUi.TopLeft, new Vector2(36f, 362f), new Vector2(26f, 26f));
        plate.LockIcon = lockIcon.SceneObject;
        ui.InfoText = MenuUi.Label(body, "InfoText", string.Empty, 20f, MenuTheme.Primary, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(ui.InfoText.SceneObject).Place(MenuUi.TopLeft, new Vector2(72f, 356f), new Vector2(370f, 40f));

        var play = MenuUi.Button(body, "PlayButton", "PLAY", MenuButtonStyle.Primary, MenuUi.Bottom, new Vector2(0f, -28f), new Vector2(398f, 76f), UiIcon.Play, 32f);
        play.OnClick.AddListener(controller.PlayLevel);
        ui.PlayBtn = play;

        ui.LoadingScreen = LoadingPanelBuilder.Build(canvas, "Tip: your robot can turn into an elephant - its blasts smash everything close by.", out var bar);
        ui.FillBar = bar;
    }

    /// <summary>
    /// Returns only the bar, which the caller stores for later updates; the caption stays as built.
    /// A row takes 52 units: the caption 28, and the bar 20 from y + 32. With rows 68 apart, SPEED
    /// fills 150 to 202 and HANDLING starts at 218.
    /// </summary>
    private static Image StatRow(SceneObject body, string name, string caption, float y, Color color)
    {
        var label = MenuUi.Label(body, name + "Label", caption, 18f, MenuTheme.TextDim, TextAnchor.MiddleLeft, true);
        MenuUi.Rect(label.SceneObject).Place(MenuUi.TopLeft, new Vector2(36f, y), new Vector2(300f, 28f));
        return MenuUi.Bar(body, name + "_Bar", color, MenuUi.TopLeft, new Vector2(36f, y + 32f), new Vector2(398f, 20f));
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Game.Content.Player;
using Vorn.Game.Player;
using Vorn.Game.Flow;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The gameplay scene: the open map with every level of the game laid over it, the four player
/// rigs, the HUD and panels, the sound objects and the gameplay controller that keeps the chosen
/// level and runs it.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = "GamePlay";

    /// <summary>Seconds between the outcome and the level-end panel.</summary>
    public const float OutcomeDelay = 1.5f;

    /// <summary>Advert sequence id of the gameplay interstitials.</summary>
    public const int InterstitialSequence = 4;

    [SceneDefinition(SceneName, 4)]
    public static IEnumerable<float> Build()
    {
        BuildLighting();
        yield return 0.05f;

        var map = GameplayMap.Load();
        GameplayMap.Build(map);
        var traffic = BuildTraffic(map);
        yield return 0.3f;

        var holder = new SceneObject("GameController") { Tag = Vorn_GameController.ControllerTag };
        var controller = holder.AddComponent<Vorn_GameController>();
        controller.PreviousScene = Scenes.MainMenu;
        controller.NextScene = Scenes.GamePlay;
        controller.PlayableLevels = 15;
        controller.ReasonBased = true;
        controller.GameWinDelay = OutcomeDelay;
        controller.GameLooseDelay = OutcomeDelay;
        controller.SequenceID = InterstitialSequence;
        controller.States = GameOverReasons.Create();
        controller.TimeOutReason = GameOverReasons.TimeOut;
        controller.HazardReason = GameOverReasons.Hazard;

        var levelsRoot = new SceneObject("Levels");
        var files = LevelCatalog.LoadAll();
        controller.Levels = new Level_Data[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            controller.Levels[i] = LevelBuilder.Build(files[i], i + 1, levelsRoot);
        }

        yield return 0.5f;

        var hud = GameplayHud.Build(controller);
        controller.Game_Elements = hud.Dialogues;
        controller.RobotUI = hud.RobotUI;
        controller.ElephantUI = hud.ElephantUI;
        controller.DescriptionPanel = hud.DescriptionPanel;
        controller.description = hud.DescriptionText;
        for (int i = 0; i < files.Count; i++)
        {
            AddTutorial(files[i], controller.Levels[i], hud);
        }

        var title = hud.DescriptionPanel.AddComponent<BriefingTitle>();
        title.Title = hud.DescriptionTitle;
        title.LevelNames = new string[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            title.LevelNames[i] = files[i].Name ?? string.Empty;
        }

        yield return 0.6f;

        controller.SFX_Elements = GameplaySounds.Build();
        var camera = BuildCamera();
        var health = new SceneObject("Player Health").AddComponent<PlayerHealthManager>();
        health.playerHealthAmount = 100f;
        health.FG = hud.HealthFill;
        controller.Players = GameplayPlayers.Build(hud);
        var forms = GameplayForms.Build(hud, controller, camera);
        // The form switcher moves the traffic spawner along with the form the level started with.
        forms.TrafficSpawner = traffic.SceneObject;
        traffic.FollowStartingForm = false;
        yield return 0.9f;

        var keys = holder.AddComponent<GameplayKeys>();
        keys.Hud = hud;
    }

    /// <summary>Training messages of a level: the tutorial lives on the level object, so it starts only with its level.</summary>
    private static void AddTutorial(LevelFile file, Level_Data level, GameplayHud hud)
    {
        var entries = file.Tutorial ?? [];
        if (entries.Count == 0 || level.LevelObject == null)
        {
            return;
        }

        var messages = new string[entries.Count];
        var answers = new string[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            messages[i] = entries[i].Message ?? string.Empty;
            answers[i] = entries[i].Answer ?? "none";
        }

        var items = hud.BuildTutorialPanel(messages, out var panel);
        var tutorial = level.LevelObject.AddComponent<GameTutorial>();
        tutorial.Instruction = items;
        tutorial.MsgPanel = panel;
        var drills = level.LevelObject.AddComponent<TutorialDrills>();
        drills.Tutorial = tutorial;
        drills.Answers = answers;
    }

    /// <summary>Cars on waypoint routes along the map's roads, around the player.</summary>
    private static TrafficSpawner BuildTraffic(MapFile map)
    {
        var roads = new List<(Vector3 From, Vector3 To, float Width)>();
        foreach (var r in map.Roads ?? [])
        {
            if (r.From is { Length: 2 } a && r.To is { Length: 2 } b && r.Width > 0f)
            {
                roads.Add((new Vector3(a[0], 0f, a[1]), new Vector3(b[0], 0f, b[1]), r.Width));
            }
        }

        var clear = new List<(Vector3 Centre, float Size)>();
        if (map.Plaza is { Position: { Length: 2 } c } plaza && plaza.Size > 0f)
        {
            clear.Add((new Vector3(c[0], 0f, c[1]), plaza.Size));
        }

        return TrafficBuilder.Build(roads, map.Size, clear);
    }

    private static void BuildLighting()
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.SkyTop = Rgba.FromBytes(70, 122, 200);
        lighting.SkyHorizon = Rgba.FromBytes(196, 214, 232);
        lighting.FogColor = Rgba.FromBytes(190, 206, 224);
        lighting.FogDensity = 0.0065f;
        lighting.AmbientIntensity = 0.6f;

        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-52f, 38f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.15f;
        light.ShadowRange = 45f;
    }

    /// <summary>The third-person camera; the controlled robot steers it (free follow and aiming view).</summary>
    private static SceneObject BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4, 14);
        var camera = cam.AddComponent<Camera>();
        camera.Far = 700f;
        camera.FieldOfView = 62f;
        PlayerRigs.SetUpFollowCamera(cam.AddComponent<CameraFollow>());
        return cam;
    }
}

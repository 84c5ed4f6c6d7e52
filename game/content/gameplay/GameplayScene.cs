using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Game.Content.Player;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;
using Vorn.Game.Player;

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
    public static IEnumerable<float> Build(GameLoop loop)
    {
        var setting = ChosenSetting();
        var look = Daylight.Build(loop, setting);
        yield return 0.05f;

        var map = MapFile.Load();
        var mapRoot = GameplayMap.Build(loop, map, look.LightsOn);
        var plan = MiniMapPlan.Build(map, mapRoot);
        var traffic = BuildTraffic(loop, map);
        yield return 0.3f;

        var holder = new SceneObject(loop, "GameController") { Tag = Vorn_GameController.ControllerTag };
        var controller = holder.AddComponent<Vorn_GameController>();
        controller.MeasureLevel = LevelStats.Measure;
        controller.CountShots = LevelStats.Count;
        controller.DefeatText = GameOverReasons.DefeatText;
        controller.PreviousScene = Scenes.MainMenu;
        controller.NextScene = Scenes.GamePlay;
        controller.ReasonBased = true;
        controller.GameWinDelay = OutcomeDelay;
        controller.GameLooseDelay = OutcomeDelay;
        controller.SequenceID = InterstitialSequence;
        controller.States = GameOverReasons.Create();
        controller.TimeOutReason = GameOverReasons.TimeOut;
        controller.HazardReason = GameOverReasons.Hazard;

        var hud = GameplayHud.Build(controller);
        hud.MiniMap.Layer = plan;
        controller.Game_Elements = hud.Dialogues;
        controller.RobotUI = hud.RobotUI;
        controller.ElephantUI = hud.ElephantUI;
        controller.DescriptionPanel = hud.DescriptionPanel;
        controller.description = hud.DescriptionText;
        yield return 0.4f;

        // Every level gets its record and root, but only the chosen one its entities: the
        // controller keeps that root and destroys the others, which are empty.
        var files = LevelCatalog.Current;
        controller.PlayableLevels = files.Count;
        int chosen = GameManager.Instance.CurrentLevel == 0 ? 1 : GameManager.Instance.CurrentLevel;
        var levelsRoot = new SceneObject(loop, "Levels");
        controller.Levels = new Level_Data[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            controller.Levels[i] = LevelBuilder.Build(files[i], i + 1, levelsRoot, hud, entities: i + 1 == chosen);
        }

        var title = hud.DescriptionPanel.AddComponent<BriefingTitle>();
        title.Title = hud.DescriptionTitle;
        title.LevelNames = new string[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            title.LevelNames[i] = files[i].Name;
        }

        yield return 0.6f;

        controller.SFX_Elements = GameplaySounds.Build(loop);
        var camera = BuildCamera(loop);
        if (look.Rain)
        {
            Daylight.Rain(camera);
        }

        if (setting.Opening is { } opening)
        {
            var shot = camera.AddComponent<OpeningShot>();
            shot.View = opening;
            shot.Panel = hud.DescriptionPanel;
        }

        var health = new SceneObject(loop, "Player Health").AddComponent<PlayerHealthManager>();
        health.playerHealthAmount = 100f;
        health.FG = hud.HealthFill;
        controller.Players = GameplayPlayers.Build(hud);
        var forms = GameplayForms.Build(hud, controller, camera);
        // The form switcher moves the traffic spawner along with the form the level started with.
        forms.TrafficSpawner = traffic.SceneObject;
        traffic.FollowStartingForm = false;
        if (look.LightsOn)
        {
            NightLights.Fit(traffic, controller.Players, forms, levelsRoot);
        }
        yield return 0.9f;

        var keys = holder.AddComponent<GameplayKeys>();
        keys.Hud = hud;
    }

    /// <summary>Cars on waypoint routes along the map's avenues and streets, around the player.</summary>
    private static TrafficSpawner BuildTraffic(GameLoop loop, MapFile map)
    {
        var roads = new List<TrafficWay>();
        foreach (var r in map.Roads)
        {
            roads.Add(new TrafficWay([r.From, r.To], r.Width));
        }

        // The districts' streets that carry traffic (not the walled yards' drives).
        foreach (var s in map.Streets)
        {
            if (s.Traffic)
            {
                roads.Add(new TrafficWay(s.Points, s.Width));
            }
        }

        var clear = new List<(Vector3 Centre, float Size)>();
        if (map.Plaza is { } plaza)
        {
            clear.Add((plaza.Position, plaza.Size));
        }

        // No car drives through the chosen level's fights or into its mission objects.
        var files = LevelCatalog.Current;
        int chosen = GameManager.Instance.CurrentLevel == 0 ? 1 : GameManager.Instance.CurrentLevel;
        if (chosen >= 1 && chosen <= files.Count)
        {
            clear.AddRange(TrafficBuilder.MissionAreas(files[chosen - 1]));
        }

        return TrafficBuilder.Build(loop, roads, map.Size, clear);
    }

    /// <summary>The chosen level's place and light (defaults when it has none or cannot be read).</summary>
    private static LevelSetting ChosenSetting()
    {
        var files = LevelCatalog.Current;
        int chosen = GameManager.Instance.CurrentLevel == 0 ? 1 : GameManager.Instance.CurrentLevel;
        return chosen >= 1 && chosen <= files.Count && !files[chosen - 1].Broken ? files[chosen - 1].Setting : new LevelSetting();
    }

    /// <summary>The third-person camera; the controlled robot steers it (free follow and aiming view).</summary>
    private static SceneObject BuildCamera(GameLoop loop)
    {
        var cam = new SceneObject(loop, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 4, 14);
        var camera = cam.AddComponent<Camera>();
        camera.Far = 700f;
        camera.FieldOfView = Vorn.Game.Session.GameSettings.DefaultFieldOfView;
        cam.AddComponent<Vorn.Game.Player.PlayerFieldOfView>();
        PlayerRigs.SetUpFollowCamera(cam.AddComponent<CameraFollow>());
        return cam;
    }
}

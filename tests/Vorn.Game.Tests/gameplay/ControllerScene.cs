/*
 * Builds a small scene in code around a Vorn_GameController and keeps references to its parts, so
 * that a test can drive the controller and inspect what it did. Build opens a build on the loop,
 * creates the objects, fills the controller's records with them, lets the caller edit those
 * records and then closes the build. The objects a test is likely to look at are stored twice, in
 * the controller and in a field here, so both refer to the same instance. Levels count from 1 in
 * object names and in Marker, but from 0 in the lists and in the controller's array.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Engine.UI;
using Vorn.Game.Flow;

namespace Vorn.Game.Tests.Gameplay;

/// <summary>A small gameplay scene for the controller: levels of marker objectives, rigs, panels.</summary>
public sealed class ControllerScene
{
    /// <summary>
    /// LevelRoots and SpawnPoints are filled in the same pass, so one index serves both: level 2 is
    /// LevelRoots[1] and SpawnPoints[1]. Rigs and Controls pair up by player index in the same way.
    /// </summary>
    public readonly List<SceneObject> LevelRoots = new();
    public readonly List<SceneObject> SpawnPoints = new();
    public readonly List<SceneObject> Rigs = new();
    public readonly List<CanvasGroup> Controls = new();
    /// <summary>
    /// This and the null! fields below are assigned by Build; an instance made with new alone still
    /// holds null in them.
    /// </summary>
    public Vorn_GameController Controller = null!;
    public Text Instruction = null!;
    public Text TimerLabel = null!;
    public Text ReasonText = null!;
    public Image ReasonIcon = null!;
    public SceneObject CountDown = null!;
    public SceneObject Music = null!;
    public SceneObject Complete = null!;
    public SceneObject Final = null!;
    public SceneObject Failed = null!;
    public SceneObject Reason = null!;
    public SceneObject Timer = null!;
    public SceneObject Loading = null!;
    /// <summary>
    /// Handed to the controller as its States. Each entry has its own icon and text, so a test can
    /// tell from the reason panel which index was used.
    /// </summary>
    public readonly GameOver[] Reasons = [new() { Icon = Sprite.Skull, Reason = "zero" }, new() { Icon = Sprite.Clock, Reason = "one" }, new() { Icon = Sprite.Lock, Reason = "two" }];

    /// <summary>
    /// Builds the scene; <paramref name="configure"/> edits the records before the controller wakes.
    /// Level k (from 1) has <paramref name="objectivesPerLevel"/> objectives with markers.
    /// </summary>
    public static ControllerScene Build(GameLoop loop, int levels = 3, int objectivesPerLevel = 3, int rigs = 3, Action<ControllerScene>? configure = null)
    {
        var s = new ControllerScene();
        // Components added from here on do not wake until EndBuild, which lets the controller be
        // attached first and have its records filled afterwards.
        loop.BeginBuild();
        try
        {
            _ = new SceneObject(loop, Vorn_GameController.SoundParentName);
            var holder = new SceneObject(loop, "GameController") { Tag = Vorn_GameController.ControllerTag };
            var c = holder.AddComponent<Vorn_GameController>();
            s.Controller = c;
            c.PreviousScene = Scenes.MainMenu;
            c.NextScene = Scenes.GamePlay;
            c.States = s.Reasons;
            c.SFX_Elements = new SFX_Objects
            {
                LevelCompleteSFX = new AudioClip("complete", new float[800], 8000),
                LevelFailedSFX = new AudioClip("failed", new float[800], 8000),
                CountDown = s.CountDown = new SceneObject(loop, "CountDown"),
                BGMusicLoops = [s.Music = new SceneObject(loop, "Music")],
            };
            c.Game_Elements = new Game_Dialogues
            {
                LevelComplete = s.Complete = new SceneObject(loop, "LevelComplete"),
                FinalComplete = s.Final = new SceneObject(loop, "FinalComplete"),
                LevelFailed = s.Failed = new SceneObject(loop, "LevelFailed"),
                ReasonObject = s.Reason = new SceneObject(loop, "Reason", false),
                GameOverLogo = s.ReasonIcon = new SceneObject(loop, "Logo").AddComponent<Image>(),
                GameOverText = s.ReasonText = new SceneObject(loop, "ReasonText").AddComponent<Text>(),
                GameExit = new SceneObject(loop, "Exit"),
                PauseMenu = new SceneObject(loop, "Pause"),
                HelpScreen = new SceneObject(loop, "Help"),
                LoadingScreen = s.Loading = new SceneObject(loop, "Loading"),
                Timer = s.Timer = new SceneObject(loop, "Timer"),
                Timer_txt = s.TimerLabel = new SceneObject(loop, "TimerText").AddComponent<Text>(),
                InstructionText = s.Instruction = new SceneObject(loop, "Instruction").AddComponent<Text>(),
            };
            c.RobotUI = new SceneObject(loop, "RobotUI");
            c.ElephantUI = new SceneObject(loop, "ElephantUI");
            c.DescriptionPanel = new SceneObject(loop, "Description", false);
            c.description = new SceneObject(loop, "DescriptionText").AddComponent<Text>();

            c.Players = new Player_Attributes[rigs];
            for (int i = 0; i < rigs; i++)
            {
                // Rigs share the "Player" tag, so a lookup by that tag does not tell them apart;
                // use Rigs[i] for a particular one.
                var rig = new SceneObject(loop, "Rig" + i) { Tag = "Player" };
                var controls = new SceneObject(loop, "Controls" + i).AddComponent<CanvasGroup>();
                s.Rigs.Add(rig);
                s.Controls.Add(controls);
                c.Players[i] = new Player_Attributes { PlayerObject = rig, PlayerControls = controls };
            }

            c.Levels = new Level_Data[levels];
            for (int k = 0; k < levels; k++)
            {
                var root = new SceneObject(loop, "Level" + (k + 1), false);
                var spawn = new SceneObject(loop, "Spawn" + (k + 1));
                // Each level has its own place, (0, 0, 5) for the first and (20, 0, 5) for the
                // third, so a rig's position shows which level's spawn it was put on.
                spawn.Transform.Position = new System.Numerics.Vector3(k * 10, 0, 5);
                s.LevelRoots.Add(root);
                s.SpawnPoints.Add(spawn);
                var objectives = new Objectives_Info[objectivesPerLevel];
                for (int i = 0; i < objectivesPerLevel; i++)
                {
                    var marker = new SceneObject(loop, "Marker" + (k + 1) + "." + i);
                    // Markers hang under their level's root, so their state in the hierarchy
                    // depends on that root as well as on themselves.
                    marker.Transform.SetParent(root.Transform, false);
                    objectives[i] = new Objectives_Info { FinishPoint = marker, Instruction = "Do " + (k + 1) + "." + i };
                }

                // The levels name player 0 as the primary one, so a scene needs at least one rig
                // for that index to exist.
                c.Levels[k] = new Level_Data
                {
                    LevelObject = root,
                    PrimaryPlayer = new PlayerSpawn { PlayerIndex = 0, SpawnPoint = spawn.Transform },
                    Objectives = objectives,
                    description = "Level " + (k + 1) + " briefing",
                };
            }

            // Runs last inside the build: the records are complete and can be changed or replaced,
            // and the controller has not yet read them on waking.
            configure?.Invoke(s);
        }
        finally
        {
            // In a finally block, so a configure that throws does not leave the loop in the middle
            // of a build.
            loop.EndBuild();
        }

        return s;
    }

    /// <summary>
    /// Takes the level from 1 and the objective from 0: Marker(2, 0) reads Levels[1].Objectives[0].
    /// It reads the controller's records at each call, so edits made by configure show; the result
    /// is null for an objective without a finish point.
    /// </summary>
    public SceneObject? Marker(int level, int index) => Controller.Levels[level - 1].Objectives[index].FinishPoint;
}

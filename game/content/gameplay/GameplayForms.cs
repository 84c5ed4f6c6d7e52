using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Animation;
using Vorn.Engine.Audio;
using Vorn.Engine.Kits;
using Vorn.Engine.Render;
using Vorn.Game.Content.Clips;
using Vorn.Game.Content.Models;
using Vorn.Game.Content.Player;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Flow;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The player's second form in the gameplay scene: one elephant and one morph model per
/// player, the action camera that shows the morph, and the form switcher with its HUD parts.
/// </summary>
public static class GameplayForms
{
    /// <summary>Where the action camera looks from, in the frame of the form being switched (ahead and to the right).</summary>
    public static readonly Vector3 ActionCameraOffset = new(5.5f, 3.4f, -9.5f);

    /// <summary>What it looks at, in the same frame (the morph's middle).</summary>
    public static readonly Vector3 ActionCameraFocus = new(0f, 2.1f, 0f);

    public static TransformManager Build(GameplayHud hud, Vorn_GameController controller, SceneObject mainCamera)
    {
        var loop = controller.Loop;
        var follow = mainCamera.GetComponent<CameraFollow>();
        int n = controller.Players.Length;
        var robots = new SceneObject[n];
        var elephants = new SceneObject[n];
        var morphs = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            robots[i] = controller.Players[i].PlayerObject!;
            elephants[i] = ElephantRigs.Create(loop, i, follow);
            var aim = elephants[i].GetComponent<ElephantGunAim>()!;
            aim.Reticle = hud.ElephantCrosshair;
            aim.ViewMark = hud.ElephantViewMark;
            morphs[i] = MorphModel(loop, i);
        }

        var holder = new SceneObject(loop, "Transformation");
        var voice = holder.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Volume = 1f;
        voice.Caption = "Transforming";

        var transformation = holder.AddComponent<Transformation>();
        transformation.TransformAnimation = morphs;
        transformation.RobotUI = hud.RobotUI;
        transformation.ElephantUI = hud.ElephantUI;
        transformation.MainCamera = mainCamera;
        transformation.ActionCam = ActionCam(loop);
        transformation.RobotToElephant = GameSounds.RobotToElephant;
        transformation.elephantToRobot = GameSounds.ElephantToRobot;
        transformation.audioSource = voice;
        transformation.uiController = hud.UiController;
        transformation.fader = hud.Fader;

        var forms = holder.AddComponent<TransformManager>();
        forms.RobotUI = hud.RobotUI;
        forms.ElephantUI = hud.ElephantUI;
        forms.robots = robots;
        forms.elephants = elephants;
        forms.transformation = transformation;
        forms.crossHair = hud.ElephantCrosshair;
        forms.ToElephant = hud.ToElephant;
        forms.ToRobot = hud.ToRobot;
        forms.SpecialAttackBtn = hud.SpecialAttackBtn;
        forms.playerPositions = new Transform?[controller.Levels.Length];
        for (int i = 0; i < controller.Levels.Length; i++)
        {
            forms.playerPositions[i] = controller.Levels[i].FormPlacement;
        }

        hud.Forms = forms;
        holder.AddComponent<FormControls>().Forms = forms;
        return forms;
    }

    /// <summary>The morph model in the look of player <paramref name="index"/>, inactive until a switch.</summary>
    public static SceneObject MorphModel(GameLoop loop, int index)
    {
        var model = ModelKit.Morph(loop, (RobotLook)(((index % 4) + 4) % 4));
        model.Name = "Morph " + (index + 1);
        var animator = model.AddComponent<Animator>();
        animator.Controller = MorphAnimation.CreateController();
        model.SetActive(false);
        return model;
    }

    /// <summary>The action camera rig: placed on the old form, its camera looks back at the morph from ahead.</summary>
    public static SceneObject ActionCam(GameLoop loop)
    {
        var rig = new SceneObject(loop, "ActionCam");
        var eye = new SceneObject(loop, "ActionCamera");
        eye.Transform.SetParent(rig.Transform, false);
        eye.Transform.LocalPosition = ActionCameraOffset;
        eye.Transform.LocalRotation = Transform.LookRotation(ActionCameraFocus - ActionCameraOffset, Vector3.UnitY);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 500f;
        camera.Depth = 5f;
        rig.SetActive(false);
        return rig;
    }
}

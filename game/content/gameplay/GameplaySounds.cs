using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The sound objects of the gameplay scene: "SFXController", the music loop, the count-down beeps and the level-end clips.</summary>
public static class GameplaySounds
{
    public static SFX_Objects Build()
    {
        var parent = new SceneObject(Vorn_GameController.SoundParentName);

        var music = new SceneObject("BGMusic");
        music.Transform.SetParent(parent.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();

        var countDown = new SceneObject("CountDown", false);
        countDown.Transform.SetParent(parent.Transform, false);
        var beeps = countDown.AddComponent<AudioSource>();

        _ = musicSource;
        _ = beeps;
        return new SFX_Objects
        {
            BGMusicLoops = [music],
            CountDown = countDown,
            LevelCompleteSFX = new AudioClip("complete", [0f], 8000),
            LevelFailedSFX = new AudioClip("failed", [0f], 8000),
        };
    }
}

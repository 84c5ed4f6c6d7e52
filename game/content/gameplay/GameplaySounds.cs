/*
 * Sets up the gameplay scene's music and count-down objects under one parent named by the
 * controller's constant, and returns them with the level-end clips for GameplayScene to hand to
 * the controller.
 */
using Vorn.Engine;
using Vorn.Engine.Audio;
using Vorn.Game.Content.Sounds;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>The sound objects of the gameplay scene: "SFXController", the music loop, the count-down beeps and the level-end jingles.</summary>
public static class GameplaySounds
{
    public static SFX_Objects Build(GameLoop loop)
    {
        var parent = new SceneObject(loop, Vorn_GameController.SoundParentName);

        var music = new SceneObject(loop, "BGMusic");
        music.Transform.SetParent(parent.Transform, false);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Clip = GameSounds.GameplayMusic;
        musicSource.Loop = true;
        musicSource.IsMusic = true;
        musicSource.Volume = 0.55f;
        musicSource.PlayOnAwake = true;

        var countDown = new SceneObject(loop, "CountDown", false);
        countDown.Transform.SetParent(parent.Transform, false);
        var beeper = countDown.AddComponent<AudioSource>();
        // This source gets no clip here and does not play on waking; the beep clip goes to the
        // CountDownBeeper on the same object.
        beeper.PlayOnAwake = false;
        beeper.Caption = "Beep: time is running out";
        countDown.AddComponent<CountDownBeeper>().Beep = GameSounds.CountdownBeep;

        // Music and count-down are handed over as scene objects, the level-end sounds as bare
        // clips with no source made for them here.
        return new SFX_Objects
        {
            BGMusicLoops = [music],
            CountDown = countDown,
            LevelCompleteSFX = GameSounds.LevelComplete,
            LevelFailedSFX = GameSounds.LevelFailed,
        };
    }
}

using Vorn.Engine;
using Vorn.Engine.Audio;

namespace Vorn.Game.Flow;

/// <summary>The sound objects of the gameplay scene.</summary>
public sealed class SFX_Objects
{
    public SceneObject[] BGMusicLoops = [];

    public AudioClip? LevelCompleteSFX;

    public AudioClip? LevelFailedSFX;

    /// <summary>Count-down signal, active during the last 15 seconds of a timed level.</summary>
    public SceneObject? CountDown;
}

namespace Vorn.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Once per frame after the per-frame calls, in game time.</summary>
    Normal,

    /// <summary>Once per physics step, in step time.</summary>
    AnimatePhysics,

    /// <summary>Once per frame in real time (keeps playing while the game is paused).</summary>
    UnscaledTime,
}

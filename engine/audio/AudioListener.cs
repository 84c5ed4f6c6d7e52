namespace Vorn.Engine.Audio;

/// <summary>
/// The ears of the scene (usually on the camera): spatial sources are heard relative to it.
/// Without one, the object tagged "MainCamera" serves.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Loop.GetSystem<AudioSystem>().SetListener(this);

    protected internal override void OnDisable() => Loop.FindSystem<AudioSystem>()?.ClearListener(this);
}

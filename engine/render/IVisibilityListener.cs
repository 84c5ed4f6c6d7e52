namespace Vorn.Engine.Render;

/// <summary>
/// Told when a renderer on the same object comes into the drawn view (<see cref="OnBecameVisible"/>)
/// or leaves it (<see cref="OnBecameInvisible"/>; also when the renderer is switched off while seen).
/// Reports come after the frame's view is gathered, so a listener may switch renderers or destroy
/// objects; they cost no allocation.
/// </summary>
public interface IVisibilityListener
{
    void OnBecameVisible();

    void OnBecameInvisible();
}

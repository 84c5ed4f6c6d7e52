namespace Vorn.Engine.Render;

/// <summary>
/// Marks an object whose meshes, and those of every object below it, never move, break, tip over
/// or fade for as long as the scene lasts, so <see cref="StaticMerge"/> may fold them into a few
/// large meshes. Objects below it that carry anything but colliders and mesh renderers (a body,
/// a behaviour) are left as they are all the same.
/// </summary>
public sealed class StaticGeometry : Component
{
}

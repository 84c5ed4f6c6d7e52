using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Enemies;

/// <summary>Writes "Visible" when its object's renderer comes into view and "Invisible" when no camera sees it.</summary>
public sealed class ActiveDeactive : Component, IVisibilityListener
{
    public void OnBecameVisible() => Log.Message("Visible");

    public void OnBecameInvisible() => Log.Message("Invisible");
}

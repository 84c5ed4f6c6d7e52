using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A marked place: fires <see cref="OnPlayerEnter"/> (bound to the level's task report) the first
/// time the player walks in, then switches itself off.
/// </summary>
public sealed class ObjectiveZone : PlayerZone
{
    public SceneEvent OnPlayerEnter = new();

    public bool Reached { get; private set; }

    protected override void OnEnter(SceneObject player)
    {
        if (Reached)
        {
            return;
        }

        Reached = true;
        Enabled = false;
        OnPlayerEnter.Invoke();
    }
}

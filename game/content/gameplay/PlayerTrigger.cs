using Vorn.Engine;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Fires <see cref="OnPlayerEnter"/> (an objective report, a loss) the first
/// time the player walks in, then switches itself off.
/// </summary>
public sealed class PlayerTrigger : PlayerZone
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

using Vorn.Engine;
using Vorn.Game.Flow;

namespace Vorn.Game.Menus;

/// <summary>Lets buttons and triggers set up in a scene reach the game-state record's operations.</summary>
public sealed class VornDemo : Component
{
    public void TaskComplete() => GameManager.Instance.TaskComplete();

    public void GameLoose(int index) => GameManager.Instance.GameLoose(index);

    public void PauseTimer() => GameManager.Instance.PauseTimer();

    public void ResumeTimer() => GameManager.Instance.ResumeTimer();

    public void SwitchPlayer(int index) => GameManager.Instance.SwitchPlayer(index, true);
}

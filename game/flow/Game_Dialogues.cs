/*
 * Holds the references that the gameplay controller shows, hides or fills with a text or sprite;
 * each may be null, and the controller then skips that element without logging an error.
 */
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Flow;

/// <summary>The panels and texts of the gameplay scene.</summary>
public sealed class Game_Dialogues
{
    public SceneObject? LevelComplete;

    public SceneObject? FinalComplete;

    public SceneObject? LevelFailed;

    public SceneObject? ReasonObject;

    public Image? GameOverLogo;

    public Text? GameOverText;

    public SceneObject? GameExit;

    public SceneObject? PauseMenu;

    public SceneObject? HelpScreen;

    public SceneObject? LoadingScreen;

    public SceneObject? Timer;

    public Text? Timer_txt;

    public Text? InstructionText;
}

using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Flow;

/// <summary>One player rig of the gameplay scene and its on-screen controls.</summary>
public sealed class Player_Attributes
{
    public SceneObject? PlayerObject;

    public CanvasGroup? PlayerControls;
}

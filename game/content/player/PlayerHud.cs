using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Game.Content.Player;

/// <summary>
/// The HUD objects of the gameplay scene that a player rig's components drive: the normal and the
/// aiming group, the crosshair (an object carrying an image) and the ammunition label.
/// </summary>
public sealed record PlayerHud
{
    /// <summary>The normal third-person HUD group, shown in free mode.</summary>
    public CanvasGroup? FreeGroup { get; init; }

    /// <summary>The aiming HUD group, shown while aiming.</summary>
    public CanvasGroup? AimGroup { get; init; }

    /// <summary>The crosshair object; it carries an image whose colour shows a target under it.</summary>
    public Transform? Crosshair { get; init; }

    /// <summary>The label that shows the ammunition left.</summary>
    public Text? BulletAmount { get; init; }
}

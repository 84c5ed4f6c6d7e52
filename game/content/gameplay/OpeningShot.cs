using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Kits;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The level's opening view: while the briefing panel shows, the main camera looks over the place
/// the level happens in; when the panel closes the camera cuts back behind the player.
/// Added after the camera's follow component, so it has the last word each frame.
/// </summary>
public sealed class OpeningShot : Component
{
    public OpeningView? View;

    /// <summary>The briefing panel; the shot lasts while it is shown.</summary>
    public SceneObject? Panel;

    private CameraFollow? follow;

    /// <summary>Whether the opening view is on screen.</summary>
    public bool Showing { get; private set; }

    protected override void Start() => follow = GetComponent<CameraFollow>();

    protected override void LateUpdate()
    {
        bool show = View != null && Panel != null && Panel.ActiveInHierarchy;
        if (!show)
        {
            if (Showing)
            {
                follow?.Snap();
            }

            Showing = false;
            Enabled = false;
            return;
        }

        Showing = true;
        var view = View!;
        var forward = view.LookAt - view.Position;
        Transform.SetPositionAndRotation(view.Position, Transform.LookRotation(forward, Vector3.UnitY));
    }
}

using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>Keeps the gameplay camera's field of view at the player's choice (Settings → Interface).</summary>
public sealed class PlayerFieldOfView : Component
{
    private Camera? camera;

    protected override void Awake() => camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        float fov = Vorn.Game.Session.GameSettings.Current.FieldOfView;
        if (camera != null && camera.FieldOfView != fov)
        {
            camera.FieldOfView = fov;
        }
    }
}

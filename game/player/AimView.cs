using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Player;

/// <summary>
/// The view the player last saw: the main camera's world placement once every late per-frame call
/// has placed it (however a follow camera or an aiming rig frames it) and before any shake is laid
/// on top. The crosshair sits at the centre of that view, so a ray from this placement along its
/// forward is the ray through the crosshair. Physics steps run before the next frame's late calls
/// have placed the camera again (and after the animation has re-posed the bones a camera may ride
/// on), so shots read the view from here rather than from the camera's transform at that moment.
/// </summary>
public sealed class AimView : EngineSystem
{
    /// <summary>Runs after every component's late call and the engine's own late work, before camera shake.</summary>
    public override int Order => 4_000;

    /// <summary>True once a main camera has been seen in this scene.</summary>
    public bool HasView { get; private set; }

    /// <summary>Where the camera was.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>How the camera was turned; its forward (−Z) is the view axis.</summary>
    public Quaternion Rotation { get; private set; }

    /// <summary>The view axis.</summary>
    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    /// <summary>The frame the view was taken in.</summary>
    public int Frame { get; private set; }

    /// <summary>The camera the view was taken from.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The view system of the running frame loop.</summary>
    public static AimView Current => GameLoop.Running.GetSystem<AimView>();

    public override void LateUpdate()
    {
        var cam = Loop.GetSystem<RenderSystem>().ActiveCamera;
        if (cam == null || cam.IsDestroyed)
        {
            HasView = false;
            Camera = null;
            return;
        }

        var t = cam.Transform;
        Position = t.Position;
        Rotation = t.Rotation;
        Frame = Loop.Time.FrameCount;
        Camera = cam;
        HasView = true;
    }

    public override void SceneUnloaded()
    {
        HasView = false;
        Camera = null;
    }
}

using Vorn.Engine;

namespace Vorn.Host;

/// <summary>One pass of drawing in the window host (3D world, particles, UI, overlays), in ascending order.</summary>
public interface IFramePainter
{
    int Order { get; }

    /// <summary>Called once after the window opened (load shaders, fonts).</summary>
    void Load(RaylibHost host);

    void Paint(RaylibHost host, GameLoop loop);

    void Unload();
}

using Vorn.Engine;
using Vorn.Engine.Render;

namespace Vorn.Game.Enemies;

/// <summary>A route marker: seen while a level is laid out, its renderer is switched off in play.</summary>
public sealed class Waypoint : Component
{
    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Enabled = false;
        }
    }
}

using Vorn.Engine;
using Vorn.Engine.Fx;
using Vorn.Engine.Kits;
using Vorn.Engine.Physics;
using Vorn.Engine.UI;
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Player;

namespace Vorn.Game.Content.Player;

/// <summary>
/// Destructible shipping containers that count towards objectives. A red one is worn down by
/// gunfire (five hits of the robot's bullets or the elephant's guns); an orange armoured one
/// shrugs off bullets and breaks only when a blast flings it.
/// </summary>
public static class ContainerProps
{
    public const int GunPaint = 0;
    public const int ArmouredPaint = 3;

    /// <summary>
    /// Builds a container at its origin; <paramref name="armoured"/> picks the blast-only kind.
    /// <paramref name="marker"/> is the radar marker it hides when it breaks (its own one when null).
    /// </summary>
    public static ContainerDestroy Create(string name, bool armoured, MiniMapItem? marker = null)
    {
        var o = Props.Create("container", name, armoured ? ArmouredPaint : GunPaint);
        var blast = o.AddComponent<ParticleEffect>();
        blast.Settings = ParticlePresets.ContainerExplosion();
        if (marker == null)
        {
            marker = o.AddComponent<MiniMapItem>();
            marker.Icon = UiIcon.Flag;
            marker.Color = armoured ? Color.FromBytes(255, 150, 40) : Color.FromBytes(240, 70, 60);
            marker.ClampToEdge = true;
        }

        var c = o.AddComponent<ContainerDestroy>();
        c.containerBlastParticles = blast;
        c.miniMap = marker;
        if (armoured)
        {
            o.Layer = GameLayers.Blast;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = 2500f;
            c.takesGunfire = false;
            c.shockSpeed = 8f;
            c.heath = 1f;
            c.damageAmunt = 1f;
        }
        else
        {
            c.heath = 100f;
            c.damageAmunt = 20f;
        }

        return c;
    }
}

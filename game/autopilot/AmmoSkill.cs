using System.Numerics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// Fetches bullets: with the gun empty, or running low and nothing close enough to fight, the
/// pilot walks to the nearest ammunition crate the mini-map shows (a full crate carries a bullet
/// mark; an empty one shows none until it fills again).
/// </summary>
internal sealed class AmmoSkill
{
    /// <summary>From this many bullets down a pilot with nothing close goes for a crate.</summary>
    public const int LowAt = 12;

    private readonly PilotContext pilot;

    public AmmoSkill(PilotContext pilot) => this.pilot = pilot;

    /// <summary>Goes for a crate when the gun needs one; true when it took the controls this frame.</summary>
    public bool Run(bool threatened)
    {
        var view = pilot.View;
        int ammo = view.Hud.Ammo;
        if (pilot.Elephant || ammo < 0 || ammo > LowAt || (threatened && ammo > 0))
        {
            return false;
        }

        var pos = pilot.Position;
        var radar = view.Radar;
        float best = float.PositiveInfinity;
        Vector3 crate = default;
        for (int i = 0; i < radar.Count; i++)
        {
            if (radar[i].Mark != RadarMark.Ammo)
            {
                continue;
            }

            float d = Geometry.Flat(radar[i].Place - pos).Length();
            if (d < best)
            {
                best = d;
                crate = radar[i].Place;
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        pilot.LowerGun();
        pilot.Navigator.GoTo(crate, 0.5f);
        return true;
    }
}

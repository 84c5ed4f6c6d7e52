using System.Numerics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>Places the mini-map points to: what a pilot goes by for things it has not seen yet.</summary>
internal static class Leads
{
    /// <summary>The nearest place of a kind on the mini-map (a point on its rim the right way when out of range), or null.</summary>
    public static Vector3? Nearest(PlayerView view, RadarMark mark, Vector3 from)
    {
        Vector3? best = null;
        float bestD = float.PositiveInfinity;
        var radar = view.Radar;
        for (int i = 0; i < radar.Count; i++)
        {
            if (radar[i].Mark != mark)
            {
                continue;
            }

            float d = Geometry.Flat(radar[i].Place - from).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = radar[i].Place;
            }
        }

        return best;
    }
}

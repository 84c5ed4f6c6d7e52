using System.Numerics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// An enemy up high (a gunner on a roof): from right below it there is no shot, so the robot
/// fights it from a stand-off place out in the open street, about one and a half times its height
/// from it, with nothing standing between the place and the foot of its wall (on the pilot's map):
/// the nearest such place; one that gives no clear shot for a while is struck off and the next
/// tried. Once fought from there, it is kept as the target until it falls, unless another comes
/// much nearer (walking between the roofs round a square gets nowhere).
/// </summary>
internal sealed class HighGroundSkill
{
    /// <summary>A target this far (m) above the robot's eye is up high.</summary>
    public const float UpHigh = 4f;

    /// <summary>Seconds at a stand-off place with no clear shot before the next one is tried.</summary>
    private const double Patience = 2.0;

    /// <summary>How many places round a target up high are tried.</summary>
    private const int Spots = 16;

    private readonly PilotContext pilot;
    private int target = -1;
    private double waitingSince = -1;
    private int struckOff;
    private int spot = -1;

    public HighGroundSkill(PilotContext pilot) => this.pilot = pilot;

    public void Reset() => target = -1;

    /// <summary>Whether the target's middle is well above the robot's eye.</summary>
    public static bool IsHigh(Known target, PlayerView view) => target.Centre.Y - view.Self.Eye.Y > UpHigh;

    /// <summary>The enemy to fight of <paramref name="nearest"/> and the one up high fought a moment ago.</summary>
    public Known Keep(Known nearest)
    {
        if (target < 0 || nearest.Id == target)
        {
            return nearest;
        }

        var held = pilot.Knowledge.Find(target);
        if (held == null || !held.Present || held.Kind != SightingKind.Enemy)
        {
            return nearest;
        }

        var pos = pilot.Position;
        float dHeld = Geometry.Flat(held.Position - pos).Length();
        float dNear = Geometry.Flat(nearest.Position - pos).Length();
        return dNear < dHeld * 0.5f ? nearest : held;
    }

    /// <summary>
    /// Walks to the stand-off place of a target up high; true while it does, false once the robot
    /// stands where it has a clear shot (or the target is not up high) and the fight goes on.
    /// </summary>
    public bool StandOff(Known enemy, bool high, float dist, bool sight)
    {
        if (!high)
        {
            if (enemy.Id == target)
            {
                target = -1;
            }

            return false;
        }

        double now = pilot.Now;
        var pos = pilot.Position;
        if (enemy.Id != target)
        {
            target = enemy.Id;
            struckOff = 0;
            waitingSince = -1;
            spot = -1;
        }

        float above = enemy.Centre.Y - pilot.View.Self.Eye.Y;
        float standOff = Math.Clamp(above * 1.5f, 8f, FightSkill.FightRange - 2f);
        var foot = Geometry.Flat(enemy.Position);
        bool placed = dist > standOff - 3f;
        if (sight && placed)
        {
            waitingSince = -1;
            return false;
        }

        if (placed && !sight && spot >= 0 && Geometry.Flat(Spot(foot, standOff, spot) - pos).Length() < 2.5f)
        {
            // There, and still the roof's edge (or a building) hides it: strike the place off.
            waitingSince = waitingSince < 0 ? now : waitingSince;
            if (now - waitingSince > Patience)
            {
                struckOff |= 1 << spot;
                spot = -1;
                waitingSince = -1;
            }
        }

        if (spot < 0)
        {
            spot = Nearest(foot, standOff, pos);
        }

        pilot.LowerGun();
        pilot.Navigator.GoTo(spot >= 0 ? Spot(foot, standOff, spot) : enemy.Position, 1.5f);
        return true;
    }

    private static Vector3 Spot(Vector3 foot, float standOff, int i)
    {
        float a = i * (MathF.PI * 2f / Spots);
        return foot + new Vector3(MathF.Sin(a) * standOff, 0f, MathF.Cos(a) * standOff);
    }

    /// <summary>The stand-off place nearest the robot that is open street with a clear run to the foot of the target's wall, not yet struck off; -1 without one.</summary>
    private int Nearest(Vector3 foot, float standOff, Vector3 pos)
    {
        var map = pilot.Map;
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < Spots; i++)
        {
            if ((struckOff & (1 << i)) != 0)
            {
                continue;
            }

            var at = Spot(foot, standOff, i);
            if (map != null)
            {
                // The wall's foot a few metres out from the target, towards the place.
                var wall = foot + (Vector3.Normalize(at - foot) * 3f);
                if (map.Blocked(at) || !map.ClearWalk(at, wall))
                {
                    continue;
                }
            }

            float d = Geometry.Flat(at - pos).Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }
}

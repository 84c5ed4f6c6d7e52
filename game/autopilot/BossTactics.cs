using Vorn.Game.Enemies;

namespace Vorn.Game.Autopilot;

/// <summary>
/// What the boss's bar tells a player to do: no shots while it says the boss is armoured or
/// roaring into a new phase (they would glance off), and out of the way while it charges.
/// </summary>
internal static class BossTactics
{
    /// <summary>Closer than this, a charging boss is run from (sideways to its line).</summary>
    public const float DodgeFrom = 16f;

    /// <summary>Whether shots at <paramref name="target"/> are wasted now (the bar says armoured or roaring).</summary>
    public static bool HoldFire(PilotContext pilot, Known target)
    {
        var hud = pilot.View.Hud;
        return target.Boss && hud.BossShown && hud.BossDoing is BossMove.Armoured or BossMove.Roaring or BossMove.Charging;
    }

    /// <summary>
    /// The enemy to fight instead of a boss: its escorts first (the nearest other enemy the pilot
    /// knows of within 40 m, 25 m while the boss can be hurt); the boss itself when there is none.
    /// </summary>
    public static Known Retarget(PilotContext pilot, Known target)
    {
        if (!target.Boss)
        {
            return target;
        }

        float reach = HoldFire(pilot, target) ? 40f : 25f;

        var pos = pilot.Position;
        Known? best = null;
        float bestDistance = reach;
        var things = pilot.Knowledge.Things;
        for (int i = 0; i < things.Count; i++)
        {
            var k = things[i];
            if (k.Kind != View.SightingKind.Enemy || k.Boss || !k.Present || !k.InSight || !k.ClearShot)
            {
                continue;
            }

            float d = Geometry.Flat(k.Position - pos).Length();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }

        return best ?? target;
    }

    /// <summary>
    /// While the bar says the boss charges and it is near: run across its line with the gun down,
    /// away from its side. True when it took the controls this frame.
    /// </summary>
    public static bool Dodge(PilotContext pilot)
    {
        var hud = pilot.View.Hud;
        if (!hud.BossShown || hud.BossDoing != BossMove.Charging)
        {
            return false;
        }

        Known? boss = null;
        var things = pilot.Knowledge.Things;
        for (int i = 0; i < things.Count; i++)
        {
            if (things[i].Boss && things[i].Present && things[i].Noticed)
            {
                boss = things[i];
                break;
            }
        }

        if (boss == null)
        {
            return false;
        }

        var away = Geometry.Flat(pilot.Position - boss.Position);
        if (away.Length() > DodgeFrom)
        {
            return false;
        }

        if (away.LengthSquared() < 1e-4f)
        {
            away = new System.Numerics.Vector3(1f, 0f, 0f);
        }

        away = System.Numerics.Vector3.Normalize(away);
        var across = new System.Numerics.Vector3(-away.Z, 0f, away.X);
        if ((boss.Id & 1) == 1)
        {
            across = -across;
        }

        pilot.LowerGun();
        if (!pilot.View.Hud.Aiming)
        {
            pilot.Driver.Steer(pilot.View.Camera, pilot.Navigator.SafeWay(pilot.Position, across + (away * 0.3f)), 1f);
            pilot.Driver.Sprint = true;
        }

        return true;
    }
}

namespace Vorn.Game.Autopilot;

/// <summary>
/// A getaway to stop: within shooting range and in sight, it is fought like any target (the
/// crosshair kept on it as it drives); otherwise the robot runs to head it off, to where it will
/// be a moment ahead along the way it is driving, and the elephant turns its guns on it.
/// </summary>
internal sealed class ChaseSkill
{
    /// <summary>Within this (m) and in sight, the robot stands and shoots.</summary>
    private const float ShootRange = 30f;

    /// <summary>How far ahead (seconds of its driving) the robot runs to head it off, at most.</summary>
    private const float LeadSeconds = 2.5f;

    private readonly PilotContext pilot;
    private readonly FightSkill fight;
    private readonly ElephantFightSkill elephantFight;

    public ChaseSkill(PilotContext pilot, FightSkill fight, ElephantFightSkill elephantFight)
    {
        this.pilot = pilot;
        this.fight = fight;
        this.elephantFight = elephantFight;
    }

    public void Stop(Known van)
    {
        if (pilot.Elephant)
        {
            elephantFight.Fight(van);
            return;
        }

        float dist = Geometry.Flat(van.Centre - pilot.Position).Length();
        if (van.InSight && van.ClearShot && dist <= ShootRange)
        {
            fight.Attack(van, false, ShootRange);
            return;
        }

        // Head it off: where it will be a little ahead along the way it drives.
        float lead = MathF.Min(LeadSeconds, dist / 6f);
        var ahead = van.Position + (Geometry.Flat(van.Heading) * (van.Speed * lead));
        pilot.LowerGun();
        pilot.Navigator.GoTo(ahead, 2f);
    }
}

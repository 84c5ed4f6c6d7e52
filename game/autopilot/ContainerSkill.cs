namespace Vorn.Game.Autopilot;

/// <summary>A mission container: shot to pieces where gunfire opens it, otherwise broken by the elephant's blast.</summary>
internal sealed class ContainerSkill
{
    /// <summary>Metres kept between a crate and the robot that turns into the elephant beside it.</summary>
    private const float RoomForTheElephant = 3f;

    private readonly PilotContext pilot;
    private readonly FightSkill fight;
    private readonly ElephantFightSkill elephantFight;
    private readonly StrikeSkill strike;

    public ContainerSkill(PilotContext pilot, FightSkill fight, ElephantFightSkill elephantFight, StrikeSkill strike)
    {
        this.pilot = pilot;
        this.fight = fight;
        this.elephantFight = elephantFight;
        this.strike = strike;
    }

    public void Break(Known box)
    {
        if (pilot.Elephant)
        {
            if (!box.Armoured)
            {
                elephantFight.Fight(box);
            }

            strike.At(box.Position, box.Reach);
            return;
        }

        if (!box.Armoured)
        {
            fight.Attack(box, false);
            return;
        }

        // Only a blast breaks this one: the elephant's job. The elephant needs room: step back from the crate first.
        var away = Geometry.Flat(pilot.Position - box.Position);
        if (pilot.View.Hud.SwitchOffered && away.Length() < box.Reach + RoomForTheElephant)
        {
            pilot.LowerGun();
            if (!pilot.View.Hud.Aiming)
            {
                pilot.Driver.Steer(pilot.View.Camera, pilot.Navigator.SafeWay(pilot.Position, away), 1f);
            }

            return;
        }

        if (!pilot.ToElephant())
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(box.Position, 2f);
        }
    }
}

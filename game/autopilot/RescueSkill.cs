using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>A rescue: a waiting person is picked up by walking into them; the passenger on board goes to its lit drop-off pad.</summary>
internal sealed class RescueSkill
{
    private readonly PilotContext pilot;

    public RescueSkill(PilotContext pilot) => this.pilot = pilot;

    /// <summary>The drop-off pad to go to, if one is lit (in sight, remembered, or on the mini-map); true while it does.</summary>
    public bool DropOff()
    {
        var pad = pilot.Knowledge.Nearest(SightingKind.DropOff, pilot.Position);
        if (pad != null)
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(pad.Position, 0.2f);
            return true;
        }

        if (Leads.Nearest(pilot.View, RadarMark.DropOff, pilot.Position) is { } place)
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(place, 0.2f);
            return true;
        }

        return false;
    }

    public void PickUp(Known person)
    {
        pilot.LowerGun();
        pilot.Navigator.GoTo(person.Position, 0.2f);
    }
}

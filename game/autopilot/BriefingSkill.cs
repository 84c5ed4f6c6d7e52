using Vorn.Engine.UI;

namespace Vorn.Game.Autopilot;

/// <summary>The level's briefing: read for a moment (a person: for the time its text takes), then closed with its OK button.</summary>
internal sealed class BriefingSkill
{
    /// <summary>The least time the briefing stays open.</summary>
    private const double Glance = 0.6;

    private readonly PilotContext pilot;
    private double seenAt = -1;

    public BriefingSkill(PilotContext pilot) => this.pilot = pilot;

    public void Reset() => seenAt = -1;

    /// <summary>Reads and closes the briefing; true while it is open.</summary>
    public bool Run(UISystem ui)
    {
        var hud = pilot.View.Hud;
        if (!hud.Briefing)
        {
            return false;
        }

        if (seenAt < 0)
        {
            seenAt = pilot.Now;
        }

        if (pilot.Now - seenAt > Reading.Seconds(pilot.Profile, hud.BriefingText, Glance))
        {
            Driver.ClickIfReady(ui, "OkButton");
        }

        return true;
    }
}

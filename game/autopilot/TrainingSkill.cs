namespace Vorn.Game.Autopilot;

/// <summary>The training drills: reads each message, then does what it asks (move, sprint, jump, crouch, aim, fire, switch form, attack).</summary>
internal sealed class TrainingSkill
{
    /// <summary>Seconds a message is read before it is answered (the least, for a short one).</summary>
    private const double ReadSeconds = 0.8;

    private readonly PilotContext pilot;
    private int drillStep = -1;
    private double drillAt;

    public TrainingSkill(PilotContext pilot) => this.pilot = pilot;

    public void Reset() => drillStep = -1;

    /// <summary>Answers the training message on screen; false when the level runs no training now.</summary>
    public bool Run()
    {
        var hud = pilot.View.Hud;
        if (!hud.Training)
        {
            return false;
        }

        if (hud.TrainingStep < 1)
        {
            return true; // the gap between two messages
        }

        var d = pilot.Driver;
        double now = pilot.Now;
        int step = hud.TrainingStep - 1;
        if (step != drillStep)
        {
            drillStep = step;
            drillAt = now;
        }

        // A player reads the message first.
        if (now - drillAt < Reading.Seconds(pilot.Profile, hud.TrainingMessage, ReadSeconds))
        {
            return true;
        }

        switch (hud.TrainingAsks)
        {
            case "move":
                d.MoveY = 1f;
                break;
            case "sprint":
                d.MoveY = 1f;
                d.Sprint = true;
                break;
            case "jump":
                pilot.Jump(0.5);
                break;
            case "crouch":
                d.CrouchTap = true;
                break;
            case "aim":
                pilot.RaiseGun();
                break;
            case "fire":
                if (pilot.RaiseGun() && now - pilot.LastShot > 0.5)
                {
                    d.FireTap = true;
                    pilot.LastShot = now;
                }

                break;
            case "elephant":
            case "robot":
                // Into the asked form: the gun down first, then the switch (once; the morph takes a while).
                if (pilot.Elephant != (hud.TrainingAsks == "elephant"))
                {
                    pilot.LowerGun();
                    pilot.SwitchForm();
                }

                break;
            case "attack":
                if (pilot.Elephant)
                {
                    pilot.Strike();
                }
                else
                {
                    pilot.LowerGun();
                    pilot.SwitchForm();
                }

                break;
            default:
                break;
        }

        return true;
    }
}

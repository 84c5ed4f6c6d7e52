namespace Vorn.Game.Autopilot;

/// <summary>A vehicle to throw over: the elephant walks up and strikes; the robot changes into it first, or jumps beside it where there is no elephant.</summary>
internal sealed class VehicleSkill
{
    private readonly PilotContext pilot;
    private readonly StrikeSkill strike;

    public VehicleSkill(PilotContext pilot, StrikeSkill strike)
    {
        this.pilot = pilot;
        this.strike = strike;
    }

    public void Tip(Known car)
    {
        if (pilot.Elephant)
        {
            strike.At(car.Position, car.Reach);
            return;
        }

        if (!pilot.ToElephant())
        {
            // No elephant on this level: the robot's landing shock wave is all it has.
            pilot.LowerGun();
            pilot.Navigator.GoTo(car.Position, 2.5f);
            if (Geometry.Flat(car.Position - pilot.Position).Length() < 3.5f)
            {
                pilot.Jump(1.2);
            }
        }
    }
}

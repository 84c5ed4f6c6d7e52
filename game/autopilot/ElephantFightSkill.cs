namespace Vorn.Game.Autopilot;

/// <summary>
/// The elephant's fight: walks up until the target is in sight and in reach of its guns, turns
/// its body to face it, puts the view on it and holds the guns down; close up it strikes.
/// </summary>
internal sealed class ElephantFightSkill
{
    /// <summary>The elephant's guns reach about this far.</summary>
    public const float ElephantFightRange = 30f;

    private readonly PilotContext pilot;
    private double facedSince = -1;

    public ElephantFightSkill(PilotContext pilot) => this.pilot = pilot;

    public void Fight(Known target)
    {
        var d = pilot.Driver;
        double now = pilot.Now;
        var pos = pilot.Position;
        var centre = target.Centre;
        float dist = Geometry.Flat(centre - pos).Length();
        if (dist > ElephantFightRange || !target.ClearShot)
        {
            facedSince = -1;
            pilot.Navigator.GoTo(target.Position, 3f);
            return;
        }

        float yawError = Geometry.SignedYaw(pilot.View.Self.Forward, centre - pos);
        d.MoveX = Math.Clamp(-yawError / 12f, -1f, 1f);

        // The guns fire where the view looks (within their arc): the hand puts the view on the
        // target too, tilting it down onto a gunner close by or up onto a boss's chest.
        if (pilot.View.Camera.Present)
        {
            pilot.Hand.AimAt(pilot.View.Camera.Position, pilot.View.Camera.Forward, centre);
        }

        // A person holds the guns down once the body has faced the target a moment.
        bool faced = MathF.Abs(yawError) < 6f;
        facedSince = faced ? (facedSince < 0 ? now : facedSince) : -1;
        if (faced && now - facedSince >= pilot.Profile.FireDwellSeconds && !BossTactics.HoldFire(pilot, target))
        {
            d.FireHeld = true;
            if (dist > 14f)
            {
                d.MoveY = 0.6f;
            }
        }

        Trace.Elephant(pilot, target, dist, yawError, d.FireHeld);

        // An armoured boss is not fought up close: back away from its fists until its armour opens.
        if (BossTactics.HoldFire(pilot, target) && dist < 10f)
        {
            d.MoveY = -1f;
            return;
        }

        if (dist < 6f)
        {
            pilot.Strike(1.4);
        }
    }
}

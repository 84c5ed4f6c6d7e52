using System.Numerics;
namespace Vorn.Game.Autopilot;

/// <summary>
/// Looking round: a pilot that knows only the screen turns the view when it has nothing to go on
/// (at the marker with no target in sight), and turns towards whatever hits it from out of view.
/// </summary>
internal sealed class SearchSkill
{
    /// <summary>Look input while turning round in the free view.</summary>
    private const float TurnInput = 1f;

    /// <summary>Seconds the pilot turns round after a blow from something it cannot see.</summary>
    private const double AlarmSeconds = 1.6;

    /// <summary>Seconds after a look round before blows send the pilot looking round again.</summary>
    private const double CalmSeconds = 4.0;

    private readonly PilotContext pilot;
    private int blowsSeen;
    private double alarmUntil = -10;
    private float direction = 1f;
    private double warnedSince = -1;

    public SearchSkill(PilotContext pilot) => this.pilot = pilot;

    public void Reset()
    {
        blowsSeen = 0;
        alarmUntil = -10;
        warnedSince = -1;
    }

    /// <summary>Notes blows the HUD flashed; true while the pilot turns round to find where one came from.</summary>
    public bool Alarmed(bool enemyInSight)
    {
        int blows = pilot.View.Hud.BlowsTaken;
        if (blows > blowsSeen)
        {
            blowsSeen = blows;
            // One look round per spell of blows: after it the pilot gets on with what it was doing.
            if (!enemyInSight && pilot.Profile.ScreenOnly && pilot.Now > alarmUntil + CalmSeconds)
            {
                alarmUntil = pilot.Now + pilot.Profile.ReactionSeconds + AlarmSeconds;
                direction = pilot.Random.NextDouble() < 0.5 ? -1f : 1f;
            }
        }

        if (enemyInSight)
        {
            alarmUntil = -10;
        }

        return pilot.Now < alarmUntil;
    }

    /// <summary>Degrees above the view past which a warned enemy is looked up to.</summary>
    private const float LookUpAbove = 12f;

    /// <summary>Seconds turned to a warning with nothing in sight before a person backs away from it.</summary>
    private const double FacingBeforeBackingOff = 1.5;

    /// <summary>
    /// Turns towards a red warning the HUD holds at the screen's edge (an enemy coming out of view),
    /// a reaction time after it shows; true while it does.
    /// </summary>

    public bool Warned(bool enemyInSight)
    {
        var threats = pilot.View.Threats;
        if (threats.Count == 0 || enemyInSight)
        {
            warnedSince = -1;
            return false;
        }

        if (warnedSince < 0)
        {
            warnedSince = pilot.Now;
        }

        if (pilot.Now - warnedSince < pilot.Profile.ReactionSeconds)
        {
            return false;
        }

        var cam = pilot.View.Camera;
        var nearest = threats[0];
        for (int i = 1; i < threats.Count; i++)
        {
            if (threats[i].Distance < nearest.Distance)
            {
                nearest = threats[i];
            }
        }

        float error = Geometry.SignedYaw(cam.Forward, nearest.Place - cam.Position);

        // A warning up high (a gunner on a roof, off the top of the screen): a person raises the
        // gun and looks up to it, turning and tilting the view together.
        var up = nearest.Place + new Vector3(0f, 1f, 0f);
        float tilt = Geometry.Pitch(Vector3.Normalize(up - cam.Position)) - Geometry.Pitch(cam.Forward);

        // Turned to a warning up high a while and still nothing shows (a roof's edge between, a
        // roof too steep to look up to): back away from it, out into the open where it comes into
        // view - where the ground behind is safe to step on.
        bool above = nearest.Place.Y - pilot.View.Self.Eye.Y > HighGroundSkill.UpHigh;
        bool backOff = !pilot.Elephant && above && MathF.Abs(error) < 15f && pilot.Now - warnedSince > pilot.Profile.ReactionSeconds + FacingBeforeBackingOff;
        if (backOff)
        {
            var back = Geometry.Flat(-cam.Forward);
            var way = pilot.Navigator.SafeWay(pilot.Position, back);
            if (way != Vector3.Zero && Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(back)) > 0.9f)
            {
                pilot.Driver.MoveY = -1f;
            }
        }

        // One on the ground that stays hidden (behind a container, a wagon): go round to see it.
        bool longHidden = !above && MathF.Abs(error) < 15f && pilot.Now - warnedSince > pilot.Profile.ReactionSeconds + FacingBeforeBackingOff;
        if (longHidden && !pilot.Elephant)
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(nearest.Place, 4f);
            return true;
        }

        if (!pilot.Elephant && tilt > LookUpAbove)
        {
            if (pilot.RaiseGun() && pilot.View.Hud.Aiming)
            {
                pilot.Hand.AimAt(cam.Position, cam.Forward, up);
            }

            return true;
        }

        if (pilot.Elephant)
        {
            pilot.Driver.MoveX = Math.Clamp(-error / 12f, -1f, 1f); // the elephant turns its body
        }
        else if (pilot.View.Hud.Aiming)
        {
            pilot.Hand.TurnBy(error);
        }
        else
        {
            // A look input to the right turns the free view right (yaw down).
            pilot.Driver.LookX = -MathF.Sign(error) * Math.Clamp(MathF.Abs(error) / 30f, 0.3f, 1f);
        }

        return true;
    }

    /// <summary>Turns the view round (the gun down), looking for something to act on.</summary>
    public void LookRound()
    {
        pilot.LowerGun();
        if (pilot.View.Hud.Aiming || pilot.Elephant)
        {
            if (pilot.Elephant)
            {
                pilot.Driver.MoveX = direction * 0.6f; // the elephant turns its body
            }

            return;
        }

        pilot.Driver.LookX = direction * TurnInput;
    }
}

using System.Numerics;

namespace Vorn.Game.Autopilot;

/// <summary>
/// The hand on the mouse: turns the aiming view towards a point by the look controls. The expert
/// closes the error a share each frame, as fast as the view turns. A person's hand makes quick
/// movements towards where it believes the target is (misjudged by an error that grows with
/// distance and with its own running), at no more than a capped turn rate, tends to overshoot a
/// long movement, pauses a moment and corrects.
/// </summary>
internal sealed class LookHand
{
    /// <summary>Below this the movement is done.</summary>
    private const float Settled = 0.35f;

    /// <summary>Share of the remaining turn made per frame near the end of a movement (the hand slows as it arrives).</summary>
    private const float EaseShare = 0.3f;

    /// <summary>A full run, metres a second (for the error of aiming on the move).</summary>
    private const float RunSpeed = 6f;

    private readonly PilotContext pilot;
    private bool moving;
    private float endYaw, endPitch;
    private double pauseUntil = -10;
    private double startedAt;
    private Vector3 lastGoal;
    private float errorYaw, errorPitch;
    private float lastBearingYaw, lastBearingPitch;
    private double lastAimAt = -10;

    /// <summary>Share of a moving target's drift the eye and hand follow between quick movements.</summary>
    private const float PursuitGain = 0.9f;

    public LookHand(PilotContext pilot) => this.pilot = pilot;

    /// <summary>Degrees between the view and the point last asked for (yaw, positive left).</summary>
    public float YawError { get; private set; }

    /// <summary>Degrees between the view and the point last asked for (pitch, positive up).</summary>
    public float PitchError { get; private set; }

    /// <summary>Turns made so far this level that ended past their target (the hand overshot).</summary>
    public int Overshoots { get; private set; }

    public void Reset()
    {
        moving = false;
        pauseUntil = -10;
        lastAimAt = -10;
        Overshoots = 0;
    }

    /// <summary>Turns the aiming view towards a world point seen from <paramref name="origin"/> along <paramref name="forward"/>.</summary>
    public void AimAt(Vector3 origin, Vector3 forward, Vector3 point)
    {
        var want = Vector3.Normalize(point - origin);
        YawError = Geometry.SignedYaw(forward, want);
        PitchError = Geometry.Pitch(want) - Geometry.Pitch(forward);
        var profile = pilot.Profile;
        if (float.IsPositiveInfinity(profile.MaxTurnRate))
        {
            Press(YawError * 0.3f, PitchError * 0.3f);
            return;
        }

        float distance = Vector3.Distance(origin, point);
        HumanTurn(forward, YawError, PitchError, distance, point);
    }

    /// <summary>Turns the aiming view sideways by an error in degrees (positive left).</summary>
    public void TurnBy(float yawError)
    {
        var profile = pilot.Profile;
        float step = yawError * 0.3f;
        if (!float.IsPositiveInfinity(profile.MaxTurnRate))
        {
            float cap = profile.MaxTurnRate * (float)FrameSeconds();
            step = Math.Clamp(step, -cap, cap);
        }

        Press(step, 0f);
    }

    private void HumanTurn(Vector3 forward, float yawError, float pitchError, float distance, Vector3 point)
    {
        var profile = pilot.Profile;
        double now = pilot.Now;
        float viewYaw = Geometry.SignedYaw(-Vector3.UnitZ, forward);
        float viewPitch = Geometry.Pitch(forward);

        // A target that jumped (a new one, or far from where it was) starts a new movement.
        bool jumped = Vector3.Distance(point, lastGoal) > 2f;
        if (jumped)
        {
            moving = false;
            pauseUntil = -10;
        }

        // The eye follows a target that moves on (or a view carried round by the robot's own steps):
        // the hand keeps up with the bearing's drift as it goes, the quick movements below only close
        // what is left over. A person tracks something walking round them; a hand that only jumped
        // to where the target was lagged it for good.
        float bearingYaw = viewYaw + yawError;
        float bearingPitch = viewPitch + pitchError;
        bool follows = !jumped && now - lastAimAt < 0.1;
        lastAimAt = now;
        float driftYaw = !follows ? 0f : Wrap(bearingYaw - lastBearingYaw) * PursuitGain;
        float driftPitch = !follows ? 0f : (bearingPitch - lastBearingPitch) * PursuitGain;
        lastBearingYaw = bearingYaw;
        lastBearingPitch = bearingPitch;
        lastGoal = point;
        if (moving)
        {
            endYaw += driftYaw;
            endPitch += driftPitch;
        }

        if (!moving)
        {
            if (now < pauseUntil)
            {
                Sway(driftYaw, driftPitch);
                return;
            }

            // Where the hand believes the target is: off by an error that grows with range and with running.
            float sigma = profile.AimErrorBase + (profile.AimErrorPerMetre * distance) + (profile.AimErrorMoving * Math.Clamp(pilot.View.Self.Speed / RunSpeed, 0f, 1f));
            errorYaw = Gaussian() * sigma;
            errorPitch = Gaussian() * sigma * 0.6f;
            float aimYaw = yawError + errorYaw;
            float aimPitch = pitchError + errorPitch;
            if (MathF.Abs(aimYaw) < Settled && MathF.Abs(aimPitch) < Settled)
            {
                pauseUntil = now + 0.1;
                Sway(driftYaw, driftPitch);
                return;
            }

            // A long movement tends to end past the target.
            float over = MathF.Abs(aimYaw) > 4f ? profile.Overshoot * (0.5f + (float)pilot.Random.NextDouble()) : 0f;
            endYaw = viewYaw + (aimYaw * (1f + over));
            endPitch = viewPitch + (aimPitch * (1f + (over * 0.5f)));
            if (over > 0f)
            {
                Overshoots++;
            }

            moving = true;
            startedAt = now;
        }

        float leftYaw = Wrap(endYaw - viewYaw);
        float leftPitch = endPitch - viewPitch;
        if ((MathF.Abs(leftYaw) < Settled && MathF.Abs(leftPitch) < Settled) || now - startedAt > 1.5)
        {
            // Arrived: a short pause, then a look and a correction.
            moving = false;
            pauseUntil = now + (profile.ReactionSeconds * 0.5);
            return;
        }

        float cap = profile.MaxTurnRate * (float)FrameSeconds();
        float stepYaw = Math.Clamp((leftYaw * EaseShare) + driftYaw, -cap, cap);
        float stepPitch = Math.Clamp((leftPitch * EaseShare) + driftPitch, -cap, cap);
        Press(stepYaw, stepPitch);
    }

    /// <summary>A resting hand is never quite still: the view drifts a little (on top of following the target).</summary>
    private void Sway(float followYaw = 0f, float followPitch = 0f)
    {
        float tremor = pilot.Profile.Tremor;
        float step = tremor * MathF.Sqrt((float)FrameSeconds());
        if (tremor <= 0f)
        {
            if (followYaw != 0f || followPitch != 0f)
            {
                Press(followYaw, followPitch);
            }

            return;
        }

        Press(followYaw + (Gaussian() * step), followPitch + (Gaussian() * step * 0.6f));
    }

    /// <summary>Look input that turns the view by these degrees in one frame.</summary>
    private void Press(float yawStep, float pitchStep)
    {
        var feel = pilot.View.Controls;
        if (MathF.Abs(feel.TurnPerUnit) > 1e-4f)
        {
            pilot.Driver.LookX = Math.Clamp(yawStep / feel.TurnPerUnit, -2.5f, 2.5f);
        }

        if (MathF.Abs(feel.TiltPerUnit) > 1e-4f)
        {
            float invert = feel.InvertLook ? -1f : 1f;
            pilot.Driver.LookY = Math.Clamp(pitchStep / feel.TiltPerUnit * invert, -2.5f, 2.5f);
        }
    }

    private double FrameSeconds() => Math.Clamp(pilot.Delta, 1.0 / 240.0, 1.0 / 20.0);

    private float Gaussian()
    {
        double u1 = 1.0 - pilot.Random.NextDouble();
        double u2 = pilot.Random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private static float Wrap(float degrees)
    {
        while (degrees > 180f)
        {
            degrees -= 360f;
        }

        while (degrees < -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}

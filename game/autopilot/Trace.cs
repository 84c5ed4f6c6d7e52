/*
 * Writes throttled log lines about the pilot when the environment switch is on; otherwise the four
 * public methods return without logging. Each of them tests the switch, then asks Due whether
 * enough game time has passed, and only then builds its line. The time of the last line is kept on
 * the pilot, not here, so the four kinds of line share one throttle per pilot: a fight line also
 * holds back the next walk or plan line.
 */
using System.Globalization;
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Game.Autopilot;

/// <summary>With VORN_AUTOPILOT_TRACE=1 in the environment, logs what the pilot is doing (for a level it cannot win).</summary>
internal static class Trace
{
    /// <summary>
    /// Read once, when the class is initialised, so setting the variable later in the run changes
    /// nothing. Only the exact text "1" turns it on.
    /// </summary>
    private static readonly bool On = Environment.GetEnvironmentVariable("VORN_AUTOPILOT_TRACE") == "1";

    public static void Walk(PilotContext pilot, Vector3 goal, Vector3 next, int corner, int corners, int stuck)
    {
        // The switch must be tested first: Due stamps the pilot's LastTrace when it agrees, and
        // the short circuit keeps that from happening with tracing off.
        if (!On || !Due(pilot, 1.0))
        {
            return;
        }

        var d = pilot.Driver;
        Log.Message("autopilot trace: walk pos=" + pilot.Position + " goal=" + goal + " next=" + next + " corner=" + corner + "/" + corners + " stuck=" + stuck
            + " aiming=" + pilot.View.Hud.Aiming + " known=" + pilot.Knowledge.Things.Count + " seen=" + Seen(pilot));
    }

    public static void Fight(PilotContext pilot, Known target, float dist, float yawError, float pitchError, bool onTarget, int landed)
    {
        // At most four lines a second, against one for walking, since aim errors change quickly.
        if (!On || !Due(pilot, 0.25))
        {
            return;
        }

        Log.Message("autopilot trace: fight " + target.Kind + " #" + target.Id + " d=" + F(dist) + " yawErr=" + F(yawError) + " pitchErr=" + F(pitchError)
            + " on=" + onTarget + " onId=" + pilot.View.Crosshair.OnId + " cd=" + F(pilot.View.Crosshair.Distance) + " me=" + pilot.Position + " it=" + target.Position + " wind=" + target.WindingUp + " mv=" + F(pilot.Driver.MoveY) + " red=" + pilot.View.Crosshair.Red + " landed=" + landed + " ammo=" + pilot.View.Hud.Ammo + " clear=" + target.ClearShot
            + (pilot.View.Hud.BossShown ? " boss=" + pilot.View.Hud.BossDoing + " boss?" + target.Boss : string.Empty));
    }

    public static void Elephant(PilotContext pilot, Known target, float dist, float yawError, bool firing)
    {
        if (On && Due(pilot, 0.25))
        {
            Log.Message("autopilot trace: elephant " + target.Kind + " #" + target.Id + " d=" + F(dist) + " yawErr=" + F(yawError) + " fire=" + firing + " clear=" + target.ClearShot + " me=" + pilot.Position + " it=" + target.Position + " red=" + pilot.View.Crosshair.Red + " landed=" + pilot.View.Hud.ShotsLanded + " camPitch=" + F(Geometry.Pitch(pilot.View.Camera.Forward)) + " camYawOff=" + F(Geometry.SignedYaw(pilot.View.Camera.Forward, target.Centre - pilot.View.Camera.Position)) + " ret=" + pilot.View.Crosshair.Screen);
        }
    }

    public static void Plan(PilotContext pilot, string what)
    {
        if (On && Due(pilot, 1.0))
        {
            Log.Message("autopilot trace: plan " + what + " pos=" + pilot.Position + " goal=" + pilot.Knowledge.Goal + " r=" + F(pilot.Knowledge.GoalRadius) + " self=" + pilot.View.Self.Present + " morph=" + pilot.View.Self.Morphing);
        }
    }

    /// <summary>
    /// Asking takes the slot: a true answer stamps LastTrace, so call it only when a line will
    /// follow.
    /// </summary>
    private static bool Due(PilotContext pilot, double every)
    {
        // The second test covers a clock that went back. With a last line at 10.0 and a spacing of
        // 0.25, a call at 10.2 is refused and one at 10.25 passes; a call at 0.0 passes too,
        // instead of waiting for the clock to reach 10.25 again.
        if (pilot.Now - pilot.LastTrace < every && pilot.Now >= pilot.LastTrace)
        {
            return false;
        }

        pilot.LastTrace = pilot.Now;
        return true;
    }

    private static string Seen(PilotContext pilot)
    {
        var b = new System.Text.StringBuilder();
        foreach (var s in pilot.View.Sightings)
        {
            // Traffic is left out of the list. The rest read as kind, # and id, then S for on
            // screen and V for visible, with a space after each.
            if (s.Kind != View.SightingKind.Traffic)
            {
                b.Append(s.Kind).Append('#').Append(s.Id).Append(s.OnScreen ? "S" : "").Append(s.Visible ? "V" : "").Append(' ');
            }
        }

        return b.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point on any system; 3.27 is written as 3.3.
    /// </summary>
    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}

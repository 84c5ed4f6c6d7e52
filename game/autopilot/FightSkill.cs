using System.Numerics;

namespace Vorn.Game.Autopilot;

/// <summary>
/// The robot's gunfight (also its way to shoot a container open): walks up until the target is in
/// sight and in range, raises the gun, turns the view until the target sits under the crosshair
/// and fires; walks in closer when shots do not land, backs off from fists, and finds another
/// angle when something else sits under the crosshair.
/// </summary>
internal sealed class FightSkill
{
    /// <summary>Beyond this the robot walks closer before it raises the gun.</summary>
    public const float FightRange = 20f;

    private const float MinEngageRange = 3f;

    /// <summary>Metres kept from an armoured boss, so that it charges (and is dazed) rather than stands.</summary>
    private const float ArmouredBossRoom = 12f;

    private readonly PilotContext pilot;
    private int lastTarget = -1;
    private int lastScore;
    private int missedShots;
    private float engageRange = FightRange;
    private double blockedSince = -10, repositionUntil = -10, closingSince;
    private float closingFrom = float.PositiveInfinity;
    private int closeFails;
    private double retreatUntil = -10;
    private Vector3 retreatDir;
    private double onTargetSince = -1;
    private double aimingSince = -1;

    /// <summary>Seconds the aiming view takes to settle on the shoulder after the gun comes up.</summary>
    private const double ViewSettles = 0.15;

    private readonly HighGroundSkill highGround;

    /// <summary>Degrees off the middle of the free view within which the gun is raised at a target.</summary>
    private const float RaiseWithin = 20f;

    public FightSkill(PilotContext pilot)
    {
        this.pilot = pilot;
        highGround = new HighGroundSkill(pilot);
    }

    public void Reset()
    {
        engageRange = FightRange;
        lastTarget = -1;
        blockedSince = repositionUntil = retreatUntil = -10;
        onTargetSince = -1;
        highGround.Reset();
    }

    /// <summary>
    /// Whether the robot steps back from fists this frame. The expert keeps out of reach all the
    /// time; a person stands and shoots, steps back once it sees a blow drawn back (a reaction time
    /// after the tell shows, on through the blow), and from an enemy right in its face.
    /// </summary>
    private bool StepsBack(Known target, float dist, double now)
    {
        if (!pilot.Profile.ScreenOnly)
        {
            return dist < 4f;
        }

        if (target.WindingUp && dist < 4.5f)
        {
            stepBackUntil = now + BlowLasts;
        }

        return now < stepBackUntil || dist < InTheFace;
    }

    /// <summary>Seconds a person keeps stepping back after the tell it saw is gone (the blow itself).</summary>
    private const double BlowLasts = 0.35;

    /// <summary>Metres at which a person backs away from a brute whatever it does.</summary>
    private const float InTheFace = 1.5f;

    private double stepBackUntil = -10;

    /// <summary>The enemy to fight of the nearest one and the one fought a moment ago (see <see cref="HighGroundSkill.Keep"/>).</summary>
    public Known Keep(Known nearest) => highGround.Keep(nearest);

    /// <summary>Fights an enemy the pilot knows of.</summary>
    public void Fight(Known enemy, ElephantFightSkill elephant)
    {
        if (pilot.Elephant)
        {
            elephant.Fight(enemy);
            return;
        }

        Attack(enemy, !enemy.Ranged);
    }

    /// <summary>
    /// Fights a target: walks up until it is in sight and within <paramref name="range"/>, then
    /// raises the gun and turns the view until the target is under the crosshair and fires.
    /// </summary>
    public void Attack(Known target, bool melee, float range = FightRange)
    {
        var d = pilot.Driver;
        double now = pilot.Now;
        var view = pilot.View;
        var pos = pilot.Position;
        var centre = target.Centre;
        float dist = Geometry.Flat(centre - pos).Length();
        bool sight = target.ClearShot;

        if (now < retreatUntil)
        {
            pilot.LowerGun();
            if (!view.Hud.Aiming)
            {
                d.Steer(view.Camera, retreatDir, 1f);
                d.Sprint = true;
            }

            return;
        }

        // A boss's charge: out of its way first.
        if (BossTactics.Dodge(pilot))
        {
            return;
        }

        // A person does not wait out an armoured boss up close (it does not charge from there, so its
        // armour never opens): it backs away across open ground, the gun down, to give it room to charge.
        if (pilot.Profile.ScreenOnly && BossTactics.HoldFire(pilot, target) && dist < ArmouredBossRoom)
        {
            pilot.LowerGun();
            if (!view.Hud.Aiming)
            {
                var away = pilot.Navigator.SafeWay(pos, Geometry.Flat(pos - centre));
                if (away != Vector3.Zero)
                {
                    d.Steer(view.Camera, away, 1f);
                    d.Sprint = true;
                }
            }

            return;
        }

        // Fists within reach: never walk into them; keep the gun up and back away (unless something
        // stands between - a container, a wagon - when it is walked round instead).
        bool close = melee && dist < 5f && sight;
        if (close)
        {
            repositionUntil = -10;
        }

        // Up on a roof: from right below there is no shot; it is fought from a stand-off place.
        bool high = HighGroundSkill.IsHigh(target, view);
        if (highGround.StandOff(target, high, dist, sight))
        {
            return;
        }

        if (!close && (dist > range || !sight || now < repositionUntil))
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(target.Position, 1.5f);
            return;
        }

        // The aiming view carries on from the free view: the target is looked at first, then the
        // gun comes up with it in front (raised with the view elsewhere, it would not be in sight).
        if (!view.Hud.Aiming && view.Camera.Present)
        {
            float off = Geometry.SignedYaw(view.Camera.Forward, centre - view.Camera.Position);
            if (MathF.Abs(off) > RaiseWithin)
            {
                aimingSince = -1;
                pilot.Hand.AimAt(view.Camera.Position, view.Camera.Forward, centre);
                return;
            }
        }

        if (!pilot.RaiseGun() || !view.Camera.Present)
        {
            aimingSince = -1;
            return;
        }

        // A person waits for the view to settle over the shoulder before the hand moves.
        aimingSince = aimingSince < 0 ? now : aimingSince;
        if (!float.IsPositiveInfinity(pilot.Profile.MaxTurnRate) && now - aimingSince < ViewSettles)
        {
            return;
        }

        // Turn the view until the target sits under the crosshair: the centre of the view, which is the ray the gun fires along.
        var origin = view.Camera.Position;
        var forward = view.Camera.Forward;
        pilot.Hand.AimAt(origin, forward, centre);
        float yawError = pilot.Hand.YawError;
        float pitchError = pilot.Hand.PitchError;

        // Shots that do not land make a player walk in closer; fists make one back off.
        int score = view.Hud.ShotsLanded;
        if (target.Id != lastTarget || score > lastScore)
        {
            lastTarget = target.Id;
            lastScore = score;
            missedShots = 0;
        }

        if (melee && StepsBack(target, dist, now))
        {
            d.MoveY = -1f;
        }
        else if (dist > engageRange && MathF.Abs(yawError) < 20f && !high)
        {
            d.MoveY = 1f;

            // Closing in gets nowhere (something in the way): shoot from here after all.
            if (dist < closingFrom - 0.5f)
            {
                closingFrom = dist;
                closingSince = now;
            }
            else if (now - closingSince > 1.5)
            {
                // First walk in with the gun down; if even that gets nowhere, shoot from here.
                if (++closeFails > 2)
                {
                    engageRange = dist + 0.5f;
                    closeFails = 0;
                }
                else
                {
                    repositionUntil = now + 1.5;
                }

                closingFrom = dist;
                closingSince = now;
            }
        }
        else
        {
            closingFrom = dist;
            closingSince = now;
        }

        bool onTarget = view.Crosshair.OnId == target.Id;
        Trace.Fight(pilot, target, dist, yawError, pitchError, onTarget, score);

        // Lined up, yet something else sits under the crosshair (a car, a corner): find another angle.
        bool lined = MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f;
        if (!lined || onTarget)
        {
            blockedSince = now;
        }
        else if (now - blockedSince > 0.8 && !close)
        {
            repositionUntil = now + 1.6;
            blockedSince = now;
        }
        else if (close && now - blockedSince > 3.0)
        {
            // Pinned (a car, a wall): put the gun down and get out of the corner - on open, safe ground.
            retreatDir = pilot.Navigator.SafeWay(pos, Geometry.Flat(pos - centre));
            retreatUntil = retreatDir == Vector3.Zero ? -10 : now + 1.2;
            blockedSince = now;
        }
        else if (close && now - blockedSince > 0.8)
        {
            // Up close with something in the line of fire: sidestep until it clears.
            d.MoveX = ((int)((now - blockedSince) / 1.5) % 2 == 0) ? 1f : -1f;
            d.MoveY = 0f;
        }

        // A person fires once the crosshair has rested on the target (red) a moment.
        bool dwell = pilot.Profile.FireDwellSeconds > 0f;
        if (onTarget && (!dwell || view.Crosshair.Red))
        {
            if (onTargetSince < 0)
            {
                onTargetSince = now;
            }
        }
        else
        {
            onTargetSince = -1;
        }

        bool steady = onTarget && (!dwell || (onTargetSince >= 0 && now - onTargetSince >= pilot.Profile.FireDwellSeconds));

        // Shots are spent only from the range where they have been landing (a target up high is shot
        // from the stand-off place, as near as it gets; up close, where fists keep the robot back, they always land).
        if (now - pilot.LastShot >= pilot.Profile.ShotInterval && steady && (dist <= engageRange + 1f || high || dist < 6f) && !BossTactics.HoldFire(pilot, target))
        {
            pilot.Click();
            if (++missedShots > 2)
            {
                missedShots = 0;
                engageRange = MathF.Max(MinEngageRange, MathF.Min(engageRange, dist) * 0.6f);
            }
        }
    }
}

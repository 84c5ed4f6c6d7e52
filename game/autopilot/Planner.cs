using System.Numerics;
using Vorn.Engine.UI;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>
/// Decides each frame what the pilot does, from what it knows: the briefing first, out of a car's
/// way, any enemy close enough to be a threat, the place the marker shows when it is a place to
/// reach, the training drills, a passenger's drop-off, a getaway to stop, then whichever of the
/// objective's targets (a person, an enemy, a container, a vehicle) lies nearest the marker; with nothing known, the
/// marker itself, and a look round.
/// </summary>
internal sealed class Planner
{
    /// <summary>An enemy this close is fought whatever the objective says.</summary>
    public const float ThreatRange = 9f;

    /// <summary>Seconds with nothing to go on before a pilot that knows only the screen looks round.</summary>
    private const double IdleBeforeLooking = 1.0;

    private double busyAt;

    private readonly PilotContext pilot;
    private readonly BriefingSkill briefing;
    private readonly DodgeSkill dodge;
    private readonly FightSkill fight;
    private readonly ElephantFightSkill elephantFight;
    private readonly TrainingSkill training;
    private readonly RescueSkill rescue;
    private readonly ContainerSkill containers;
    private readonly VehicleSkill vehicles;
    private readonly SearchSkill search;
    private readonly StrikeSkill strike;
    private readonly AmmoSkill ammo;
    private readonly ChaseSkill chase;

    /// <summary>Seconds at a marked place with nothing in sight before a person tries a blast on it.</summary>
    private const double TryABlastAfter = 5.0;

    public Planner(PilotContext pilot)
    {
        this.pilot = pilot;
        briefing = new BriefingSkill(pilot);
        dodge = new DodgeSkill(pilot);
        fight = new FightSkill(pilot);
        elephantFight = new ElephantFightSkill(pilot);
        training = new TrainingSkill(pilot);
        rescue = new RescueSkill(pilot);
        strike = new StrikeSkill(pilot);
        containers = new ContainerSkill(pilot, fight, elephantFight, strike);
        vehicles = new VehicleSkill(pilot, strike);
        search = new SearchSkill(pilot);
        ammo = new AmmoSkill(pilot);
        chase = new ChaseSkill(pilot, fight, elephantFight);
    }

    public void Reset()
    {
        briefing.Reset();
        fight.Reset();
        training.Reset();
        search.Reset();
        wanderTo = null;
        wanderAnchor = null;
    }

    /// <summary>One frame of play.</summary>
    public void Play(UISystem ui)
    {
        if (!Idle(ui))
        {
            busyAt = pilot.Now;
        }
    }

    /// <summary>Seconds of looking round with nothing found before a person walks off to look elsewhere.</summary>
    private const double LookRoundBeforeWandering = 6.0;

    /// <summary>How far a person walks off to look elsewhere, metres, and for how long at most.</summary>
    private const float WanderDistance = 16f;

    private const double WanderSeconds = 7.0;

    private Vector3? wanderTo;
    private Vector3? wanderAnchor;

    /// <summary>Metres from where the looking began that a person's walks to look elsewhere keep within.</summary>
    private const float WanderAround = 28f;
    private Vector3? lastWanderFrom;
    private double wanderUntil;

    /// <summary>Walks off to look elsewhere after a long look round; true while it does.</summary>
    private bool Wander(Vector3 pos)
    {
        double now = pilot.Now;
        if (wanderTo is { } to)
        {
            if (now < wanderUntil && Geometry.Flat(to - pos).Length() > 2f)
            {
                Trace.Plan(pilot, "look elsewhere");
                pilot.Navigator.GoTo(to, 1.5f);
                return true;
            }

            // There (or it got no nearer): look round afresh before the next walk.
            wanderTo = null;
            busyAt = now;
            return false;
        }

        if (now - busyAt < LookRoundBeforeWandering || !pilot.View.Camera.Present)
        {
            return false;
        }

        // Some way it has not just come from, onto open ground - and round where the objective
        // came up (its enemies are somewhere about there), not off across the town.
        wanderAnchor ??= pos;
        float heading = (float)(pilot.Random.NextDouble() * Math.Tau);
        var ahead = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        if (lastWanderFrom is { } before && Vector3.Dot(ahead, Geometry.Flat(before - pos)) > 0f)
        {
            ahead = -ahead;
        }

        var home = Geometry.Flat(wanderAnchor.Value - pos);
        if (home.Length() > WanderAround - WanderDistance && Vector3.Dot(ahead, home) < 0f)
        {
            ahead = Vector3.Normalize(home + (ahead * home.Length() * 0.5f));
        }

        lastWanderFrom = pos;
        Vector3? spot = null;
        for (int k = 0; k < 8 && spot == null; k++)
        {
            float turn = ((k + 1) / 2) * (k % 2 == 0 ? 1f : -1f) * (MathF.PI / 4f);
            var way = Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
            for (float reach = WanderDistance; reach >= 6f && spot == null; reach -= 5f)
            {
                var p = pos + (way * reach);
                if (pilot.Map == null || (!pilot.Map.Blocked(p) && !pilot.Map.InHazard(p)))
                {
                    spot = p;
                }
            }
        }

        if (spot is not { } chosen)
        {
            Trace.Plan(pilot, "no way elsewhere");
            return false;
        }

        wanderTo = chosen;
        wanderUntil = now + WanderSeconds;
        return false;
    }

    /// <summary>Plays the frame; true when there was nothing to do but wait or look round.</summary>
    private bool Idle(UISystem ui)
    {
        if (briefing.Run(ui))
        {
            return false;
        }

        var view = pilot.View;
        if (view.Self.Morphing || !view.Self.Present)
        {
            Trace.Plan(pilot, "wait");
            return false; // the morph plays; nothing answers the controls meanwhile
        }

        var pos = pilot.Position;
        var know = pilot.Knowledge;

        // A car coming down the lane: step out of its way first.
        if (!pilot.Elephant && dodge.Run())
        {
            return false;
        }

        var threat = know.Nearest(SightingKind.Enemy, pos, ThreatRange);
        if (ammo.Run(threat != null))
        {
            return false;
        }

        bool enemyInSight = know.Nearest(SightingKind.Enemy, pos, float.PositiveInfinity, sightOnly: true) != null;

        // A red warning at the screen's edge: a person turns to see what comes.
        if (pilot.Profile.ScreenOnly && search.Warned(enemyInSight))
        {
            Trace.Plan(pilot, "turn to a warning");
            return false;
        }

        if (search.Alarmed(enemyInSight))
        {
            Trace.Plan(pilot, "alarm");
            search.LookRound();
            return false;
        }

        if (threat != null)
        {
            fight.Fight(BossTactics.Retarget(pilot, threat), elephantFight);
            return false;
        }

        var goal = know.Goal;
        if (goal is { } place && know.GoalRadius > 0f)
        {
            pilot.LowerGun();
            pilot.Navigator.GoTo(place, MathF.Max(0.5f, know.GoalRadius * 0.5f));
            return false;
        }

        if (training.Run())
        {
            return false;
        }

        // A passenger on board goes to its drop-off; a waiting person is picked up by walking into them.
        if (rescue.DropOff())
        {
            return false;
        }

        // A getaway flees: it is stopped before anything else the objective holds.
        var from = goal ?? pos;
        if (know.Nearest(SightingKind.Getaway, from) is { } van)
        {
            chase.Stop(van);
            return false;
        }

        var person = know.Nearest(SightingKind.Person, from);
        var target = know.Nearest(SightingKind.Enemy, from);
        var box = know.Nearest(SightingKind.Container, from);
        var car = know.Nearest(SightingKind.Vehicle, from);
        float dPerson = person != null ? Geometry.Flat(person.Position - from).Length() : float.PositiveInfinity;
        float dEnemy = target != null ? Geometry.Flat(target.Position - from).Length() : float.PositiveInfinity;
        float dBox = box != null ? Geometry.Flat(box.Position - from).Length() : float.PositiveInfinity;
        float dCar = car != null ? Geometry.Flat(car.Position - from).Length() : float.PositiveInfinity;
        float best = MathF.Min(MathF.Min(dPerson, dEnemy), MathF.Min(dBox, dCar));
        if (person != null && dPerson <= best)
        {
            rescue.PickUp(person);
            return false;
        }

        if (target != null && dEnemy <= best)
        {
            fight.Fight(BossTactics.Retarget(pilot, fight.Keep(target)), elephantFight);
            return false;
        }

        if (box != null && dBox <= best)
        {
            containers.Break(box);
            return false;
        }

        if (car != null)
        {
            vehicles.Tip(car);
            return false;
        }

        // Nothing known to do: to the marker, gun down; there, a pilot that knows only the screen looks round.
        pilot.LowerGun();
        if (goal is { } at)
        {
            // A person walks right up to a marked place with nothing in sight (it may be one to step into).
            float close = pilot.Profile.ScreenOnly ? 1f : 2f;
            if (Geometry.Flat(at - pos).Length() > close + 0.5f || !pilot.Profile.ScreenOnly)
            {
                pilot.Navigator.GoTo(at, close);
                return false;
            }
        }

        // Long at the marked place and still nothing to see there (a crate half sunk in the ground, say):
        // a person tries what the marker seems to ask for, a blast on the spot.
        if (pilot.Profile.ScreenOnly && goal is { } spot && pilot.Now - busyAt > TryABlastAfter && (pilot.Elephant || view.Hud.SwitchOffered))
        {
            Trace.Plan(pilot, "blast the marked place");
            if (!pilot.ToElephant())
            {
                strike.At(spot);
            }

            return true;
        }

        if (pilot.Profile.ScreenOnly && pilot.Now - busyAt > IdleBeforeLooking)
        {
            // A look round that finds nothing, with no place marked to go to (a hold against enemies
            // that keep out of sight, too far off to be seen from here): a person goes and looks
            // elsewhere, out along the open ground it faces, then looks round again.
            if (goal != null)
            {
                wanderAnchor = null;
            }

            if (goal == null && Wander(pos))
            {
                return true;
            }

            Trace.Plan(pilot, "look round");
            search.LookRound();
        }

        return true;
    }
}

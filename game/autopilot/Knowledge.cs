using System.Numerics;
using Vorn.Engine.Physics;
using Vorn.Game.View;

namespace Vorn.Game.Autopilot;

/// <summary>One thing the pilot knows of: as last seen, and whether it is in sight now.</summary>
internal sealed class Known
{
    public int Id;
    public SightingKind Kind;
    public Vector3 Position;
    public Vector3 Centre;
    public Vector3 Heading;
    public float HealthShown = 1f;
    public bool Ranged;
    public bool Armoured;

    /// <summary>A blow shown coming (the wind-up's tell), taken in a reaction time after it showed.</summary>
    public bool WindingUp;

    /// <summary>When the tell now showing came on the screen (negative: none shows).</summary>
    public double TellSince = -1;

    public float TellReaction;

    /// <summary>A boss (the HUD's boss bar speaks of it).</summary>
    public bool Boss;
    public bool Deadly;
    public float Speed;
    public float Reach;
    public Bounds Footprint;

    /// <summary>Seen now and noticed (the reaction time has passed since it came into sight).</summary>
    public bool InSight;

    /// <summary>A shot from where the pilot stands can reach it (as seen now).</summary>
    public bool ClearShot;

    public float Distance;
    public double FirstSeen;
    public double LastSeen;
    public float Reaction;
    public bool Present;

    /// <summary>Taken in at least once (the pilot acts on it, from memory when out of sight).</summary>
    public bool Noticed;
}

/// <summary>
/// What the pilot knows of the world, built from the view through the pilot's senses: the expert
/// takes in everything a glance round shows the moment it shows; the human only what is on the
/// screen, each thing a reaction time after it came into view, and remembers a while where it
/// saw what it no longer sees.
/// </summary>
internal sealed class Knowledge
{
    /// <summary>Out of sight this long, a thing seen again must be noticed again.</summary>
    private const double LostAfter = 1.0;

    /// <summary>Standing this close to where it was last seen, and not seeing it, the pilot forgets it.</summary>
    private const float CheckedRadius = 3f;

    private readonly PilotProfile profile;
    private readonly Random random;
    private readonly List<Known> things = new(32);
    private readonly List<Known> spare = new(32);

    public Knowledge(PilotProfile profile, Random random)
    {
        this.profile = profile;
        this.random = random;
    }

    public IReadOnlyList<Known> Things => things;

    /// <summary>The objective's place the pilot has taken in (a reaction time after the marker moved).</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>The ring the goal's marker draws (0 without one).</summary>
    public float GoalRadius { get; private set; }

    /// <summary>How far (m) a marker may move from one frame to the next and still be the same one followed (a new objective's marker jumps).</summary>
    private const float MarkerGlide = 1.5f;

    /// <summary>A marker moving at least this fast (m/s: faster than anyone walks) marks something driving away.</summary>
    private const float MarkerSpeeding = 4.5f;

    private double pendingAt;

    private Vector3 pendingGoal;
    private double pendingSince = -1;
    private float pendingRadius;

    public void Clear()
    {
        spare.AddRange(things);
        things.Clear();
        Goal = null;
        pendingSince = -1;
    }

    /// <summary>Takes in this frame's view.</summary>
    public void Update(PlayerView view, double now)
    {
        for (int i = 0; i < things.Count; i++)
        {
            things[i].Present = false;
            things[i].InSight = false;
            things[i].WindingUp = false;
            things[i].ClearShot = false;
        }

        var seen = view.Sightings;
        for (int i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            var k = Find(s.Id);
            if (k != null)
            {
                k.Present = true;
            }

            if (!Perceives(s))
            {
                continue;
            }

            if (k == null)
            {
                k = spare.Count > 0 ? spare[^1] : new Known();
                if (spare.Count > 0)
                {
                    spare.RemoveAt(spare.Count - 1);
                }

                k.Id = s.Id;
                k.Noticed = false;
                k.TellSince = -1;
                k.WindingUp = false;
                k.FirstSeen = now;
                k.Reaction = ReactionTime();
                k.Present = true;
                things.Add(k);
            }
            else if (now - k.LastSeen > LostAfter)
            {
                k.FirstSeen = now;
                k.Reaction = ReactionTime();
            }

            k.LastSeen = now;
            k.Kind = s.Kind;
            if (now - k.FirstSeen < k.Reaction)
            {
                continue; // in view, not yet taken in
            }

            k.Noticed = true;
            k.InSight = true;
            k.Position = s.Position;
            k.Centre = s.Centre;
            k.Heading = s.Heading;
            k.HealthShown = s.HealthShown;
            k.Ranged = s.Ranged;
            k.Armoured = s.Armoured;
            if (!s.WindingUp)
            {
                k.TellSince = -1;
            }
            else if (k.TellSince < 0)
            {
                k.TellSince = now;
                k.TellReaction = ReactionTime();
            }

            k.WindingUp = k.TellSince >= 0 && now - k.TellSince >= k.TellReaction;
            k.Boss = s.Boss;
            k.Deadly = s.Deadly;
            k.Speed = s.Speed;
            k.Footprint = s.Footprint;
            k.Reach = s.Reach;
            k.ClearShot = s.ClearShot;
        }

        // Gone (dead, broken, taken away), forgotten, or looked for where it was and not there.
        var me = view.Self.Position;
        for (int i = things.Count - 1; i >= 0; i--)
        {
            var k = things[i];
            if (!k.InSight)
            {
                k.TellSince = -1; // a tell not seen is not taken in
            }

            k.Distance = Geometry.Flat(k.Position - me).Length();
            bool forgotten = now - k.LastSeen > profile.MemorySeconds;
            bool checkedOut = profile.ScreenOnly && !k.InSight && now - k.LastSeen > LostAfter && k.Distance < CheckedRadius;
            if (!k.Present || forgotten || checkedOut || (!k.Noticed && now - k.LastSeen > LostAfter))
            {
                things.RemoveAt(i);
                spare.Add(k);
            }
        }

        UpdateGoal(view, now);
    }

    private void UpdateGoal(PlayerView view, double now)
    {
        var marker = view.Marker;
        if (!marker.Shown)
        {
            Goal = null;
            pendingSince = -1;
            return;
        }

        if (Goal is Vector3 g && Geometry.Flat(g - marker.Place).LengthSquared() < 0.01f)
        {
            GoalRadius = marker.Radius;
            pendingSince = -1;
            return;
        }

        // A new marker is taken in a reaction time after it shows; one that speeds on meanwhile with
        // what it marks (a getaway driving off) is the same one, taken in where it has got to.
        float moved = Geometry.Flat(pendingGoal - marker.Place).Length();
        double step = now - pendingAt;
        bool speeding = step > 1e-6 && moved < MarkerGlide && moved / step >= MarkerSpeeding;
        pendingAt = now;
        if (pendingSince >= 0 && speeding)
        {
            pendingGoal = marker.Place;
        }
        else if (pendingSince < 0 || moved * moved > 0.01f)
        {
            pendingGoal = marker.Place;
            pendingRadius = marker.Radius;
            pendingSince = now;
        }

        if (now - pendingSince >= profile.ReactionSeconds)
        {
            Goal = pendingGoal;
            GoalRadius = pendingRadius;
            pendingSince = -1;
        }
    }

    private bool Perceives(Sighting s)
    {
        if (profile.ScreenOnly)
        {
            return s.OnScreen;
        }

        // A car coming is heard as well as seen.
        return s.OnScreen || s.Visible || s.Kind == SightingKind.Traffic;
    }

    private float ReactionTime()
    {
        if (profile.ReactionSeconds <= 0f)
        {
            return 0f;
        }

        float spread = profile.ReactionSpread * (((float)random.NextDouble() * 2f) - 1f);
        return MathF.Max(0.05f, profile.ReactionSeconds * (1f + spread));
    }

    public Known? Find(int id)
    {
        for (int i = 0; i < things.Count; i++)
        {
            if (things[i].Id == id)
            {
                return things[i];
            }
        }

        return null;
    }

    /// <summary>The nearest known thing of a kind to a point (optionally within a range of the pilot), or null.</summary>
    public Known? Nearest(SightingKind kind, Vector3 from, float rangeOfPilot = float.PositiveInfinity, bool sightOnly = false)
    {
        Known? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < things.Count; i++)
        {
            var k = things[i];
            if (k.Kind != kind || !k.Noticed || k.Distance > rangeOfPilot || (sightOnly && !k.InSight))
            {
                continue;
            }

            float d = Geometry.Flat(k.Position - from).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = k;
            }
        }

        return best;
    }
}

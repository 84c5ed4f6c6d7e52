namespace Vorn.Game.Autopilot;

/// <summary>
/// The limits a pilot plays with. The expert's are none: it knows what a glance round would show,
/// turns the view straight onto a target and fires the moment the crosshair is on it. The human's
/// are a person's: it notices what appears only after a reaction time, turns the view no faster
/// than a hand moves a mouse and overshoots, misses by more the farther the target and the faster
/// it moves itself, waits until the crosshair has rested on a target before it clicks, and knows
/// only what the screen shows (plus what it remembers).
/// </summary>
public sealed class PilotProfile
{
    public PilotKind Kind { get; init; }

    /// <summary>Seconds between something appearing on screen and the pilot acting on it (0: at once).</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>How much the reaction time varies from one event to the next (a share of it).</summary>
    public float ReactionSpread { get; init; }

    /// <summary>Whether the pilot knows only what the screen shows (else: also what a glance round would show).</summary>
    public bool ScreenOnly { get; init; }

    /// <summary>Fastest turn of the view in degrees a second (infinite: no cap).</summary>
    public float MaxTurnRate { get; init; } = float.PositiveInfinity;

    /// <summary>How far past the target a fast turn ends, as a share of the turn (0: none).</summary>
    public float Overshoot { get; init; }

    /// <summary>Aim error in degrees at close range, standing still.</summary>
    public float AimErrorBase { get; init; }

    /// <summary>Aim error added per metre of distance to the target, in degrees.</summary>
    public float AimErrorPerMetre { get; init; }

    /// <summary>Aim error added at a full run, in degrees.</summary>
    public float AimErrorMoving { get; init; }

    /// <summary>How far a resting hand sways, degrees over a second (a random walk; 0: a still hand).</summary>
    public float Tremor { get; init; }

    /// <summary>Seconds the crosshair must rest on a target before the pilot fires.</summary>
    public float FireDwellSeconds { get; init; }

    /// <summary>
    /// Seconds from deciding to fire (the crosshair seen resting on the target) to the click itself:
    /// the hand acts on what the eye saw a moment ago, so a target or a view still moving may be
    /// missed (0: the click comes at once).
    /// </summary>
    public float ClickLatency { get; init; }

    /// <summary>Least seconds between two clicks of the fire button.</summary>
    public float ShotInterval { get; init; } = 0.22f;

    /// <summary>Words a second the pilot reads (briefings, messages); infinite: no reading time beyond a glance.</summary>
    public float ReadingWordsPerSecond { get; init; } = float.PositiveInfinity;

    /// <summary>Seconds the pilot remembers where it last saw something it no longer sees.</summary>
    public float MemorySeconds { get; init; } = float.PositiveInfinity;

    /// <summary>Plans routes only over ground it has seen or the mini-map shows (unknown ground is taken as open).</summary>
    public bool KnowsOnlySeenGround { get; init; }

    /// <summary>The expert: no limits.</summary>
    public static PilotProfile Expert { get; } = new() { Kind = PilotKind.Expert };

    /// <summary>A person of average skill; <paramref name="seed"/> varies reaction and aim a little from run to run.</summary>
    public static PilotProfile Human(int seed)
    {
        var r = new Random(unchecked((seed * 7919) + 17));
        float Jitter(float value, float share) => value * (1f + (((float)r.NextDouble() * 2f) - 1f) * share);
        return new PilotProfile
        {
            Kind = PilotKind.Human,
            ReactionSeconds = Jitter(0.25f, 0.2f),
            ReactionSpread = 0.25f,
            ScreenOnly = true,
            MaxTurnRate = Jitter(200f, 0.15f),
            Overshoot = Jitter(0.12f, 0.3f),
            AimErrorBase = Jitter(0.8f, 0.2f),
            AimErrorPerMetre = Jitter(0.06f, 0.2f),
            AimErrorMoving = Jitter(2.5f, 0.2f),
            Tremor = Jitter(0.6f, 0.2f),
            FireDwellSeconds = Jitter(0.15f, 0.3f),
            ClickLatency = Jitter(0.12f, 0.3f),
            ShotInterval = Jitter(0.35f, 0.15f),
            ReadingWordsPerSecond = Jitter(4.5f, 0.2f),
            MemorySeconds = 20f,
            KnowsOnlySeenGround = true,
        };
    }

    /// <summary>The profile of a kind.</summary>
    public static PilotProfile For(PilotKind kind, int seed) => kind == PilotKind.Human ? Human(seed) : Expert;
}

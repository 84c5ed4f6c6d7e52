using System.Numerics;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// A boss's fight as its level gives it (the "boss" object of a Boss entry): the name on its health
/// bar, its arena (a place and a radius it keeps to, marked on the ground), where its escorts come
/// from, and its phases, each from a share of its health down: fire breath, charges, armour that
/// only a dazed boss opens, escorts called, and the pace of its attacks.
/// </summary>
public sealed class BossSetup
{
    public const string Field = "boss";

    public string Name { get; set; } = "Boss";

    /// <summary>The arena's centre (the boss's own place when the file gives none).</summary>
    public Vector3? ArenaCentre { get; set; }

    public float ArenaRadius { get; set; } = 18f;

    public List<Vector3> EscortPoints { get; set; } = new();

    public List<BossPhase> Phases { get; set; } = new();

    private static readonly string[] EscortKinds = [nameof(EnemyKind.Brute), nameof(EnemyKind.Gunner)];

    /// <summary>The fight of a boss whose level gives none: one phase, its fire breath.</summary>
    public static BossSetup Plain() => new() { Phases = { new BossPhase { From = 1f, Breath = true } } };

    /// <summary>Reads and checks the "boss" object; every fault is reported with its field.</summary>
    public static BossSetup Read(EntryReader entry)
    {
        var setup = new BossSetup { Name = entry.Text("name") ?? "Boss" };
        if (string.IsNullOrWhiteSpace(setup.Name))
        {
            entry.Error("name", "empty; the health bar shows the boss's name");
            setup.Name = "Boss";
        }

        var arena = entry.Object("arena", required: true);
        if (arena != null)
        {
            setup.ArenaCentre = arena.Point("position");
            setup.ArenaRadius = arena.Number("radius", 18f, 6f, 60f);
            arena.Finish();
        }

        setup.EscortPoints = entry.Points("escortPoints");
        float last = 2f;
        foreach (var (p, index) in entry.List("phases"))
        {
            var phase = new BossPhase
            {
                From = p.Number("from", 1f, 0.01f, 1f),
                Breath = p.Flag("breath"),
                Charge = p.Flag("charge"),
                Armour = p.Flag("armour"),
                Pace = p.Number("pace", 1f, 0.3f, 3f),
            };
            if (index == 0 && phase.From < 1f)
            {
                p.Error("from", "the first phase begins at full health (1)");
            }
            else if (index > 0 && phase.From >= last)
            {
                p.Error("from", "each phase begins lower than the one before (" + last.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            }

            last = phase.From;
            if (phase.Armour && !phase.Charge)
            {
                p.Error("armour", "armour opens only while the boss is dazed after a charge; give this phase \"charge\": true too");
            }

            var escorts = p.Object("escorts");
            if (escorts != null)
            {
                phase.EscortKind = escorts.Choice("kind", nameof(EnemyKind.Brute), EscortKinds, required: true, what: "escort kind");
                phase.EscortCount = escorts.Whole("count", 1, 1, 4);
                escorts.Finish();
                if (setup.EscortPoints.Count == 0)
                {
                    p.Error("escorts", "escorts need the boss's escortPoints to come from");
                }
            }

            p.Finish();
            setup.Phases.Add(phase);
        }

        if (setup.Phases.Count == 0)
        {
            entry.Error("phases", "missing; a boss fight needs at least one phase");
            setup.Phases.Add(new BossPhase { From = 1f, Breath = true });
        }

        return setup;
    }
}

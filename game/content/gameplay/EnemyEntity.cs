using System.Numerics;
using Vorn.Engine.Navigation;
using Vorn.Game.Content.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// An enemy ("enemies"): kind Brute, Boss or Gunner, position, yaw and a patrol route of places;
/// a gunner may be <c>perched</c> up high (a roof), where it stays and fires from.
/// Its removal after its death completes its objective, so it names one; it appears when that
/// objective becomes current (or from the start with presentFromStart, for the first objective).
/// </summary>
public sealed class EnemyEntity : LevelTarget
{
    private static readonly string[] KindNames = Enum.GetNames<EnemyKind>();

    public EnemyKind Kind { get; set; }

    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    /// <summary>This enemy's own place on the curve (over the level's values for its kind).</summary>
    public EnemyTuning Tuning { get; set; } = new();

    /// <summary>A boss's fight: name, arena, escorts and phases (null for other kinds).</summary>
    public BossSetup? Boss { get; set; }

    /// <summary>A gunner that holds its place up high (a roof, a gantry) and fires from there, never walking.</summary>
    public bool Perched { get; set; }

    /// <summary>The patrol route; the start place alone when the file gives none.</summary>
    public List<Vector3> Route { get; set; } = new();

    protected override bool Reports => true;

    protected override string Noun => "an enemy";

    protected override void ReadFields(EntryReader entry)
    {
        Kind = Enum.Parse<EnemyKind>(entry.Choice("kind", nameof(EnemyKind.Brute), KindNames, required: true, what: "enemy kind"));
        Position = entry.Point("position");
        Yaw = entry.Number("yaw", 0f);
        Tuning = LevelChallenge.ReadTuning(entry, Kind);
        var boss = entry.Object(BossSetup.Field);
        if (boss != null && Kind != EnemyKind.Boss)
        {
            entry.Error(BossSetup.Field, "only a Boss has a boss fight; this is a " + Kind);
        }
        else if (boss != null)
        {
            Boss = BossSetup.Read(boss);
            boss.Finish();
        }
        else if (Kind == EnemyKind.Boss)
        {
            Boss = BossSetup.Plain();
        }

        Route = entry.Points("route");
        if (Route.Count == 0)
        {
            Route.Add(Position);
        }

        Perched = entry.Flag("perched");
        if (Perched && Kind != EnemyKind.Gunner)
        {
            entry.Error("perched", "only a Gunner holds a perch (it fires from there); this is a " + Kind);
            Perched = false;
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var parent = build.ParentFor(this).Transform;
        var enemy = EnemyPrefabs.Create(build.Loop, Kind, Position, Yaw, Route, parent, Tuning.Over(build.File.Challenge.For(Kind)), build.Rules);
        if (Perched)
        {
            EnemyPrefabs.Perch(enemy);
        }
        if (Boss != null)
        {
            BossArena.Furnish(enemy, Boss, Position, parent, build);
        }

        // The enemy may appear only with a later objective: have the walking grid ready by then.
        NavigationSystem.Instance.BakeSoon();
    }
}

using System.Numerics;
using Vorn.Engine;
using Vorn.Engine.Navigation;
using Vorn.Game.Content.Enemies;
using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// Enemies that arrive in waves ("waves"): when its objective starts, <c>count</c> enemies of
/// <c>kind</c> come in at the spawn places (<c>spawns</c>, each marked by an <c>ObjectSpawner</c>),
/// facing <c>yaw</c> (with <c>perched</c>, gunners up on roofs at those places: an ambush);
/// the next of the <c>waves</c> comes when the last one is down (or <c>interval</c> seconds after it
/// came). Defeating the last wave completes the objective; the enemies of a wave complete none on
/// their own. Every enemy is built with the level and waits switched off, so a wave costs nothing when it comes.
/// </summary>
public sealed class WavesEntity : LevelTarget
{
    private static readonly string[] KindNames = Enum.GetNames<EnemyKind>();

    public EnemyKind Kind { get; set; } = EnemyKind.Gunner;

    public List<Vector3> Spawns { get; set; } = new();

    public int Count { get; set; } = 2;

    public int Waves { get; set; } = 2;

    public float Interval { get; set; } = 30f;

    /// <summary>The heading the enemies come in facing.</summary>
    public float Yaw { get; set; }

    /// <summary>Gunners that appear up high at their places (roofs: an ambush) and fire from there, never walking.</summary>
    public bool Perched { get; set; }

    protected override bool Reports => true;

    protected override string Noun => "a run of waves";

    protected override void ReadFields(EntryReader entry)
    {
        Kind = Enum.Parse<EnemyKind>(entry.Choice("kind", nameof(EnemyKind.Gunner), KindNames, what: "enemy kind"));
        if (Kind == EnemyKind.Boss)
        {
            entry.Error("kind", "a boss does not come in waves; use Brute or Gunner");
            Kind = EnemyKind.Brute;
        }

        Spawns = entry.Points("spawns");
        if (Spawns.Count == 0)
        {
            entry.Error("spawns", "needs at least one place [x, y, z] for the enemies to come in at");
        }

        Count = entry.Whole("count", 2, 1, 6);
        Waves = entry.Whole("waves", 2, 1, 5);
        Interval = entry.Number("interval", 30f, 5f, 600f);
        Yaw = entry.Number("yaw", 0f);
        Perched = entry.Flag("perched");
        if (Perched && Kind != EnemyKind.Gunner)
        {
            entry.Error("perched", "only gunners hold a perch (they fire from there); these are " + Kind + "s");
            Perched = false;
        }
    }

    protected internal override void Build(LevelBuild build)
    {
        var group = build.ParentFor(this);
        var root = new SceneObject(build.Loop, "Waves " + build.Number + "." + (Index + 1));
        root.Transform.SetParent(group.Transform, false);
        var points = new Transform[Math.Max(1, Spawns.Count)];
        for (int i = 0; i < Spawns.Count; i++)
        {
            var s = new SceneObject(build.Loop, "Spawn " + (i + 1));
            s.Transform.SetParent(root.Transform, false);
            s.Transform.Position = Spawns[i];
            s.AddComponent<ObjectSpawner>();
            points[i] = s.Transform;
        }

        var tuning = new EnemyTuning().Over(build.File.Challenge.For(Kind));
        var waves = new BaseBehaviour[Waves][];
        for (int w = 0; w < Waves; w++)
        {
            var hold = new SceneObject(build.Loop, "Wave " + (w + 1), false);
            hold.Transform.SetParent(root.Transform, false);
            waves[w] = new BaseBehaviour[Count];
            for (int k = 0; k < Count; k++)
            {
                var at = Spawns[(w + k) % Spawns.Count] + new Vector3((k / Spawns.Count) * 1.5f, 0, 0);
                var e = EnemyPrefabs.Create(build.Loop, Kind, at, Yaw, [at], hold.Transform, tuning, build.Rules);
                e.CountsForObjective = false;
                if (Perched)
                {
                    EnemyPrefabs.Perch(e);
                }
                waves[w][k] = e;
            }
        }

        var spawner = root.AddComponent<WaveSpawner>();
        spawner.Waves = waves;
        spawner.Interval = Interval;
        spawner.Points = points;
        spawner.Perched = Perched;
        NavigationSystem.Instance.BakeSoon();
    }
}

/// <summary>Lets a level's waves in, one after the other, and reports the task once the last is down.</summary>
public sealed class WaveSpawner : Component
{
    public BaseBehaviour[][] Waves = [];

    public float Interval = 30f;

    /// <summary>The spawn places (objects carrying <c>ObjectSpawner</c>).</summary>
    public Transform[] Points = [];

    /// <summary>The enemies hold perches up high (they are not moved away from the player).</summary>
    public bool Perched;

    /// <summary>
    /// How close to the player an enemy may come in on the ground: one that would appear nearer (the
    /// player stands on its spawn place) comes in at the place farthest from the player instead, so
    /// a wave never starts inside the player's guard.
    /// </summary>
    public const float KeepClear = 10f;

    private int next;
    private float since;
    private bool reported;

    /// <summary>How many waves have come in.</summary>
    public int Arrived => next;

    protected override void OnEnable()
    {
        if (next == 0 && Waves.Length > 0)
        {
            Let(0);
        }
    }

    protected override void Update()
    {
        if (reported || Waves.Length == 0)
        {
            return;
        }

        since += Time.DeltaTime;
        bool down = AllDown(next - 1);
        if (next < Waves.Length && (down || since >= Interval))
        {
            Let(next);
            return;
        }

        if (next >= Waves.Length && down && AllGone())
        {
            reported = true;
            Log.Message("The last wave is down.");
            GameManager.Instance.TaskComplete();
        }
    }

    private void Let(int wave)
    {
        next = wave + 1;
        since = 0f;
        var first = Waves[wave].Length > 0 ? Waves[wave][0] : null;
        first?.Transform.Parent?.SceneObject.SetActive(true);
        if (!Perched)
        {
            KeepClearOfThePlayer(Waves[wave]);
        }

        Log.Message("Wave " + next + " of " + Waves.Length + " comes in.");
    }

    private void KeepClearOfThePlayer(BaseBehaviour[] enemies)
    {
        var player = SceneObject.FindWithTag("Player");
        if (player == null || Points.Length == 0)
        {
            return;
        }

        Vector3 p = player.Transform.Position;
        Transform farthest = Points[0];
        for (int i = 1; i < Points.Length; i++)
        {
            if (Flat(Points[i].Position, p) > Flat(farthest.Position, p))
            {
                farthest = Points[i];
            }
        }

        int moved = 0;
        foreach (var e in enemies)
        {
            if (e.IsDestroyed || Flat(e.Transform.Position, p) >= KeepClear)
            {
                continue;
            }

            var at = farthest.Position + new Vector3(1.5f * moved++, 0f, 0f);
            if (Flat(at, p) <= Flat(e.Transform.Position, p))
            {
                continue;
            }

            if (e.SceneObject.GetComponent<NavAgent>() is { } agent)
            {
                agent.Warp(at);
            }
            else
            {
                e.Transform.Position = at;
            }
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private bool AllDown(int wave)
    {
        if (wave < 0)
        {
            return true;
        }

        foreach (var e in Waves[wave])
        {
            if (!e.IsDestroyed && !e.IsDead)
            {
                return false;
            }
        }

        return true;
    }

    private bool AllGone()
    {
        for (int w = 0; w < Waves.Length; w++)
        {
            if (!AllDown(w))
            {
                return false;
            }
        }

        return true;
    }
}

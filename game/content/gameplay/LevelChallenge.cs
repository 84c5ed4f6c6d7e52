using Vorn.Game.Content.Enemies;

namespace Vorn.Game.Content.Gameplay;

/// <summary>
/// The level's place on the game's curve ("challenge"): for each enemy kind the values its enemies
/// take unless an enemy gives its own (health, aggression, accuracy, windUp; see
/// <see cref="EnemyTuning"/>). Each value is checked with file and field.
/// </summary>
public sealed class LevelChallenge
{
    public const string Field = "challenge";

    private readonly Dictionary<EnemyKind, EnemyTuning> byKind = new();

    /// <summary>The level's values for a kind (null: the kind's own).</summary>
    public EnemyTuning? For(EnemyKind kind) => byKind.TryGetValue(kind, out var t) ? t : null;

    /// <summary>Reads the level's "challenge" object: one object of values per enemy kind.</summary>
    public static LevelChallenge Read(EntryReader level)
    {
        var result = new LevelChallenge();
        var block = level.Object(Field);
        if (block == null)
        {
            return result;
        }

        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            var entry = block.Object(kind.ToString());
            if (entry != null)
            {
                result.byKind[kind] = ReadTuning(entry, kind);
                entry.Finish();
            }
        }

        block.Finish();
        return result;
    }

    /// <summary>Reads health, aggression, accuracy and windUp of an entry for an enemy of the kind; faults are reported and leave the value out.</summary>
    public static EnemyTuning ReadTuning(EntryReader entry, EnemyKind kind)
    {
        var t = new EnemyTuning();
        if (entry.Has("health"))
        {
            int h = entry.Whole("health", -1, 1, EnemyTuning.MaxHealth);
            t.Health = h > 0 ? h : null;
        }

        t.Aggression = Optional(entry, "aggression", 0f, 1f);
        if (entry.Has("accuracy") && kind != EnemyKind.Gunner)
        {
            entry.Error("accuracy", "only a Gunner aims; a " + kind + " has no accuracy");
        }
        else
        {
            t.Accuracy = Optional(entry, "accuracy", 0f, 1f);
        }

        if (entry.Has("windUp") && kind == EnemyKind.Gunner)
        {
            entry.Error("windUp", "only a Brute or a Boss winds up a blow; a Gunner shoots");
        }
        else
        {
            t.WindUp = Optional(entry, "windUp", EnemyTuning.MinWindUp, EnemyTuning.MaxWindUp);
        }

        return t;
    }

    private static float? Optional(EntryReader entry, string name, float min, float max)
    {
        if (!entry.Has(name))
        {
            return null;
        }

        float v = entry.Number(name, float.NaN, min, max);
        return float.IsNaN(v) ? null : v;
    }
}

using Vorn.Game.Enemies;
using Vorn.Game.Flow;

namespace Vorn.Game.Content.Enemies;

/// <summary>
/// An enemy's place on the level's curve, as the level file gives it (for the level's enemies of a
/// kind, and for one enemy over that): health, aggression (0 holds back, 1 presses on), a gunner's
/// accuracy (0 to 1) and a brute's wind-up before a blow (seconds). A value left out takes the
/// level's, then the kind's own.
/// </summary>
public sealed class EnemyTuning
{
    public const float MinWindUp = 0.25f;
    public const float MaxWindUp = 2f;
    public const int MaxHealth = 100_000;

    /// <summary>Health at the start (a hit takes 20, whatever it carries).</summary>
    public float? Health { get; set; }

    public float? Aggression { get; set; }

    public float? Accuracy { get; set; }

    public float? WindUp { get; set; }

    /// <summary>These values, with the gaps filled from <paramref name="under"/>.</summary>
    public EnemyTuning Over(EnemyTuning? under) => under == null ? this : new EnemyTuning
    {
        Health = Health ?? under.Health,
        Aggression = Aggression ?? under.Aggression,
        Accuracy = Accuracy ?? under.Accuracy,
        WindUp = WindUp ?? under.WindUp,
    };

    /// <summary>The kind's own values, where a level says nothing.</summary>
    public static EnemyTuning Default(EnemyKind kind) => kind switch
    {
        EnemyKind.Gunner => new EnemyTuning { Health = 60f, Aggression = 0.5f, Accuracy = 0.7f },
        EnemyKind.Boss => new EnemyTuning { Health = 200f, Aggression = 0.5f, WindUp = 0.55f },
        _ => new EnemyTuning { Health = 100f, Aggression = 0.5f, WindUp = 0.45f },
    };

    /// <summary>
    /// Gives a freshly built enemy (before it wakes) these values under the difficulty's rules:
    /// health, the waits of its state loop, its speed, the pause between attacks, a gunner's aim,
    /// range and the distance it keeps, a brute's wind-up, and the damage of everything it deals
    /// (more, the more aggressive it is).
    /// </summary>
    public static void Apply(BaseBehaviour e, EnemyKind kind, EnemyTuning? given, ChallengeRules rules)
    {
        var t = (given ?? new EnemyTuning()).Over(Default(kind));
        float a = Math.Clamp((t.Aggression ?? 0.5f) + rules.EnemyAggression, 0f, 1f);
        float delays = rules.EnemyDelays;
        e.Health = MathF.Max(1f, MathF.Round((t.Health ?? 100f) * rules.EnemyHealth));
        e.Aggression = a;
        e.UpdateDelay = 0.25f * delays;
        e.WindUp = kind == EnemyKind.Gunner ? 0f : Math.Clamp(t.WindUp ?? 0.45f, MinWindUp, MaxWindUp) * delays;
        switch (kind)
        {
            case EnemyKind.Gunner:
                e.AttackDelay = MathF.Max(1.05f, Curve(3.4f, 2.5f, 1.3f, a) * delays);
                e.Speed = Curve(2.3f, 2.6f, 3f, a);

                // A bolder gunner opens fire from farther off (and sees farther).
                e.AttackRange = Curve(13f, 14f, 28f, a);
                e.DetectionRange = MathF.Max(32f, e.AttackRange + 8f);
                if (e is ShootingBehaviour s)
                {
                    s.accuracy = rules.GunnerAccuracy(t.Accuracy ?? 0.7f);
                    s.ShootDamage *= rules.EnemyDamage * Curve(0.8f, 1f, 1.6f, a);
                    s.KeepDistance = Curve(11f, 11f, 15f, a);
                }

                break;
            case EnemyKind.Boss:
                e.AttackDelay = MathF.Max(1.05f, Curve(2.8f, 2.2f, 1.5f, a) * delays);
                e.Speed = Curve(2f, 2.2f, 2.6f, a);
                break;
            default:
                e.AttackDelay = MathF.Max(1.05f, Curve(2.8f, 2.2f, 1.3f, a) * delays);

                // A brute comes on at a jog, a bolder one faster; its walk plays faster with it (the clip matches 3 m/s).
                e.Speed = Curve(3.2f, 3.6f, 4.6f, a);
                e.AnimationSpeed = e.Speed / 3f;
                if (e.GetComponent<WindUpTell>() is { } tell)
                {
                    tell.LungeDistance = Curve(0.7f, 1f, 1.5f, a);
                }
                break;
        }

        // A bolder enemy also hits harder.
        float blows = rules.EnemyDamage * (kind == EnemyKind.Gunner ? 1f : Curve(0.8f, 1f, 1.5f, a));
        var table = e.BaseAttackAnimationOverrideController;
        for (int i = 0; i < table.Length; i++)
        {
            table[i].Damage *= blows;
        }

        e.SpecialDamage *= rules.EnemyDamage;
    }

    /// <summary>A value along the aggression scale: <paramref name="low"/> at 0, <paramref name="mid"/> (the kind's own) at 0.5, <paramref name="high"/> at 1.</summary>
    private static float Curve(float low, float mid, float high, float t) =>
        t <= 0.5f ? low + ((mid - low) * (t * 2f)) : mid + ((high - mid) * ((t - 0.5f) * 2f));
}

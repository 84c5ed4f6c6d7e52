using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Game.Session;

/// <summary>
/// The switches a difficulty sets, each of which the player can also set on its own: the aim
/// assist, longer time limits, a level clock that waits for the briefing's OK, the ammunition a
/// level gives, and how strong and how quick the enemies are. Kept in the options file under
/// "Assists"; <see cref="For"/> gives a difficulty's own set.
/// </summary>
public sealed class Assists
{
    /// <summary>The aiming view turns more slowly while the crosshair is near an enemy (it never snaps).</summary>
    public bool AimAssist { get; set; }

    /// <summary>Timed levels give half as much time again.</summary>
    public bool LongerTimeLimits { get; set; }

    /// <summary>A timed level's clock starts when the briefing is closed, not when the level appears.</summary>
    public bool BriefingHoldsClock { get; set; }

    /// <summary>Ammunition at the start of a level and in crates: less, normal or more.</summary>
    [JsonIgnore]
    public Shift Ammunition { get; set; }

    /// <summary>Enemies' health and blows: weaker, normal or stronger.</summary>
    [JsonIgnore]
    public Shift EnemyStrength { get; set; }

    /// <summary>Enemies' reactions, swings and bursts: slower, normal or quicker.</summary>
    [JsonIgnore]
    public Shift EnemySpeed { get; set; }

    /// <summary>The names each three-way switch is written with, below, at and above normal.</summary>
    public static readonly string[] AmmunitionNames = ["less", "normal", "more"];

    public static readonly string[] StrengthNames = ["weaker", "normal", "stronger"];

    public static readonly string[] SpeedNames = ["slower", "normal", "quicker"];

    [JsonPropertyName(nameof(Ammunition))]
    public string AmmunitionText => Name(Ammunition, AmmunitionNames);

    [JsonPropertyName(nameof(EnemyStrength))]
    public string EnemyStrengthText => Name(EnemyStrength, StrengthNames);

    [JsonPropertyName(nameof(EnemySpeed))]
    public string EnemySpeedText => Name(EnemySpeed, SpeedNames);

    /// <summary>The assists of a difficulty: Easy helps in every way, Normal plays the levels as written, Hard asks more.</summary>
    public static Assists For(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => new Assists
        {
            AimAssist = true,
            LongerTimeLimits = true,
            BriefingHoldsClock = true,
            Ammunition = Shift.Up,
            EnemyStrength = Shift.Down,
            EnemySpeed = Shift.Down,
        },
        Difficulty.Hard => new Assists
        {
            Ammunition = Shift.Down,
            EnemyStrength = Shift.Up,
            EnemySpeed = Shift.Up,
        },
        _ => new Assists(),
    };

    public Assists Copy() => (Assists)MemberwiseClone();

    /// <summary>The name of a three-way switch's position.</summary>
    public static string Name(Shift s, string[] names) => names[Math.Clamp((int)s + 1, 0, 2)];

    /// <summary>
    /// Reads the "Assists" object of the options file over a difficulty's own set: each known key of
    /// the right kind replaces that switch; anything else keeps it, with a warning naming the key.
    /// </summary>
    public static Assists Read(JsonElement value, Assists fallback, Action<string> warn)
    {
        var a = fallback.Copy();
        if (value.ValueKind != JsonValueKind.Object)
        {
            warn("Options: Assists must be an object of switches; the difficulty's own assists are used.");
            return a;
        }

        a.AimAssist = Flag(value, nameof(AimAssist), a.AimAssist, warn);
        a.LongerTimeLimits = Flag(value, nameof(LongerTimeLimits), a.LongerTimeLimits, warn);
        a.BriefingHoldsClock = Flag(value, nameof(BriefingHoldsClock), a.BriefingHoldsClock, warn);
        a.Ammunition = Three(value, nameof(Ammunition), a.Ammunition, AmmunitionNames, warn);
        a.EnemyStrength = Three(value, nameof(EnemyStrength), a.EnemyStrength, StrengthNames, warn);
        a.EnemySpeed = Three(value, nameof(EnemySpeed), a.EnemySpeed, SpeedNames, warn);
        return a;
    }

    private static bool Flag(JsonElement o, string key, bool fallback, Action<string> warn)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        warn("Options: Assists." + key + " must be true or false; kept as " + (fallback ? "true" : "false") + ".");
        return fallback;
    }

    private static Shift Three(JsonElement o, string key, Shift fallback, string[] names, Action<string> warn)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            return fallback;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!.Trim();
            for (int i = 0; i < names.Length; i++)
            {
                if (string.Equals(text, names[i], StringComparison.OrdinalIgnoreCase))
                {
                    return (Shift)(i - 1);
                }
            }
        }

        warn("Options: Assists." + key + " must be " + names[0] + ", " + names[1] + " or " + names[2] + "; kept as " + Name(fallback, names) + ".");
        return fallback;
    }

    public bool SameAs(Assists other) =>
        AimAssist == other.AimAssist && LongerTimeLimits == other.LongerTimeLimits && BriefingHoldsClock == other.BriefingHoldsClock
        && Ammunition == other.Ammunition && EnemyStrength == other.EnemyStrength && EnemySpeed == other.EnemySpeed;
}

/// <summary>A three-way assist: below normal, normal, above normal.</summary>
public enum Shift
{
    Down = -1,
    Normal = 0,
    Up = 1,
}

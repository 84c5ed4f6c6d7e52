using System.Text.Json.Serialization;
using Vorn.Game.Session;

namespace Vorn.Game.Session;

/// <summary>
/// The player's progress: the highest open level and the coins earned, with the digest that the
/// save file carries. <see cref="Instance"/> is the one record the whole game reads and changes.
/// </summary>
public sealed class SaveData
{
    /// <summary>Highest level the player may play; levels 1 to <see cref="Level"/> are open.</summary>
    [JsonPropertyOrder(0)]
    public int Level = 1;

    /// <summary>Coins earned in play.</summary>
    [JsonPropertyOrder(1)]
    public int Coins;

    /// <summary>Lowercase hexadecimal SHA-256 of the canonical copy, as last computed by a save.</summary>
    [JsonPropertyOrder(2)]
    public string? hashOfSaveData;

    public SaveData()
    {
    }

    public SaveData(int level, int coins)
    {
        Level = level;
        Coins = coins;
    }

    /// <summary>
    /// The highest value <see cref="Level"/> can take: level numbers are two digits, and winning the
    /// 99th opens the one after it. A save outside 1 to this, or with coins below 0, is no save.
    /// </summary>
    public const int MaxLevel = 100;

    /// <summary>Whether the values are ones the game can have written.</summary>
    [JsonIgnore]
    public bool InRange => Level >= 1 && Level <= MaxLevel && Coins >= 0;

    /// <summary>Adds coins (a reward); the sum stays within 0 and <see cref="int.MaxValue"/> instead of wrapping.</summary>
    public void AddCoins(int amount) => Coins = Sum(Coins, amount);

    /// <summary>A sum of counts that saturates: never wraps past <see cref="int.MaxValue"/> or below 0.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, 0L, int.MaxValue);

    /// <summary>The session's record; replaced by the start-up step and by resets, filled in place by loading.</summary>
    public static SaveData Instance
    {
        get => GameSession.Current.Part<SaveData>();
        set => GameSession.Current.SetPart(value);
    }
}

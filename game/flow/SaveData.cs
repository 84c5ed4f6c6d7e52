using System.Text.Json.Serialization;

namespace Vorn.Game.Flow;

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

    /// <summary>The shared record; replaced by the start-up step and by resets, filled in place by loading.</summary>
    public static SaveData Instance { get; set; } = new();
}

using System.Numerics;

namespace Vorn.Game.Player;

/// <summary>What dealt a blow to the player ("a brute's blows", "THE WARDEN's charge") and from where.</summary>
public readonly record struct PlayerBlow(string Who, Vector3 From);

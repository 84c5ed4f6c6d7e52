namespace Vorn.Engine;

/// <summary>
/// Random numbers in two streams: gameplay (enemy choices, aiming error) and cosmetic (particles,
/// sounds), so effects cannot change a replay. Both are seeded from one seed (--seed).
/// </summary>
public static class GameRandom
{
    private static Random gameplay = new(1);
    private static Random cosmetic = new(2);

    public static int Seed { get; private set; } = 1;

    public static void Reseed(int seed)
    {
        Seed = seed;
        gameplay = new Random(seed);
        cosmetic = new Random(unchecked((seed * 7919) + 17));
    }

    /// <summary>A float in [min, max] from the gameplay stream.</summary>
    public static float Range(float min, float max) => min + ((float)gameplay.NextDouble() * (max - min));

    /// <summary>An integer in [min, maxExclusive) from the gameplay stream.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : gameplay.Next(min, maxExclusive);

    /// <summary>A float in [0, 1) from the gameplay stream.</summary>
    public static float Value => (float)gameplay.NextDouble();

    /// <summary>A float in [min, max] from the cosmetic stream.</summary>
    public static float CosmeticRange(float min, float max) => min + ((float)cosmetic.NextDouble() * (max - min));

    public static float CosmeticValue => (float)cosmetic.NextDouble();
}

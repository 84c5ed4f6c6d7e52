namespace Vorn.Engine;

/// <summary>
/// Random numbers in two streams: gameplay (enemy choices, aiming error) and cosmetic (particles,
/// sounds), so effects cannot change a replay. Both are seeded from one seed (--seed).
/// </summary>
public static class GameRandom
{
    private static RandomStreams S => GameLoop.Running.Random;

    public static int Seed => S.Seed;

    public static void Reseed(int seed) => S.Reseed(seed);

    /// <summary>A float in [min, max] from the gameplay stream.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    /// <summary>An integer in [min, maxExclusive) from the gameplay stream.</summary>
    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);

    /// <summary>A float in [0, 1) from the gameplay stream.</summary>
    public static float Value => S.Value;

    /// <summary>A float in [min, max] from the cosmetic stream.</summary>
    public static float CosmeticRange(float min, float max) => S.CosmeticRange(min, max);

    public static float CosmeticValue => S.CosmeticValue;
}

/// <summary>A loop's two random streams (see <see cref="GameRandom"/>).</summary>
public sealed class RandomStreams
{
    private Random gameplay = new(1);
    private Random cosmetic = new(2);

    private uint effectSeeds = 1;

    public int Seed { get; private set; } = 1;

    /// <summary>A new seed for a particle effect's own look (each effect made in the loop gets the next).</summary>
    internal uint NextEffectSeed() => effectSeeds++;

    public void Reseed(int seed)
    {
        Seed = seed;
        gameplay = new Random(seed);
        cosmetic = new Random(unchecked((seed * 7919) + 17));
    }

    /// <summary>A float in [min, max] from the gameplay stream.</summary>
    public float Range(float min, float max) => min + ((float)gameplay.NextDouble() * (max - min));

    /// <summary>An integer in [min, maxExclusive) from the gameplay stream.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : gameplay.Next(min, maxExclusive);

    /// <summary>A float in [0, 1) from the gameplay stream.</summary>
    public float Value => (float)gameplay.NextDouble();

    /// <summary>A float in [min, max] from the cosmetic stream.</summary>
    public float CosmeticRange(float min, float max) => min + ((float)cosmetic.NextDouble() * (max - min));

    public float CosmeticValue => (float)cosmetic.NextDouble();
}

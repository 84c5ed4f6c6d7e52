using Vorn.Engine;

namespace Vorn.Game.Player;

/// <summary>Forwards the player's received damage to the shared pool.</summary>
internal static class DamageRouting
{
    /// <summary>Whole points of a damage amount, truncated towards zero as melee hits are.</summary>
    public static int WholePoints(float amount) => float.IsFinite(amount) ? (int)Math.Clamp(MathF.Truncate(amount), int.MinValue, int.MaxValue) : 0;

    public static void ToPool(int amount, string receiver)
    {
        var pool = PlayerHealthManager.Instance;
        if (pool == null || pool.IsDestroyed)
        {
            Log.Warning(NoPoolLine(receiver));
            return;
        }

        pool.ReducePlayerHealth(amount);
    }

    // Receivers are a handful of fixed names, so each one's line is built once.
    private static readonly Dictionary<string, string> NoPoolLines = new(StringComparer.Ordinal);

    private static string NoPoolLine(string receiver)
    {
        lock (NoPoolLines)
        {
            if (!NoPoolLines.TryGetValue(receiver, out var line))
            {
                line = receiver + " received damage, but no PlayerHealthManager exists in the scene; ignored.";
                NoPoolLines[receiver] = line;
            }

            return line;
        }
    }
}

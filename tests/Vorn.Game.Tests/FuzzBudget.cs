namespace Vorn.Game.Tests;

/// <summary>
/// How many generated inputs a fuzz test tries: a quick number in the normal run, more when
/// VORN_PROPERTY_CASES is set (for example 200000 for a long run on request).
/// </summary>
internal static class FuzzBudget
{
    public static long Iterations(long quick) =>
        long.TryParse(Environment.GetEnvironmentVariable("VORN_PROPERTY_CASES"), out long n) && n > 0 ? n : quick;
}

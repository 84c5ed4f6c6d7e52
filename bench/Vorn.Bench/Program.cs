/*
 * Entry point that sends the first argument to a matching hand-written bench and everything else
 * to BenchmarkDotNet. The hand-written benches get the arguments after their name and their return
 * value becomes the exit code. Names are compared exactly, including case, so a misspelt one ends
 * up as a BenchmarkDotNet argument.
 */
using BenchmarkDotNet.Running;

namespace Vorn.Bench;

/// <summary>
/// Benchmarks. "frames" runs a scene headless and reports the median frame CPU time and the bytes
/// allocated per frame; anything else goes to BenchmarkDotNet (for example: --filter *Messages*).
/// </summary>
public static class Program
{
    /// <summary>
    /// A new bench needs its own branch above the final call, and its name must not be something
    /// BenchmarkDotNet should receive.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return FrameHarness.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "draw")
        {
            return Render.DrawBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "headless")
        {
            return Gameplay.HeadlessVsBare.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "enemies")
        {
            return Enemies.EnemyHordeFrames.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "traffic")
        {
            return Gameplay.TrafficFrames.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            return Gameplay.GameplayStartup.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "elephant")
        {
            return Player.ElephantFrames.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "difficulty")
        {
            return Challenge.DifficultyBench.RunCommandLine(args[1..]);
        }

        if (args.Length > 0 && args[0] == "gameplay")
        {
            return Gameplay.GameplayFrames.RunCommandLine(args[1..]);
        }

        // The switcher finds the benchmark classes in this assembly by reflection and gets the
        // arguments untouched.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

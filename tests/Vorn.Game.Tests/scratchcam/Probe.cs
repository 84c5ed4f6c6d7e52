/*
 * Plays level 1 headless from an input script and prints the distance between the player and an
 * enemy whenever the game logs a line beginning with "probe". The run stops after 3000 frames at
 * the latest, and nothing is asserted, so the printed lines are the result.
 */
using System.Numerics;
using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Enemies;
using Vorn.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Vorn.Game.Tests.ScratchCam;

public sealed class Probe(ITestOutputHelper output) : FlowFixture
{
    [Fact]
    public void Run()
    {
        string script = Environment.GetEnvironmentVariable("CAM_SCRIPT") ?? "/tmp/cam/brute.txt";
        void OnLog(LogEntry e)
        {
            if (e.Text.StartsWith("probe", StringComparison.Ordinal))
            {
                var p = SceneObject.FindWithTag("Player");
                var b = SceneObject.FindFirstObjectOfType<BaseBehaviour>();
                // A distance of -1.00 means the player or the enemy was not found at that moment.
                output.WriteLine($"{e.Text} t={Time.CurrentTime:F1} robot {p?.Transform.Position} brute {b?.Transform.Position} d={(p != null && b != null ? Vector3.Distance(p.Transform.Position, b.Transform.Position) : -1):F2} fwd {p?.Transform.Forward} aim {Vorn.Game.Player.aimNshoot.Aiming}");
            }
        }

        var options = AppOptions.Parse(new[] { "--headless", "--scene", "GamePlay", "--level", "1", "--no-ads", "--data-dir", DataDir, "--input", script, "--frames", "3000" }, out _);
        Log.Written += OnLog;
        try
        {
            Program.Run(options!);
        }
        finally
        {
            // Log.Written is static, so a handler left attached would write to this test's output
            // during later tests.
            Log.Written -= OnLog;
        }
    }
}

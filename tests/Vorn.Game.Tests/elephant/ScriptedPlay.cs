using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Elephant;

/// <summary>
/// Runs the application headless with an input script, the way a player would drive it, and
/// takes a look at the game whenever the script logs "probe NAME".
/// </summary>
public abstract class ScriptedPlay : FlowFixture
{

    /// <summary>Runs the app with <paramref name="script"/> and the options; returns the probes by name.</summary>
    protected Dictionary<string, T> Play<T>(string script, Func<T> look, params string[] options) => Play(script, look, out _, options);

    /// <summary>As above; <paramref name="app"/> is the run's loop, to look at the game it left.</summary>
    protected Dictionary<string, T> Play<T>(string script, Func<T> look, out GameLoop app, params string[] options)
    {
        string input = Path.Combine(DataDir, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(input, script);
        var probes = new Dictionary<string, T>();
        void OnLog(LogEntry e)
        {
            if (e.Text.StartsWith("probe ", StringComparison.Ordinal))
            {
                probes[e.Text[6..]] = look();
            }
        }

        var args = new List<string> { "--headless", "--data-dir", DataDir, "--input", input, "--no-ads" };
        args.AddRange(options);
        var parsed = AppOptions.Parse(args.ToArray(), out _);
        Assert.NotNull(parsed);
        Log.Written += OnLog;
        try
        {
            Assert.Equal(0, Program.Run(parsed!, out var ran));
            app = ran!;
        }
        finally
        {
            Log.Written -= OnLog;
        }

        return probes;
    }
}

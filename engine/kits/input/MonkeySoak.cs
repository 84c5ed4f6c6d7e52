using System.Globalization;
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Kits;

/// <summary>What a soak run met.</summary>
public sealed class MonkeySoakResult
{
    public int Seed { get; init; }

    public double Seconds { get; set; }

    public long Frames { get; set; }

    public int ScenesEntered { get; set; }

    public SortedSet<string> ScenesSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>Game seconds spent in each scene.</summary>
    public SortedDictionary<string, double> SecondsIn { get; } = new(StringComparer.Ordinal);

    public int Actions { get; set; }

    public int Clicks { get; set; }

    public int Quits { get; set; }

    public int Errors { get; set; }

    /// <summary>Everything that fails the run, first met first (at most a few of each kind are kept in full).</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Findings in lab scenes that players cannot reach (no failure).</summary>
    public SortedSet<string> Notes { get; } = new(StringComparer.Ordinal);

    public int Exceptions { get; set; }

    public int NonFinite { get; set; }

    public int FrozenPauses { get; set; }

    /// <summary>Zero-length or non-finite rotations the transform refused (told, not failed).</summary>
    public int InvalidRotations { get; set; }

    public int DeadEnds { get; set; }

    /// <summary>Faults the caller found after the run (data files that are not whole).</summary>
    public int OtherFaults { get; private set; }

    public bool Passed => Exceptions == 0 && NonFinite == 0 && FrozenPauses == 0 && DeadEnds == 0 && OtherFaults == 0;

    /// <summary>Records a fault found by the caller.</summary>
    public void AddFault(string text)
    {
        OtherFaults++;
        Faults.Add(text);
        Console.Error.WriteLine("monkey: " + text);
    }

    /// <summary>The one summary line.</summary>
    public string Summary =>
        string.Format(
            CultureInfo.InvariantCulture,
            "monkey: {0} after {1:0.0} game-minutes (seed {2}, {3} frames, {4} scene entries over {5} scenes: {6}; {7} actions, {8} clicks on live controls, {9} quits): {10} exceptions, {11} non-finite positions, {12} pauses with nothing to press, {13} scenes with no way out, {14} other errors logged, {15} invalid rotations refused, {16} other faults",
            Passed ? "PASS" : "FAIL",
            Seconds / 60.0,
            Seed,
            Frames,
            ScenesEntered,
            ScenesSeen.Count,
            string.Join(" ", SecondsIn.Select(p => p.Key + " " + (p.Value / 60.0).ToString("0.0", CultureInfo.InvariantCulture) + "m")),
            Actions,
            Clicks,
            Quits,
            Exceptions,
            NonFinite,
            FrozenPauses,
            DeadEnds,
            Errors,
            InvalidRotations,
            OtherFaults);
}

/// <summary>
/// A soak run: random input (<see cref="MonkeyInput"/>) on a loop for a number of game seconds,
/// every scene in turn, failing on any logged exception, any object at a non-finite position or
/// rotation, a time scale left at 0 with no control to press, and a scene that offers no way out.
/// </summary>
public sealed class MonkeySoak
{
    /// <summary>How long a scene may show no live control before it counts as a dead end.</summary>
    public const float DeadEndSeconds = 30f;

    /// <summary>How long the game may stand still (time scale 0) with no live control.</summary>
    public const float FrozenSeconds = 5f;

    private readonly GameLoop loop;
    private readonly IReadOnlyList<string> scenes;
    private readonly Random rng;
    private readonly MonkeyInput monkey;
    private readonly MonkeySoakResult result;
    private readonly List<(Selectable Control, RectF Rect)> live = new();
    private readonly HashSet<string> reachable = new(StringComparer.Ordinal);

    public MonkeySoak(GameLoop loop, IReadOnlyList<string> scenes, int seed)
    {
        this.loop = loop;
        this.scenes = scenes;
        rng = new Random(seed ^ 0x5eed);
        monkey = new MonkeyInput(seed);
        result = new MonkeySoakResult { Seed = seed };
    }

    /// <summary>Game seconds each scene gets before the soak moves on to the next one itself (0: from the run's length, so every scene comes round at least twice).</summary>
    public float SceneSeconds { get; set; }

    /// <summary>Called before the soak enters a scene itself (the game picks a level, a player).</summary>
    public Action<string, Random>? BeforeEnter { get; set; }

    public MonkeySoakResult Run(double seconds)
    {
        loop.AddInputFeeder(monkey);
        Log.Written += OnLog;
        try
        {
            Soak(seconds);
        }
        finally
        {
            Log.Written -= OnLog;
            loop.RemoveInputFeeder(monkey);
        }

        result.Actions = monkey.Actions;
        result.Clicks = monkey.Clicks;
        return result;
    }

    private void Soak(double seconds)
    {
        if (SceneSeconds <= 0)
        {
            SceneSeconds = (float)Math.Clamp(seconds / (2.0 * Math.Max(1, scenes.Count)), 5.0, 90.0);
        }

        float dt = loop.Host.BeginFrame();
        if (!(dt > 0))
        {
            dt = 1f / 60f;
        }

        int next = 0;
        string current = loop.Scenes.Active.Name;
        reachable.Add(current);
        double sinceRound = 0, sinceLive = 0, frozen = 0;
        bool deadEndSaid = false, frozenSaid = false;
        Enter(current);
        while (result.Seconds < seconds)
        {
            loop.RunFrame(dt);
            result.Frames++;
            result.Seconds += dt;
            sinceRound += dt;
            result.SecondsIn[current] = result.SecondsIn.GetValueOrDefault(current) + dt;

            if (Device.QuitRequested)
            {
                // The game's own quit: as if started again, in the next scene of the round.
                result.Quits++;
                Device.ResetQuit();
                sinceRound = SceneSeconds;
            }

            string name = loop.Scenes.Active.Name;
            if (name != current && !loop.IsLoading)
            {
                // Reached through the game itself: a scene players can get to.
                current = name;
                reachable.Add(current);
                Enter(current);
                sinceLive = 0;
                deadEndSaid = false;
            }

            MonkeyInput.FindLiveControls(loop.GetSystem<UISystem>(), live);
            sinceLive = live.Count > 0 ? 0 : sinceLive + dt;
            frozen = loop.Time.TimeScale == 0 && live.Count == 0 ? frozen + dt : 0;
            if (frozen >= FrozenSeconds && !frozenSaid)
            {
                frozenSaid = true;
                string what = "time scale left at 0 for " + FrozenSeconds + " s with no control to press in scene '" + current + "'";
                if (reachable.Contains(current))
                {
                    result.FrozenPauses++;
                    Fault(what);
                }
                else
                {
                    Note(what);
                }
            }
            else if (frozen == 0)
            {
                frozenSaid = false;
            }

            // Lab scenes opened only from the command line need no way out; scenes players reach do.
            if (sinceLive >= DeadEndSeconds && !loop.IsLoading && !deadEndSaid)
            {
                deadEndSaid = true;
                string what = "scene '" + current + "' showed no control to press for " + DeadEndSeconds + " s (no way out)";
                if (reachable.Contains(current))
                {
                    result.DeadEnds++;
                    Fault(what);
                }
                else
                {
                    Note(what);
                }
            }

            if (result.Frames % 15 == 0)
            {
                CheckPositions(loop.Scenes.Active);
                CheckPositions(loop.Scenes.Kept);
            }

            // The round goes on whatever the monkey does, so every scene gets its turn.
            if (sinceRound >= SceneSeconds && !loop.IsLoading)
            {
                string target = scenes[next++ % scenes.Count];
                monkey.ReleaseEverything(loop);
                BeforeEnter?.Invoke(target, rng);
                loop.LoadSceneNow(target);
                if (loop.Scenes.Active.Name != current)
                {
                    current = loop.Scenes.Active.Name;
                    Enter(current);
                }

                sinceRound = 0;
                frozen = 0;
                frozenSaid = false;
                sinceLive = 0;
                deadEndSaid = false;
            }
        }
    }

    private void Enter(string scene)
    {
        result.ScenesEntered++;
        result.ScenesSeen.Add(scene);
    }

    private void CheckPositions(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
            {
                continue;
            }

            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W))
            {
                result.NonFinite++;
                if (result.NonFinite <= 5)
                {
                    Fault("object '" + o.Name + "' in scene '" + loop.Scenes.Active.Name + "' is at a non-finite position " + p + " / rotation " + r);
                }
            }
        }
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Warning)
        {
            // The transform refuses non-finite values: whatever computed one is at fault.
            if (e.Text.StartsWith("Ignoring a non-finite transform value", StringComparison.Ordinal))
            {
                result.NonFinite++;
                if (result.NonFinite <= 5)
                {
                    Fault("non-finite transform value in scene '" + loop.Scenes.Active.Name + "' at " + result.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s: " + e.Text);
                }
            }
            else if (e.Text.StartsWith("Ignoring an invalid rotation", StringComparison.Ordinal))
            {
                result.InvalidRotations++;
            }

            return;
        }

        if (e.Level != LogLevel.Error)
        {
            return;
        }

        // The loop, the UI and the physics report a caught exception with its type; the pools name the hook that failed.
        if (e.Text.StartsWith("Exception in ", StringComparison.Ordinal) || e.Text.Contains("Exception:", StringComparison.Ordinal)
            || (e.Text.StartsWith("Pool ", StringComparison.Ordinal) && e.Text.Contains(" failed: ", StringComparison.Ordinal)))
        {
            result.Exceptions++;
            if (result.Exceptions <= 5)
            {
                Fault("exception in scene '" + loop.Scenes.Active.Name + "' at " + result.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s: " + FirstLines(e.Text, 6));
            }
        }
        else
        {
            result.Errors++;
        }
    }

    /// <summary>What lab scenes (opened only from the command line) show: told, not failed.</summary>
    private void Note(string text)
    {
        if (result.Notes.Add(text))
        {
            Console.Error.WriteLine("monkey: note (lab scene): " + text);
        }
    }

    private void Fault(string text)
    {
        result.Faults.Add(text);
        Console.Error.WriteLine("monkey: " + text);
    }

    private static string FirstLines(string text, int n)
    {
        var sb = new StringBuilder();
        foreach (var line in text.Split('\n').Take(n))
        {
            sb.Append(line.TrimEnd()).Append(" | ");
        }

        return sb.ToString();
    }
}

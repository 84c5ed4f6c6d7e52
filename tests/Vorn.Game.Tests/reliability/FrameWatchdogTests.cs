using Vorn.App;

namespace Vorn.Game.Tests.Reliability;

/// <summary>The watchdog of headless soak and autopilot runs: frames that stop end the run once, with its summary line.</summary>
public sealed class FrameWatchdogTests
{
    /// <summary>Frame counts seen at each wall second (0, 1, 2, ...); where the watchdog must fire, or -1.</summary>
    public static TheoryData<string, int[], int> Runs => new()
    {
        { "frames keep coming", Enumerable.Range(0, 400).ToArray(), -1 },
        { "a long load, then frames again", Enumerable.Repeat(5, 119).Concat(Enumerable.Range(6, 200)).ToArray(), -1 },
        { "stuck from the start", Enumerable.Repeat(0, 200).ToArray(), 120 },
        { "stuck after a while", Enumerable.Range(0, 50).Concat(Enumerable.Repeat(49, 200)).ToArray(), 169 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheRunIsEnded_OnlyWhenNoFrameFinishesForTheStallTime_AndOnce(string what, int[] counts, int expected)
    {
        int at = 0;
        var ended = new List<string>();
        var dog = new FrameWatchdog(() => counts[at], reason => "monkey: FAIL " + reason, ended.Add) { StallSeconds = 120 };

        int firedAt = -1;
        for (at = 0; at < counts.Length; at++)
        {
            if (dog.Check(at) && firedAt < 0)
            {
                firedAt = at;
            }
        }

        Assert.True(expected == firedAt, what + ": fired at " + firedAt);
        if (expected < 0)
        {
            Assert.Empty(ended);
            return;
        }

        Assert.True(dog.Fired);
        Assert.Equal(new[] { "monkey: FAIL no frame finished for 120 s (the run hangs at frame " + counts[expected] + ")" }, ended);
    }
}

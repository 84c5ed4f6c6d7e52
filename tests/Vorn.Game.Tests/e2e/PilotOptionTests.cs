/*
 * Each case passes one argument array to AppOptions.Parse and expects either options with a null
 * error, or null options with the exact error text.
 */
using Vorn.App;
using Vorn.Game.Autopilot;

namespace Vorn.Game.Tests.E2E;

/// <summary>The command line's choice of pilot: expert by default, human on request, and only with the autopilot.</summary>
public sealed class PilotOptionTests
{
    /// <summary>
    /// Upper-case HUMAN must parse like human, and a missing value gives the same message as an
    /// unknown one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autopilot" }, null, null)]
    [InlineData(new[] { "--autopilot", "--pilot", "expert" }, PilotKind.Expert, null)]
    [InlineData(new[] { "--autopilot", "--pilot", "HUMAN" }, PilotKind.Human, null)]
    [InlineData(new[] { "--autopilot", "--pilot", "robot" }, null, "--pilot needs expert or human")]
    [InlineData(new[] { "--autopilot", "--pilot" }, null, "--pilot needs expert or human")]
    [InlineData(new[] { "--pilot", "human" }, null, "--pilot needs --autopilot")]
    public void CommandLine_Pilot(string[] args, PilotKind? expected, string? fault)
    {
        var o = AppOptions.Parse(args, out string? error);
        Assert.Equal(fault, error);
        if (fault == null)
        {
            // Without --pilot the parsed value stays null, so the expert default is not filled in
            // here.
            Assert.Equal(expected, o!.Pilot);
        }
        else
        {
            Assert.Null(o);
        }
    }
}

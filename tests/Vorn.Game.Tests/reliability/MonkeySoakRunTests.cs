using Vorn.App;
using Vorn.Engine;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>A short soak of the whole game from the command line: random input on every scene, no fault.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class MonkeySoakRunTests : FlowFixture
{
    [Fact]
    public void ShortSoak_OverEveryScene_Passes()
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(err);
        int code;
        try
        {
            NewProcess();
            code = Program.Main(new[] { "--headless", "--monkey", "300", "--seed", "11", "--data-dir", DataDir });
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            DataFolder.Use(DataDir);
        }

        string summary = output.ToString().Split('\n').Last(l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        Assert.True(code == 0, summary + "\n" + err);
        Assert.StartsWith("monkey: PASS after 5.0 game-minutes", summary, StringComparison.Ordinal);
        foreach (string scene in Loop.Registry.Names)
        {
            Assert.Contains(" " + scene + " ", summary, StringComparison.Ordinal);
        }
    }
}

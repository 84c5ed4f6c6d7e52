/*
 * Checks what InputScript.Load does with a path that holds no ordinary script. Each theory case
 * puts one odd thing at script.txt in DataDir and loads it inside NonRegularFiles.WithoutHanging,
 * which turns a blocked read into a test failure. A second test shows that the refusal does not
 * reach a symbolic link whose target is a regular file.
 */
using Vorn.Engine;
using Vorn.Engine.Kits;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Input scripts that are not regular files, or far too large: refused at once with an error.</summary>
public sealed class InputFileFaultTests : FlowFixture
{
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    [InlineData("too large")]
    public void Load_RefusesWithAnError_AndReturnsAtOnce(string kind)
    {
        // On Windows the pipe and device cases end here and count as passed; the folder and
        // oversized file are still tested.
        if (!NonRegularFiles.Supported && kind is "fifo" or "/dev/zero" or "/dev/urandom")
        {
            return;
        }

        string path = Path.Combine(DataDir, "script.txt");
        switch (kind)
        {
            case "fifo":
                NonRegularFiles.MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                using (var f = File.Create(path))
                {
                    // One byte past the cap is the smallest length that must be refused. SetLength
                    // gives the file that size without writing its content.
                    f.SetLength(DataFile.ScriptCap + 1);
                }

                break;
            default:
                // The two /dev/ kinds land here, and the kind itself is the link's target.
                NonRegularFiles.LinkDevice(path, kind);
                break;
        }

        InputScript? script = null;
        NonRegularFiles.WithoutHanging(path, () => script = InputScript.Load(path));

        Assert.Null(script);
        // The message must name the path, so a null result without an explanation fails as well.
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.StartsWith("Input file '" + path + "' could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_ReadsARegularScript_ThroughALink()
    {
        string target = Path.Combine(DataDir, "real.txt");
        File.WriteAllText(target, "0.5 key tap W\n1 quit\n");
        string link = Path.Combine(DataDir, "link.txt");
        File.CreateSymbolicLink(link, target);

        var script = InputScript.Load(link);

        Assert.NotNull(script);
        // The target has two lines, one key tap and one quit, hence two events.
        Assert.Equal(2, script!.EventCount);
    }
}

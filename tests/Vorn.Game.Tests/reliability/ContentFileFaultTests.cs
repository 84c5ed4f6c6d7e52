/*
 * Puts a faulty file where a level or the map is expected and checks that loading returns an
 * object with errors in its Check instead of throwing. Make creates the file for one kind of
 * fault, and both tests go through the same list of kinds. The loads run inside WithoutHanging,
 * because a pipe without a writer or an endless device could otherwise block the test run.
 */
using Vorn.Game.Content.Gameplay;
using Vorn.Game.Tests.Flow;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Level files and the map that are pipes, devices or hold half characters: reported with the file, at once.</summary>
public sealed class ContentFileFaultTests : FlowFixture
{
    public static TheoryData<string> Faults => new() { "fifo", "/dev/zero", "/dev/urandom", "half character" };

    private string Make(string name, string kind)
    {
        string path = Path.Combine(DataDir, name);
        switch (kind)
        {
            case "fifo":
                NonRegularFiles.MakeFifo(path);
                break;
            case "half character":
                // The doubled backslashes put plain ASCII escapes in the file. Each is half of a
                // surrogate pair, one in a value and one in a property name, so the fault shows
                // only when the strings are decoded.
                File.WriteAllText(path, "{\"name\":\"\\ud800\",\"\\udc00\":1}");
                break;
            default:
                // Here the kind is itself the device path to link to, such as /dev/zero.
                NonRegularFiles.LinkDevice(path, kind);
                break;
        }

        return path;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void LevelFile_IsMarkedBroken_WithTheFileNamed(string kind)
    {
        // The half character case is an ordinary file, so it runs on every platform.
        if (!NonRegularFiles.Supported && kind != "half character")
        {
            return;
        }

        string path = Make(LevelCatalog.FileName(1), kind);
        LevelFile? level = null;

        NonRegularFiles.WithoutHanging(path, () => level = LevelCatalog.Load(path));

        Assert.True(level!.Broken);
        // The report carries the bare file name, not the full path that was loaded.
        Assert.Equal(LevelCatalog.FileName(1), level.Check.File);
        Assert.Contains(level.Check.Issues, i => i.IsError);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void MapFile_IsLeftBare_WithTheReasonReported(string kind)
    {
        if (!NonRegularFiles.Supported && kind != "half character")
        {
            return;
        }

        string path = Make("map.json", kind);
        MapFile? map = null;

        NonRegularFiles.WithoutHanging(path, () => map = MapFile.Load(path));

        Assert.True(map!.Check.Errors > 0);
        Assert.Contains(map.Check.Issues, i => i.IsError && i.Text.Contains("map is left bare", StringComparison.Ordinal));
    }
}

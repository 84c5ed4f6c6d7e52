/*
 * Checks that a log line ends up in the file of the loop it belongs to. Log is static, so its
 * calls act on the loop the thread has entered, and the tests re-enter a loop to write to its file
 * or detach it. Texts reads a finished file back and keeps what follows the first "] " of each
 * line. The constructor makes a new temp folder for each test and Dispose removes it with its
 * files.
 */
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

/// <summary>Each loop writes its lines to the log file it attached, and to no other loop's.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorn-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    // The texts of a log file's lines, without their times and level prefixes.
    private static string[] Texts(string path) =>
        File.ReadAllLines(path).Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToArray();

    [Fact]
    public void TwoLoops_EachKeepTheirOwnFile_AndClosingOneLeavesTheOtherOpen()
    {
        var a = new GameLoop(new HeadlessHost());
        var b = new GameLoop(new HeadlessHost());
        string fileA = Path.Combine(dir, "a.log");
        string fileB = Path.Combine(dir, "b.log");

        using (a.Enter())
        {
            Log.AttachFile(fileA);
        }

        using (b.Enter())
        {
            Log.AttachFile(fileB);
            Log.Message("b one");
        }

        using (a.Enter())
        {
            Log.Message("a one");
            // Detaches a's file only: the next line must be missing from a.log, while b can still
            // append "b two" to its own.
            Log.DetachFile();
            Log.Message("a after closing");
        }

        using (b.Enter())
        {
            Log.Warning("b two");
            Log.DetachFile();
        }

        Assert.Equal(["a one"], Texts(fileA));
        Assert.Equal(["b one", "b two"], Texts(fileB));
    }

    [Fact]
    public void ALineForALoop_FromAThreadThatRunsNone_ReachesThatLoopsFileAndLines()
    {
        var loop = new GameLoop(new HeadlessHost());
        string file = Path.Combine(dir, "watched.log");
        using (loop.Enter())
        {
            Log.AttachFile(file);
        }

        // The new thread has entered no loop, so the target loop is passed to Write explicitly.
        var other = new Thread(() => Log.Write(loop, LogLevel.Message, "from the watchdog"));
        other.Start();
        other.Join();

        using (loop.Enter())
        {
            Assert.True(Log.Contains("from the watchdog", LogLevel.Message));
            Log.DetachFile();
        }

        Assert.Equal(["from the watchdog"], Texts(file));
        // Asked outside the scope, the captured lines of the loop are not found.
        Assert.False(Log.Contains("from the watchdog"));
    }
}

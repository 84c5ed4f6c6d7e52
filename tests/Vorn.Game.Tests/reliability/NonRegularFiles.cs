using System.Runtime.InteropServices;

namespace Vorn.Game.Tests.Reliability;

/// <summary>Pipes and devices in place of data files, and a guard that frees a read stuck on a pipe.</summary>
internal static partial class NonRegularFiles
{
    public static bool Supported => !OperatingSystem.IsWindows();

    /// <summary>Makes a named pipe (FIFO) at the path.</summary>
    public static void MakeFifo(string path)
    {
        File.Delete(path);
        Assert.Equal(0, mkfifo(path, Convert.ToInt32("644", 8)));
    }

    /// <summary>Puts a link to a device (/dev/zero, /dev/urandom) at the path.</summary>
    public static void LinkDevice(string path, string device)
    {
        File.Delete(path);
        File.CreateSymbolicLink(path, device);
    }

    /// <summary>
    /// Runs the action; if it is still blocked on the pipe after a long grace, a writer opens the
    /// pipe so the action can end, and the test fails (a hang is the fault under test).
    /// </summary>
    public static void WithoutHanging(string fifo, Action action)
    {
        // The action runs on another thread, inside the test's loop (its files, settings and log).
        var loop = Vorn.Engine.GameLoop.Running;
        var task = Task.Run(() =>
        {
            using var scope = loop.Enter();
            action();
        });
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }

            task.Wait(TimeSpan.FromSeconds(10));
            Assert.Fail("reading " + fifo + " blocked on the pipe");
        }

        task.GetAwaiter().GetResult();
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, int mode);
}

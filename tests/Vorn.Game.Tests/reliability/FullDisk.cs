using System.Diagnostics;

namespace Vorn.Game.Tests.Reliability;

/// <summary>
/// A data folder whose file system can be filled up: a small tmpfs of its own where this process
/// may mount one (Linux as root), so a write fails with "no space left" while the files already
/// there stay in place. Where mounting is not allowed, a plain folder that is swapped for a file
/// while "full", so writes into it fail all the same (the files already there are out of reach
/// meanwhile, and come back when it is emptied).
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly string filler;
    private readonly string aside;
    private bool full;

    private FullDisk(string folder, bool mounted)
    {
        Folder = folder;
        Mounted = mounted;
        filler = Path.Combine(folder, ".filler");
        aside = folder + ".aside";
    }

    /// <summary>The data folder to use.</summary>
    public string Folder { get; }

    /// <summary>Whether it is a real small file system (writes fail with no space left, the files stay in place).</summary>
    public bool Mounted { get; }

    public static FullDisk Create()
    {
        string folder = Path.Combine(Path.GetTempPath(), "vorn-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        bool mounted = OperatingSystem.IsLinux() && Run("mount", "-t tmpfs -o size=256k,nr_inodes=256 vorn-full \"" + folder + "\"");
        return new FullDisk(folder, mounted);
    }

    /// <summary>Fills the file system (or takes the folder away), so that no write into it succeeds.</summary>
    public void Fill()
    {
        if (full)
        {
            return;
        }

        full = true;
        if (!Mounted)
        {
            Directory.Move(Folder, aside);
            File.WriteAllText(Folder, "not a folder: the disk is full");
            return;
        }

        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write);
        try
        {
            while (true)
            {
                stream.Write(chunk);
                stream.Flush(true);
            }
        }
        catch (IOException)
        {
            // No space left: full.
        }

        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes room again.</summary>
    public void Free()
    {
        if (!full)
        {
            return;
        }

        full = false;
        if (!Mounted)
        {
            File.Delete(Folder);
            Directory.Move(aside, Folder);
            return;
        }

        File.Delete(filler);
    }

    public void Dispose()
    {
        Free();
        if (Mounted)
        {
            Run("umount", "-l \"" + Folder + "\"");
        }

        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}

using System.Text;

namespace Vorn.Engine;

/// <summary>Whole-file text writes that never leave half a file behind.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Writes the text to a temporary file in the same folder, flushes it to disk and moves it over
    /// the target, so a crash leaves either the old file or the new one.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>The same for bytes.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string temp = TemporaryPath(full, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                if (File.Exists(temp))
                {
                    File.Delete(temp);
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    /// <summary>The temporary file a write to the path by the given process uses.</summary>
    public static string TemporaryPath(string path, int processId)
    {
        string full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + processId + ".tmp");
    }

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in the folder (".NAME.PID.tmp"
    /// of a process that no longer runs). Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        string[] names;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            names = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (string file in names)
        {
            // A write lasts milliseconds: a temporary file of a live process is stale once it is old.
            if (!TryTemporaryOwner(Path.GetFileName(file), out int pid) || (IsRunning(pid) && !IsOld(file)))
            {
                continue;
            }

            try
            {
                File.Delete(file);
                removed++;
                Log.Message("Removed a temporary file left by an interrupted write: " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A temporary file left by an interrupted write cannot be removed: " + file + " (" + e.Message + ")");
            }
        }

        return removed;
    }

    /// <summary>Whether the name has the form ".NAME.PID.tmp"; the process id when it has.</summary>
    public static bool TryTemporaryOwner(string name, out int processId)
    {
        processId = 0;
        if (name.Length < 8 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return false;
        }

        string stem = name[1..^4];
        int dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out processId) && processId > 0;
    }

    private static bool IsOld(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddHours(-1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }
}

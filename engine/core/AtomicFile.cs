using System.Text;

namespace Vorn.Engine;

/// <summary>
/// The game's only ways of writing its data files: whole-file writes that never leave half a file
/// behind and never follow a symbolic link. Every write goes into a temporary file
/// ".NAME.PID.RANDOM.tmp" beside the target, created so that it must not exist already (a file or
/// link planted at that name makes the create fail, and the random part makes the name impossible
/// to plant in advance), flushed to disk and then moved over the target. The move replaces the
/// directory entry itself, so even a link put in place of the target is never written through;
/// a target that already is a link is refused (an <see cref="IOException"/>) and left as it is.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>How many fresh temporary names a write tries before it gives up (each can only clash with something planted).</summary>
    private const int TemporaryAttempts = 8;

    /// <summary>
    /// Writes the text to a temporary file in the same folder, flushes it to disk and moves it over
    /// the target, so a crash leaves either the old file or the new one.
    /// </summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <summary>The same for bytes.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        RefuseLink(full);
        string temp = WriteTemporary(full, bytes);
        try
        {
            // Looked at again just before the move: a link put there meanwhile is refused too.
            RefuseLink(full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Writes the bytes to a new file at the path, which must not exist yet (nor a link of that
    /// name): the file appears whole under its name or not at all. False when something is already
    /// there; other failures throw.
    /// </summary>
    public static bool TryCreateNew(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        if (Exists(full))
        {
            return false;
        }

        string temp = WriteTemporary(full, bytes);
        try
        {
            File.Move(temp, full, overwrite: false);
            return true;
        }
        catch (IOException) when (Exists(full))
        {
            DeleteQuietly(temp);
            return false;
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a data file to another path (another folder or another name), never losing it: the
    /// source must be a regular file (a link or anything else is refused, an <see cref="IOException"/>).
    /// Within one folder it is one rename; into another folder (perhaps another file system) the
    /// bytes are written whole to the destination as <see cref="WriteAllBytes"/> does, and only then is the source removed, so
    /// a crash at any moment leaves the source, or the destination whole, or both. Without
    /// <paramref name="overwrite"/> an existing destination (or a link there) is an <see cref="IOException"/>
    /// and nothing moves; with it, a destination that is a link is refused as writes refuse it.
    /// </summary>
    public static void Move(string source, string destination, bool overwrite = false)
    {
        string from = Path.GetFullPath(source);
        string to = Path.GetFullPath(destination);
        if (DataFile.IsLink(from))
        {
            throw new IOException(from + " is not moved: " + DataFile.LinkReason);
        }

        if (!File.Exists(from) || Directory.Exists(from) || DataFile.IsSpecial(from))
        {
            throw new IOException(from + " is not moved: it is not a regular file");
        }

        Directory.CreateDirectory(Path.GetDirectoryName(to) ?? ".");
        if (overwrite)
        {
            RefuseLink(to);
        }
        else if (Exists(to))
        {
            throw new IOException(to + " already exists; " + from + " is not moved over it");
        }

        // Within one folder a rename is whole by itself; between folders (perhaps file systems) the
        // bytes are written whole at the destination first.
        if (string.Equals(Path.GetDirectoryName(from), Path.GetDirectoryName(to), StringComparison.Ordinal))
        {
            File.Move(from, to, overwrite);
            return;
        }

        var status = DataFile.TryReadBytes(from, long.MaxValue, out byte[] bytes, out string reason);
        if (status != DataFileStatus.Read)
        {
            throw new IOException(from + " is not moved: " + (status == DataFileStatus.Missing ? "it is gone" : reason));
        }

        if (overwrite)
        {
            WriteAllBytes(to, bytes);
        }
        else if (!TryCreateNew(to, bytes))
        {
            throw new IOException(to + " already exists; " + from + " is not moved over it");
        }

        File.Delete(from);
    }

    /// <summary>
    /// Starts a fresh file at the path for writing from its first byte on (the log): an empty file
    /// is created under a fresh temporary name, so that it must not exist already, and moved over
    /// the path; the returned stream writes to it. A link at the path is refused and left as it is.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full) ?? ".");
        RefuseLink(full);
        var stream = OpenTemporary(full, out string temp, FileShare.ReadWrite | FileShare.Delete);
        try
        {
            RefuseLink(full);
            File.Move(temp, full, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// A fresh temporary file name for a write to the path by the given process: ".NAME.PID.RANDOM.tmp".
    /// The name only has to differ from what is there: the file is created only if nothing is at that
    /// name (and another name tried if something is), so a plain random source is enough; the crypto
    /// one set up the system's crypto library on the first write (the log's, at start-up).
    /// </summary>
    public static string TemporaryPath(string path, int processId)
    {
        string full = Path.GetFullPath(path);
        string token = Random.Shared.GetHexString(16, lowercase: true);
        return Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + "." + processId + "." + token + ".tmp");
    }

    /// <summary>
    /// Deletes the temporary files that writes killed half-way left in the folder (".NAME.PID.RANDOM.tmp",
    /// or ".NAME.PID.tmp" of older versions, of a process that no longer runs). Returns how many were removed.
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
                // A link of that name is removed as a link; what it points at is never touched.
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

    /// <summary>Whether the name has the form ".NAME.PID.RANDOM.tmp" (or the older ".NAME.PID.tmp"); the process id when it has.</summary>
    public static bool TryTemporaryOwner(string name, out int processId)
    {
        processId = 0;
        if (name.Length < 8 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return false;
        }

        string stem = name[1..^4];
        int dot = stem.LastIndexOf('.');
        if (dot > 0 && IsToken(stem.AsSpan(dot + 1)))
        {
            stem = stem[..dot];
            dot = stem.LastIndexOf('.');
        }

        return dot > 0 && int.TryParse(stem.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out processId) && processId > 0;
    }

    private static bool IsToken(ReadOnlySpan<char> s)
    {
        if (s.Length != 16)
        {
            return false;
        }

        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Throws when the path is a symbolic link: data files are never written through one, nor replaced.</summary>
    private static void RefuseLink(string full)
    {
        if (DataFile.IsLink(full))
        {
            throw new IOException(full + " is not written: " + DataFile.LinkReason);
        }
    }

    private static bool Exists(string full) => File.Exists(full) || Directory.Exists(full) || DataFile.IsLink(full);

    /// <summary>Writes the bytes whole to a fresh temporary file beside the target and returns its path.</summary>
    private static string WriteTemporary(string full, byte[] bytes)
    {
        var stream = OpenTemporary(full, out string temp, FileShare.None);
        try
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
            stream.Dispose();
            return temp;
        }
        catch
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
            }

            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Creates a temporary file that did not exist before (never a planted file or link), trying fresh names on a clash.</summary>
    private static FileStream OpenTemporary(string full, out string temp, FileShare share)
    {
        for (int attempt = 1; ; attempt++)
        {
            temp = TemporaryPath(full, Environment.ProcessId);
            try
            {
                // Unbuffered: a failed write (a full disk) fails here, with nothing left over to fail again on close.
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, share, bufferSize: 0);
            }
            catch (IOException) when (attempt < TemporaryAttempts && (File.Exists(temp) || Directory.Exists(temp) || DataFile.IsLink(temp)))
            {
                // Something is at that name: another fresh name.
            }
        }
    }

    private static void DeleteQuietly(string temp)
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

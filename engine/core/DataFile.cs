using System.Runtime.InteropServices;
using System.Text;

namespace Vorn.Engine;

/// <summary>What became of an attempt to read a data file.</summary>
public enum DataFileStatus
{
    /// <summary>Nothing at that path.</summary>
    Missing,

    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>Something is at that path, but it was not read: not a regular file, too large, or the read failed.</summary>
    Unreadable,
}

/// <summary>How a read treats a symbolic link at the path.</summary>
public enum FileLinks
{
    /// <summary>
    /// A link is refused unread, wherever it points: the rule for the files the game writes in its
    /// data folder, which it never writes through either (see <see cref="AtomicFile"/>).
    /// </summary>
    Refuse,

    /// <summary>A link is followed to what it points at (content and script files named by the player).</summary>
    Follow,
}

/// <summary>
/// Careful whole-file reads for the files the game takes from outside: only regular files are
/// opened (a FIFO would block the game, a device such as /dev/zero never ends), a file larger
/// than the caller's cap is refused before it is read, and a symbolic link is refused unless the
/// caller asks for links to be followed.
/// </summary>
public static class DataFile
{
    /// <summary>Why a link is refused, as the messages say it.</summary>
    public const string LinkReason = "it is a symbolic link (the game neither reads data files through links nor writes through them)";

    /// <summary>Cap for the save file, the settings store and the options: far above anything the game writes.</summary>
    public const long SmallFileCap = 2L * 1024 * 1024;

    /// <summary>Cap for scripted input timelines.</summary>
    public const long ScriptCap = 32L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Reads the file as UTF-8 text (a byte-order mark is skipped).</summary>
    public static DataFileStatus TryReadText(string path, long maxBytes, out string text, out string reason, FileLinks links = FileLinks.Refuse)
    {
        var status = TryReadBytes(path, maxBytes, out byte[] bytes, out reason, links);
        text = status == DataFileStatus.Read ? Decode(bytes) : string.Empty;
        return status;
    }

    /// <summary>Reads the file's bytes, or says why it was not read.</summary>
    public static DataFileStatus TryReadBytes(string path, long maxBytes, out byte[] bytes, out string reason, FileLinks links = FileLinks.Refuse)
    {
        bytes = Array.Empty<byte>();
        reason = string.Empty;
        FileKind kind;
        try
        {
            kind = KindOf(path, links == FileLinks.Follow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return DataFileStatus.Unreadable;
        }

        switch (kind)
        {
            case FileKind.None:
                return DataFileStatus.Missing;
            case FileKind.Directory:
                reason = "it is a folder, not a file";
                return DataFileStatus.Unreadable;
            case FileKind.Special:
                reason = "it is not a regular file (a pipe, socket or device)";
                return DataFileStatus.Unreadable;
            case FileKind.Link:
                reason = LinkReason;
                return DataFileStatus.Unreadable;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.CanSeek && stream.Length > maxBytes)
            {
                reason = "it is larger than " + (maxBytes / (1024 * 1024)) + " MB (" + stream.Length + " bytes)";
                return DataFileStatus.Unreadable;
            }

            // Read at most one byte past the cap, whatever the file claims its length is.
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                int n = stream.Read(chunk, 0, chunk.Length);
                if (n <= 0)
                {
                    break;
                }

                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    reason = "it is larger than " + (maxBytes / (1024 * 1024)) + " MB";
                    return DataFileStatus.Unreadable;
                }
            }

            bytes = buffer.ToArray();
            return DataFileStatus.Read;
        }
        catch (FileNotFoundException)
        {
            return DataFileStatus.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return DataFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            return DataFileStatus.Unreadable;
        }
    }

    /// <summary>Whether something other than a regular file or a folder is at the path (a pipe, socket or device), links followed.</summary>
    public static bool IsSpecial(string path)
    {
        try
        {
            return KindOf(path, follow: true) == FileKind.Special;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Whether the path itself is a symbolic link (dangling or not); false when nothing is there.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return KindOf(path, follow: false) == FileKind.Link;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>UTF-8 text of the bytes, without a leading byte-order mark; invalid sequences become U+FFFD.</summary>
    public static string Decode(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Utf8.GetString(bytes, start, bytes.Length - start);
    }

    private enum FileKind
    {
        None,
        Regular,
        Directory,
        Special,
        Link,
    }

    private static FileKind KindOf(string path, bool follow)
    {
        if (!OperatingSystem.IsWindows())
        {
            int mode = UnixMode(path, follow);
            if (mode >= 0)
            {
                return (mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    _ => FileKind.Special,
                };
            }

            if (mode == -1)
            {
                return File.Exists(path) ? FileKind.Special : FileKind.None;
            }
        }

        if (Directory.Exists(path))
        {
            return !follow && (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0 ? FileKind.Link : FileKind.Directory;
        }

        if (!File.Exists(path))
        {
            return !follow && new FileInfo(path).LinkTarget != null ? FileKind.Link : FileKind.None;
        }

        var attributes = File.GetAttributes(path);
        if (!follow && (attributes & FileAttributes.ReparsePoint) != 0)
        {
            return FileKind.Link;
        }

        return (attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    // A fact of the process (the C library has no usable stat call), learned once; a plain flag,
    // so a race only means one more failed look-up.
    private static bool statMissing;

    /// <summary>The file's mode bits (type included), following links or not; -1 when stat fails, -2 when it cannot be asked.</summary>
    private static int UnixMode(string path, bool follow)
    {
        if (statMissing)
        {
            return -2;
        }

        try
        {
            var status = default(NativeFileStatus);
            int result = follow ? NativeStat(path, out status) : NativeLinkStat(path, out status);
            return result == 0 ? status.Mode : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statMissing = true;
            return -2;
        }
    }

    // The runtime's own native helper library carries a stat with a fixed, platform-independent record.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeFileStatus status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int NativeLinkStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out NativeFileStatus status);

    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct NativeFileStatus
    {
        public int Flags;
        public int Mode;
    }
}

using System.Text;

namespace Vorn.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Message,
    Warning,
    Error,
}

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine log: every line goes to the console with a level prefix, to "vorn.log" in the data
/// folder once a file is attached, and to an in-memory capture that tests read.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private const int CaptureLimit = 20000;

    // Sized for its limit at once, so keeping lines never grows (and drops) the list's storage mid-game.
    private static readonly List<LogEntry> CaptureList = new(CaptureLimit + 1);
    private static StreamWriter? file;

    /// <summary>Whether lines are echoed to the console (tests switch it off to stay quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    /// <summary>Raised for every line, after it was captured.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>A copy of the captured lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Captured
    {
        get { lock (Gate) { return CaptureList.ToArray(); } }
    }

    public static void Message(string text) => Write(LogLevel.Message, text);

    /// <summary>
    /// Writes a fixed text followed directly by a number. The joined texts are kept, so a line that
    /// repeats (a hit of the same damage) builds no new string.
    /// </summary>
    public static void Message(string prefix, int number) => Write(LogLevel.Message, Joined(prefix, number));

    private static readonly Dictionary<(string, int), string> JoinedTexts = new();

    private static string Joined(string prefix, int number)
    {
        lock (JoinedTexts)
        {
            if (!JoinedTexts.TryGetValue((prefix, number), out var text))
            {
                text = prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (JoinedTexts.Count < 4096)
                {
                    JoinedTexts[(prefix, number)] = text;
                }
            }

            return text;
        }
    }

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        lock (Gate)
        {
            CaptureList.Add(entry);
            if (CaptureList.Count > CaptureLimit)
            {
                CaptureList.RemoveRange(0, 10000);
            }

            string prefix = level switch
            {
                LogLevel.Warning => "[warning] ",
                LogLevel.Error => "[error] ",
                _ => "[info] ",
            };
            if (ToConsole && level >= ConsoleLevel)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(prefix + text);
            }

            if (file != null)
            {
                try
                {
                    WriteFileLine(file, prefix, text);
                }
                catch (IOException)
                {
                    file = null;
                }
            }
        }

        Written?.Invoke(entry);
    }

    // The file line is put together in this buffer (under the gate), so a line costs no new strings.
    private static char[] lineBuffer = new char[256];

    private static void WriteFileLine(StreamWriter writer, string prefix, string text)
    {
        int length = 13 + prefix.Length + text.Length;
        if (lineBuffer.Length < length)
        {
            lineBuffer = new char[Math.Max(length, lineBuffer.Length * 2)];
        }

        var line = lineBuffer.AsSpan();
        DateTime.Now.TryFormat(line, out int at, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        line[at++] = ' ';
        prefix.AsSpan().CopyTo(line[at..]);
        at += prefix.Length;
        text.AsSpan().CopyTo(line[at..]);
        at += text.Length;
        writer.WriteLine(line[..at]);
    }

    /// <summary>Starts writing to the given file (appending), e.g. "vorn.log" in the data folder.</summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (DataFile.IsSpecial(path))
            {
                // Opening a pipe for writing would wait for a reader; a device is no log.
                Console.Error.WriteLine("[warning] Log file " + path + " is not a regular file; the log goes to the console only.");
                return;
            }

            try
            {
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine("[warning] Log file " + path + " cannot be written: " + e.Message);
            }
        }
    }

    public static void DetachFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void ClearCapture()
    {
        lock (Gate) { CaptureList.Clear(); }
    }

    /// <summary>Whether a captured line has exactly this text (and level, if given).</summary>
    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (Gate)
        {
            foreach (var e in CaptureList)
            {
                if (e.Text == text && (level == null || e.Level == level))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many captured lines have exactly this text.</summary>
    public static int Count(string text)
    {
        int n = 0;
        lock (Gate)
        {
            foreach (var e in CaptureList)
            {
                if (e.Text == text)
                {
                    n++;
                }
            }
        }

        return n;
    }
}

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
public readonly struct LogEntry : IEquatable<LogEntry>
{
    // A line of a fixed text followed by a number keeps both and puts the text together only when
    // it is read, so logging a changing number (a hit's damage) costs no string.
    private readonly string text;
    private readonly int number;
    private readonly bool numbered;

    public LogEntry(LogLevel level, string text)
    {
        Level = level;
        this.text = text;
        number = 0;
        numbered = false;
    }

    internal LogEntry(LogLevel level, string prefix, int number)
    {
        Level = level;
        text = prefix;
        this.number = number;
        numbered = true;
    }

    public LogLevel Level { get; }

    public string Text => numbered ? Log.Joined(text, number) : text;

    internal string Prefix => text;

    internal int Number => number;

    internal bool Numbered => numbered;

    public bool Equals(LogEntry other) => Level == other.Level && Text == other.Text;

    public override bool Equals(object? obj) => obj is LogEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Level, Text);

    public static bool operator ==(LogEntry a, LogEntry b) => a.Equals(b);

    public static bool operator !=(LogEntry a, LogEntry b) => !a.Equals(b);

    public void Deconstruct(out LogLevel level, out string text)
    {
        level = Level;
        text = Text;
    }

    public override string ToString() => "LogEntry { Level = " + Level + ", Text = " + Text + " }";
}

/// <summary>
/// The engine log: every line goes to the console with a level prefix, to the log file its loop
/// attached ("vorn.log" in the data folder), and to an in-memory capture that tests read.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private const int CaptureLimit = 20000;

    // Lines outside every loop are captured for the thread that writes them.
    [ThreadStatic]
    private static Sink? threadSink;

    /// <summary>
    /// Where lines are captured, who hears of them and the file they are written to: each loop has
    /// its own, so tests that run their loops side by side (whole runs of the application among
    /// them, each with a log file in its own data folder) each read and write only their own
    /// lines; outside every loop, the thread's.
    /// </summary>
    internal sealed class Sink
    {
        // Room for the lines of a start and a level at once; past that it grows to its limit early
        // in a run and keeps that room, so keeping lines later in the game does not grow it.
        internal readonly List<LogEntry> Lines = new(1024);
        internal Action<LogEntry>? Written;
        internal StreamWriter? File;
    }

    private static Sink CurrentSink => GameLoop.RunningOrNull?.LogSink ?? (threadSink ??= new Sink());

    private static List<LogEntry> CaptureList => CurrentSink.Lines;

    /// <summary>Whether lines are echoed to the console (tests switch it off to stay quiet). Process-wide: there is one console.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console. Process-wide: there is one console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Message;

    /// <summary>Raised for every line of the running loop (outside every loop, of the calling thread), after it was captured.</summary>
    public static event Action<LogEntry>? Written
    {
        add
        {
            lock (Gate)
            {
                CurrentSink.Written += value;
            }
        }

        remove
        {
            lock (Gate)
            {
                CurrentSink.Written -= value;
            }
        }
    }

    /// <summary>A copy of the lines captured for the running loop (outside every loop, the calling thread), oldest first.</summary>
    public static IReadOnlyList<LogEntry> Captured
    {
        get { lock (Gate) { return CaptureList.ToArray(); } }
    }

    public static void Message(string text) => Write(LogLevel.Message, text);

    /// <summary>
    /// Writes a fixed text followed directly by a number, without putting the line's text together
    /// (that happens only when the line is read back; the joined texts are kept).
    /// </summary>
    public static void Message(string prefix, int number) => Write(new LogEntry(LogLevel.Message, prefix, number));

    private static readonly Dictionary<(string, int), string> JoinedTexts = new();

    internal static string Joined(string prefix, int number)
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

    public static void Write(LogLevel level, string text) => Write(new LogEntry(level, text));

    /// <summary>
    /// Writes a line to the log of <paramref name="loop"/> from any thread (a watchdog thread that
    /// runs no loop, about the loop it watches): its capture, its listeners and its file.
    /// </summary>
    public static void Write(GameLoop loop, LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(loop);
        Write(loop.LogSink, new LogEntry(level, text));
    }

    private static void Write(LogEntry entry) => Write(CurrentSink, entry);

    private static void Write(Sink sink, LogEntry entry)
    {
        var level = entry.Level;
        Action<LogEntry>? written;
        lock (Gate)
        {
            written = sink.Written;
            var lines = sink.Lines;
            lines.Add(entry);
            if (lines.Count > CaptureLimit)
            {
                lines.RemoveRange(0, 10000);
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
                writer.WriteLine(prefix + entry.Text);
            }

            if (sink.File != null)
            {
                try
                {
                    WriteFileLine(sink.File, prefix, entry);
                }
                catch (IOException)
                {
                    sink.File = null;
                }
            }
        }

        written?.Invoke(entry);
    }

    // The file line is put together in this buffer (under the gate, so one buffer serves every
    // loop's file), so a line costs no new strings.
    private static char[] lineBuffer = new char[256];

    private static void WriteFileLine(StreamWriter writer, string prefix, LogEntry entry)
    {
        string text = entry.Prefix;
        int length = 13 + prefix.Length + text.Length + (entry.Numbered ? 11 : 0);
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
        if (entry.Numbered)
        {
            entry.Number.TryFormat(line[at..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            at += digits;
        }

        writer.WriteLine(line[..at]);
    }

    /// <summary>
    /// Keeps the last run's log as <paramref name="previousPath"/> (replacing the one before it), then
    /// starts a new log at <paramref name="path"/> for the running loop (outside every loop, the
    /// calling thread): a crashed run's log survives the next start.
    /// </summary>
    public static void AttachFile(string path, string previousPath)
    {
        lock (Gate)
        {
            var sink = CurrentSink;
            sink.File?.Dispose();
            sink.File = null;
            string? kept = null;
            try
            {
                // Only a regular file is moved: a folder, pipe or device in its place is left alone.
                var info = new FileInfo(path);
                if (info.Exists && info.LinkTarget == null && !DataFile.IsSpecial(path) && !DataFile.IsSpecial(previousPath) && !Directory.Exists(previousPath))
                {
                    AtomicFile.Move(path, previousPath, overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kept = "[warning] The previous log " + path + " could not be kept as " + previousPath + ": " + e.Message;
            }

            AttachFile(path);
            if (kept != null)
            {
                Console.Error.WriteLine(kept);
                sink.File?.WriteLine(kept);
            }
        }
    }

    /// <summary>
    /// Starts writing the running loop's lines (outside every loop, the calling thread's) to the
    /// given file afresh, e.g. "vorn.log" in the data folder (what was there is replaced).
    /// </summary>
    public static void AttachFile(string path)
    {
        lock (Gate)
        {
            var sink = CurrentSink;
            sink.File?.Dispose();
            sink.File = null;
            if (DataFile.IsSpecial(path))
            {
                // Opening a pipe for writing would wait for a reader; a device is no log.
                Console.Error.WriteLine("[warning] Log file " + path + " is not a regular file; the log goes to the console only.");
                return;
            }

            try
            {
                // A fresh file under a fresh name moved into place: a link at the path is refused, never written through.
                var stream = AtomicFile.CreateFresh(path);
                sink.File = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sink.File = null;
                Console.Error.WriteLine("[warning] Log file " + path + " cannot be written: " + e.Message);
            }
        }
    }

    /// <summary>Closes the running loop's log file (outside every loop, the calling thread's).</summary>
    public static void DetachFile()
    {
        lock (Gate)
        {
            var sink = CurrentSink;
            sink.File?.Dispose();
            sink.File = null;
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

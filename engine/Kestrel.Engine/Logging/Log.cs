using System.Text;

namespace Kestrel;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel level, string message, EngineObject? context, DateTime time)
{
    public override string ToString() => $"{level}: {message}";
}

/// <summary>A destination for log lines.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: info, warning and error lines with an optional context object. Lines go to
/// every registered sink (stderr and the data folder's log file in the program, a capture in tests).
/// </summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    static readonly object gate = new();
    static ILogSink[] snapshot = Array.Empty<ILogSink>();

    /// <summary>Also echo lines to stderr (on by default; hosts can turn it off).</summary>
    public static bool writeToStderr { get; set; } = true;

    /// <summary>Lowest level written to stderr.</summary>
    public static LogLevel stderrLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (gate) { sinks.Add(sink); snapshot = sinks.ToArray(); }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) { sinks.Remove(sink); snapshot = sinks.ToArray(); }
    }

    public static void Info(string message, EngineObject? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, EngineObject? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, EngineObject? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error with its stack.</summary>
    public static void Exception(Exception ex, EngineObject? context = null)
        => Write(LogLevel.Error, ex.ToString(), context);

    /// <summary>Lines this thread holds back instead of writing (see <see cref="Held"/>).</summary>
    [ThreadStatic] static List<LogEntry>? held;

    /// <summary>
    /// Runs <paramref name="work"/> with the lines it logs on this thread held back: they are
    /// returned instead of written, for the caller to <see cref="Replay"/> where the work's result
    /// is used (a file decoded ahead on a worker thread reports where it is loaded).
    /// </summary>
    public static T Held<T>(Func<T> work, out LogEntry[] lines)
    {
        var outer = held;
        held = new List<LogEntry>();
        try { return work(); }
        finally
        {
            lines = held.ToArray();
            held = outer;
        }
    }

    /// <summary>Writes lines held back by <see cref="Held"/>, now and on this thread.</summary>
    public static void Replay(LogEntry[] lines)
    {
        foreach (var e in lines) Write(e.level, e.message, e.context);
    }

    public static void Write(LogLevel level, string message, EngineObject? context)
    {
        var entry = new LogEntry(level, message ?? "", context, DateTime.Now);
        if (held != null)
        {
            held.Add(entry);
            return;
        }
        if (writeToStderr && level >= stderrLevel)
        {
            try
            {
                var ctx = context is not null && EngineObject.IsAlive(context) ? $" [{context.name}]" : "";
                Console.Error.WriteLine($"[{level}] {message}{ctx}");
            }
            catch (IOException) { }
        }
        foreach (var s in snapshot)
        {
            try { s.Write(entry); }
            catch (Exception) { /* a failing sink must not break the caller */ }
        }
    }
}

/// <summary>Collects log lines while alive; used by tests.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = new();
    public LogCapture() => Log.AddSink(this);

    /// <summary>The lines so far (a copy).</summary>
    public IReadOnlyList<LogEntry> entries { get { lock (_entries) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }

    public bool Contains(string text, LogLevel? level = null)
        => entries.Any(e => e.message.Contains(text, StringComparison.Ordinal) && (level == null || e.level == level));

    /// <summary>The error lines so far.</summary>
    public IEnumerable<LogEntry> errors => entries.Where(e => e.level == LogLevel.Error);

    public void Clear() { lock (_entries) _entries.Clear(); }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Appends log lines to a file (the data folder's log).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();

    /// <summary>Opens the file for appending (its folder is made when missing); throws when it cannot be written.</summary>
    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>
    /// The sink of a log file, or empty with the reason for people when the file cannot be written
    /// (a read-only folder or mount, a read-only file, a folder in its place, no space).
    /// </summary>
    public static FileLogSink? TryOpen(string path, out string reason)
    {
        reason = "";
        try { return new FileLogSink(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            reason = Directory.Exists(path) ? "it is a folder" : ex.Message.TrimEnd('.');
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate) writer.WriteLine($"{entry.time:yyyy-MM-dd HH:mm:ss.fff} [{entry.level}] {entry.message}");
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}

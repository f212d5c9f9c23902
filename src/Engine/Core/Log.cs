using System.Globalization;

namespace TaigaEngine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: to stderr, to log.txt in the data folder, and to any listener (tests capture it).</summary>
public static partial class Log
{
    static readonly object gate = new();

    /// <summary>The one log file, whether the process writes to its console, and who listens: every thread's lines go here.</summary>
    [ProcessWide]
    sealed class Sink
    {
        internal TextWriter? file;
        internal volatile bool toConsole = true;
        internal Action<LogEntry>? written;
    }

    static readonly Sink sink = new();

    public static event Action<LogEntry>? Written
    {
        add { lock (gate) sink.written += value; }
        remove { lock (gate) sink.written -= value; }
    }

    /// <summary>Off in tests that want a quiet console.</summary>
    public static bool ToConsole { get => sink.toConsole; set => sink.toConsole = value; }

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    /// <summary>
    /// A caught exception: one line on the console (<paramref name="what"/>, the type and the message), the whole
    /// trace in the log file with the source paths of the build cut to file names.
    /// </summary>
    public static void Exception(Exception e, string? what = null)
    {
        var summary = Printable((what != null ? what + ": " : "") + e.GetType().Name + ": " + e.Message, false);
        var full = summary + "\n" + Printable(Trace(e), true);
        Emit(LogLevel.Error, summary, full);
    }

    /// <summary>The exception as .NET prints it, without the folders the game was built in.</summary>
    internal static string Trace(Exception e) => BuildPath().Replace(e.ToString(), " in $1:line ");

    [System.Text.RegularExpressions.GeneratedRegex(@" in (?:[^\n]*[/\\])?([^/\\\n]+\.cs):line ")]
    private static partial System.Text.RegularExpressions.Regex BuildPath();

    static void Write(LogLevel level, string format, object?[] args)
    {
        string msg;
        try { msg = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { msg = format + " " + string.Join(", ", args); }
        msg = Printable(msg, false);
        Emit(level, msg, msg);
    }

    static void Emit(LogLevel level, string consoleText, string fileText)
    {
        string tag = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        lock (gate)
        {
            if (ToConsole) ToStandardError(tag + consoleText);
            if (sink.file is { } file)
            {
                try
                {
                    file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + tag + fileText);
                    file.Flush();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk must not end the game: the log stops, and says so once where someone may look.
                    DropFile();
                    ToStandardError("[warning] The log file stopped (" + e.Message + "); the game goes on without it");
                }
            }
        }
        sink.written?.Invoke(new LogEntry(level, fileText));
    }

    static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (IOException) { }
    }

    // Closing flushes what the writer still holds, which fails again on a full disk.
    static void DropFile()
    {
        var f = sink.file;
        sink.file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Messages carry text from files and servers: control and formatting characters are written as escapes, so
    /// nothing read from outside can forge a log line, move the terminal's cursor or turn text around.
    /// </summary>
    internal static string Printable(string msg, bool keepLineBreaks)
    {
        // Most messages need no escape, so a first pass looks for one and returns the same string
        // if there is none, without building a copy.
        bool clean = true;
        foreach (var c in msg)
            if (NeedsEscape(c, keepLineBreaks)) { clean = false; break; }
        if (clean) return msg;
        var sb = new System.Text.StringBuilder(msg.Length + 16);
        foreach (var c in msg)
        {
            if (!NeedsEscape(c, keepLineBreaks)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The three whitespace controls pass when line breaks are kept. U+2028 and U+2029 are listed
    /// by hand because their Unicode categories are neither control nor format.
    /// </summary>
    static bool NeedsEscape(char c, bool keepLineBreaks) =>
        (char.IsControl(c) && !(keepLineBreaks && c is '\n' or '\r' or '\t'))
        || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format
        || c is '\u2028' or '\u2029';

    /// <summary>Opens log.txt in the folder, keeping the previous run's log as log.old.txt.</summary>
    public static void OpenFile(string folder)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "log.txt");
                var mode = FileMode.Create;
                try { if (File.Exists(path)) File.Move(path, Path.Combine(folder, "log.old.txt"), true); }
                // A folder that lets files be written but not renamed: this run's lines go after the last run's.
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { mode = FileMode.Append; }
                sink.file = new StreamWriter(FileLayer.OpenWrite(path, mode), new System.Text.UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToStandardError("[warning] cannot open log file: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) DropFile();
    }

    /// <summary>
    /// Collects log entries while disposed-of scope lives (tests): the lines of the thread or task that made it and
    /// of what it starts, whichever runs they start, and of threads of no run (the sound device's); never those of
    /// a run beside it on another thread.
    /// </summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    // The captures the current flow was made under, innermost first.
    sealed record Mark(LogCapture capture, Mark? next);
    static readonly AsyncLocal<Mark?> marks = new();

    readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    internal LogCapture()
    {
        marks.Value = new Mark(this, marks.Value);
        Log.Written += OnWritten;
    }

    void OnWritten(LogEntry e)
    {
        if (!Marked() && RunContext.OfThisThread != null) return;
        lock (entries) entries.Add(e);
    }

    bool Marked()
    {
        for (var m = marks.Value; m != null; m = m.next)
            if (m.capture == this) return true;
        return false;
    }
    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));
    public void Dispose()
    {
        Log.Written -= OnWritten;
        if (Marked()) marks.Value = Without(marks.Value);
    }

    Mark? Without(Mark? m) => m == null ? null : m.capture == this ? m.next : new Mark(m.capture, Without(m.next));
}

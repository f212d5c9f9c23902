/*
 * Turns messages into single log lines and hands them to stderr, to an optional file and to
 * subscribers. The public level methods all go through Write, which formats the text, has
 * Printable escape it, prints it under one lock and then raises Written. OpenFile and CloseFile
 * swap the writer under that same lock, so a line goes to the old file or the new one, not to a
 * closed one. LogCapture is a subscriber that gathers entries until it is disposed.
 */
using System.Globalization;

namespace TaigaEngine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine log: to stderr, to log.txt in the data folder, and to any listener (tests capture it).</summary>
public static class Log
{
    static readonly object gate = new();
    static TextWriter? file;
    public static event Action<LogEntry>? Written;
    /// <summary>Off in tests that want a quiet console.</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);
    /// <summary>
    /// Keeps the line breaks of the stack trace. The text goes in as an argument, so braces inside
    /// it are not read as placeholders.
    /// </summary>
    public static void Exception(Exception e) => Write(LogLevel.Error, "{0}", [e.ToString()], keepLineBreaks: true);

    static void Write(LogLevel level, string format, object?[] args, bool keepLineBreaks = false)
    {
        string msg;
        // Without arguments the text is used as it stands, so a lone brace in it cannot throw.
        try { msg = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { msg = format + " " + string.Join(", ", args); }
        msg = Printable(msg, keepLineBreaks);
        var entry = new LogEntry(level, msg);
        string line = level switch
        {
            LogLevel.Warning => "[warning] " + msg,
            LogLevel.Error => "[error] " + msg,
            _ => msg,
        };
        lock (gate)
        {
            if (ToConsole) Console.Error.WriteLine(line);
            if (file != null)
            {
                file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
                file.Flush();
            }
        }
        // Raised after the lock is released, so a slow listener does not hold up other threads'
        // output. Listeners get the escaped message without the level prefix or the time.
        Written?.Invoke(entry);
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
            // Taking the gate again inside CloseFile is fine, as a C# lock is re-entrant. The old
            // writer must let go of log.txt before that file is moved.
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, "log.txt");
                var old = Path.Combine(folder, "log.old.txt");
                if (File.Exists(path)) File.Move(path, old, true);
                file = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
            }
            catch (IOException e)
            {
                // On failure file stays null, so Write carries on without it.
                Console.Error.WriteLine("[warning] cannot open log file: " + e.Message);
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine("[warning] cannot open log file: " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Collects log entries while disposed-of scope lives (tests).</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    /// <summary>
    /// Hands out a copy made under the lock, so a caller can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    internal LogCapture() => Log.Written += OnWritten;
    void OnWritten(LogEntry e) { lock (entries) entries.Add(e); }
    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));
    public void Dispose() => Log.Written -= OnWritten;
}

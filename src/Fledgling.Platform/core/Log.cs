using System.Diagnostics;

namespace Fledgling.Platform.Core;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>Receives every log line: text, stack trace (empty for information) and level.</summary>
public delegate void LogHandler(string message, string stackTrace, LogLevel level);

/// <summary>
/// The application log. A line goes to the <see cref="LogBook"/> captures installed by the code flow that logs
/// it, optionally to the console and to a log file, and to the subscribers of <see cref="MessageLogged"/>.
/// Logging a given string adds no allocation of its own; a stack trace is built only for subscribers. The
/// console and the file fold a line repeated within one frame into the line and one count when the run moves on.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly AsyncLocal<LogBook?> capture = new();
    private static readonly char[] countText = new char[16];
    private static StreamWriter? file;
    // repeats are folded per thread: each engine runs on its own and marks its own frames
    [ThreadStatic] private static string? lastText;
    [ThreadStatic] private static LogLevel lastLevel;
    [ThreadStatic] private static int repeats;

    /// <summary>
    /// Process-wide subscription to every line of every run, with stack traces for warnings, errors and
    /// exceptions. Captures that only need the text use <see cref="Capture"/> instead.
    /// </summary>
    public static event LogHandler? MessageLogged;

    /// <summary>Echo lines to standard error (on in the game, off in tests).</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(string message) => Write(message, LogLevel.Info, null);

    public static void Warning(string message) => Write(message, LogLevel.Warning, null);

    public static void Error(string message) => Write(message, LogLevel.Error, null);

    public static void Exception(Exception exception, string context = "")
    {
        string text = context.Length == 0 ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(text, LogLevel.Exception, exception);
    }

    /// <summary>
    /// Installs a capture for the calling code flow (this thread and the tasks it starts) until the returned
    /// scope is disposed. A capture installed inside another one sees its lines as well. Install once per run,
    /// not per frame: installing allocates.
    /// </summary>
    public static LogCaptureScope Capture(LogBook book)
    {
        ArgumentNullException.ThrowIfNull(book);
        for (LogBook? b = capture.Value; b != null; b = b.Outer)
        {
            if (b == book) throw new InvalidOperationException("this log book is already capturing");
        }
        book.Outer = capture.Value;
        capture.Value = book;
        return new LogCaptureScope(book);
    }

    internal static void EndCapture(LogBook book)
    {
        if (capture.Value != book) return;
        capture.Value = book.Outer;
        book.Outer = null;
    }

    /// <summary>
    /// Called by the engine when a frame starts: a line repeated in the last frame gets its count written, and
    /// captures stop counting repeats across the boundary. Allocates nothing.
    /// </summary>
    public static void BeginFrame()
    {
        for (LogBook? b = capture.Value; b != null; b = b.Outer) b.BeginFrame();
        // the folding state is this thread's own: the shared lock is only needed to write a count
        if (repeats > 0)
        {
            lock (gate) FlushRepeats();
        }
        lastText = null;
    }

    /// <summary>Also appends every line to a file; the directory is created. Null stops it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            FlushRepeats();
            file?.Dispose();
            file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                file = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"warning: cannot write the log file '{path}': {e.Message}");
            }
        }
    }

    private static void Write(string message, LogLevel level, Exception? exception)
    {
        for (LogBook? b = capture.Value; b != null; b = b.Outer) b.Add(level, message);
        if (EchoToConsole || file != null)
        {
            lock (gate) WriteToSinks(message, level);
        }
        LogHandler? handler = MessageLogged;
        if (handler == null) return;
        string stack = exception != null ? exception.StackTrace ?? "" : level == LogLevel.Info ? "" : new StackTrace(2, false).ToString();
        handler(message, stack, level);
    }

    private static void WriteToSinks(string message, LogLevel level)
    {
        if (lastText != null && lastLevel == level && string.Equals(lastText, message, StringComparison.Ordinal))
        {
            repeats++;
            return;
        }
        FlushRepeats();
        lastText = message;
        lastLevel = level;
        WriteLine(level, message);
    }

    // "[warning] (repeated 12 times)" after the line itself; the count is formatted into a reused buffer
    private static void FlushRepeats()
    {
        if (repeats == 0) return;
        int total = repeats + 1;
        repeats = 0;
        total.TryFormat(countText, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
        ReadOnlySpan<char> count = countText.AsSpan(0, length);
        if (EchoToConsole) WriteRepeat(Console.Error, lastLevel, count);
        if (file != null) WriteRepeat(file, lastLevel, count);
    }

    private static void WriteRepeat(TextWriter writer, LogLevel level, ReadOnlySpan<char> count)
    {
        writer.Write(Prefix(level));
        writer.Write("(repeated ");
        writer.Write(count);
        writer.WriteLine(" times)");
    }

    private static void WriteLine(LogLevel level, string message)
    {
        if (EchoToConsole)
        {
            Console.Error.Write(Prefix(level));
            Console.Error.WriteLine(message);
        }
        if (file != null)
        {
            file.Write(Prefix(level));
            file.WriteLine(message);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[exception] ",
    };
}

using System.Diagnostics;

namespace Fledgling.Platform.Core;

public enum LogLevel { Info, Warning, Error, Exception }

/// <summary>Receives every log line: text, stack trace (empty for information) and level.</summary>
public delegate void LogHandler(string message, string stackTrace, LogLevel level);

/// <summary>
/// The application log. Every line goes to the subscribers of <see cref="MessageLogged"/>,
/// optionally to the console and to a log file.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Application-wide subscription to every line.</summary>
    public static event LogHandler? MessageLogged;

    /// <summary>Echo lines to standard error (on in the game, off in tests).</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(string message) => Write(message, LogLevel.Info, "");

    public static void Warning(string message) => Write(message, LogLevel.Warning, CallerStack());

    public static void Error(string message) => Write(message, LogLevel.Error, CallerStack());

    public static void Exception(Exception exception, string context = "")
    {
        string text = context.Length == 0 ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(text, LogLevel.Exception, exception.StackTrace ?? "");
    }

    /// <summary>Also appends every line to a file; the directory is created. Null stops it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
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

    private static void Write(string message, LogLevel level, string stackTrace)
    {
        if (EchoToConsole || file != null)
        {
            string line = $"[{Prefix(level)}] {message}";
            lock (gate)
            {
                if (EchoToConsole) Console.Error.WriteLine(line);
                file?.WriteLine(line);
            }
        }
        MessageLogged?.Invoke(message, stackTrace, level);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };

    private static string CallerStack() => MessageLogged == null ? "" : new StackTrace(2, false).ToString();
}

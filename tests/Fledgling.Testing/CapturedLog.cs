using Fledgling.Platform.Core;

namespace Fledgling.Testing;

/// <summary>
/// The lines logged by the code flow that created it, until disposed; lines of other tests on other threads
/// never show up. Every <see cref="HeadlessRun"/> has one; tests without an engine can make their own.
/// </summary>
public sealed class CapturedLog : IDisposable
{
    private readonly LogBook book = new(1 << 16);
    private readonly LogCaptureScope scope;

    public CapturedLog() => scope = Log.Capture(book);

    /// <summary>Every line so far, oldest first.</summary>
    public IReadOnlyList<LoggedLine> Lines => book.Snapshot();

    public List<string> Warnings => Where(level => level == LogLevel.Warning);

    /// <summary>Errors and exceptions.</summary>
    public List<string> Errors => Where(level => level is LogLevel.Error or LogLevel.Exception);

    /// <summary>Warnings, errors and exceptions: everything but information.</summary>
    public List<string> Problems => Where(level => level != LogLevel.Info);

    public List<string> Of(LogLevel level) => Where(l => l == level);

    public void Dispose() => scope.Dispose();

    private List<string> Where(Func<LogLevel, bool> wanted)
    {
        var texts = new List<string>();
        foreach (LoggedLine line in book.Snapshot())
        {
            if (wanted(line.Level)) texts.Add(line.Text);
        }
        return texts;
    }
}

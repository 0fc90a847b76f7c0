/*
 * Subscribes to the static Log.MessageLogged event on construction and unsubscribes in Dispose; an
 * instance left undisposed stays referenced by the event and keeps growing.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.TestSupport;

/// <summary>Collects every log line while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() => Log.MessageLogged += OnMessage;

    /// <summary>
    /// Lazy: each enumeration reads Lines again, so a line logged meanwhile makes it throw.
    /// </summary>
    public IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    private void OnMessage(string message, string stackTrace, LogLevel level) => Lines.Add((level, message));

    public void Dispose() => Log.MessageLogged -= OnMessage;
}

/*
 * Subscribes to the log event in its constructor and unsubscribes in Dispose, so hold it in a
 * using or it keeps collecting after the test.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Audio;

/// <summary>Collects the warnings and errors logged while it is alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    private readonly List<string> warnings = new();

    public LogRecorder() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<string> Warnings => warnings;

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogLevel level)
    {
        // Exceptions are kept too.
        if (level != LogLevel.Info) warnings.Add(message);
    }
}

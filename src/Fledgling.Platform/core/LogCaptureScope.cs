namespace Fledgling.Platform.Core;

/// <summary>Ends a <see cref="Log.Capture"/>: the book stops seeing lines and the book outside it is current again.</summary>
public readonly struct LogCaptureScope : IDisposable
{
    private readonly LogBook? book;

    internal LogCaptureScope(LogBook book) => this.book = book;

    public void Dispose()
    {
        if (book != null) Log.EndCapture(book);
    }
}

using Fledgling.Platform.Core;

namespace Fledgling.Testing;

/// <summary>The lines a <see cref="HeadlessRun"/> logged, and only those: other runs on other threads never show up.</summary>
public sealed class CapturedLog
{
    private readonly LogBook book;

    internal CapturedLog(LogBook book) => this.book = book;

    /// <summary>Every line so far, oldest first.</summary>
    public IReadOnlyList<LoggedLine> Lines => book.Snapshot();

    public List<string> Warnings => Of(LogLevel.Warning);

    /// <summary>Errors and exceptions.</summary>
    public List<string> Errors
    {
        get
        {
            var texts = new List<string>();
            foreach (LoggedLine line in book.Snapshot())
            {
                if (line.Level is LogLevel.Error or LogLevel.Exception) texts.Add(line.Text);
            }
            return texts;
        }
    }

    public List<string> Of(LogLevel level)
    {
        var texts = new List<string>();
        foreach (LoggedLine line in book.Snapshot())
        {
            if (line.Level == level) texts.Add(line.Text);
        }
        return texts;
    }
}

namespace Fledgling.Platform.Core;

/// <summary>
/// A capped capture of the log: keeps the last <see cref="Capacity"/> lines in a ring, counts the lines it had
/// to drop and the lines that repeated the one before within the same frame. Nothing is kept unless a book is
/// installed with <see cref="Log.Capture"/>; it then sees only the lines of the code flow that installed it.
/// Safe to write from several threads.
/// </summary>
public sealed class LogBook
{
    private readonly object gate = new();
    private readonly LoggedLine[] ring;
    private readonly long[] levelCounts = new long[4];
    private int start;
    private int count;
    private bool hasLast;
    private LoggedLine last;

    /// <summary>A book that keeps at most capacity lines.</summary>
    public LogBook(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ring = new LoggedLine[capacity];
    }

    /// <summary>The most lines kept; older ones are dropped first.</summary>
    public int Capacity => ring.Length;

    /// <summary>Lines dropped because the book was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Lines that were the same (level and text) as the line before in the same frame.</summary>
    public long Repeats { get; private set; }

    /// <summary>Every line of that level the book has seen, kept or dropped.</summary>
    public long CountOf(LogLevel level)
    {
        lock (gate) return levelCounts[(int)level];
    }

    /// <summary>The book this one was installed inside; it sees the same lines.</summary>
    internal LogBook? Outer { get; set; }

    /// <summary>The kept lines, oldest first (a copy).</summary>
    public IReadOnlyList<LoggedLine> Snapshot()
    {
        lock (gate)
        {
            var lines = new LoggedLine[count];
            for (int i = 0; i < count; i++) lines[i] = ring[(start + i) % ring.Length];
            return lines;
        }
    }

    internal void Add(LogLevel level, string text)
    {
        var line = new LoggedLine(level, text);
        lock (gate)
        {
            levelCounts[(int)level]++;
            if (hasLast && last.Level == level && string.Equals(last.Text, text, StringComparison.Ordinal)) Repeats++;
            last = line;
            hasLast = true;
            if (count < ring.Length)
            {
                ring[(start + count) % ring.Length] = line;
                count++;
                return;
            }
            ring[start] = line;
            start = (start + 1) % ring.Length;
            Dropped++;
        }
    }

    /// <summary>A new frame began: the next line is not a repeat of the last one.</summary>
    internal void BeginFrame()
    {
        lock (gate) hasLast = false;
    }
}

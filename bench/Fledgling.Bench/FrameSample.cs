namespace Fledgling.Bench;

/// <summary>
/// Frame times in milliseconds with, optionally, the bytes allocated and gen-0 collections over the same frames.
/// Percentiles use the nearest rank: p99 of 100 frames is the second worst, and max is the worst.
/// </summary>
public sealed class FrameSample
{
    private readonly List<double> times;
    private bool sorted;

    public FrameSample(int capacity = 1024) => times = new List<double>(capacity);

    public int Count => times.Count;

    public bool HasAllocations { get; private set; }

    public long AllocatedBytes { get; private set; }

    public int Gen0Collections { get; private set; }

    /// <summary>Bytes allocated by every thread of the process over the sample's frames (-1: not measured).</summary>
    public long AllThreadsBytes { get; private set; } = -1;

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => Percentile(1.0);

    public void Add(double milliseconds)
    {
        times.Add(milliseconds);
        sorted = false;
    }

    /// <summary>Frames that allocated anything (counted when allocations are added one frame at a time).</summary>
    public int AllocatingFrames { get; private set; }

    /// <summary>The most one frame allocated (when allocations are added one frame at a time).</summary>
    public long LargestFrameBytes { get; private set; }

    /// <summary>The first allocating frames, as positions in the sample with their bytes, to find what allocates.</summary>
    public List<(int Frame, long Bytes)> FirstAllocatingFrames { get; } = new(FirstAllocatingKept);

    private const int FirstAllocatingKept = 12;

    /// <summary>Adds allocation figures measured over frames that were added to this sample.</summary>
    public void AddAllocations(long bytes, int gen0)
    {
        HasAllocations = true;
        AllocatedBytes += bytes;
        Gen0Collections += gen0;
    }

    /// <summary>Adds the allocation figures of one frame.</summary>
    public void AddFrameAllocations(long bytes, int gen0)
    {
        AddAllocations(bytes, gen0);
        // measured before the frame's time is added, so the frame about to be added is the one
        if (bytes > 0 && FirstAllocatingFrames.Count < FirstAllocatingKept) FirstAllocatingFrames.Add((times.Count, bytes));
        if (bytes > 0) AllocatingFrames++;
        LargestFrameBytes = Math.Max(LargestFrameBytes, bytes);
    }

    /// <summary>Adds the process-wide allocation of a stretch of frames (the per-frame figures count the main thread only).</summary>
    public void AddAllThreads(long bytes) => AllThreadsBytes = Math.Max(AllThreadsBytes, 0) + bytes;

    /// <summary>How many frames took longer than the given milliseconds.</summary>
    public int CountOver(double milliseconds) => times.Count(t => t > milliseconds);

    /// <summary>The nearest-rank percentile (0..1); NaN when empty.</summary>
    public double Percentile(double fraction)
    {
        if (times.Count == 0) return double.NaN;
        if (!sorted)
        {
            times.Sort();
            sorted = true;
        }
        int rank = (int)Math.Ceiling(fraction * times.Count);
        return times[Math.Clamp(rank - 1, 0, times.Count - 1)];
    }
}

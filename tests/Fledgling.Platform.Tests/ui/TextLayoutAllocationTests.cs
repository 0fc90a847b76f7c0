/*
 * Checks that parsing and laying out a changing counter allocates nothing on this thread once the
 * shared run, codepoint and piece lists have grown: warm-up frames first, then a settled, measured
 * stretch of 1000.
 */
using Fledgling.Platform.UI;
using Fledgling.Testing;

namespace Fledgling.Platform.Tests.UI;

[Collection(AllocationTests.Collection)]
public class TextLayoutAllocationTests
{
    [Fact]
    public void A_counter_that_changes_every_frame_lays_out_without_allocating()
    {
        // Built up front so that string formatting stays out of the measurement. Warm-up reaches
        // 49, so three-digit counts must fit the capacity grown by then.
        string[] counts = Enumerable.Range(0, 200).Select(i => $"{i} / 90 子弹").ToArray();
        var runs = new List<TextRun>();
        var codepoints = new List<int>();
        var pieces = new List<TextPiece>();
        var metrics = new TextTests.Monospace();
        void Frame(int i)
        {
            string plain = RichText.Parse(counts[i % counts.Length], runs);
            TextLayout.Build(plain, runs, new Rect(0, 0, 80, 40), 10, 1f, TextAnchor.MiddleCenter, true, metrics, codepoints, pieces);
        }
        for (int i = 0; i < 50; i++) Frame(i);   // the lists grow to their size

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(11, Assert.Single(pieces).Length);   // "199 / 90 子弹" on one line
    }
}
